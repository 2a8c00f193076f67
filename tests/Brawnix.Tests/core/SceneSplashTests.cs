/*
 * Tests the start-up list that SceneSplash builds: its make-up, its waits for a host that does not
 * answer, and its end when the configuration cannot be read. Each test boots a StartupHost and
 * calls runSplash, which runs frames until the splash is the running scene or a failure message is
 * set. The checks then read static state such as mgrSdk and SceneSplash.failedMessage.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Logging;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.Tests.Support;
using QXSDK.Reflecter;

namespace Brawnix.Tests.core;

public sealed class SceneSplashTests
{
    /// <summary>Boots the game and runs until the splash list has entered its scene or start-up stopped.</summary>
    private static void runSplash(StartupHost host, double maxSeconds = 30) =>
        host.RunUntil(() => Director.runningScene is SceneSplash || SceneSplash.failedMessage != null, maxSeconds, "the splash list");

    [Fact]
    public void the_list_has_39_steps_and_hangs_the_managers_on_main_in_start_up_order()
    {
        using var host = new StartupHost().Boot();
        runSplash(host);

        // A list is used once; a fresh one shows its make-up.
        var task = new SceneSplash().getTaskManager();
        // This total divides the progress values, so adding a step also changes the i / 39
        // fractions that StartupTests expects.
        Assert.Equal(39, task.totalCallWeight);
        Assert.Equal(0, task.resCount);
        Assert.Equal(30, SceneSplash.TemplateKeys.Length);
        Assert.Equal("Assets/Game/res/prefab/building/lu.prefab", SceneSplash.TemplateKeys[0]);
        Assert.Equal("Assets/Game/res/stage/stage01.prefab", SceneSplash.TemplateKeys[^1]);
        // The filter keeps Main and type names with a lower-case m, so other behaviours on the
        // object do not disturb the order check.
        var order = Main.Inst!.GameObject.Behaviours.Select(b => b.GetType().Name).Where(n => n.StartsWith('m') || n == "Main").ToList();
        Assert.Equal(["Main", "mgrSdk", "mItem", "mAutoIncreaseItem", "mgrAdv", "mgrSound", "mgrVideoRecorder", "mgrGuide", "mgrGame", "mgrDownload"], order);
        Assert.True(mgrDownload.bStartAutoDownload);
        Assert.Equal("click.wav", ExportViewTool.default_click_sound);
    }

    [Fact]
    public void a_host_that_never_answers_holds_start_up_for_ten_seconds_per_wait_and_a_late_answer_still_applies()
    {
        var silent = new SilentHostTransport();
        using var host = new StartupHost(transport: silent).Boot();
        var start = host.Game.Runtime.Time.TotalSeconds;
        runSplash(host, 40);

        var waited = host.Game.Runtime.Time.TotalSeconds - start;
        // Two waits run out, one for the SDK and one for the channel information: 2 x 10 = 20
        // seconds, with 2 to spare for the other steps.
        Assert.InRange(waited, 20, 22);
        Assert.True(mgrSdk.isChnResult);
        Assert.True(host.Game.Log.Contains(LogLevel.Warning, "SDK 初始化超时"));
        Assert.True(host.Game.Log.Contains(LogLevel.Warning, "渠道信息超时"));

        Assert.Null(mgrSdk.baseChannelInfo);
        // Uses the callback that the transport kept from initSDK, after the wait for this answer
        // has already been given up.
        silent.Receiver!("{\"cmd\":\"/c/getBaseChannelInfoResult\",\"data\":{\"gameName\":\"Brawnix\",\"isShowAgeLevelInfo\":true}}");
        Assert.Equal("Brawnix", mgrSdk.baseChannelInfo?.gameName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a table set {")]
    public void a_missing_or_unreadable_configuration_stops_start_up_with_a_message(string? cfgText)
    {
        using var content = new TempContent();
        if (cfgText != null)
        {
            // With null nothing is written, which covers the missing file; the other text is found
            // but cannot be parsed.
            content.Write(CfgLoader.CFG_ASSET_KEY, cfgText);
        }

        using var host = new StartupHost(new HeadlessHostOptions { ContentDirectory = content.Directory })
            .Listen(SceneSplash.MSG_LOADING_FAILED).Boot();
        runSplash(host);

        Assert.Null(Director.runningScene);
        Assert.Equal(SceneSplash.CfgMissingTip, SceneSplash.failedMessage);
        Assert.Equal([(SceneSplash.MSG_LOADING_FAILED, (object?)SceneSplash.CfgMissingTip)], host.Events);
        Assert.True(host.Game.Log.Contains(LogLevel.Error, "启动失败"));

        // Nothing after the tables runs: no manager needs tables that are not there.
        host.Game.RunFor(2);
        Assert.Null(Director.runningScene);
        Assert.Null(Main.Inst!.GetComponent<Brawnix.game.mItem>());
    }
}
