/*
 * Drives ad points from request to result through the in-process SDK and the desktop channel, then
 * checks that the generated ad pictures match the files in the content folder. Each channel test
 * gets its own AdGame, asks for an ad with mgrAdv.dispatchAdv, then steps the game until the
 * outcome shows up among the recorded events. Videos end when the test calls finish or skip on the
 * show kept by the presenter, while native formats arrive at a recording ILocalAdPanels.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.sdkhost;
using Brawnix.services;
using QXSDK.Modules.QXModuleDesktop;

namespace Brawnix.Tests.sdk;

/// <summary>Ad points through the in-process SDK, the shipped configuration and the desktop channel.</summary>
public sealed class DesktopChannelTests : IDisposable
{
    /// <summary>
    /// AdGame zeroes every cool-down and then runs beforeStart, so the 30 seconds set here for all
    /// 22 video points survive. Set any earlier, they would be overwritten.
    /// </summary>
    private readonly AdGame game = new(withSdk: true, beforeStart: () => db.cop_db.ad_video_cds = Enumerable.Repeat(30, 22).ToArray());

    /// <summary>
    /// Field initializers run before this body, so AdGame has already added the mItem component
    /// that Inst refers to.
    /// </summary>
    public DesktopChannelTests() => mItem.Inst!.subItem(ITEM_ID.AD_AUTO_CLICK, 1, -1);

    public void Dispose() => game.Dispose();

    [Fact]
    public void a_rewarded_video_pays_only_after_its_countdown_and_a_second_request_inside_the_cool_down_is_refused()
    {
        // True means only that the request was accepted; the show reaches the presenter during
        // later game steps, hence the wait.
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, false, false));
        Assert.True(game.Game.RunUntil(() => game.Presenter.Shows.Count == 1, maxSeconds: 2));
        var show = game.Presenter.Shows[0];
        Assert.Equal(10, show.seconds);
        Assert.Contains("自动点击", show.creative.title, StringComparison.Ordinal);

        // One second into a ten-second video: nothing is paid yet, and the refill clocks and music
        // are held.
        game.Game.RunFor(1);
        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));
        Assert.True(game.ClocksPaused);
        Assert.False(game.MusicPlaying);

        // The test ends the video itself, so the ten seconds need not be played out.
        show.finish();
        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_SUC).Count == 1, maxSeconds: 2));
        Assert.Equal(["auto_click"], game.Names(EventName.ADV_SHOW_SUC));
        Assert.Equal(1, mgrAdv.getCount("auto_click"));
        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);

        // The chain's statistics saw the whole video.
        Assert.Contains(game.Game.Log.Entries, e => e.Message.Contains("onReward advId:auto_click", StringComparison.Ordinal));
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);

        // The refusal is immediate: dispatchAdv returns false, the presenter still holds one show,
        // and the player gets a tip. The tip may read 29 or 30 because part of the 30 seconds has
        // already run.
        Assert.False(mgrAdv.dispatchAdv("auto_click", null, false, false));
        Assert.True(game.Game.Log.Contains("广告点CD中"));
        Assert.Single(game.Presenter.Shows);
        var tip = (string)game.Events.Last(e => e.Name == EventName.UI_SHOW_TIP).Data!;
        Assert.Matches("^视频还在冷却，(29|30)秒后再来~$", tip);
    }

    [Fact]
    public void a_skipped_video_pays_nothing_and_resumes_the_clocks_and_the_music()
    {
        Assert.True(mgrAdv.dispatchAdv("double_muscle", null, false, false));
        Assert.True(game.Game.RunUntil(() => game.Presenter.Shows.Count == 1, maxSeconds: 2));

        game.Presenter.Shows[0].skip();
        // Waiting for the failure first gives the empty success list below its meaning: the
        // outcome is already known by then.
        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_FAIL).Count == 1, maxSeconds: 2));

        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));
        Assert.Equal(0, mgrAdv.getCount("double_muscle"));
        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);
        Assert.Contains(game.Events, e => e.Name == EventName.UI_SHOW_TIP);
        game.Game.RunFor(0.5);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

    [Fact]
    public void without_a_window_a_video_fails_and_nothing_stays_paused()
    {
        // AdGame installed a presenter at startup, so it is removed here. The request is still
        // accepted, and the failure comes later as an event, not as a false return.
        QXModuleDesktop.videoPresenter = null;
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, false, false));

        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_FAIL).Count == 1, maxSeconds: 2));
        Assert.False(game.ClocksPaused);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

    [Fact]
    public void native_formats_deliver_simulated_boost_content_to_the_game_panels_and_a_click_closes_them()
    {
        db.cop_db.ad_interstitial_switchs = [1];
        db.cop_db.ad_interstitial_ratios = Enumerable.Repeat(100, 82).ToArray();
        db.cop_db.ad_banner_switchs = [1];
        db.cop_db.ad_banner_ratios = Enumerable.Repeat(100, 82).ToArray();
        // The switches and ratios were changed after startup, so the configuration is applied
        // again before any request.
        mgrAdv.hotfixCop();
        var panels = new RecordingPanels();
        mgrAdv.localPanels = panels;

        Assert.True(mgrAdv.dispatchAdv("inter_battle_result", null, false, false));
        Assert.True(game.Game.RunUntil(() => panels.Interstitials.Count == 1, maxSeconds: 2));
        var content = panels.Interstitials[0];
        Assert.Equal("inter_battle_result", content.userData!.advName);
        Assert.Equal(DesktopAdCreative.SOURCE, content.nativeData!.adSource);
        Assert.Contains(DesktopAdCreative.SIMULATED, content.nativeData.adSource, StringComparison.Ordinal);
        Assert.StartsWith("Assets/Game/res/ads/", content.nativeData.url, StringComparison.Ordinal);
        // The url is relative to the content folder, so it must be joined to that folder to find
        // the picture.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", content.nativeData.url!)));
        Assert.True(game.Game.RunUntil(() => game.Names(EventName.ADV_SHOW_SUC).Count == 1, maxSeconds: 2));

        // RecordingPanels has nothing to tap, so the test reports the click, handing back the
        // userData that came with the content.
        mgrAdv.onNativeAdvClick("inter_battle_result", content.userData);
        Assert.True(game.Game.RunUntil(() => game.Events.Any(e => e.Name == EventName.ADV_CLICK_SUC), maxSeconds: 2));
        Assert.Equal("inter_battle_result", ((AdvUserData)game.Events.Single(e => e.Name == EventName.ADV_CLICK_SUC).Data!).advName);

        // A banner with a panel to show it: shown at the request, its content announced once loaded.
        panels.BannerOpen = true;
        var loaded = new List<NativeAdvLoadedData>();
        // Registered before the request so that the announcement cannot be missed.
        QXEventDispatcher.RegisterCommonEvent(EventName.NATIVE_ADV_LOADED, d => loaded.Add((NativeAdvLoadedData)d!));
        Assert.True(mgrAdv.dispatchAdv("banner_main", null, false, false));
        // Checked without stepping the game: showBanner must be called within dispatchAdv itself.
        Assert.Equal(1, panels.BannerShows);
        Assert.True(game.Game.RunUntil(() => loaded.Count == 1, maxSeconds: 2));
        Assert.Equal("banner_main", loaded[0].userData!.advName);
        Assert.False(string.IsNullOrEmpty(loaded[0].nativeData!.title));
    }

    private sealed class RecordingPanels : ILocalAdPanels
    {
        public List<NativeAdvLoadedData> Interstitials { get; } = [];

        public bool BannerOpen { get; set; }

        public int BannerShows { get; private set; }

        public bool hasBanner() => BannerOpen;

        public void showBanner() => BannerShows++;

        /// <summary>
        /// Runs the action at once, as if the banner panel had already loaded.
        /// </summary>
        public void whenBannerLoaded(Action action) => action();

        public void hideBanner() => BannerOpen = false;

        public void openInterstitial(NativeAdvLoadedData data) => Interstitials.Add(data);
    }
}

public class DesktopAdArtTests
{
    [Fact]
    public void the_committed_ad_pictures_are_what_the_generator_makes_and_every_creative_has_one()
    {
        var root = AppContext.BaseDirectory;
        // A picture is stale when its file is missing or differs by even one byte. The existence
        // check comes first, so a missing file is listed by key instead of throwing on the read.
        var stale = Brawnix.AdArt.AdPictures.All()
            .Where(f => !File.Exists(Path.Combine(root, "content", f.Key)) || !File.ReadAllBytes(Path.Combine(root, "content", f.Key)).AsSpan().SequenceEqual(f.Png))
            .Select(f => f.Key)
            .ToList();
        Assert.True(stale.Count == 0, "regenerate with: dotnet run --project tools/AdArt (" + string.Join(", ", stale) + ")");
        // Checked one way only: a creative without a generated picture fails, a picture no
        // creative uses does not.
        Assert.All(DesktopAdCreative.ALL, c => Assert.Contains(Brawnix.AdArt.AdPictures.All(), f => f.Key == c.image));
    }
}
