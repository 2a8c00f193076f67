using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.game;

namespace Brawnix.BalanceSim;

/// <summary>One purchase: when, what, the price, and the figure the player sees for it before and after.</summary>
/// <summary>The player's levels, money and record height at one moment of play.</summary>
public sealed record Sample(double Time, int Item, int Speed, int Income, int Offline, double Money, float Record);

public sealed record Purchase(double Time, string Kind, int Level, double Cost, string Before, string After, bool Effective);

/// <summary>
/// The tapping player, frame by frame at 60 frames a second: taps 4 times a second, sells when a sale
/// pays for the cheapest improvement and buys it. The player who watches ads also starts every boost
/// as soon as it is ready and its ad point is out of its cool-down (the automatic offers come at the
/// same moments at the earliest), watching a video of <see cref="videoSeconds"/> during which nothing
/// else happens and the boosts' refill clock stands still.
/// </summary>
public sealed class Simulation
{
    private const double TapInterval = 0.25;
    private const double SampleEvery = 30;
    private static readonly double[] Checkpoints = [300, 900, 1800, 3600, 5400, 7200, 10800, 14400, 18000, 21600, 25200, 28800];
    private static readonly float[] Landmarks = [100, 1000, 5000, 9998];

    // Boost item, its ad point, in the order the main screen offers them.
    private static readonly (string Item, string Point)[] Boosts =
    [
        (ITEM_ID.AD_AUTO_CLICK, db.ADV_DB_ADVNAME.auto_click),
        (ITEM_ID.AD_DOUBLE_MUSCLE, db.ADV_DB_ADVNAME.double_muscle),
        (ITEM_ID.AD_DOUBLE_HAND_LIFTING, db.ADV_DB_ADVNAME.double_hand_lifting),
    ];

    private readonly HeadlessHost host;
    private readonly bool watchesAds;
    private readonly double videoSeconds;
    private readonly List<(double Time, int Item, int Speed, int Income, int Offline, double Money, float Record)> snapshots = [];
    private readonly Dictionary<string, double> firsts = [];
    private readonly Dictionary<string, double> pointReadyAt = [];
    private double lastLift;
    private double nextTap = TapInterval;
    private bool tapPending;
    private double saleEnds = -1;
    private double videoEnds = -1;
    private string? videoItem;
    private int checkpoint;
    private double nextSample;

    public Simulation(HeadlessHost host, bool watchesAds, double videoSeconds)
    {
        this.host = host;
        this.watchesAds = watchesAds;
        this.videoSeconds = videoSeconds;
    }

    public List<Purchase> Purchases { get; } = [];

    /// <summary>The state every half minute of play, for the report's charts.</summary>
    public List<Sample> Samples { get; } = [];

    public long Lifts { get; private set; }

    public long Sales { get; private set; }

    public int Videos { get; private set; }

    /// <summary>Play time when the last lifting item was bought, or none.</summary>
    public double? LastItemTime =>
        Purchases.LastOrDefault(p => p.Kind == "item" && p.Level == db.get_lifting_item_db_map()!.Count - 1)?.Time;

    /// <summary>Play time when nothing was left to buy, or none.</summary>
    public double? DoneTime { get; private set; }

    private double now => host.Runtime.Time.TotalSeconds;

    private static mItem items => mItem.Inst!;

    /// <summary>Plays until nothing is left to buy or <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds)
    {
        var start = now;
        while (now - start < seconds && DoneTime == null)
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

        snapshot(t);
        if (videoEnds >= 0)
        {
            if (t < videoEnds)
            {
                return;
            }

            endVideo();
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

        if (watchesAds && startBoost(t))
        {
            return;
        }

        // Auto click lifts at the speed pace without taps; otherwise a pending tap does, or the slow unattended lift.
        var autoClick = items.getItemAmount(ITEM_ID.AD_AUTO_CLICK, false) <= 0;
        var lifted = false;
        if (lastLift == 0)
        {
            lastLift = t;
        }
        else if ((tapPending || autoClick) && t - lastLift >= LiftRules.pace(mgrGame.getLiftingSpeedLevel()))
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
            Lifts++;
            var record = mgrGame.getHistroyMaxHeight() - mgrGame.initAvatarHeight;
            foreach (var mark in Landmarks)
            {
                if (record >= mark)
                {
                    firsts.TryAdd("height " + mark.ToString(CultureInfo.InvariantCulture) + " m", t);
                }
            }

            spend(t);
        }
    }

    // A ready boost whose ad point is out of its cool-down and passes its chance: watch its video.
    private bool startBoost(double t)
    {
        if (mgrGame.isSellingMuscle())
        {
            return false;
        }

        foreach (var (item, point) in Boosts)
        {
            if (items.getItemAmount(item, false) < 1 || t < pointReadyAt.GetValueOrDefault(point) || !AdPoints.passesChance(point))
            {
                continue;
            }

            pointReadyAt[point] = t + AdPoints.coolDown(point);
            mAutoIncreaseItem.Inst!.pauseAdRefresh(null);
            videoItem = item;
            videoEnds = t + videoSeconds;
            Videos++;
            firsts.TryAdd("first boost video", t);
            return true;
        }

        return false;
    }

    private void endVideo()
    {
        mAutoIncreaseItem.Inst!.resumeAdRefresh(null);
        items.subItem(videoItem!, 1, -1);
        videoItem = null;
        videoEnds = -1;
        tapPending = false;
    }

    private void snapshot(double t)
    {
        if (t >= nextSample)
        {
            Samples.Add(new Sample(t, mgrGame.getLiftingItemLevel(), mgrGame.getLiftingSpeedLevel(), mgrGame.getLiftingIncomeLevel(),
                mgrGame.getLiftingOfflineLevel(), items.getItemAmount(ITEM_ID.COIN, false), mgrGame.getHistroyMaxHeight() - mgrGame.initAvatarHeight));
            nextSample += SampleEvery;
        }

        while (checkpoint < Checkpoints.Length && t >= Checkpoints[checkpoint])
        {
            snapshots.Add((Checkpoints[checkpoint], mgrGame.getLiftingItemLevel(), mgrGame.getLiftingSpeedLevel(), mgrGame.getLiftingIncomeLevel(),
                mgrGame.getLiftingOfflineLevel(), items.getItemAmount(ITEM_ID.COIN, true), mgrGame.getHistroyMaxHeight() - mgrGame.initAvatarHeight));
            checkpoint++;
        }
    }

    /// <summary>Buys the cheapest improvement while it is affordable; sells first when a sale makes it so.</summary>
    private void spend(double t)
    {
        while (Offers.cheapest() is { } best)
        {
            var money = items.getItemAmount(ITEM_ID.COIN, false);
            if (money >= best.Cost)
            {
                var before = Offers.figure(best.Kind);
                items.subItem(ITEM_ID.COIN, best.Cost, ITEM_CHANGE_REASON.SHOP_BUY);
                best.Buy();
                var after = Offers.figure(best.Kind);
                Purchases.Add(new Purchase(t, best.Kind, Offers.level(best.Kind), best.Cost, before.Text, after.Text,
                    after.Text != before.Text && after.Effect > before.Effect));
                firsts.TryAdd(best.Kind == "item" ? "second lifting item" : "first upgrade", t);
                noteExhausted(t);
                continue;
            }

            if (money + items.getItemAmount(ITEM_ID.MUSCLE, false) >= best.Cost && !mgrGame.isSellingMuscle())
            {
                saleEnds = t + LiftRules.saleSeconds(mgrGame.getCurrIncreasedHeight(false));
                mgrGame.startSellMuscle();
                Sales++;
            }

            return;
        }

        DoneTime = t;
    }

    private void noteExhausted(double t)
    {
        foreach (var kind in Offers.Kinds)
        {
            if (!Offers.hasNext(kind))
            {
                firsts.TryAdd(kind + " table exhausted", t);
            }
        }
    }

    /// <summary>The milestones of this player, in play-time order.</summary>
    public List<(string Name, double Time)> Milestones()
    {
        var list = firsts.Select(f => (f.Key, f.Value)).ToList();
        foreach (var mark in new[] { 6, 12, 18 })
        {
            if (Purchases.FirstOrDefault(p => p.Kind == "item" && p.Level == mark) is { } p)
            {
                list.Add(("lifting item " + mark, p.Time));
            }
        }

        if (LastItemTime is { } last)
        {
            list.Add(("last lifting item", last));
        }

        if (DoneTime is { } done)
        {
            list.Add(("everything bought", done));
        }

        return list.OrderBy(m => m.Item2).ToList();
    }

    /// <summary>The longest wait for a purchase that came within <paramref name="window"/> seconds of play: (wait, time of that purchase).</summary>
    public (double Wait, double At) LongestWait(double window)
    {
        var longest = (0.0, 0.0);
        var previous = 0.0;
        foreach (var p in Purchases.Where(p => p.Time <= window))
        {
            if (p.Time - previous > longest.Item1)
            {
                longest = (p.Time - previous, p.Time);
            }

            previous = p.Time;
        }

        return longest;
    }

    public void Report(TextWriter o, string title)
    {
        o.WriteLine("### " + title);
        o.WriteLine();
        o.WriteLine("| milestone | play time |");
        o.WriteLine("|---|---|");
        foreach (var (name, t) in Milestones())
        {
            o.WriteLine($"| {name} | {clock(t)} |");
        }

        o.WriteLine();
        o.WriteLine("| play time | item | speed | income | offline | money | record (m) |");
        o.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var s in snapshots)
        {
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {clock(s.Time)} | {s.Item} | {s.Speed} | {s.Income} | {s.Offline} | {mgrGame.getFormatedNumber(s.Money, "0")} | {s.Record:0.0} |"));
        }

        o.WriteLine();
        var wait = LongestWait(3 * 3600);
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Purchases.Count} purchases, longest wait in the first 3 hours {clock(wait.Wait)} (for the purchase at {clock(wait.At)}); {Lifts} lifts, {Sales} sales, {Videos} boost videos."));
        o.WriteLine();
    }

    public static string clock(double seconds) => Tools.formatTime(seconds);
}
