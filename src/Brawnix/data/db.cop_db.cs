/*
 * Keeps the tuning values as mutable static fields that any code can read directly. The static
 * constructor fills them through resetDefaults before the first access, then registers the same
 * method with GameStatics, so first use and a later reset give identical values. Remote values
 * overwrite fields by name, which makes a field's name and type part of the contract with the
 * remote side. A reset discards such overrides until they are applied again. A new field needs a
 * line in resetDefaults as well, or it would keep its last value through a reset.
 */
using Brawnix.core;

namespace Brawnix.data;

#pragma warning disable CS8981 // The table class keeps the game's name.

public static partial class db
{
    /// <summary>
    /// Tuning values with built-in defaults; each field is named like its remote parameter, and the SDK
    /// side overwrites them by name whenever remote parameters arrive.
    /// </summary>
    public static class cop_db
    {
        /// <summary>
        /// The empty arrays in these declarations only keep the fields non-null; the static
        /// constructor replaces them before outside code can read one. To change a default, edit
        /// resetDefaults, because a value written here is overwritten.
        /// </summary>
        public static int[] ad_interstitial_switchs = [];
        public static int[] ad_interstitial_ratios = [];
        public static int[] ad_banner_switchs = [];
        public static int[] ad_banner_ratios = [];
        public static int[] ad_banner_go_switchs = [];
        public static int[] ad_embedded_ratios = [];
        /// <summary>
        /// The ratios, cool-downs and counts of the rewarded videos are parallel arrays: one slot
        /// number selects the entry in all three. By default each has 22 entries, so a new slot has
        /// to be added to all of them at the same position.
        /// </summary>
        public static int[] ad_video_ratios = [];
        public static int[] ad_video_cds = [];
        public static int[] ad_video_counts = [];
        public static int[] some_function = [];
        public static int[] gold_rain_ratios = [];
        public static int[] share_mode = [];
        public static int[] game_res_version = [];
        public static int[] activity_list = [];
        public static int[] activity_list_version2 = [];
        public static int[] auto_click_dialog = [];
        public static int[] double_muscle_dialog = [];
        public static int[] double_hand_lifting_dialog = [];
        /// <summary>
        /// Weights, cool-downs and orders form sets of three with equal default lengths: nine
        /// entries each for main, one each for item and for warp. Keep the lengths of a set equal
        /// when changing one of them.
        /// </summary>
        public static int[] alert_weights_main = [];
        public static int[] alert_cds_main = [];
        public static int[] alert_orders_main = [];
        public static int[] alert_weights_item = [];
        public static int[] alert_cds_item = [];
        public static int[] alert_orders_item = [];
        public static int[] alert_weights_warp = [];
        public static int[] alert_cds_warp = [];
        public static int[] alert_orders_warp = [];
        public static int[] class_adv_count = [];
        public static int[] video_tag_switchs = [];
        public static int[] video_touch_range_modes = [];
        public static int[] video_close_alerp_switchs = [];
        public static int[] jump_single_switchs = [];
        public static int[] jump_banner_switchs = [];
        public static int[] jump_left_switchs = [];
        public static int[] egg_dialog = [];

        /// <summary>
        /// The one float here; its default of 0.5 would be lost in an int field.
        /// </summary>
        public static float ad_inst_cd;

        public static int ad_banner_refresh_cd;
        public static int ad_btn_mode;
        /// <summary>
        /// The b_ switches are ints, with 0 or 1 as defaults, so code must compare them with a
        /// number; the is… switches further down are real bools.
        /// </summary>
        public static int b_inst_or_banner;
        public static int native_insert_mode;
        public static int b_banner_in_guide;
        public static int b_inst_in_guide;
        public static int b_open_statics_item;
        public static int pop_review_ratio;
        public static int b_open_follow;
        public static int gold_rain_count;
        public static int gold_rain_cd;
        public static int share_close_delta_time;
        public static int isItemGetShareFirst;
        public static int new_year;
        public static int class_unlock_dialog_ratio;
        public static int video_share_mode;
        public static int video_share_delay_time;
        public static int video_ad_close_button;
        public static int video_ad_close_delay;
        public static int check_mode;
        public static int video_failed_retry_mode;
        public static int douyin_follow_switch;
        public static int ad_flag_style;
        public static int b_defaultUnlock;
        public static int ad_h5;
        public static int b_advanced_setting;
        public static int b_auto_alert_advanced_setting;
        public static int energyInfiniteAdCount;
        public static int per_stage_cost_energy;
        public static int auto_show_skin_ratio;
        public static int auto_show_infinite_energy_ratio;
        public static int b_show_result_ui;
        public static int b_show_upgrade_success_ui;
        public static int cd_show_upgrade_success_ui;
        public static int b_show_output_extral_money_ui;
        public static int cd_show_output_extral_money_ui;
        public static int b_toutiao_ad_close_style;
        public static int b_show_hit_stage_levelup_area;
        public static int cd_show_hit_stage_levelup_area;
        public static int b_shine_effect_button_ad;
        public static int b_click_setting_show_debug;
        public static int b_bad_phone_style;
        public static int word_continue_close_ui_game_start_sec;
        public static int cd_word_continue_close_ui;
        public static int b_word_continue_close_ui;
        public static int b_stage_recommand_free_skin;
        public static int b_result_show_video_share;
        public static int b_alert_offline_income_dialog;
        public static int b_show_special_skin;

        public static string url_notice = "";
        public static string s_kefu_text = "";
        public static string ageLevelInfo = "";

        public static bool isThirdExit;
        public static bool isAbout;
        public static bool isShareEnabled;
        public static bool isPayEnabled;
        public static bool isQXMoreGame;
        public static bool isUseSdkRank;
        public static bool isWebView;
        public static bool isShowUrlAdIcon;
        public static bool isSupportRecordShare;
        public static bool isSupportInstallShortcut;
        public static bool isSupportFindMinigames;
        public static bool isSupportRecommendationBtn;
        public static bool is4399Watermark;
        public static bool isJumpLeisureEnabled;
        public static bool isSupportFollowOfficialAccount;
        public static bool isSupportFavoriteGuide;
        public static bool isShowAgeLevelInfo;
        public static bool isSupportVibrate;

        /// <summary>
        /// An explicit static constructor runs once, right before the first access to a field. The
        /// defaults are therefore in place before any override is written and cannot overwrite it
        /// by arriving late.
        /// </summary>
        static cop_db()
        {
            resetDefaults();
            GameStatics.Register(resetDefaults);
        }

        /// <summary>Puts every value back to its built-in default.</summary>
        public static void resetDefaults()
        {
            // Each call creates new arrays instead of clearing the old ones. Code that kept a
            // reference from before a reset still sees the old array, so read the field anew each
            // time. An empty array has no valid index, so check its length before reading an
            // element.
            ad_interstitial_switchs = [];
            // 82 zeros, so indexes 0 to 81 can be read even before any remote value arrives.
            ad_interstitial_ratios = new int[82];
            ad_banner_switchs = [];
            ad_banner_ratios = new int[82];
            ad_banner_go_switchs = [];
            ad_embedded_ratios = [];
            // Rewarded-video points by slot: 0-2 upgrade speed / income / offline, 3 triple offline income,
            // 4 double muscle, 5 auto click, 6 double hand, 7 force upgrade, 8 free next item,
            // 9 free next item in the bag, 10 battle win double, 11 battle lose, 12 unlock skin.
            // All on; a boost video can be watched again once its cool-down (seconds, from the request)
            // has run, so boosts do not chain; counts are lifetime limits (0 = no limit).
            ad_video_ratios = [100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            // For example, slot 6 (double hand) requested at second 1000 is available again at
            // 1540, nine minutes later. Slots 3 and 10 to 12 hold 0 and so have no wait.
            ad_video_cds = [300, 300, 300, 0, 420, 300, 540, 300, 600, 600, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            // Slots 8 and 9, the two free-next-item points, are limited to ten each. Since 0 means
            // unlimited here, it cannot be used to turn a slot off.
            ad_video_counts = [0, 0, 0, 0, 0, 0, 0, 0, 10, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            some_function = new int[10];
            gold_rain_ratios = new int[2];
            share_mode = new int[9];
            game_res_version = [0, 1];
            activity_list = [8, 7, 1, 2, 3, 4, 6];
            // The same seven values as activity_list but a separate array, so changing an element
            // in one does not show in the other.
            activity_list_version2 = [8, 7, 1, 2, 3, 4, 6];
            // [chance %, seconds after the previous offer, earliest engine time]: each offer can appear.
            auto_click_dialog = [50, 120, 60];
            // The third numbers stagger the offers at 60, 120 and 180 seconds. At engine time 150
            // this offer has passed its earliest time, while double_hand_lifting_dialog has not.
            double_muscle_dialog = [50, 120, 120];
            double_hand_lifting_dialog = [50, 120, 180];
            alert_weights_main = Enumerable.Repeat(100, 9).ToArray();
            alert_cds_main = Enumerable.Repeat(60, 9).ToArray();
            // The values start at 1 but the positions at 0: position 0 holds 1 and position 8
            // holds 9.
            alert_orders_main = [1, 2, 3, 4, 5, 6, 7, 8, 9];
            // The only alert weight that starts at 0; the main and warp weights start at 100,
            // although item and warp share the same cool-down and order.
            alert_weights_item = [0];
            alert_cds_item = [60];
            alert_orders_item = [1];
            alert_weights_warp = [100];
            alert_cds_warp = [60];
            alert_orders_warp = [1];
            class_adv_count = new int[3];
            video_tag_switchs = Enumerable.Repeat(100, 9).ToArray();
            video_touch_range_modes = new int[8];
            video_close_alerp_switchs = new int[6];
            jump_single_switchs = [0];
            jump_banner_switchs = [0];
            jump_left_switchs = [0];
            egg_dialog = [0, 10, 3, 10, 20];

            ad_inst_cd = 0.5f;

            ad_banner_refresh_cd = 10;
            ad_btn_mode = 0;
            b_inst_or_banner = 0;
            native_insert_mode = 1;
            b_banner_in_guide = 0;
            b_inst_in_guide = 0;
            b_open_statics_item = 0;
            pop_review_ratio = 0;
            b_open_follow = 0;
            gold_rain_count = 10;
            gold_rain_cd = 10;
            share_close_delta_time = 0;
            isItemGetShareFirst = 0;
            new_year = 0;
            class_unlock_dialog_ratio = 100;
            video_share_mode = 0;
            video_share_delay_time = 0;
            video_ad_close_button = 0;
            video_ad_close_delay = 0;
            check_mode = 0;
            video_failed_retry_mode = 0;
            douyin_follow_switch = 0;
            ad_flag_style = 0;
            b_defaultUnlock = 0;
            ad_h5 = 0;
            b_advanced_setting = 0;
            b_auto_alert_advanced_setting = 0;
            energyInfiniteAdCount = 3;
            per_stage_cost_energy = 1;
            auto_show_skin_ratio = 100;
            auto_show_infinite_energy_ratio = 100;
            b_show_result_ui = 1;
            // Off by default, yet its companion cd_ value below is already 10, so an override that
            // sets only the switch still finds a non-zero cool-down. The extral_money and
            // word_continue switches are prepared in the same way.
            b_show_upgrade_success_ui = 0;
            cd_show_upgrade_success_ui = 10;
            b_show_output_extral_money_ui = 0;
            cd_show_output_extral_money_ui = 10;
            b_toutiao_ad_close_style = 0;
            b_show_hit_stage_levelup_area = 1;
            cd_show_hit_stage_levelup_area = 120;
            b_shine_effect_button_ad = 0;
            b_click_setting_show_debug = 0;
            b_bad_phone_style = 0;
            word_continue_close_ui_game_start_sec = 60;
            cd_word_continue_close_ui = 60;
            b_word_continue_close_ui = 0;
            b_stage_recommand_free_skin = 0;
            b_result_show_video_share = 0;
            b_alert_offline_income_dialog = 1;
            b_show_special_skin = 0;

            url_notice = "";
            s_kefu_text = "";
            ageLevelInfo = "";

            isThirdExit = false;
            isAbout = false;
            isShareEnabled = false;
            // The only bool that starts as true.
            isPayEnabled = true;
            isQXMoreGame = false;
            isUseSdkRank = false;
            isWebView = false;
            isShowUrlAdIcon = false;
            isSupportRecordShare = false;
            isSupportInstallShortcut = false;
            isSupportFindMinigames = false;
            isSupportRecommendationBtn = false;
            is4399Watermark = false;
            isJumpLeisureEnabled = false;
            isSupportFollowOfficialAccount = false;
            isSupportFavoriteGuide = false;
            isShowAgeLevelInfo = false;
            isSupportVibrate = false;
        }
    }
}
