using System.Globalization;
using System.Text.Json;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.services;
using Brawnix.Tests.core;
using Brawnix.Tests.Support;
using Brawnix.ui.bag;
using Brawnix.ui.battle;
using Brawnix.ui.channel;
using Brawnix.ui.load;
using Brawnix.ui.main;
using Brawnix.ui.offers;
using Brawnix.ui.setting;
using Brawnix.ui.skin;
using Brawnix.ui.upgrade;

namespace Brawnix.Tests.playthrough;

/// <summary>
/// A fresh player through the whole game by taps only, on the real managers, screens and desktop
/// video card: every step checks what the player sees, the events it raised and the save on disk.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    private static readonly string[] Watched =
    [
        EventName.MSG_AVATAR_LIFTING_ONCE, EventName.MSG_MUSCLE_EXCHANGE_TO_MONEY, EventName.MSG_LIFTING_ITEM_LEVEL_CHANGE,
        EventName.MSG_LIFTING_SPEED_LEVEL_CHANGE, EventName.ADV_SHOW_SUC, EventName.ADV_SHOW_FAIL, EventName.MSG_START_BATTLE,
        EventName.MSG_AVATAR_ID_CHANGED, EventName.UI_SHOW_TIP,
    ];

    private readonly string data = Path.Combine(Path.GetTempPath(), "brawnix-playthrough-" + Guid.NewGuid().ToString("N"));
    private StartupHost host = null!;

    public void Dispose()
    {
        host?.Dispose();
        if (Directory.Exists(data))
        {
            Directory.Delete(data, true);
        }
    }

    private static mItem Items => mItem.Inst!;

    private static double Coins => Items.getItemAmount(ITEM_ID.COIN, false);

    private static double Muscle => Items.getItemAmount(ITEM_ID.MUSCLE, false);

    private static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    private PanelGame Main => StartupHost.Open<PanelGame>()!;

    private int Count(string name) => host.Events.Count(e => e.Name == name);

    private List<string?> Videos(string name) =>
        host.Events.Where(e => e.Name == name).Select(e => ((Brawnix.sdk.AdvUserData)e.Data!).advName).ToList();

    /// <summary>The save on disk, as the next start would read it; written now so it matches this instant.</summary>
    private (JsonElement Game, JsonElement Items) Saved()
    {
        host.Game.RunFor(0.6);
        FileRecord.flush();
        var record = FileRecord._decodeData(File.ReadAllText(GameFiles.Dir + FileRecord.RECORD_DATA_FILE));
        Assert.NotNull(record);
        return (JsonDocument.Parse(record![mgrGame.RECORD_KEY]).RootElement, JsonDocument.Parse(record[mItem.RECORD_KEY]).RootElement);
    }

    private static double SavedAmount(JsonElement items, string id) => items.GetProperty(id).GetProperty("amount").GetDouble();

    private T WaitOpen<T>(string what)
        where T : Brawnix.ui.PanelBase
    {
        host.RunUntil(() => StartupHost.Open<T>() != null, 10, what);
        host.Game.RunFor(0.6);
        return StartupHost.Open<T>()!;
    }

    private void TapMain(string button)
    {
        DeclineOffers();
        host.Tap(Main.resNode!.FindDeep(button));
    }

    /// <summary>The boost offers pop up by themselves now and then; this player says no thanks.</summary>
    private void DeclineOffers()
    {
        while (Brawnix.ui.Director.findPanel<PanelBoostOffer>() is { } offer)
        {
            // The no-thanks fades in after a beat and takes no tap before it.
            host.RunUntil(() => offer.isLoaded && (offer.buttonNoThank is { Visible: true, Touchable: true } || offer.buttonClose?.Visible == true), 10, "a way out of the offer");
            host.Game.RunFor(0.4);
            host.Tap(offer.buttonNoThank!.Visible ? offer.buttonNoThank : offer.buttonClose);
            host.RunUntil(() => offer.IsDisposed, 2, "the offer to close");
            declined++;
        }
    }

    private int declined;

    /// <summary>An interstitial may come over a result screen; this player closes it by its ×.</summary>
    private void CloseInterstitials()
    {
        host.Game.RunFor(0.6);
        while (Brawnix.ui.Director.findPanel<PanelLocalInterstitial>() is { } ad)
        {
            host.RunUntil(() => ad.isLoaded && ad.button_close?.Visible == true, 10, "the interstitial's close button");
            host.Tap(ad.button_close);
            host.RunUntil(() => ad.IsDisposed, 2, "the interstitial to close");
        }
    }

    /// <summary>Taps the stage until the muscle reaches <paramref name="muscle"/>, as a player keeps tapping.</summary>
    private void LiftUntil(double muscle)
    {
        for (var i = 0; i < 400 && Muscle < muscle; i++)
        {
            DeclineOffers();
            host.Tap(Main.nodeFullEvent);
            host.Game.RunFor(0.3);
        }

        Assert.True(Muscle >= muscle, "muscle stayed at " + Muscle + " under " + muscle);
    }

    /// <summary>Lifts and sells until the money reaches <paramref name="coins"/>.</summary>
    private void EarnUntil(double coins)
    {
        if (Coins >= coins)
        {
            return;
        }

        LiftUntil(coins - Coins);
        DeclineOffers();
        var sold = Muscle + Coins;
        host.Tap(Main.buttonSell);
        host.RunUntil(() => !mgrGame.isSellingMuscle() && Muscle == 0, 10, "the sale");
        Assert.Equal(sold, Coins);
    }

    /// <summary>Waits out the desktop video card's countdown and takes the reward by its close button.</summary>
    private void WatchVideo(string point)
    {
        var card = WaitOpen<PanelLocalVideo>("the video card of " + point);
        Assert.False(card.isComplete);
        host.Game.RunFor(5);
        Assert.DoesNotContain(point, Videos(EventName.ADV_SHOW_SUC));
        host.RunUntil(() => card.isComplete, 10, "the end of the countdown");
        host.Tap(card.buttonClose);
        host.RunUntil(() => Videos(EventName.ADV_SHOW_SUC).Contains(point), 5, "the reward of " + point);
        host.Game.RunFor(0.6);
        Assert.True(card.IsDisposed);
    }

    /// <summary>The battle button, the preview's start, the tap that starts the clock, then 25 s of tapping (or not) and the result screen.</summary>
    private PanelBattleResult Fight(bool tapping)
    {
        TapMain("cc_buttonBattle");
        var preview = WaitOpen<PanelPreviewBattle>("the battle preview");
        host.RunUntil(() => preview.startEnabled, 10, "the enemy on the stage");
        host.Tap(preview.buttonStartBattle);
        host.RunUntil(() => Count(EventName.MSG_START_BATTLE) > 0 || mgrGame.getBattleStep() >= BATTLE_STEP_TYPE.step4, 5, "the start");
        host.Game.RunFor(0.8);
        host.Tap(Main.nodeFullEvent);
        PanelBattleResult? result = null;
        for (var i = 0; i < 400 && result == null; i++)
        {
            if (tapping)
            {
                host.Tap(Main.nodeFullEvent);
            }

            host.Game.RunFor(0.12);
            result = (PanelBattleResult?)StartupHost.Open<PanelBattleWin>() ?? StartupHost.Open<PanelBattleLose>();
        }

        Assert.NotNull(result);
        CloseInterstitials();
        return result!;
    }

    [Fact]
    public void A_fresh_player_plays_every_screen_and_comes_back_to_offline_income()
    {
        var options = new HeadlessHostOptions { DataDirectory = data };
        host = new StartupHost(options).Listen(Watched).Boot();

        // Gender choice on the loading screen, then start.
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        var loading = StartupHost.Open<PanelLoading>()!;
        host.Tap(loading.buttonWoman);
        host.Tap(loading.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
        host.Game.RunFor(1);
        Assert.Equal(2, mgrGame.getAvatarId());
        var saved = Saved();
        Assert.Equal(2, saved.Game.GetProperty("avatarId").GetInt32());
        Assert.True(saved.Game.GetProperty("unlockedAvatarIdDict").GetProperty("2").GetBoolean());

        // Tapping: each lift earns muscle and height, shown on the bars and saved.
        var height = mgrGame.getCurrHeight();
        LiftUntil(3);
        Assert.True(Count(EventName.MSG_AVATAR_LIFTING_ONCE) >= 3);
        Assert.True(mgrGame.getCurrHeight() > height);
        Assert.Equal(mgrGame.getFormatedNumber(Muscle, "0.00"), Main.LLT_comMuscle!.label!.Text);
        saved = Saved();
        Assert.Equal(Muscle, SavedAmount(saved.Items, ITEM_ID.MUSCLE));
        Assert.Equal(mgrGame.getCurrHeight(), saved.Game.GetProperty("currHeight").GetSingle());

        // Selling turns all muscle into money and the avatar back to its first height.
        var price = db.get_lifting_item_db("1")!.pirce;
        EarnUntil(price);
        Assert.True(Count(EventName.MSG_MUSCLE_EXCHANGE_TO_MONEY) >= 1);
        Assert.Equal(mgrGame.getFormatedNumber(Coins, "0.00"), Main.LRT_comMoney!.label!.Text);
        saved = Saved();
        Assert.Equal(0, SavedAmount(saved.Items, ITEM_ID.MUSCLE));
        Assert.Equal(Coins, SavedAmount(saved.Items, ITEM_ID.COIN));

        // Buying the next item takes its price and puts it in the hands.
        var coins = Coins;
        host.Tap(Main.buttonMoneyGetNext);
        Assert.Equal(1, mgrGame.getLiftingItemLevel());
        Assert.Equal(1, mgrGame.currUsingLiftingItemLevel);
        Assert.Equal(coins - price, Coins);
        Assert.Equal(1, Count(EventName.MSG_LIFTING_ITEM_LEVEL_CHANGE));
        Assert.Equal(1, Saved().Game.GetProperty("liftingItemLevel").GetInt32());

        // An upgrade of the lifting speed on the upgrade screen.
        var cost = db.get_lifting_speed_db("0")!.upgradeCostAmount;
        EarnUntil(cost);
        TapMain("cc_buttonUpgrade");
        var upgrade = WaitOpen<PanelUpgrade>("the upgrade screen");
        coins = Coins;
        host.Tap(upgrade.comLiftingSpeed!.buttonSpeedMoneyUpgrade);
        Assert.Equal(1, mgrGame.getLiftingSpeedLevel());
        Assert.Equal(coins - cost, Coins);
        Assert.Equal(1, Count(EventName.MSG_LIFTING_SPEED_LEVEL_CHANGE));
        Assert.Equal(db.get_lifting_speed_db("1")!.time.ToString(CultureInfo.InvariantCulture), upgrade.comLiftingSpeed.labelAddTime!.Text);
        host.Tap(upgrade.buttonClose);
        host.Game.RunFor(0.6);
        Assert.True(upgrade.IsDisposed);
        Assert.Equal(1, Saved().Game.GetProperty("liftingSpeedLevel").GetInt32());

        // A boost through a rewarded video: double muscle, paid only after the card's countdown.
        var boost = ITEM_ID.AD_DOUBLE_MUSCLE;
        Assert.NotEqual(0, Items.getItemAmount(boost, false));
        DeclineOffers();
        host.Tap(Main.buttonDoubleMuscle);
        WatchVideo("double_muscle");
        Assert.Equal(0, Items.getItemAmount(boost, false));
        Assert.True(Main.buttonDoubleMuscle!.GetChild("countDown")!.Visible);
        var before = Muscle;
        var lifts = Count(EventName.MSG_AVATAR_LIFTING_ONCE);
        host.Tap(Main.nodeFullEvent);
        host.RunUntil(() => Count(EventName.MSG_AVATAR_LIFTING_ONCE) > lifts, 5, "a lift under the boost");
        var perLift = db.get_lifting_item_db("1")!.perLiftingIncome * db.get_lifting_income_db("0")!.income;
        Assert.Equal(before + (2 * perLift), Muscle, 3);

        // A battle won by tapping and one lost by standing still; each result pays once and ends the duel.
        var muscle = Muscle;
        var win = Fight(tapping: true);
        Assert.IsType<PanelBattleWin>(win);
        var reward = mgrGame.currBattleMuscle - mgrGame.enemyIncomeMuscle;
        Assert.True(reward >= 0);
        host.Tap(((PanelBattleWin)win).buttonGet);
        host.RunUntil(() => mgrGame.getBattleStep() == BATTLE_STEP_TYPE.unknown, 10, "normal play after the win");
        Assert.True(Muscle > muscle, "the win paid nothing");
        saved = Saved();
        Assert.Equal(Muscle, SavedAmount(saved.Items, ITEM_ID.MUSCLE));

        // Standing still, the lifter still lifts now and then; under the double muscle it can outlift
        // the enemy, so the still duel waits for the boost to run out.
        host.RunUntil(() => Items.getItemAmount(boost, false) != 0, 200, "the end of the boost");
        host.Game.RunFor(1.1);
        Assert.False(Main.buttonDoubleMuscle.GetChild("countDown")!.Visible);
        var lose = Fight(tapping: false);
        Assert.IsType<PanelBattleLose>(lose);
        var giveUp = ((PanelBattleLose)lose).buttonOk!;
        host.RunUntil(() => giveUp.Touchable, 5, "the give-up link");
        host.Game.RunFor(0.4);
        host.Tap(giveUp);
        host.RunUntil(() => mgrGame.getBattleStep() == BATTLE_STEP_TYPE.unknown, 10, "normal play after the loss");
        Assert.Equal(2, Count(EventName.MSG_START_BATTLE));
        host.Game.RunFor(0.3);
        Assert.True(Main.resNode!.FindDeep("cc_groupBtnLeft")!.Visible);

        // A skin unlocked by a video and worn.
        TapMain("cc_buttonSkin");
        var skins = WaitOpen<PanelSkin>("the skin screen");
        var rows = Enumerable.Range(0, skins.list!.NumChildren).Select(i => (CustomSkinItem)skins.list.GetChildAt(i)).ToList();
        var locked = rows.First(r => !mgrGame.isUnlockedAvatarId(r.skinId));
        skins.list.ScrollToView(skins.list.GetChildIndex(locked));
        host.Game.RunFor(0.3);
        var changes = Count(EventName.MSG_AVATAR_ID_CHANGED);
        host.Tap(locked.buttonAdGet);
        WatchVideo(CustomSkinItem.AdPoint);
        Assert.True(mgrGame.isUnlockedAvatarId(locked.skinId));
        Assert.Equal(locked.skinId, mgrGame.getAvatarId());
        Assert.Equal(changes + 1, Count(EventName.MSG_AVATAR_ID_CHANGED));
        host.Tap(skins.buttonClose);
        host.Game.RunFor(0.6);
        saved = Saved();
        Assert.Equal(locked.skinId, saved.Game.GetProperty("avatarId").GetInt32());
        Assert.True(saved.Game.GetProperty("unlockedAvatarIdDict").GetProperty(Key(locked.skinId)).GetBoolean());

        // The bag: the first item taken up again, then the bought one.
        TapMain("cc_buttonBag");
        var bag = WaitOpen<PanelBag>("the bag");
        CustomBagItem row(int id) => Enumerable.Range(0, bag.listEquip!.NumChildren).Select(i => (CustomBagItem)bag.listEquip.GetChildAt(i)).Single(r => r.itemId == id);
        Assert.Equal(2, row(1).state!.SelectedIndex);
        host.Tap(row(0).buttonUse);
        Assert.Equal(0, mgrGame.currUsingLiftingItemLevel);
        Assert.Equal(2, row(0).state!.SelectedIndex);
        host.Game.RunFor(0.3);
        host.Tap(row(1).buttonUse);
        Assert.Equal(1, mgrGame.currUsingLiftingItemLevel);
        host.Tap(bag.buttonClose);
        host.Game.RunFor(0.6);
        Assert.True(bag.IsDisposed);

        // Settings: the music switched off.
        TapMain("cc_buttonSetting");
        var setting = WaitOpen<PanelSetting>("the settings");
        host.Tap(setting.buttonSwitchMusic!.guiNode);
        Assert.False(mgrSound.musicEnabled);
        host.Tap(setting.buttonClose);
        host.Game.RunFor(0.6);
        Assert.True(setting.IsDisposed);

        // Closing the game, and coming back an hour later: the offline income is offered and paid once.
        saved = Saved();
        var away = host.Game.Host.Clock.GetUtcNow().AddHours(1);
        coins = Coins;
        var level = mgrGame.getLiftingItemLevel();
        host.Game.Runtime.Shutdown();
        host.Dispose();
        host = null!;

        host = new StartupHost(new HeadlessHostOptions { DataDirectory = data, WallClockStart = away }).Listen(Watched).Boot();
        var offline = WaitOpen<PanelOfflineIncome>("the offline income");
        Assert.Null(StartupHost.Open<PanelLoading>());
        Assert.Equal(locked.skinId, mgrGame.getAvatarId());
        Assert.Equal(level, mgrGame.getLiftingItemLevel());
        Assert.Equal(1, mgrGame.getLiftingSpeedLevel());
        Assert.False(mgrSound.musicEnabled);
        Assert.Equal(coins, Coins);
        var paid = offline.offlineIncome;
        Assert.True(paid > 0);
        host.Tap(offline.buttonGet);
        host.Game.RunFor(0.6);
        Assert.True(offline.IsDisposed);
        Assert.Equal(coins + paid, Coins);
        Assert.Equal(coins + paid, SavedAmount(Saved().Items, ITEM_ID.COIN));
    }
}
