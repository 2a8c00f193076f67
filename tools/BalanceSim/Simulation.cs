using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.game;

namespace Brawnix.BalanceSim;

/// <summary>The tapping player, frame by frame at 60 frames a second.</summary>
public sealed class Simulation
{
    private const double TapInterval = 0.25;
    private static readonly double[] Checkpoints = [60, 120, 300, 600, 900, 1800, 3600, 5400, 7200, 10800, 14400, 18000, 21600];
    private static readonly float[] Landmarks = [60, 100, 110, 130, 150, 200, 800, 1000];

    private readonly HeadlessHost host;
    private readonly List<(double Time, int Item, int Speed, int Income, int Offline, double Money, double Muscle, float Height, float Record)> snapshots = [];
    private readonly Dictionary<string, double> firsts = [];
    private readonly List<(double Time, int Level, long Price)> itemTimes = [];
    private double lastLift;
    private double nextTap = TapInterval;
    private bool tapPending;
    private double saleEnds = -1;
    private int checkpoint;
    private long lifts;
    private long sales;

    public Simulation(HeadlessHost host) => this.host = host;

    private double now => host.Runtime.Time.TotalSeconds;

    private static mItem items => mItem.Inst!;

    public void Run(double seconds)
    {
        var start = now;
        while (now - start < seconds)
        {
            host.Step();
            QXEventDispatcher.Update();
            frame(now - start);
        }
    }

    private void frame(double t)
    {
        if (t >= nextTap)
        {
            tapPending = true;
            nextTap += TapInterval;
        }

        if (saleEnds >= 0)
        {
            if (t < saleEnds)
            {
                return;
            }

            mgrGame.completeSellMuscle();
            saleEnds = -1;
            spend(t);
        }

        var lifted = false;
        if (lastLift == 0)
        {
            lastLift = t;
        }
        else if (tapPending && t - lastLift >= LiftRules.pace(mgrGame.getLiftingSpeedLevel()))
        {
            tapPending = false;
            lastLift = t;
            lifted = true;
        }
        else if (!tapPending && t - lastLift >= LiftRules.defaultLiftingGap)
        {
            lastLift = t;
            lifted = true;
        }

        if (lifted)
        {
            LiftRules.liftOnce();
            lifts++;
            var increased = mgrGame.getHistroyMaxHeight() - mgrGame.initAvatarHeight;
            foreach (var mark in Landmarks)
            {
                if (increased >= mark)
                {
                    firsts.TryAdd("height " + mark.ToString(CultureInfo.InvariantCulture) + " m", t);
                }
            }

            spend(t);
        }

        while (checkpoint < Checkpoints.Length && t >= Checkpoints[checkpoint])
        {
            snapshots.Add((Checkpoints[checkpoint], mgrGame.getLiftingItemLevel(), mgrGame.getLiftingSpeedLevel(), mgrGame.getLiftingIncomeLevel(),
                mgrGame.getLiftingOfflineLevel(), items.getItemAmount(ITEM_ID.COIN, true), items.getItemAmount(ITEM_ID.MUSCLE, true),
                mgrGame.getCurrIncreasedHeight(false), mgrGame.getHistroyMaxHeight() - mgrGame.initAvatarHeight));
            checkpoint++;
        }
    }

    /// <summary>Buys the cheapest improvement while it is affordable; sells first when a sale makes it so.</summary>
    private void spend(double t)
    {
        while (cheapest() is { } best)
        {
            var money = items.getItemAmount(ITEM_ID.COIN, false);
            if (money >= best.Cost)
            {
                items.subItem(ITEM_ID.COIN, best.Cost, ITEM_CHANGE_REASON.SHOP_BUY);
                best.Buy();
                firsts.TryAdd(best.Kind == "item" ? "second lifting item" : "first upgrade", t);
                if (best.Kind == "item")
                {
                    itemTimes.Add((t, mgrGame.getLiftingItemLevel(), (long)best.Cost));
                }
                else
                {
                    noteExhausted(t);
                }

                continue;
            }

            if (money + items.getItemAmount(ITEM_ID.MUSCLE, false) >= best.Cost && !mgrGame.isSellingMuscle())
            {
                saleEnds = t + LiftRules.saleSeconds(mgrGame.getCurrIncreasedHeight(false));
                mgrGame.startSellMuscle();
                sales++;
            }

            return;
        }
    }

    private void noteExhausted(double t)
    {
        if (db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel() + 1)) == null)
        {
            firsts.TryAdd("speed table exhausted", t);
        }

        if (db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel() + 1)) == null)
        {
            firsts.TryAdd("income table exhausted", t);
        }

        if (db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel() + 1)) == null)
        {
            firsts.TryAdd("offline table exhausted", t);
        }
    }

    private static (double Cost, string Kind, Action Buy)? cheapest()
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

    public void Report(TextWriter o)
    {
        o.WriteLine("Milestones (play time):");
        o.WriteLine();
        o.WriteLine("| milestone | time |");
        o.WriteLine("|---|---|");
        foreach (var (name, t) in firsts.OrderBy(f => f.Value))
        {
            o.WriteLine($"| {name} | {clock(t)} |");
        }

        if (itemTimes.Count > 0 && itemTimes[^1].Level == db.get_lifting_item_db_map()!.Count - 1)
        {
            o.WriteLine($"| last lifting item | {clock(itemTimes[^1].Time)} |");
        }

        o.WriteLine();
        o.WriteLine("| play time | item | speed | income | offline | money | muscle | height now (m) | record (m) |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var s in snapshots)
        {
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {clock(s.Time)} | {s.Item} | {s.Speed} | {s.Income} | {s.Offline} | {mgrGame.getFormatedNumber(s.Money, "0")} | {mgrGame.getFormatedNumber(s.Muscle, "0")} | {s.Height:0.0} | {s.Record:0.0} |"));
        }

        o.WriteLine();
        o.WriteLine("Lifting items bought: " + string.Join(", ", itemTimes.Select(i => $"{i.Level}@{clock(i.Time)}")));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Lifts {lifts}, sales {sales}."));
    }

    private static string clock(double seconds) => Tools.formatTime(seconds);

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
