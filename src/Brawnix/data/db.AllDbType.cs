/*
 * Holds the loaded tables as one object, which db keeps in a single static reference and reads
 * through its lookups. Each member is nullable, so a table can be absent while the others still
 * answer. Most tables are maps with text keys; the exceptions are noted below.
 */
namespace Brawnix.data;

#pragma warning disable CS8981 // The table class keeps the game's name.

public static partial class db
{
    /// <summary>The configuration asset: one member per table, named like the table.</summary>
    public sealed class AllDbType
    {
        public MapBase<string, adv_db>? adv_db;
        public MapBase<string, adv_banner_int_db>? adv_banner_int_db;
        public MapBase<string, ad_banner_int_ui_db>? ad_banner_int_ui_db;
        public MapBase<string, auto_increase_db>? auto_increase_db;
        public MapBase<string, avatar_template_db>? avatar_template_db;
        public MapBase<string, guide_db>? guide_db;
        /// <summary>
        /// An array rather than a map: its rows are reached by int position, not by a text key.
        /// </summary>
        public ArrBase<item_add_sub_statis_db>? item_add_sub_statis_db;
        public MapBase<string, item_db>? item_db;
        public MapBase<string, jump_point_event_db>? jump_point_event_db;
        public MapBase<string, lifting_income_db>? lifting_income_db;
        public MapBase<string, lifting_item_db>? lifting_item_db;
        public MapBase<string, lifting_offline_income_db>? lifting_offline_income_db;
        public MapBase<string, lifting_speed_db>? lifting_speed_db;
        public MapBase<string, pay_db>? pay_db;
        public MapBase<string, sound_db>? sound_db;
        public MapBase<string, stage_db>? stage_db;
        public MapBase<string, sub_cop>? sub_cop;
        public MapBase<string, switch_db>? switch_db;
        public MapBase<string, ui_statis_button_db>? ui_statis_button_db;
        public MapBase<string, ui_statis_duration_db>? ui_statis_duration_db;
        /// <summary>
        /// Two levels: the panel name selects an array, and an int position selects the row in it,
        /// so one panel can own several rows.
        /// </summary>
        public MapBase<string, ArrBase<view_method_call_point_event_db>>? view_method_call_point_event_db;
    }
}
