/*
 * Gives the game read access to the configuration tables through one static reference, _allDbs.
 * Each table has an accessor for the whole collection and a lookup for one row, both built from
 * null-conditional steps: if the tables or the wanted table are null, the chain stops and the
 * answer is null. Callers must therefore handle null even for keys they expect to exist. Nothing
 * is cached here, so each call sees the tables that are current at that moment.
 */
using Brawnix.core;

namespace Brawnix.data;

#pragma warning disable CS8981 // The table class keeps the game's name.

/// <summary>
/// The configuration tables, loaded once by <see cref="CfgLoader"/>. Every lookup answers the row or
/// none, never an error, also before the tables are loaded. Integer keys are passed as decimal text.
/// </summary>
public static partial class db
{
    /// <summary>
    /// Null until the tables are loaded and again after a reset. It is internal so that the loader
    /// can assign it, while code outside the assembly only gets the read-only allDbs.
    /// </summary>
    internal static AllDbType? _allDbs;

    /// <summary>
    /// Runs before the first access to a static member of db itself, so the reset is registered
    /// before _allDbs can be assigned. Using only the nested cop_db does not trigger it.
    /// </summary>
    static db() => GameStatics.Register(() => _allDbs = null);

    public static AllDbType? allDbs => _allDbs;

    public static MapBase<string, adv_db>? get_adv_db_map() => _allDbs?.adv_db;

    /// <summary>
    /// Can also answer rows from adv_banner_int_db: that row type derives from adv_db, which lets
    /// its rows be merged into this map at load.
    /// </summary>
    public static adv_db? get_adv_db(string? advName) => _allDbs?.adv_db?.get(advName);

    public static MapBase<string, adv_banner_int_db>? get_adv_banner_int_db_map() => _allDbs?.adv_banner_int_db;

    public static adv_banner_int_db? get_adv_banner_int_db(string? advName) => _allDbs?.adv_banner_int_db?.get(advName);

    public static MapBase<string, ad_banner_int_ui_db>? get_ad_banner_int_ui_db_map() => _allDbs?.ad_banner_int_ui_db;

    public static ad_banner_int_ui_db? get_ad_banner_int_ui_db(string? viewName) => _allDbs?.ad_banner_int_ui_db?.get(viewName);

    public static MapBase<string, auto_increase_db>? get_auto_increase_db_map() => _allDbs?.auto_increase_db;

    public static auto_increase_db? get_auto_increase_db(string? itemId) => _allDbs?.auto_increase_db?.get(itemId);

    public static MapBase<string, avatar_template_db>? get_avatar_template_db_map() => _allDbs?.avatar_template_db;

    public static avatar_template_db? get_avatar_template_db(string? id) => _allDbs?.avatar_template_db?.get(id);

    public static MapBase<string, guide_db>? get_guide_db_map() => _allDbs?.guide_db;

    public static guide_db? get_guide_db(string? id) => _allDbs?.guide_db?.get(id);

    public static MapBase<string, item_db>? get_item_db_map() => _allDbs?.item_db;

    /// <summary>
    /// An integer id has to be turned into text first: item 12 is looked up as "12".
    /// </summary>
    public static item_db? get_item_db(string? id) => _allDbs?.item_db?.get(id);

    public static MapBase<string, jump_point_event_db>? get_jump_point_event_db_map() => _allDbs?.jump_point_event_db;

    public static jump_point_event_db? get_jump_point_event_db(string? viewName) => _allDbs?.jump_point_event_db?.get(viewName);

    public static MapBase<string, lifting_income_db>? get_lifting_income_db_map() => _allDbs?.lifting_income_db;

    public static lifting_income_db? get_lifting_income_db(string? id) => _allDbs?.lifting_income_db?.get(id);

    public static MapBase<string, lifting_item_db>? get_lifting_item_db_map() => _allDbs?.lifting_item_db;

    public static lifting_item_db? get_lifting_item_db(string? id) => _allDbs?.lifting_item_db?.get(id);

    public static MapBase<string, lifting_offline_income_db>? get_lifting_offline_income_db_map() => _allDbs?.lifting_offline_income_db;

    public static lifting_offline_income_db? get_lifting_offline_income_db(string? id) => _allDbs?.lifting_offline_income_db?.get(id);

    public static MapBase<string, lifting_speed_db>? get_lifting_speed_db_map() => _allDbs?.lifting_speed_db;

    public static lifting_speed_db? get_lifting_speed_db(string? id) => _allDbs?.lifting_speed_db?.get(id);

    public static MapBase<string, pay_db>? get_pay_db_map() => _allDbs?.pay_db;

    public static pay_db? get_pay_db(string? id) => _allDbs?.pay_db?.get(id);

    public static MapBase<string, sound_db>? get_sound_db_map() => _allDbs?.sound_db;

    public static sound_db? get_sound_db(string? id) => _allDbs?.sound_db?.get(id);

    public static MapBase<string, stage_db>? get_stage_db_map() => _allDbs?.stage_db;

    public static stage_db? get_stage_db(string? id) => _allDbs?.stage_db?.get(id);

    public static MapBase<string, sub_cop>? get_sub_cop_map() => _allDbs?.sub_cop;

    public static sub_cop? get_sub_cop(string? subCopKey) => _allDbs?.sub_cop?.get(subCopKey);

    public static MapBase<string, switch_db>? get_switch_db_map() => _allDbs?.switch_db;

    public static switch_db? get_switch_db(string? id) => _allDbs?.switch_db?.get(id);

    public static MapBase<string, ui_statis_button_db>? get_ui_statis_button_db_map() => _allDbs?.ui_statis_button_db;

    public static ui_statis_button_db? get_ui_statis_button_db(string? viewName) => _allDbs?.ui_statis_button_db?.get(viewName);

    public static MapBase<string, ui_statis_duration_db>? get_ui_statis_duration_db_map() => _allDbs?.ui_statis_duration_db;

    public static ui_statis_duration_db? get_ui_statis_duration_db(string? viewName) => _allDbs?.ui_statis_duration_db?.get(viewName);

    public static ArrBase<item_add_sub_statis_db>? get_item_add_sub_statis_db_arr() => _allDbs?.item_add_sub_statis_db;

    /// <summary>
    /// The argument goes to the array's own get as a position; the row's index member is not
    /// compared with it.
    /// </summary>
    public static item_add_sub_statis_db? get_item_add_sub_statis_db(int index) => _allDbs?.item_add_sub_statis_db?.get(index);

    public static MapBase<string, ArrBase<view_method_call_point_event_db>>? get_view_method_call_point_event_db_map() => _allDbs?.view_method_call_point_event_db;

    /// <summary>
    /// Finds the panel's array first, then the row in it. If the panel name yields null, the second
    /// get is skipped and the answer is null.
    /// </summary>
    public static view_method_call_point_event_db? get_view_method_call_point_event_db(string? panelName, int index) =>
        _allDbs?.view_method_call_point_event_db?.get(panelName)?.get(index);
}
