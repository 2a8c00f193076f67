/*
 * Drives the ad panels, the jump badge, the ad prompt and the exit question through simulated
 * clicks and game time, and checks what the player sees and which events or SDK commands result.
 * The first class runs with the in-process SDK, so a dispatched ad opens its panel and reports its
 * own outcome. The second runs without it: tests read the sent commands and supply the answers by
 * hand. Both build the game first, then the UI root, package hooks and Director, and clear the
 * static package registry on disposal.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.sdkhost;
using Brawnix.services;
using Brawnix.Tests.sdk;
using Brawnix.ui;
using Brawnix.ui.channel;
using SdkStruct;

namespace Brawnix.Tests.ui.channel;

/// <summary>The channel package's screens on the real chain: ad point, in-process SDK, desktop channel, panels.</summary>
public sealed class ChannelPanelTests : IDisposable
{
    private readonly AdGame game;

    public ChannelPanelTests()
    {
        game = new AdGame(withSdk: true, beforeStart: () =>
        {
            // Set before the game starts. All 82 ratios are 100, so the outcome does not depend on
            // which of these entries an ad point reads.
            db.cop_db.ad_interstitial_switchs = [1];
            db.cop_db.ad_interstitial_ratios = Enumerable.Repeat(100, 82).ToArray();
            db.cop_db.ad_banner_switchs = [1];
            db.cop_db.ad_banner_ratios = Enumerable.Repeat(100, 82).ToArray();
        });
        // The root is installed on the runtime that AdGame has just created, and the panel classes
        // are registered before a test can open one.
        GRoot.Install(game.Game.Runtime);
        FuiPackageBridge.connect();
        Director.init();
        QXWebRequest.Init();
        RegisterFui.registerClass();
        mgrAdv.hotfixCop();
    }

    public void Dispose()
    {
        game.Dispose();
        UIPackage.RemoveAllPackages();
    }

    /// <summary>
    /// Runs frames until the panel both exists and has finished loading, for at most 3 seconds; a
    /// timeout fails with the type's name. The second lookup cannot be null, because the condition
    /// held a moment before and no frame has run since.
    /// </summary>
    private T WaitForPanel<T>()
        where T : PanelBase
    {
        Assert.True(game.Game.RunUntil(() => Director.findPanel<T>() is { isLoaded: true }, maxSeconds: 3), typeof(T).Name);
        return Director.findPanel<T>()!;
    }

    /// <summary>
    /// Follows one 10 second card: 5 seconds in, half is left; another 5.2 seconds carry it just
    /// past the end. The reward is reported only after the close button is clicked, not when the
    /// countdown finishes.
    /// </summary>
    [Fact]
    public void the_video_card_counts_down_then_offers_its_close_which_pays()
    {
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, false, false));
        var card = WaitForPanel<PanelLocalVideo>();
        Assert.Equal(PANEL_LAYER.FUNCTION, card.panelLayer);
        Assert.Equal("10 秒后可领取", card.labelCountdown!.Text);
        Assert.False(card.buttonClose!.Visible);
        Assert.True(card.buttonSkip!.Visible);
        Assert.Contains("自动点击", card.advTitle!.Text, StringComparison.Ordinal);

        game.Game.RunFor(5);
        Assert.Equal("5 秒后可领取", card.labelCountdown.Text);
        // The range leaves room for the frames that ran while the panel loaded. The bar's width is
        // checked as well, so a value that changes without the bar being redrawn fails.
        Assert.InRange(card.progress!.Value, 45, 55);
        Assert.InRange(card.progress.Bar!.Width, 200, 280);
        // The close button is still hidden here, and the click is sent to it directly: the card
        // has to survive it.
        UIEvents.SimulateClick(card.buttonClose);
        Assert.False(card.IsDisposed);

        game.Game.RunFor(5.2);
        Assert.True(card.isComplete);
        Assert.True(card.buttonClose.Visible);
        Assert.False(card.buttonSkip.Visible);
        Assert.Equal(PanelLocalVideo.READY_TEXT, card.labelReward!.Text);
        // The countdown is complete, yet no success has been sent.
        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));

        UIEvents.SimulateClick(card.buttonClose);
        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_SUC).Count == 1, maxSeconds: 2));
        Assert.True(card.IsDisposed);
        Assert.Null(Director.findPanel<PanelLocalVideo>());
        // Once the ad is over the game's clocks run again and its music is back.
        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);
    }

    /// <summary>
    /// Each row gives an ad point, its parameter, the words the title must contain, the button
    /// text, the picture file and whether a reward badge shows. Only the skin and item points have
    /// a badge, and its icon must come from the itemIcon package.
    /// </summary>
    [Theory]
    [InlineData("unlock_skin", "6", "功夫大师", "解锁皮肤", "ad_skin.png", true)]
    [InlineData("free_get_next_item", null, "水杯", "免费领取", "ad_item.png", true)]
    [InlineData("upgrade_lifting_income", null, "每次收益", "免费升级", "ad_upgrade.png", false)]
    [InlineData("offline_income_3_times_get", null, "×3", "三倍领取", "ad_offline.png", false)]
    [InlineData("battle_win_double_get", null, "×2", "双倍领取", "ad_battle.png", false)]
    [InlineData("double_muscle", null, "双倍肌肉", "开启加成", "ad_double_muscle.png", false)]
    [InlineData("double_hand_lifting", null, "双手举重", "开启加成", "ad_double_hand.png", false)]
    public void the_video_card_names_the_reward_its_ad_point_pays_for(string point, string? param, string named, string cta, string picture, bool badge)
    {
        Assert.True(mgrAdv.dispatchAdv(point, param, false, false));
        var card = WaitForPanel<PanelLocalVideo>();
        game.Game.StepFrames(2);

        Assert.Contains(named, card.advTitle!.Text, StringComparison.Ordinal);
        Assert.Equal(cta, card.btnCta!.Title);
        Assert.EndsWith("/" + picture, card.advIcon!.Url, StringComparison.Ordinal);
        // The address shows which picture was asked for; the texture shows that it was really
        // loaded.
        Assert.NotNull(card.advIcon.Texture);
        Assert.Equal(badge, card.rewardBadge!.Visible);
        if (badge)
        {
            Assert.StartsWith("ui://itemIcon/", card.rewardIcon!.Url, StringComparison.Ordinal);
            Assert.True(card.rewardIcon.HasContent);
        }

        // Matches the start of the name only: double_muscle and double_hand_lifting are boosts,
        // while battle_win_double_get has "double" in the middle and belongs to the other branch.
        if (point.StartsWith("double", StringComparison.Ordinal))
        {
            Assert.Contains(named, card.labelReward!.Text, StringComparison.Ordinal);
        }
        else
        {
            // Only boosts are "开启加成"; the rest say what they pay.
            Assert.DoesNotContain("加成", card.advTitle.Text + card.labelReward!.Text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The rows run from most to least usable data. A known point with an unknown parameter keeps
    /// its own text, an unknown point gets the general text, user data that is not JSON falls back
    /// to the ad id, and empty or null input gets the general text.
    /// </summary>
    [Theory]
    [InlineData("{\"advName\":\"unlock_skin\",\"param\":\"99\"}", "unlock_skin", "解锁皮肤", "解锁皮肤")]
    [InlineData("{\"advName\":\"not_a_point\"}", "not_a_point", VideoReward.GENERAL_TITLE, VideoReward.GENERAL_CTA)]
    [InlineData("not json", "auto_click", "自动点击", "开启加成")]
    [InlineData("", "", VideoReward.GENERAL_TITLE, VideoReward.GENERAL_CTA)]
    [InlineData(null, null, VideoReward.GENERAL_TITLE, VideoReward.GENERAL_CTA)]
    public void a_reward_the_card_cannot_place_gets_a_general_or_the_ad_ids_text(string? userData, string? advId, string title, string cta)
    {
        var reward = VideoReward.of(userData, advId);
        Assert.Contains(title, reward.title, StringComparison.Ordinal);
        Assert.Equal(cta, reward.cta);
        // Even a fallback must name a picture that exists in the content folder, while its icon
        // stays an empty string.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", reward.picture)), reward.picture);
        Assert.Equal("", reward.icon);
    }

    /// <summary>
    /// Skips 3 seconds into the card: a failure event must arrive, no success event may, and the
    /// music that was off during the ad returns.
    /// </summary>
    [Fact]
    public void skipping_the_video_card_pays_nothing()
    {
        Assert.True(mgrAdv.dispatchAdv("double_hand_lifting", null, false, false));
        var card = WaitForPanel<PanelLocalVideo>();
        game.Game.RunFor(3);
        Assert.False(game.MusicPlaying);

        UIEvents.SimulateClick(card.buttonSkip!);

        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_FAIL).Count == 1, maxSeconds: 2));
        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));
        Assert.True(card.IsDisposed);
        Assert.True(game.MusicPlaying);
        // The list of playing ads is checked half a second after the failure event, so its
        // clean-up has time to run.
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

    /// <summary>
    /// Mode 3 shows the full click area, modes 2 and 4 the small one, and mode 1 neither. The third
    /// area, buttonPanel, stays hidden in all four.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    [InlineData(4, false, true)]
    public void the_interstitial_shows_the_simulated_content_with_the_click_areas_of_its_mode(int mode, bool full, bool small)
    {
        db.cop_db.native_insert_mode = mode;
        Assert.True(mgrAdv.dispatchAdv("inter_battle_result", null, false, false));
        var panel = WaitForPanel<PanelLocalInterstitial>();
        game.Game.StepFrames(3);

        Assert.Equal((full, small, false), (panel.buttonFull!.Visible, panel.buttonPanelSmall!.Visible, panel.buttonPanel!.Visible));
        Assert.Equal(1, panel.state);
        Assert.Equal("inter_battle_result", panel.advName);
        Assert.False(string.IsNullOrEmpty(panel.advTitle!.Text));
        // Comparing with the desktop module's own constant shows that the content came through
        // that channel.
        Assert.Equal(QXSDK.Modules.QXModuleDesktop.DesktopAdCreative.SOURCE, panel.advOrigin!.Text);
        Assert.NotNull(panel.advIcon!.Texture);
        Assert.IsType<QXGLoader>(panel.advIcon);

        // One click must both report the ad as clicked and close the panel; the list of playing
        // ads is then given half a second to empty.
        UIEvents.SimulateClick(panel.btnClick!);
        Assert.True(game.Game.RunUntil(() => panel.IsDisposed, maxSeconds: 2));
        Assert.Contains(game.Events, e => e.Name == EventName.ADV_CLICK_SUC);
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

    [Fact]
    public void the_banner_fills_once_its_content_arrives_and_its_close_ends_the_ad()
    {
        Assert.True(mgrAdv.dispatchAdv("banner_main", null, false, false));
        var banner = WaitForPanel<PanelLocalBanner>();
        // Loading the panel and receiving the ad content are separate steps, so the test waits for
        // each in turn before reading the texts.
        Assert.True(game.Game.RunUntil(() => banner.hasContent, maxSeconds: 2));
        game.Game.StepFrames(3);

        Assert.Equal("banner_main", banner.advName);
        Assert.False(string.IsNullOrEmpty(banner.advTitle!.Text));
        Assert.NotNull(banner.advIcon!.Texture);
        // The strip's lower edge may touch 1024 but not pass it.
        Assert.True(banner.comBanner!.Y + banner.comBanner.Height <= 1024);

        // Only the strip takes touches; the screen above it belongs to the panels below.
        var root = GRoot.Current!;
        Assert.Null(root.HitTest(new System.Numerics.Vector2(288, 400)));
        Assert.NotNull(root.HitTest(new System.Numerics.Vector2(288, 950)));
        Assert.True(QXAdvManager.Inst.playingADCache.ContainsKey("banner_main"));

        UIEvents.SimulateClick(banner.button_close!);
        // The panel is disposed within the click itself, so no frame is run before this check;
        // only the list of playing ads needs more time.
        Assert.True(banner.IsDisposed);
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
        // Reads the last close command sent. The user data is JSON kept as a string inside JSON,
        // hence the doubled escapes, and the whole text is compared, so field order and the null
        // parameter count too.
        Assert.Equal("{\"advId\":\"banner_main\",\"closeType\":1,\"userData\":\"{\\\"advName\\\":\\\"banner_main\\\",\\\"param\\\":null,\\\"bClick\\\":false}\"}", game.Sent(SDK_CMD.CLOSE_NATIVE_ADV)[^1]);
    }

    [Fact]
    public void a_click_on_the_banner_before_its_content_arrived_does_nothing()
    {
        // Opened directly without a context, so the panel is loaded but has no ad. Clicks on
        // either area must then send no click command to the SDK.
        var banner = Director.openPanel<PanelLocalBanner>(null, null);
        Assert.True(game.Game.RunUntil(() => banner.isLoaded, maxSeconds: 2));

        UIEvents.SimulateClick(banner.btnClick!);
        UIEvents.SimulateClick(banner.buttonPanel!);

        Assert.Empty(game.Sent(SDK_CMD.CLICK_NATIVE_ADV));
    }

    /// <summary>
    /// The ending ".short.webp" is cut off, so a.jpg.short.webp is requested as a.jpg. Other paths
    /// pass unchanged, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("http://img/a.jpg.short.webp", "http://img/a.jpg")]
    [InlineData("Assets/Game/res/ads/ad_auto_click.png", "Assets/Game/res/ads/ad_auto_click.png")]
    [InlineData(null, "")]
    public void a_short_webp_picture_is_asked_for_as_jpg(string? url, string requested) =>
        Assert.Equal(requested, NativeAdContent.imageUrl(url));

    /// <summary>
    /// Works on bare UI objects with no panel. Filling alone does not settle the icon: the size
    /// check is a separate call, made once the picture has loaded.
    /// </summary>
    [Fact]
    public void a_picture_narrower_than_ten_pixels_gives_way_to_the_default_icon_and_description()
    {
        var content = new NativeAdContent
        {
            advIcon = new TinyLoader(),
            spriteDefaultAdvIcon = new GLoader { Visible = false },
            labelDefaultAdvDesc = new GTextField { Visible = false },
            advTitle = new GTextField(),
            advDesc = new GTextField(),
            advOrigin = new GTextField(),
        };

        content.fill(new NativeData { url = "x.png", title = "t", desc = "the description", adSource = null });
        // With no ad source given, the origin label is hidden rather than shown empty.
        Assert.False(content.advOrigin.Visible);
        content.checkTinyImage();

        Assert.False(content.advIcon.Visible);
        Assert.True(content.spriteDefaultAdvIcon.Visible);
        Assert.True(content.labelDefaultAdvDesc.Visible);
        Assert.Equal("the description", content.labelDefaultAdvDesc.Text);
    }

    private sealed class TinyLoader : GLoader
    {
        /// <summary>
        /// Reports success at once with a 1 by 1 picture (4 bytes, one RGBA pixel). The load
        /// therefore counts as good, and the width of 1, below 10, is what brings in the default
        /// icon.
        /// </summary>
        protected override void LoadExternal() => OnExternalLoadSuccess(UITexture.FromRgba(new byte[4], 1, 1));
    }
}

/// <summary>
/// Covers views whose behaviour depends on the exact answer the SDK gives, including answers meant
/// for someone else.
/// </summary>
public sealed class ChannelViewTests : IDisposable
{
    private readonly AdGame game;

    public ChannelViewTests()
    {
        // With no SDK running, a command stays unanswered until the test calls Answer, which lets
        // it check the state in between.
        game = new AdGame(withSdk: false);
        GRoot.Install(game.Game.Runtime);
        FuiPackageBridge.connect();
        Director.init();
        RegisterFui.registerClass();
    }

    public void Dispose()
    {
        game.Dispose();
        UIPackage.RemoveAllPackages();
    }

    /// <summary>
    /// The badge sends its request on loading and stays hidden until a fitting answer comes. An
    /// answer of type "banner" is ignored although it carries an entry, a "single" answer with an
    /// entry shows the badge, and a later empty list hides it again.
    /// </summary>
    [Fact]
    public void the_jump_badge_asks_for_its_list_and_shows_only_with_one()
    {
        var badge = (ViewJumpGameSingle)ViewJumpGameSingle.create()!;
        Assert.True(game.Game.RunUntil(() => badge.isLoaded, maxSeconds: 2));
        Assert.False(badge.Visible);
        Assert.Equal("{\"gameIndex\":\"title07\",\"type\":\"single\",\"count\":0}", Assert.Single(game.Sent(SDK_CMD.OPEN_JUMP)));

        game.Answer(SDK_CMD.OPEN_JUMP_RESULT, new R_openJumpGame { code = 1, type = "banner", jumpInfo = [new JumpInfoData { index = "9" }] });
        Assert.False(badge.Visible);
        game.Answer(SDK_CMD.OPEN_JUMP_RESULT, new R_openJumpGame { code = 1, type = "single", jumpInfo = [new JumpInfoData { index = "3", url = "Assets/Game/res/ads/ad_auto_click.png" }] });
        Assert.True(badge.Visible);
        Assert.Equal("Assets/Game/res/ads/ad_auto_click.png", badge.loaderIcon!.Url);

        UIEvents.SimulateClick(badge.resNode!);
        // The logged number is the index from the accepted answer, 3, not the 9 of the ignored
        // one.
        Assert.True(game.Game.Log.Contains("jumpOtherGame:3"));

        game.Answer(SDK_CMD.OPEN_JUMP_RESULT, new R_openJumpGame { code = 1, type = "single", jumpInfo = [] });
        Assert.False(badge.Visible);
    }

    /// <summary>
    /// The first answer reports success for auto_click while the dialog waits for force_upgrade, so
    /// the reward count stays 0. The matching answer raises it to 1, and the cancel callback is
    /// never run.
    /// </summary>
    [Fact]
    public void the_watch_ad_prompt_plays_its_point_and_rewards_only_that_point()
    {
        var rewarded = 0;
        var cancelled = 0;
        bool? opened = null;
        var dialog = Director.openPanel<PanelAdDialog>(
            new PanelAdDialogContext { desc = "看视频领取 500 金币", advName = "force_upgrade", sureCallback = () => rewarded++, cancleCallback = () => cancelled++ },
            suc => opened = suc);
        Assert.True(game.Game.RunUntil(() => opened == true, maxSeconds: 2));
        Assert.Equal("看视频领取 500 金币", dialog.text_desc!.Text);

        UIEvents.SimulateClick(dialog.button_yes!);
        Assert.Single(game.Sent(SDK_CMD.OPEN_ADV));
        game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = 1, userData = "{\"advName\":\"auto_click\"}" });
        Assert.Equal(0, rewarded);
        game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = 1, userData = "{\"advName\":\"force_upgrade\"}" });
        Assert.Equal((1, 0), (rewarded, cancelled));
        // No frame has run since the answer, so the dialog is checked for closing, not for being
        // disposed.
        Assert.True(dialog.isClosing);
    }

    /// <summary>
    /// With isThirdExit set, one exit command goes to the host and the game itself does not quit.
    /// Without it, the question opens and the runtime quits only after the yes button.
    /// </summary>
    [Fact]
    public void the_back_key_exit_asks_first_unless_the_host_has_its_own_exit()
    {
        db.cop_db.isThirdExit = true;
        mgrSdk.exitGame();
        Assert.Single(game.Sent(SDK_CMD.EXIT_GAME));
        Assert.False(game.Game.Runtime.QuitRequested);

        db.cop_db.isThirdExit = false;
        mgrSdk.exitGame();
        Assert.True(game.Game.RunUntil(() => Director.findPanel<Brawnix.ui.main.PanelDialog>() is { isLoaded: true }, maxSeconds: 2));
        var dialog = Director.findPanel<Brawnix.ui.main.PanelDialog>()!;
        Assert.Equal(mgrSdk.EXIT_QUESTION, dialog.text_desc!.Text);
        Assert.False(game.Game.Runtime.QuitRequested);

        UIEvents.SimulateClick(dialog.button_yes!);
        Assert.True(game.Game.Runtime.QuitRequested);
        // Still the single command from the first half: the dialog's way out sends none.
        Assert.Single(game.Sent(SDK_CMD.EXIT_GAME));
    }
}
