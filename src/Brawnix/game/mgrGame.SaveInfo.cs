using System.Text.Json.Serialization;
using Brawnix.Engine.Json;

namespace Brawnix.game;

public sealed partial class mgrGame
{
    /// <summary>
    /// The progression record, saved under "mgrGame" as the JSON of its fields in this order. Whole
    /// numbers are also read in the forms "3.0" and "6.39e10" that other writers produce.
    /// </summary>
    public sealed class SaveInfo
    {
        [JsonConverter(typeof(WholeInt32Converter))]
        public int avatarId;
        [JsonConverter(typeof(WholeInt32Converter))]
        public int energyInfiniteAdLookedCount;
        [JsonConverter(typeof(WholeInt64Converter))]
        public long lastEnergyInfiniteTime;
        [JsonConverter(typeof(WholeInt64Converter))]
        public long lastAutoAlertLimitLessStackTime;
        [JsonConverter(typeof(SeparateValueConverter<Dictionary<string, bool>>))]
        public Dictionary<string, bool>? unlockedAvatarIdDict;
        [JsonConverter(typeof(WholeInt32Converter))]
        public int liftingSpeedLevel;
        [JsonConverter(typeof(WholeInt32Converter))]
        public int liftingIncomeLevel;
        [JsonConverter(typeof(WholeInt32Converter))]
        public int liftingOfflineLevel;
        [JsonConverter(typeof(WholeInt32Converter))]
        public int liftingItemLevel;
        public float currHeight;
        public float histroyMaxHeight;
        [JsonConverter(typeof(WholeInt64Converter))]
        public long lastOnlineTime;
        [JsonConverter(typeof(WholeInt32Converter))]
        public int guideBuyNextCount;
    }
}
