/*
 * Turns two simulation runs into a list of pass flags with readable texts. Check first tests each
 * run alone, then the time of the last lifting item, then the ratio between the runs; a missed
 * goal is reported in the list, not thrown.
 */
namespace Brawnix.BalanceSim;

/// <summary>The balance goals, checked on the two players' runs.</summary>
public static class Goals
{
    /// <summary>
    /// Times are in seconds. The texts in Check spell these limits out by hand, so change both
    /// together.
    /// </summary>
    public const double EarlyWindow = 3 * 3600;
    public const double LongestEarlyWait = 5 * 60;
    public const double LastItemEarliest = 5 * 3600;
    public const double LastItemLatest = 8 * 3600;
    public const double LargestAdSpeedUp = 2.5;

    public static List<(bool Ok, string Text)> Check(Simulation noAds, Simulation withAds)
    {
        var goals = new List<(bool Ok, string Text)>();
        foreach (var (name, sim) in new[] { ("without ads", noAds), ("with boosts", withAds) })
        {
            var (wait, at) = sim.LongestWait(EarlyWindow);
            goals.Add((wait <= LongestEarlyWait,
                $"{name}: no purchase in the first 3 hours takes more than 5 minutes (longest {Simulation.clock(wait)}, before the purchase at {Simulation.clock(at)})"));
            var idle = sim.Purchases.Where(p => !p.Effective).ToList();
            goals.Add((idle.Count == 0, $"{name}: every purchase changes a figure the player sees and what it is worth" +
                (idle.Count == 0 ? "" : " (not: " + string.Join(", ", idle.Select(p => $"{p.Kind} {p.Level} at {Simulation.clock(p.Time)}: {p.Before} -> {p.After}")) + ")")));
            goals.Add((sim.DoneTime != null, $"{name}: everything can be bought" + (sim.DoneTime is { } done ? $" ({Simulation.clock(done)})" : "")));
        }

        var last = noAds.LastItemTime;
        // A null time matches no range, so an item that never arrives fails the goal and prints
        // "never".
        goals.Add((last is >= LastItemEarliest and <= LastItemLatest,
            "without ads: the last lifting item arrives between 5 and 8 hours (" + (last is { } l ? Simulation.clock(l) : "never") + ")"));
        var fast = withAds.LastItemTime;
        // 7 hours without boosts against 3.5 with them gives 2 and passes. A missing or zero time
        // gives NaN, which fails the range test, as does a ratio below 1, where boosts slow the
        // player.
        var ratio = last is { } a && fast is { } b && b > 0 ? a / b : double.NaN;
        goals.Add((ratio is >= 1 and <= LargestAdSpeedUp,
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"with boosts the last lifting item comes faster by at most 2.5x ({(fast is { } f ? Simulation.clock(f) : "never")}, {ratio:0.00}x)")));
        return goals;
    }
}
