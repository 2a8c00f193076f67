namespace Brawnix.game;

public sealed partial class mgrGame
{
    /// <summary>The progression record, saved under "mgrGame" as the JSON of its fields in this order.</summary>
    public sealed class SaveInfo
    {
        public int avatarId;
        public int energyInfiniteAdLookedCount;
        public long lastEnergyInfiniteTime;
        public long lastAutoAlertLimitLessStackTime;
        public Dictionary<string, bool>? unlockedAvatarIdDict;
        public int liftingSpeedLevel;
        public int liftingIncomeLevel;
        public int liftingOfflineLevel;
        public int liftingItemLevel;
        public float currHeight;
        public float histroyMaxHeight;
        public long lastOnlineTime;
        public int guideBuyNextCount;
    }
}
