/*
 * Drives the SDK host through its text command API and checks the answers, the log and the events
 * it raises. Each test creates an SdkHostFixture, starts the SDK with Init or Start, passes JSON
 * requests to JsonAPI, then moves the game clock by hand until delayed answers are due. Answers
 * land in the fixture's list as raw JSON text. The statistics service and the event dispatcher are
 * reached through statics, so what a test needs to observe during start-up has to be registered
 * before the SDK starts.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

public class QXSdkManagerTests
{
    /// <summary>
    /// Searches from the oldest entry and returns the first whose message ends with the text, or -1
    /// when none does. Matching the end lets a caller leave out whatever the log puts in front, and
    /// a text logged twice counts at its first place.
    /// </summary>
    private static int IndexOf(SdkHostFixture sdk, string text)
    {
        var entries = sdk.Game.Log.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Message.EndsWith(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void start_up_runs_its_steps_in_order_and_reports_success_once()
    {
        using var sdk = new SdkHostFixture();
        var statis = new RecordingStatis();
        // The recorder and the listener go in before Init, because start-up calls startWork and
        // raises /sdk/onGameStart while it runs, and a later registration would miss both.
        QXSdkServices.statis = statis;
        QXSDKEventDispatcher.getInstance().addEventListener("/sdk/onGameStart", 1, new QXEventCallBack(_ => Log.Info("onGameStart seen")));

        // No frame is stepped between this call and the assertions, so the whole start-up,
        // including the success callback, has to finish inside Init.
        QXSdkManager.Init(ok => Log.Info("callback " + ok), sdk.Answers.Add);

        string[] order =
        [
            "QXSDK/Base/QXSdkManager: init",
            "QXSDK/Base/QXSdkManager: Awake-----------------------",
            "QXSDK/Tools/QXJSBridge: startWork",
            "QXSDK/Tools/QXHttp: QXHttp 创建Main",
            "QXSDK/Tools/QXHttp: QXHttp 初始化完成",
            "QXSDK/Base/QXConfig: QXConfig Init",
            "QXSDK/Base/QXSdkManager: 开始加载 module：QXModuleDemo",
            "QXSDK/Base/QXSdkManager: 加载成功 module：QXModuleDemo",
            "QXSDK/Base/QXSdkManager: 全部 module 加载成功",
            "QXSDK/Base/QXCop: QXCop startWork",
            "onGameStart seen",
            "QXSDK/Base/QXSdkManager: QXSDK 初始化成功",
            "callback True",
        ];
        var at = order.Select(t => IndexOf(sdk, t)).ToArray();
        // Missing texts are ruled out first. An index of -1 for the first step would otherwise
        // sort to the front and pass the order check below.
        Assert.All(at, i => Assert.True(i >= 0));
        // The indexes equal their own sorted copy only if the steps were logged in the listed
        // order. Other entries may lie between them.
        Assert.Equal(at.Order(), at);
        Assert.Equal(1, statis.Starts);
        Assert.NotNull(UnityLikeFind("DDOL")?.GetComponent<QXSdkManager>());
        Assert.Equal(1, sdk.Game.Log.Count("callback True"));
    }

    private static Brawnix.Engine.Scene.GameObject? UnityLikeFind(string name) => Brawnix.Engine.Scene.GameObject.Find(name);

    [Fact]
    public void queued_answers_wait_for_setVersion_while_direct_ones_come_after_0_05_s()
    {
        using var sdk = new SdkHostFixture();
        sdk.Start();
        sdk.Send("/c/openShare", "{\"userData\":\"s\"}");
        sdk.Send("/c/getBaseChannelInfo");

        // Two frames fall short of the 0.05 s delay and the third reaches it, so this pins the
        // direct answer to a frame as well as to a rough time.
        sdk.Game.StepFrames(2);
        Assert.Empty(sdk.Answers);
        sdk.Game.Step();
        Assert.Equal(["/c/getBaseChannelInfoResult"], sdk.AnswerCmds);

        // Two further seconds bring nothing new, which shows that the share answer is held until
        // /c/setVersion and is not just slower.
        sdk.Game.RunFor(2);
        Assert.Single(sdk.Answers);

        // Releases the queue: the share answer held since before comes out first, followed by the
        // answer to setVersion itself.
        sdk.Send("/c/setVersion", "{}");
        sdk.Game.RunFor(0.2);
        Assert.Equal(["/c/getBaseChannelInfoResult", "/c/shareResult", "/c/channelInfoResult"], sdk.AnswerCmds);
        // The userData "s" from the openShare request has to come back unchanged beside the result
        // code.
        Assert.Equal("{\"cmd\":\"/c/shareResult\",\"data\":{\"code\":1,\"msg\":\"成功\",\"userData\":\"s\"}}", sdk.Answers[1]);
        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXSdkManager: responseS:{\"cmd\":\"/c/shareResult\""));
    }

    [Fact]
    public void the_answer_bodies_carry_their_keys_in_order_with_their_types()
    {
        var config = SdkHostFixture.BaseConfig();
        // These two settings show up in the first expected body: mode 1 gives isShowLicenceInfo
        // true, and the padded text arrives trimmed as "证号123".
        config["i_sdk_licence_info_mode"] = 1;
        config["s_sdk_licence_info"] = " 证号123 ";
        using var sdk = new SdkHostFixture(config);
        sdk.Start();
        sdk.Game.StepFrames(2);

        sdk.Send("/c/getBaseChannelInfo");
        sdk.Send("/c/setVersion");
        // Both answers must be out before the remote parameters change. The channelInfoResult body
        // therefore still has isShowUrlAdIcon false and only the two default keys in copInfo.
        sdk.Game.RunFor(0.3);
        // Assigning the parameters is enough to cause a copInfoResult. Its copInfo holds the two
        // defaults followed by the new key, and isShowUrlAdIcon has turned true.
        QXCop.Inst.serviceJsonData = new JsonObject { ["s_sdk_adv_h5_url"] = "http://h5" };
        sdk.Game.RunFor(0.2);

        // The bodies are compared as text, not as parsed JSON, so key order and value types count
        // too. For example, i_sdk_share_mode is configured as the text "1" but must appear in
        // copInfo as the number 1.
        Assert.Equal(
            """{"cmd":"/c/getBaseChannelInfoResult","data":{"appName":"demo","gameName":"Brawnix","gameLanguage":"zh-cn","channelName":"","isShowLicenceInfo":true,"licenceInfo":"证号123","isShowAgeLevelInfo":false,"ageLevelInfo":""}}""",
            Assert.Single(sdk.AnswersOf("/c/getBaseChannelInfoResult")));
        Assert.Equal(
            """{"cmd":"/c/channelInfoResult","data":{"appName":"demo","cardType":0,"isPayEnabled":false,"payInfo":{},"isShareEnabled":true,"isSupportRecordShare":false,"isSupportInstallShortcut":false,"isSupportFollowOfficialAccount":false,"isSupportFavoriteGuide":false,"qxsdkVersion":"2.0","packageVersion":"1.2.3","copChannelId":"ch","copInfo":"{\"i_sdk_share_mode\":1,\"s_tip\":\"hi\"}","uuid":"U-1_ch","gameLanguage":"zh-cn","isThirdExit":false,"isAbout":false,"isMoreGame":false,"isQXMoreGame":false,"sdcardPath":"","isShowUrlAdIcon":false,"cdkChannelId":"","isJumpLeisureEnabled":false,"isUseSdkRank":false,"isSupportClipboardData":false,"isSupportFindMinigames":false,"findMinigamesImageUrl":"","isSupportRecommendationBtn":false,"is4399Watermark":false,"referenceBannerHeight":0,"channelUserId":"","isNewUser":false,"loginDays":0,"isSupportChannelMoreGameBox":false,"isSupportChannelBlockAd":false,"isSupportJumpList":false,"isSupportSubscribe":false,"isSupportGridAd":false,"isSupportVideoRank":false,"customerServiceInfo":[],"isSupportContentSecurityCheck":false,"appIdOrPkgName":"","isSupportVibrate":false,"isSupportOpenUrl":false}}""",
            Assert.Single(sdk.AnswersOf("/c/channelInfoResult")));
        Assert.Equal(
            """{"cmd":"/c/copInfoResult","data":{"isShowUrlAdIcon":true,"isQXMoreGame":false,"isSupportJumpList":false,"copInfo":"{\"i_sdk_share_mode\":1,\"s_tip\":\"hi\",\"s_sdk_adv_h5_url\":\"http://h5\"}"}}""",
            Assert.Single(sdk.AnswersOf("/c/copInfoResult")));
    }

    /// <summary>
    /// Pairs a request with the beginning of its expected error. Rows that stop after the colon
    /// leave the parser's own wording open. A null cmd is treated like a missing one, and a lone
    /// surrogate spoils the request wherever it stands: in the command, in a value, in a key or
    /// inside a nested array.
    /// </summary>
    public static TheoryData<string, string> BadRequests => new()
    {
        { "{", "请求数据不合法: " },
        { "[1]", "请求数据不合法: not a JSON object" },
        { "{\"data\":{}}", "请求数据不合法: no \"cmd\"" },
        { "{\"cmd\":\"/c/getBaseChannelInfo\"}", "请求数据不合法: no \"data\"" },
        { "{\"cmd\":null,\"data\":{}}", "请求数据不合法: no \"cmd\"" },
        { "{\"cmd\":\"/c/open<raw lone surrogate>Adv\",\"data\":{}}", "请求数据不合法: " },
        { "{\"cmd\":\"/c/open\\ud800Adv\",\"data\":{}}", "请求数据不合法: " },
        { "{\"cmd\":\"/c/openAdv\",\"data\":{\"advId\":\"\\udc00\"}}", "请求数据不合法: " },
        { "{\"cmd\":\"/c/openAdv\",\"data\":{\"<raw lone surrogate>\":1}}", "请求数据不合法: " },
        { "{\"\\ud800\":1,\"cmd\":\"/c/openAdv\",\"data\":[\"\\ud800\"]}", "请求数据不合法: " },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void a_request_without_cmd_or_data_is_logged_and_dropped(string request, string error)
    {
        using var sdk = new SdkHostFixture();
        sdk.Start();

        // Theory data is shown through a serialiser that would mend a raw lone surrogate: it is put in here.
        QXSdkManager.JsonAPI(request.Replace("<raw lone surrogate>", "\ud800", StringComparison.Ordinal));
        // Gives a delayed answer ample time to appear; without this wait the empty list below
        // would prove nothing, since direct answers take 0.05 s.
        sdk.Game.RunFor(0.5);

        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Base/QXSdkManager: " + error));
        Assert.Empty(sdk.Answers);
    }

    [Fact]
    public void no_exception_escapes_the_command_api_for_fuzzed_requests_with_lone_surrogates()
    {
        using var sdk = new SdkHostFixture();
        sdk.Start();
        // Answers are held back until setVersion, so it is sent first to let the fuzzed requests
        // reach the delivery of answers as well.
        sdk.Send("/c/setVersion", "{}");
        // Mixes raw and escaped surrogates with JSON punctuation, key names and a real command, so
        // joined pieces can break the syntax, repeat a key or happen to form a valid request.
        string[] pieces = ["\ud800", "\\ud800", "\udc00", "\\udfff", "a", "\"", "{", "}", ":", ",", "[", "]", "1", "null", "\"cmd\"", "\"data\"", "\"/c/openAdv\"", "\"advId\"", "\\"];
        // The fixed seed repeats the same requests on each run, so a failure can be reproduced.
        var random = new Random(13);
        for (var i = 0; i < 2000; i++)
        {
            // Joins one to five pieces, because the upper bound of Next is exclusive.
            var middle = string.Concat(Enumerable.Range(0, random.Next(1, 6)).Select(_ => pieces[random.Next(pieces.Length)]));
            // Puts the pieces in one of three places: inside the command name, inside both a value
            // and a key of the data, or unquoted before the cmd key and within an array. With "a"
            // as the middle, the first shape gives {"cmd":"a","data":{}}.
            var request = random.Next(3) switch
            {
                0 => "{\"cmd\":\"" + middle + "\",\"data\":{}}",
                1 => "{\"cmd\":\"/c/openAdv\",\"data\":{\"advId\":\"" + middle + "\",\"" + middle + "\":1}}",
                _ => "{" + middle + "\"cmd\":\"/c/getBaseChannelInfo\",\"data\":[" + middle + "]}",
            };

            var thrown = Record.Exception(() => QXSdkManager.JsonAPI(request));
            Assert.True(thrown == null, request + " -> " + thrown);
        }

        // Requests that were accepted leave delayed work behind. Running the frames here catches
        // exceptions that the check around JsonAPI could not see.
        Assert.Null(Record.Exception(() => sdk.Game.RunFor(1)));
    }

    [Fact]
    public void an_unknown_command_is_logged_and_gets_no_answer()
    {
        using var sdk = new SdkHostFixture();
        sdk.Start();
        sdk.Send("/c/setVersion");

        // An array is acceptable data, so this request passes the validity checks and is logged
        // with its data before the unknown name leaves it unanswered.
        sdk.Send("/c/nothing", "[1,\"a\"]");
        sdk.Game.RunFor(0.5);

        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXSdkManager: cmd = /c/nothing; data = [1,\"a\"]"));
        Assert.Equal(["/c/channelInfoResult"], sdk.AnswerCmds);
        // The only error is the fetch without a configured service address.
        Assert.Equal(
            ["QXSDK/Tools/QXHttp: _GetRequest Error:not an absolute URL: ?gameid=g1&version=v1&qudao=ch&uid=U-1_ch"],
            sdk.Game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void postZentally_hands_the_row_to_statistics_without_an_answer()
    {
        using var sdk = new SdkHostFixture();
        var statis = new RecordingStatis();
        QXSdkServices.statis = statis;
        sdk.Start();

        sdk.Send("/c/postZentally", "[\"levelStart\",\"1\",\"x\"]");

        // No frame is run after Send, so the row has to reach the service within the call, as
        // texts in their original order.
        Assert.Equal([["levelStart", "1", "x"]], statis.Rows);
    }

    [Fact]
    public void focus_changes_are_announced_on_the_dispatcher()
    {
        using var sdk = new SdkHostFixture();
        sdk.Start();
        var seen = new List<string>();
        QXSDKEventDispatcher.getInstance().addEventListener("/sdk/onGamePause", 1, new QXEventCallBack(e => seen.Add(e.eventName)));
        QXSDKEventDispatcher.getInstance().addEventListener("/sdk/onGameResume", 1, new QXEventCallBack(e => seen.Add(e.eventName)));

        // Only the changes themselves are announced: one pause and one resume give exactly one
        // event each, raised without stepping a frame.
        sdk.Game.Runtime.SetPaused(true);
        sdk.Game.Runtime.SetPaused(false);

        Assert.Equal(["/sdk/onGamePause", "/sdk/onGameResume"], seen);
        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXSdkManager: 进入后台"));
        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXSdkManager: 进入前台"));
    }
}
