/*
 * Names the rewarded-video ad points as compile-time strings, each equal to its own identifier, so
 * a name can be passed as the advName of db.get_adv_db. The declaration order matches slots 0 to
 * 12 of the cop_db.ad_video arrays, but nothing here enforces that match.
 */
namespace Brawnix.data;

#pragma warning disable CS8981 // The table class keeps the game's name.

public static partial class db
{
    /// <summary>The rewarded-video ad points the game dispatches; each name is its own value.</summary>
    public static class ADV_DB_ADVNAME
    {
        public const string upgrade_lifting_speed = "upgrade_lifting_speed";
        public const string upgrade_lifting_income = "upgrade_lifting_income";
        public const string upgrade_offline_income = "upgrade_offline_income";
        public const string offline_income_3_times_get = "offline_income_3_times_get";
        public const string double_muscle = "double_muscle";
        public const string auto_click = "auto_click";
        public const string double_hand_lifting = "double_hand_lifting";
        public const string force_upgrade = "force_upgrade";
        public const string free_get_next_item = "free_get_next_item";
        public const string bag_free_get_next_item = "bag_free_get_next_item";
        public const string battle_win_double_get = "battle_win_double_get";
        public const string battle_lose_get = "battle_lose_get";
        /// <summary>
        /// Slot 12, the last one with a non-zero entry in cop_db.ad_video_ratios.
        /// </summary>
        public const string unlock_skin = "unlock_skin";
    }
}
