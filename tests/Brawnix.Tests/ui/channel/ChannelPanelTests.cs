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
            db.cop_db.ad_interstitial_switchs = [1];
            db.cop_db.ad_interstitial_ratios = Enumerable.Repeat(100, 82).ToArray();
            db.cop_db.ad_banner_switchs = [1];
            db.cop_db.ad_banner_ratios = Enumerable.Repeat(100, 82).ToArray();
        });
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

    private T WaitForPanel<T>()
        where T : PanelBase
    {
        Assert.True(game.Game.RunUntil(() => Director.findPanel<T>() is { isLoaded: true }, maxSeconds: 3), typeof(T).Name);
        return Director.findPanel<T>()!;
    }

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
        Assert.InRange(card.progress!.Value, 45, 55);
        Assert.InRange(card.progress.Bar!.Width, 200, 280);
        UIEvents.SimulateClick(card.buttonClose);
        Assert.False(card.IsDisposed);

        game.Game.RunFor(5.2);
        Assert.True(card.isComplete);
        Assert.True(card.buttonClose.Visible);
        Assert.False(card.buttonSkip.Visible);
        Assert.Equal(PanelLocalVideo.READY_TEXT, card.labelReward!.Text);
        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));

        UIEvents.SimulateClick(card.buttonClose);
        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_SUC).Count == 1, maxSeconds: 2));
        Assert.True(card.IsDisposed);
        Assert.Null(Director.findPanel<PanelLocalVideo>());
        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);
    }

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
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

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
        Assert.Equal(QXSDK.Modules.QXModuleDesktop.DesktopAdCreative.SOURCE, panel.advOrigin!.Text);
        Assert.NotNull(panel.advIcon!.Texture);
        Assert.IsType<QXGLoader>(panel.advIcon);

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
        Assert.True(game.Game.RunUntil(() => banner.hasContent, maxSeconds: 2));
        game.Game.StepFrames(3);

        Assert.Equal("banner_main", banner.advName);
        Assert.False(string.IsNullOrEmpty(banner.advTitle!.Text));
        Assert.NotNull(banner.advIcon!.Texture);
        Assert.True(banner.comBanner!.Y + banner.comBanner.Height <= 1024);
        Assert.True(QXAdvManager.Inst.playingADCache.ContainsKey("banner_main"));

        UIEvents.SimulateClick(banner.button_close!);
        Assert.True(banner.IsDisposed);
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
        Assert.Equal("{\"advId\":\"banner_main\",\"closeType\":1,\"userData\":\"{\\\"advName\\\":\\\"banner_main\\\",\\\"param\\\":null,\\\"bClick\\\":false}\"}", game.Sent(SDK_CMD.CLOSE_NATIVE_ADV)[^1]);
    }

    [Fact]
    public void a_click_on_the_banner_before_its_content_arrived_does_nothing()
    {
        var banner = Director.openPanel<PanelLocalBanner>(null, null);
        Assert.True(game.Game.RunUntil(() => banner.isLoaded, maxSeconds: 2));

        UIEvents.SimulateClick(banner.btnClick!);
        UIEvents.SimulateClick(banner.buttonPanel!);

        Assert.Empty(game.Sent(SDK_CMD.CLICK_NATIVE_ADV));
    }

    [Theory]
    [InlineData("http://img/a.jpg.short.webp", "http://img/a.jpg")]
    [InlineData("Assets/Game/res/ads/ad_auto_click.png", "Assets/Game/res/ads/ad_auto_click.png")]
    [InlineData(null, "")]
    public void a_short_webp_picture_is_asked_for_as_jpg(string? url, string requested) =>
        Assert.Equal(requested, NativeAdContent.imageUrl(url));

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
        Assert.False(content.advOrigin.Visible);
        content.checkTinyImage();

        Assert.False(content.advIcon.Visible);
        Assert.True(content.spriteDefaultAdvIcon.Visible);
        Assert.True(content.labelDefaultAdvDesc.Visible);
        Assert.Equal("the description", content.labelDefaultAdvDesc.Text);
    }

    private sealed class TinyLoader : GLoader
    {
        protected override void LoadExternal() => OnExternalLoadSuccess(UITexture.FromRgba(new byte[4], 1, 1));
    }
}
