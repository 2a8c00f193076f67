using System.Globalization;
using Brawnix.data;
using Brawnix.game;

namespace Brawnix.autoplay;

/// <summary>What money can buy next, at the prices the main and upgrade screens show.</summary>
public static class Improvements
{
    public const string NextItem = "item";
    public const string Speed = "speed";
    public const string Income = "income";
    public const string Offline = "offline";

    /// <summary>The cheapest improvement on offer (the next lifting item or an upgrade); none when everything is bought.</summary>
    public static (string? Kind, double Price) cheapest()
    {
        var best = cheapestUpgrade();
        if (db.get_lifting_item_db(key(mgrGame.getLiftingItemLevel() + 1)) is { } next && (best.Kind == null || next.pirce <= best.Price))
        {
            return (NextItem, next.pirce);
        }

        return best;
    }

    /// <summary>The cheapest of the three upgrades that has a next level.</summary>
    public static (string? Kind, double Price) cheapestUpgrade()
    {
        (string? Kind, double Price) best = (null, double.MaxValue);
        void offer(string kind, bool hasNext, int? cost)
        {
            if (hasNext && cost is > 0 and var c && c < best.Price)
            {
                best = (kind, c);
            }
        }

        offer(Speed, db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel() + 1)) != null, db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel()))?.upgradeCostAmount);
        offer(Income, db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel() + 1)) != null, db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel()))?.upgradeCostAmount);
        offer(Offline, db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel() + 1)) != null, db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel()))?.upgradeCostAmount);
        return best.Kind == null ? (null, 0) : best;
    }

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
