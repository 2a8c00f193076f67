using System.Globalization;
using Brawnix.data;
using Brawnix.game;

namespace Brawnix.BalanceSim;

/// <summary>What the player can buy next, and the figure each purchase changes.</summary>
public static class Offers
{
    public static readonly string[] Kinds = ["item", "speed", "income", "offline"];

    public static (double Cost, string Kind, Action Buy)? cheapest()
    {
        var options = new List<(double Cost, string Kind, Action Buy)>();
        if (db.get_lifting_item_db(key(mgrGame.getLiftingItemLevel() + 1)) is { } next)
        {
            options.Add((next.pirce, "item", mgrGame.upgradeLiftingItemLevel));
        }

        if (db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel())) is { upgradeCostAmount: > 0 } speed)
        {
            options.Add((speed.upgradeCostAmount, "speed", mgrGame.upgradeLiftingSpeedLevel));
        }

        if (db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel())) is { upgradeCostAmount: > 0 } income)
        {
            options.Add((income.upgradeCostAmount, "income", mgrGame.upgradeLiftingIncomeLevel));
        }

        if (db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel())) is { upgradeCostAmount: > 0 } offline)
        {
            options.Add((offline.upgradeCostAmount, "offline", mgrGame.upgradeLiftingOfflineLevel));
        }

        return options.Count == 0 ? null : options.MinBy(o => o.Cost);
    }

    public static int level(string kind) => kind switch
    {
        "item" => mgrGame.getLiftingItemLevel(),
        "speed" => mgrGame.getLiftingSpeedLevel(),
        "income" => mgrGame.getLiftingIncomeLevel(),
        _ => mgrGame.getLiftingOfflineLevel(),
    };

    public static bool hasNext(string kind) => kind switch
    {
        "item" => db.get_lifting_item_db(key(mgrGame.getLiftingItemLevel() + 1)) != null,
        "speed" => db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel() + 1)) != null,
        "income" => db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel() + 1)) != null,
        _ => db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel() + 1)) != null,
    };

    /// <summary>
    /// The figure the screens show for a kind, as text, and what it is worth to the player: the gain per
    /// lift (main screen), the seconds per lift and the income multiplier (upgrade screen, worth more the
    /// faster / larger), and the offline minutes, worth the offline income they bring at the current
    /// levels (which stops at its cap: minutes beyond it bring nothing).
    /// </summary>
    public static (string Text, double Effect) figure(string kind)
    {
        var incomeRow = db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel()));
        var itemRow = db.get_lifting_item_db(key(mgrGame.getLiftingItemLevel()));
        var speedRow = db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel()));
        switch (kind)
        {
            case "item":
                var gain = (incomeRow?.income ?? 1) * (itemRow?.perLiftingIncome ?? 0);
                return (mgrGame.getFormatedNumber(gain, "0.00"), gain);
            case "speed":
                var time = speedRow?.time ?? 0;
                return (time.ToString("0.00", CultureInfo.InvariantCulture), -time);
            case "income":
                var income = incomeRow?.income ?? 0;
                return (income.ToString("0.00", CultureInfo.InvariantCulture), income);
            default:
                var minutes = db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel()))?.time ?? 0;
                return (minutes.ToString("0", CultureInfo.InvariantCulture), offlineIncomeAtLimit(minutes));
        }
    }

    /// <summary>What a long absence pays at the current levels: the offline income rule with the time away at its limit.</summary>
    public static double offlineIncomeAtLimit(float minutes)
    {
        var speed = db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel()));
        var item = db.get_lifting_item_db(key(mgrGame.getLiftingItemLevel()));
        if (speed == null || item == null || !(speed.time > 0))
        {
            return 0;
        }

        var counted = (long)(minutes * 60f);
        return MathF.Floor(Math.Min(counted / speed.time * item.perLiftingIncome, 1000000000f));
    }

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The ad points' chance and cool-down as the default remote parameters set them.</summary>
public static class AdPoints
{
    public static int coolDown(string point)
    {
        var row = db.get_adv_db(point);
        return row == null ? 0 : cell(row.copCdKey, row.copCdIndex, 0);
    }

    public static bool passesChance(string point)
    {
        var row = db.get_adv_db(point);
        return row != null && Brawnix.core.Tools.randomEnable(cell(row.copKey, row.copIndex, row.defaultRate));
    }

    private static int cell(string? copKey, int index, int fallback)
    {
        if (string.IsNullOrEmpty(copKey) || typeof(db.cop_db).GetField(copKey)?.GetValue(null) is not int[] values)
        {
            return fallback;
        }

        return index >= 0 && index < values.Length ? values[index] : fallback;
    }
}
