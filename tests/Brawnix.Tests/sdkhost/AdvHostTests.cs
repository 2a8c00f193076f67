/*
 * Drives ad requests through the whole SDK host and checks the answers that come back. Two tests
 * go through SdkBridge on the shipped content folder, and StartShipped has to finish before they
 * open an ad. The third sends raw "/c/" commands to an SdkHostFixture whose only channel is the
 * scripted AdvTestModule. Answers arrive through callbacks, so a test sends a command, runs frames
 * until its answer list has the expected length, and only then looks at code and userData.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.sdk;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;
using SdkStruct;

namespace Brawnix.Tests.sdkhost;

public class AdvHostTests
{
    /// <summary>
    /// Brings the game to the point where ads can be opened. The result handler and the presenter
    /// are in place before init, so nothing the start triggers can miss them. Answers land in the
    /// caller's list.
    /// </summary>
    private static void StartShipped(GameHost game, List<R_openAdvResult> results)
    {
        SdkBridge.registerCmd<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT, results.Add);
        // Stands in for the video window; without a presenter that finishes by itself the test
        // would need a person to watch.
        QXSDK.Modules.QXModuleDesktop.QXModuleDesktop.videoPresenter = new WatchingPresenter();
        SdkBridge.init();
        Assert.True(SdkBridge.isAllowStartGame());
        SdkBridge.sendToSdk(SDK_CMD.SET_VERSION, null);
        // Gives the start that SET_VERSION sets off half a second of game time to complete before
        // the first ad request.
        game.RunFor(0.5);
    }

    /// <summary>A viewer who watches every video to the end, a moment after it appears.</summary>
    private sealed class WatchingPresenter : QXSDK.Modules.QXModuleDesktop.IDesktopVideoPresenter
    {
        /// <summary>
        /// The 0.1 s timer makes both reports arrive after present has returned, as with a real
        /// viewer, and shown comes before finish.
        /// </summary>
        public void present(QXSDK.Modules.QXModuleDesktop.DesktopVideoShow show) =>
            QXTimer.callLater(0.1f, () =>
            {
                show.shown();
                show.finish();
            });
    }

    [Fact]
    public void with_the_shipped_configuration_an_open_ad_through_the_bridge_is_answered_and_the_ad_tree_builds_cleanly()
    {
        using var game = new GameHost();
        var results = new List<R_openAdvResult>();
        StartShipped(game, results);

        SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, new C_openAdv { advId = "double_muscle", userData = "u1", tag = "boost" });

        Assert.True(game.RunUntil(() => results.Count == 1, maxSeconds: 5));
        // Code 1 is success; the echoed userData ties the answer to this request.
        Assert.Equal((1, "u1"), (results[0].code, results[0].userData));
        Assert.IsType<QXAdvService>(QXSdkServices.adv);
        var manager = QXAdvManager.Inst;
        // The comparison includes the order, so the templates must also be cached in this
        // sequence.
        Assert.Equal(["desktop_video", "desktop_inter", "desktop_banner"], manager.advTemplateCache.Keys);
        Assert.All(manager.advTemplateCache.Values, t => Assert.Single(t.advObjectArray));
        Assert.All(manager.advTemplateCache.Values, t => Assert.True(t.advObjectArray[0].configSuccess));
        // Only warnings and errors from the ad code count here; other parts of the host may still
        // log theirs.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("trimAd", StringComparison.Ordinal));
    }

    [Fact]
    public void the_shipped_ad_tree_serves_every_ad_id_of_the_game_through_the_desktop_units()
    {
        using var game = new GameHost();
        var results = new List<R_openAdvResult>();
        StartShipped(game, results);
        // The ids are read from the game's own table, so an id added there is covered without
        // touching this test.
        var db = JsonMapper.ParseObject(File.ReadAllText(Path.Combine(game.Runtime.ContentDirectory!, "Assets", "Game", "cfg", "allCfgDb.json")))!;
        var videos = db["adv_db"]!.AsObject().Select(r => r.Value!["advId"]!.GetValue<string>()).ToList();
        // This table mixes ad types, so the rows are filtered down to banners; two interstitial
        // ids are tried by name further down.
        var banners = db["adv_banner_int_db"]!.AsObject().Select(r => r.Value!).Where(r => r["advType"]!.GetValue<string>() == "banner").Select(r => r["advId"]!.GetValue<string>()).ToList();

        foreach (var id in videos)
        {
            SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, new C_openAdv { advId = id, userData = id });
            Assert.True(game.RunUntil(() => results.Count == 1, maxSeconds: 3), id);
            Assert.Equal((1, id), (results[0].code, results[0].userData));
            // Emptying the list lets "Count == 1" in the next round mean the answer to that
            // round's id.
            results.Clear();
            // The desktop templates have one ad object apiece, so the finished video gets a moment
            // to be released before the next id needs it.
            game.RunFor(0.2);
        }

        foreach (var id in banners)
        {
            SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, new C_openAdv { advId = id, userData = id });
            Assert.True(game.RunUntil(() => results.Count == 1, maxSeconds: 3), id);
            Assert.Equal(1, results[0].code);
            results.Clear();
            // A banner has no end of its own as a video does, so it is closed here to free the
            // single banner unit for the next id.
            SdkBridge.sendToSdk(SDK_CMD.CLOSE_NATIVE_ADV, new C_closeNativeAdv { advId = id, closeType = 1 });
        }

        game.RunFor(0.5);
        // A request that was answered but not released would still be listed here and keep its ad
        // id busy.
        Assert.Empty(QXAdvManager.Inst.playingADCache);

        // Interstitials share one slot with a 30 s request cool-down.
        SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, new C_openAdv { advId = "inter_battle_result", userData = "i1" });
        Assert.True(game.RunUntil(() => results.Count == 1, maxSeconds: 3));
        // Closing the first interstitial leaves the cool-down as the reason for the refusal that
        // follows, not an ad still on screen.
        SdkBridge.sendToSdk(SDK_CMD.CLOSE_ADV, new C_closeAdv { advId = "inter_battle_result" });
        SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, new C_openAdv { advId = "inter_skin_close", userData = "i2" });
        Assert.True(game.RunUntil(() => results.Count == 2, maxSeconds: 3));
        // The second id differs from the first but is refused with code 0, because at most a few
        // seconds of the shared 30 s have passed.
        Assert.Equal([(1, "i1"), (0, "i2")], results.Select(r => (r.code, r.userData)));
        Assert.Equal("失败", results[1].msg);
    }

    [Fact]
    public void the_host_ad_commands_reach_the_scheduler_and_get_their_answers()
    {
        using var sdk = new SdkHostFixture(AdvConfig());
        // The configuration only names the module, so its type has to be registered under the
        // qualified name before Start looks it up.
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName(AdvTestModule.NAME), typeof(AdvTestModule));
        var rules = new RecordingRules();
        QXAdvManager.rules = rules;
        sdk.Start();
        sdk.Send("/c/setVersion");
        // The channel info answer marks the end of the start; ad commands are sent only after it.
        sdk.WaitFor(() => sdk.AnswersOf("/c/channelInfoResult").Count == 1, frameDelta: 0.05);

        sdk.Send("/c/openAdv", "{\"advId\":\"a1\",\"tag\":\"t\",\"userData\":\"u\",\"type\":\"video\",\"rewardType\":\"coin\"}");
        var unit = TestAd.get("x");
        Assert.Equal("u", unit.lastPlayData!["userData"]!.GetValue<string>());
        // The unit does not show by itself, so this report is what produces the successful open
        // answer.
        unit.qx_showSuccess();
        sdk.Send("/c/clickNativeAdv", "{\"advId\":\"a1\",\"userData\":\"c\"}");
        sdk.Send("/c/closeAdv", "{\"advId\":\"a1\",\"closeType\":1}");
        sdk.Send("/c/openAdv", "{\"advId\":\"nowhere\",\"userData\":\"n\"}");
        sdk.Send("/c/closeNativeAdv", "{\"advId\":\"nowhere\"}");
        // Six answers are the channel info from the start plus five here: two opens, one click,
        // one close and one native close.
        sdk.WaitFor(() => sdk.Answers.Count >= 6, frameDelta: 0.05);

        // There is no "load" because the unit says it is ready, so the scheduler goes straight to
        // play.
        Assert.Equal(["init", "play", "click", "close"], unit.calls);
        Assert.Contains("dtidt1.mcc", rules.counted);
        // Parsing and writing again removes differences in formatting, while member names, their
        // order and absent members still count.
        var open = sdk.AnswersOf("/c/openAdvResult").Select(a => JsonMapper.Stringify(JsonMapper.ParseObject(a)!["data"]!)).ToList();
        // The failed request sent no tag, type or rewardType: tag falls back to the ad id, and the
        // other two are left out.
        Assert.Equal(
            [
                "{\"code\":1,\"msg\":\"成功\",\"advId\":\"a1\",\"tag\":\"t\",\"userData\":\"u\",\"type\":\"video\",\"rewardType\":\"coin\"}",
                "{\"code\":0,\"msg\":\"失败\",\"advId\":\"nowhere\",\"tag\":\"nowhere\",\"userData\":\"n\"}",
            ],
            open);
        Assert.Single(sdk.AnswersOf("/c/clickNativeAdvResult"));
        Assert.Single(sdk.AnswersOf("/c/closeAdvResult"));
        // A close for an id that plays nothing is still answered; the log line below is the only
        // sign that it had no effect.
        Assert.Single(sdk.AnswersOf("/c/closeNativeAdvResult"));
        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/trimAd/QXAdvManager: 该广告位【nowhere】并未播放广告"));
    }

    /// <summary>
    /// Base configuration with the scripted module and one slot "a1" whose template "t1" ends in
    /// unit "x".
    /// </summary>
    private static JsonObject AdvConfig()
    {
        var config = SdkHostFixture.BaseConfig();
        config["s_sdk_module_list"] = AdvTestModule.NAME;
        var tree = AdvFixture.OneSlot(nameof(TestInterAd), ["x"]);
        // The tree goes in as text because remote parameters are converted from strings by their
        // key prefix, and values that are not text are dropped.
        config["t_sdk_cop_default_cop"]!["o_sdk_adv_show_list"] = JsonMapper.Stringify(tree);
        return config;
    }
}
