/*
 * Starts the SDK inside the game process and checks what each kind of start leaves behind. The
 * first test takes the game's route, SdkBridge over the shipped content, and waits for both start
 * answers. The other two call QXSdkMiddleware.InitSdk with the debug option and check that the
 * demo module wins over the configured list, both when the configuration view does not exist yet
 * and when it does.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Web;
using Brawnix.sdk;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;
using QXSDK.Reflecter;
using SdkStruct;

namespace Brawnix.Tests.sdkhost;

public class InProcessSdkEndToEndTests
{
    [Fact]
    public void the_game_side_gets_both_start_answers_from_the_in_process_sdk_with_the_shipped_configuration()
    {
        // The shipped content folder, as the desktop build runs it.
        using var game = new GameHost();
        var baseInfo = new List<R_getBaseChannelInfoResult>();
        var channelInfo = new List<R_channelInfoResult>();
        // Both handlers are registered before init, so no early answer can be lost.
        SdkBridge.registerCmd<R_getBaseChannelInfoResult>(SDK_CMD.GET_BASE_CHANNEL_INFO_RESULT, baseInfo.Add);
        SdkBridge.registerCmd<R_channelInfoResult>(SDK_CMD.CHANNEL_INFO_RESULT, channelInfo.Add);

        SdkBridge.init();
        Assert.IsType<NativeBridge>(QXSdkMiddleware.sdkBridge);
        Assert.True(SdkBridge.isAllowStartGame());
        SdkBridge.sendToSdk(SDK_CMD.GET_BASE_CHANNEL_INFO, null);
        SdkBridge.sendToSdk(SDK_CMD.SET_VERSION, null);

        Assert.True(game.RunUntil(() => baseInfo.Count == 1 && channelInfo.Count == 1, maxSeconds: 5));
        // A further second of frames would let a repeated answer show up before the count is
        // checked again.
        game.RunFor(1);

        Assert.Equal(("Brawnix", "desktop", "zh-cn"), (baseInfo[0].gameName, baseInfo[0].appName, baseInfo[0].gameLanguage));
        Assert.Single(channelInfo);
        Assert.True(QXCop.Inst.trimedCop);
        // The game receives the merged remote parameters as the same text the SDK holds.
        Assert.Equal(QXCop.Inst.mergeJsonString, channelInfo[0].copInfo);
        Assert.Contains("\"i_sdk_phone_vibrate\":1", channelInfo[0].copInfo, StringComparison.Ordinal);
        Assert.EndsWith("_desktop", channelInfo[0].uuid, StringComparison.Ordinal);
        Assert.Equal("desktop", channelInfo[0].appName);

        // No service address is configured: nothing was sent, no client was even made.
        Assert.Null(game.Runtime.Services.Get<WebClient>());
        // With no service address the request text starts at "?", which is no absolute URL, so it
        // fails before any web client is created.
        Assert.True(game.Log.Contains(LogLevel.Error, "QXSDK/Tools/QXHttp: _GetRequest Error:not an absolute URL: ?gameid=title07&version=1.0.0&qudao=desktop&uid="));
        // The device id is written during the start, so the next run can reuse it.
        Assert.True(File.Exists(Path.Combine(game.Runtime.PersistentDataPath, "qxsdk", "QXUserDevice_uuid")));
    }

    [Fact]
    public void the_debug_start_forces_the_demo_module_over_the_configured_list()
    {
        var config = SdkHostFixture.BaseConfig();
        // Names a module that does not exist, so loading the configured list would leave its name
        // in the log.
        config["s_sdk_module_list"] = "NotThere";
        using var sdk = new SdkHostFixture(config);
        var ready = new List<bool>();

        QXSdkMiddleware.InitSdk(new InitOption(true, ready.Add));

        // The callback has already run when InitSdk returns; no frames are needed.
        Assert.Equal([true], ready);
        Assert.True(QXSdkMiddleware.bInit);
        Assert.IsType<QXSDK.Modules.QXModuleDemo.QXModuleDemo>(Assert.Single(QXSdkManager.Inst.moduleObjectCache));
        Assert.False(sdk.Game.Log.Contains("Module NotThere"));
    }

    [Fact]
    public void the_debug_start_writes_the_demo_module_into_a_view_that_already_exists_until_its_next_merge()
    {
        var config = SdkHostFixture.BaseConfig();
        config["s_sdk_module_list"] = "NotThere";
        using var sdk = new SdkHostFixture(config);
        // This read creates the merged view before the debug start, which is the case this test
        // adds to the one above.
        Assert.Equal("NotThere", QXConfig.Inst.getStringValue("s_sdk_module_list"));
        var ready = new List<bool>();

        QXSdkMiddleware.InitSdk(new InitOption(true, ready.Add));

        Assert.Equal([true], ready);
        Assert.IsType<QXSDK.Modules.QXModuleDemo.QXModuleDemo>(Assert.Single(QXSdkManager.Inst.moduleObjectCache));
        // New service data makes the view merge again from its sources. The demo module had only
        // been written into the merged result, so the configured name returns.
        QXCop.Inst.serviceJsonData = new JsonObject { ["s_x"] = "1" };
        Assert.Equal("NotThere", QXConfig.Inst.getStringValue("s_sdk_module_list"));
    }
}
