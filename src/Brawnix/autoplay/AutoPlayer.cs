using System.Globalization;
using System.Numerics;
using Brawnix.data;
using Brawnix.desktop;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.ui;
using Brawnix.ui.battle;
using Brawnix.ui.channel;
using Brawnix.ui.guide;
using Brawnix.ui.load;
using Brawnix.ui.main;
using Brawnix.ui.skin;
using Brawnix.ui.upgrade;

namespace Brawnix.autoplay;

/// <summary>
/// A bot that plays like a person, with the pointer only: it looks at the screen, then presses,
/// holds and releases where a player would, so every lift, sale and purchase goes through the
/// real screens and managers. It holds the lift area, sells when the sale pays for the cheapest
/// improvement (or now and then anyway), buys that improvement (the next item, or an upgrade on
/// the upgrade screen), starts boosts by video and watches them to the end, accepts offers and
/// dialogs, fights a battle now and then, and wears another skin or unlocks one by video.
/// Call <see cref="Feed"/> before every engine frame; the same seed on the same clocks plays the same game.
/// </summary>
public sealed class AutoPlayer
{
    public const float ReactionSeconds = 0.25f;
    public const float TapSeconds = 0.06f;
    public const float SellEverySeconds = 45f;
    public const float BoostEverySeconds = 30f;
    public const float BattleEverySeconds = 90f;
    public const float SkinEverySeconds = 150f;
    public const float ReportEverySeconds = 60f;

    private readonly Random random;
    private Vector2 point;
    private bool down;
    private double handUntil;
    private double idleUntil;
    private GObject? holding;
    private double lastSale;
    private double nextBoost = 20;
    private double nextBattle = 60;
    private double nextSkin = 120;
    private double nextReport = ReportEverySeconds;
    private double waitingSince = -1;
    private PanelBase? waitingOn;
    private bool tookOnPanel;
    private bool skinUsedOnPanel;
    private bool skinUnlockTriedOnPanel;

    public AutoPlayer(int seed = 1) => random = new Random(seed);

    /// <summary>On the main screen the bot only lifts: no sales, purchases, boosts, duels or skins (the steady main screen, for frame figures).</summary>
    public bool LiftOnly { get; init; }

    public int Taps { get; private set; }

    public int Sales { get; private set; }

    public int Purchases { get; private set; }

    public int Boosts { get; private set; }

    public int BattleTries { get; private set; }

    public int SkinTries { get; private set; }

    public int Upgrades { get; private set; }

    /// <summary>Battles started from the preview (the battle button alone only opens it).</summary>
    public int Battles { get; private set; }

    public int SkinSwitches { get; private set; }

    /// <summary>One engine frame of the bot's hands: sets the pointer, and when the hands are free, picks the next move.</summary>
    public void Feed(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var now = runtime.Time.TotalSeconds;
        var root = runtime.Services.Get<GRoot>();
        if (root != null)
        {
            report(now);
            move(root, now);
        }

        runtime.Input.SetPointer(point, down);
    }

    private void move(GRoot root, double now)
    {
        if (down)
        {
            // A hold ends early when something comes over the lift area.
            var covered = holding != null && !root.IsTappable(holding);
            if (now < handUntil && !covered)
            {
                return;
            }

            down = false;
            holding = null;
            idleUntil = now + (ReactionSeconds * (0.6 + (0.8 * random.NextDouble())));
            return;
        }

        if (now < idleUntil)
        {
            return;
        }

        var panel = PlayKeys.topPanel();
        if (panel is PanelGame game)
        {
            waitingOn = null;
            playMainScreen(root, game, now);
        }
        else if (panel != null)
        {
            answerPanel(root, panel, now);
        }
    }

    private void playMainScreen(GRoot root, PanelGame game, double now)
    {
        var items = mItem.Inst;
        var area = game.nodeFullEvent;
        if (items == null || area == null)
        {
            return;
        }

        if (mgrGame.currBattleStep != 0 || LiftOnly)
        {
            hold(root, area, now, 2);
            return;
        }

        var money = items.getItemAmount(ITEM_ID.COIN, false);
        var muscle = items.getItemAmount(ITEM_ID.MUSCLE, false);
        var (cheapest, price) = Improvements.cheapest();
        if (cheapest != null && money >= price)
        {
            if (cheapest == Improvements.NextItem ? tap(root, game.buttonMoneyGetNext, now) : tap(root, game.buttonUpgrade, now))
            {
                Purchases += cheapest == Improvements.NextItem ? 1 : 0;
                return;
            }
        }

        var saleBuysNext = cheapest != null && money + muscle >= price;
        if (muscle > 0 && !mgrGame.isSellingMuscle() && (saleBuysNext || now - lastSale > SellEverySeconds) && tap(root, game.buttonSell, now))
        {
            Sales++;
            lastSale = now;
            return;
        }

        if (now >= nextBoost)
        {
            nextBoost = now + BoostEverySeconds;
            foreach (var (button, item) in new[]
            {
                (game.buttonAutoClick, ITEM_ID.AD_AUTO_CLICK),
                (game.buttonDoubleMuscle, ITEM_ID.AD_DOUBLE_MUSCLE),
                (game.buttonDoubleHands, ITEM_ID.AD_DOUBLE_HAND_LIFTING),
            })
            {
                // An amount of 0 is a boost that is running.
                if (items.getItemAmount(item, false) != 0 && tap(root, button, now))
                {
                    Boosts++;
                    return;
                }
            }
        }

        if (now >= nextBattle)
        {
            nextBattle = now + BattleEverySeconds;
            if (tap(root, game.buttonBattle, now))
            {
                BattleTries++;
                return;
            }
        }

        if (now >= nextSkin)
        {
            nextSkin = now + SkinEverySeconds;
            if (tap(root, game.buttonSkin, now))
            {
                SkinTries++;
                return;
            }
        }

        hold(root, area, now, 1.5 + (1.5 * random.NextDouble()));
    }

    private void answerPanel(GRoot root, PanelBase panel, double now)
    {
        if (panel != waitingOn)
        {
            waitingOn = panel;
            waitingSince = now;
            tookOnPanel = skinUsedOnPanel = skinUnlockTriedOnPanel = false;
        }

        switch (panel)
        {
            case PanelLoading loading:
                tap(root, loading.buttonStartGame, now);
                return;
            case PanelPreviewBattle preview when preview.startEnabled || now - waitingSince < 10:
                // The start button wakes once the rival stands on the stage.
                if (preview.startEnabled && tap(root, preview.buttonStartBattle, now))
                {
                    Battles++;
                }

                return;
            case PanelUpgrade upgrade when buyUpgrade(root, upgrade, now):
                return;
            case PanelSkin skin when switchSkin(root, skin, now):
                return;
        }

        // Take what a panel offers once, then leave it; a video's close button shows when it has played out.
        if (!tookOnPanel && panel is not PanelLocalVideo and not PanelUpgrade and not PanelSkin)
        {
            foreach (var name in PlayKeys.TakeButtonNames)
            {
                if (tap(root, panel.FindDeep("cc_" + name) ?? panel.FindDeep(name), now))
                {
                    tookOnPanel = true;
                    return;
                }
            }
        }

        foreach (var name in PlayKeys.BackButtonNames)
        {
            if (tap(root, panel.FindDeep("cc_" + name) ?? panel.FindDeep(name), now))
            {
                return;
            }
        }

        if (waitingSince >= 0 && now - waitingSince > 30)
        {
            Log.Warning("autoplay: nothing to press on " + panel.getSourceName() + " for 30 s");
            waitingSince = -1;
        }
    }

    /// <summary>On the upgrade screen: the cheapest upgrade that the money pays for.</summary>
    private bool buyUpgrade(GRoot root, PanelUpgrade upgrade, double now)
    {
        var money = mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0;
        var (kind, price) = Improvements.cheapestUpgrade();
        var row = kind switch
        {
            Improvements.Speed => (CustomUpgradeItem?)upgrade.comLiftingSpeed,
            Improvements.Income => upgrade.comPerIncome,
            Improvements.Offline => upgrade.comOfflineIncome,
            _ => null,
        };
        if (row != null && money >= price && tap(root, row.moneyButton, now))
        {
            Upgrades++;
            return true;
        }

        return false;
    }

    /// <summary>On the skin screen: wear another unlocked skin, or unlock one by video, once a visit.</summary>
    private bool switchSkin(GRoot root, PanelSkin skin, double now)
    {
        if (skin.list == null)
        {
            return false;
        }

        var items = new List<CustomSkinItem>();
        for (var i = 0; i < skin.list.NumChildren; i++)
        {
            if (skin.list.GetChildAt(i) is CustomSkinItem item)
            {
                items.Add(item);
            }
        }

        if (!skinUsedOnPanel)
        {
            var unlocked = items.Where(i => i.skinId != mgrGame.getAvatarId() && mgrGame.isUnlockedAvatarId(i.skinId)).ToList();
            if (unlocked.Count > 0 && tap(root, unlocked[random.Next(unlocked.Count)].buttonUse, now))
            {
                skinUsedOnPanel = true;
                SkinSwitches++;
                return true;
            }
        }

        if (!skinUnlockTriedOnPanel)
        {
            skinUnlockTriedOnPanel = true;
            var locked = items.Where(i => !mgrGame.isUnlockedAvatarId(i.skinId)).ToList();
            if (locked.Count > 0 && tap(root, locked[random.Next(locked.Count)].buttonAdGet, now))
            {
                // Back from the video, the new skin is there to wear.
                skinUsedOnPanel = false;
                return true;
            }
        }

        return false;
    }

    private bool tap(GRoot root, GObject? node, double now)
    {
        if (node == null || !node.IsShown || !node.Touchable || !root.IsTappable(node))
        {
            return false;
        }

        press(root, node, now, TapSeconds);
        Taps++;
        return true;
    }

    private void hold(GRoot root, GObject area, double now, double seconds)
    {
        if (root.IsTappable(area))
        {
            press(root, area, now, seconds);
            holding = area;
        }
    }

    private void press(GRoot root, GObject node, double now, double seconds)
    {
        // Somewhere near the middle, as a finger lands.
        var jitter = new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * node.Size * 0.3f;
        point = node.LocalToGlobal((node.Size / 2f) + jitter) * root.ContentScale;
        down = true;
        handUntil = now + seconds;
    }

    private void report(double now)
    {
        if (now < nextReport)
        {
            return;
        }

        nextReport = now + ReportEverySeconds;
        var items = mItem.Inst;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay: {now:0} s, item {mgrGame.getLiftingItemLevel()}, money {items?.getItemAmount(ITEM_ID.COIN, false) ?? 0:0}, {Taps} taps, {Sales} sales, {Purchases} purchases, {Boosts} boosts, {Upgrades} upgrades, {Battles} battles, {SkinSwitches} skin switches"));
    }
}
