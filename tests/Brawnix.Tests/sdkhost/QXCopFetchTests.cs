/*
 * Runs the remote-parameter fetch end to end: a local HTTP server plays the service, and QXCop
 * fetches from it over QXHttp while the test advances game time by hand. A test builds the fixture
 * with the server's address, hooks in its recorders, calls StartCop or starts the whole SDK, then
 * waits for the fetch to settle. Settling means that trimedCop is set, whether an answer was
 * applied or the configured defaults were kept. The outcome is read from the merged JSON, the
 * change event, the statistics reports, the log and the requests the server saw.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;
using Brawnix.Tests.Http;

namespace Brawnix.Tests.sdkhost;

/// <summary>The remote-parameter fetch against a real HTTP server on 127.0.0.1.</summary>
public class QXCopFetchTests
{
    /// <summary>
    /// The tweak runs on the finished base config but before the fixture is built from it, so it
    /// can add or replace a key the SDK reads at start.
    /// </summary>
    private static SdkHostFixture Sdk(LocalHttpServer server, Action<JsonObject>? tweak = null)
    {
        var config = SdkHostFixture.BaseConfig(server.BaseUrl + "/h5/getdata/");
        tweak?.Invoke(config);
        return new SdkHostFixture(config);
    }

    /// <summary>
    /// Returns a live list that grows by a 1 for each change event, so a test can both wait on its
    /// count and compare it with [1]. Call it before StartCop, or an early event would be missed.
    /// </summary>
    private static List<int> CountCopChanges()
    {
        var seen = new List<int>();
        QXSDKEventDispatcher.getInstance().addEventListener("/sdk/cop_did_change", 1, new QXEventCallBack(_ => seen.Add(1)));
        return seen;
    }

    private static void StartCop()
    {
        // The HTTP service must exist first, because the fetch begun by startWork sends its
        // request through it.
        QXHttp.Init();
        QXCop.Inst.startWork();
    }

    [Fact]
    public void the_fetch_sends_its_query_in_order_unescaped_and_applies_the_answer_once()
    {
        const string answer = "{\"i_sdk_pay_mode\":\"1\",\"s_new\":\"n\"}";
        using var server = new LocalHttpServer(_ => (200, answer));
        // The ampersand is the point of this value: the expected target holds version=v&1 as it
        // stands, so escaping the query would fail the test.
        using var sdk = Sdk(server, c => c["s_sdk_cop_version"] = "v&1");
        var statis = new RecordingStatis();
        QXSdkServices.statis = statis;
        var changes = CountCopChanges();
        var waiters = new List<string>();
        // Both callbacks are queued before the fetch begins. They must run in the order they were
        // added, each once, and receive the merged text rather than the raw answer.
        QXCop.Inst.getTrimCopString(t => waiters.Add("first " + t));
        QXCop.Inst.getTrimCopString(t => waiters.Add("second " + t));

        StartCop();
        sdk.WaitFor(() => QXCop.Inst.trimedCop);

        Assert.Equal("/h5/getdata/?gameid=g1&version=v&1&qudao=ch&uid=U-1_ch", Assert.Single(server.Requests).Target);
        Assert.Equal([1], changes);
        Assert.Equal([(answer, (string?)null)], statis.CopReports);
        Assert.Equal(1, QXConfig.Inst.getIntValue("i_sdk_pay_mode", 0));
        // Configured defaults come first and service keys are appended. The i_ key turns the text
        // "1" into the number 1, while the s_ key keeps its text.
        Assert.Equal("{\"i_sdk_share_mode\":1,\"s_tip\":\"hi\",\"i_sdk_pay_mode\":1,\"s_new\":\"n\"}", QXCop.Inst.mergeJsonString);
        Assert.Equal(["first " + QXCop.Inst.mergeJsonString, "second " + QXCop.Inst.mergeJsonString], waiters);
        Assert.True(QXChannelInfo.getTypeInfo(QXChannelInfo.Type.sdk).isPayEnabled);
    }

    [Fact]
    public void a_service_that_is_down_settles_on_the_defaults_and_is_retried_every_30_s_until_it_answers()
    {
        using var server = new LocalHttpServer(_ => (200, "{\"s_x\":\"1\"}"));
        // Stopping the server before the fixture is built keeps its address in the config but
        // makes the first attempts fail to connect.
        server.Stop();
        using var sdk = Sdk(server);
        var statis = new RecordingStatis();
        QXSdkServices.statis = statis;
        var changes = CountCopChanges();

        StartCop();
        sdk.WaitFor(() => QXCop.Inst.trimedCop);

        Assert.Equal(1, sdk.Game.Log.Count("QXSDK/Base/QXCop: mega fail."));
        Assert.Null(statis.CopReports[0].Cop);
        Assert.False(string.IsNullOrEmpty(statis.CopReports[0].Fail));
        Assert.Equal("{\"i_sdk_share_mode\":1,\"s_tip\":\"hi\"}", QXCop.Inst.mergeJsonString);

        // At 29.5 s there is still one failure; the next 0.6 s passes the 30 s mark, so the second
        // attempt starts and fails.
        sdk.Game.RunFor(29.5);
        Assert.Equal(1, sdk.Game.Log.Count("mega fail."));
        sdk.Game.RunFor(0.6);
        sdk.WaitFor(() => sdk.Game.Log.Count("mega fail.") == 2);

        server.Start();
        sdk.Game.RunFor(30);
        sdk.WaitFor(() => changes.Count == 1);
        // More than two further retry periods pass, so a retry that outlived the successful answer
        // would show up as a second request.
        sdk.Game.RunFor(65);
        sdk.WaitFor(() => true);

        Assert.Single(server.Requests);
        Assert.Equal([1], changes);
        Assert.Equal("1", QXCop.Inst.getStringValue("s_x"));
        // Two failed attempts and the good one each file a report, which puts the success at index
        // 2.
        Assert.Equal(3, statis.CopReports.Count);
        Assert.Equal(("{\"s_x\":\"1\"}", (string?)null), statis.CopReports[2]);
        // The fetches use the running HTTP service; none of them starts it again.
        Assert.Equal(0, sdk.Game.Log.Count("QXHttp 已初始化"));
    }

    /// <summary>
    /// A code of -1 is a refusal, and mess supplies the reason only when it is text. In the last
    /// row -1.7 is cut to -1 and the number 5 is not used, so the generic reason appears.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":-1,\"mess\":\"closed for you\"}", "closed for you")]
    [InlineData("{\"code\":-1}", "code == -1")]
    [InlineData("{\"code\":-1.7,\"mess\":5}", "code == -1")]
    public void a_refused_answer_keeps_the_defaults_and_is_not_retried(string body, string failMsg)
    {
        using var server = new LocalHttpServer(_ => (200, body));
        using var sdk = Sdk(server);
        var statis = new RecordingStatis();
        QXSdkServices.statis = statis;
        var changes = CountCopChanges();

        StartCop();
        sdk.WaitFor(() => QXCop.Inst.trimedCop);
        // Two retry periods fit into 61 s, so the single request proves that a refusal, unlike a
        // failed transfer, ends the attempts.
        sdk.Game.RunFor(61);

        Assert.Equal([((string?)null, (string?)failMsg)], statis.CopReports);
        Assert.Empty(changes);
        Assert.Single(server.Requests);
        Assert.Equal("{}", QXCop.Inst.serviceJsonString);
    }

    /// <summary>
    /// Besides plain HTML, the rows put a lone surrogate escape in a key, in a value and inside a
    /// nested array. Such text looks like JSON but has no valid string form, so the whole answer
    /// must be rejected.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("{\"\\ud800\":\"1\"}")]
    [InlineData("{\"s_x\":\"a\\udc00\"}")]
    [InlineData("{\"t_x\":\"[1]\",\"s_y\":[\"\\ud800\"]}")]
    public void an_answer_that_is_not_json_counts_as_a_failed_transfer_and_is_retried(string body)
    {
        using var server = new LocalHttpServer(_ => (200, body));
        using var sdk = Sdk(server);
        var statis = new RecordingStatis();
        QXSdkServices.statis = statis;

        StartCop();
        sdk.WaitFor(() => QXCop.Inst.trimedCop);
        sdk.Game.RunFor(30.1);
        sdk.WaitFor(() => server.Requests.Count == 2);

        // Only the first character of the body is compared, which is enough to show that the
        // reason quotes the answer.
        Assert.StartsWith("unparsable cop answer: " + body[..1], statis.CopReports[0].Fail, StringComparison.Ordinal);
        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXCop: mega fail."));
    }

    [Fact]
    public void an_o_text_with_a_lone_surrogate_is_a_conversion_failure_and_the_handshake_goes_on()
    {
        using var server = new LocalHttpServer(_ => (200, "{\"o_x\":\"{\\\"\\\\ud800\\\":1}\",\"s_y\":\"2\"}"));
        using var sdk = Sdk(server);
        sdk.Start();
        sdk.Send("/c/setVersion", "{}");

        sdk.WaitFor(() => sdk.AnswersOf("/c/channelInfoResult").Count == 1, frameDelta: 1.0 / 60);

        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "conversion fail: key:o_x"));
        Assert.Equal("{\"i_sdk_share_mode\":1,\"s_tip\":\"hi\",\"s_y\":\"2\"}", QXCop.Inst.mergeJsonString);
    }

    public static TheoryData<JsonNode, bool> CloseSwitch => new()
    {
        { JsonValue.Create(true), true },
        { JsonValue.Create("true"), false },
    };

    [Theory]
    [MemberData(nameof(CloseSwitch))]
    public void only_a_json_true_closes_the_fetch(JsonNode value, bool closed)
    {
        using var server = new LocalHttpServer(_ => (200, "{}"));
        // A JsonNode can have only one parent, so the shared theory value is cloned before it is
        // put into this config.
        using var sdk = Sdk(server, c => c["s_common_close_cop"] = value.DeepClone());
        var statis = new RecordingStatis();
        QXSdkServices.statis = statis;

        StartCop();
        if (closed)
        {
            // Nothing has waited yet: with the switch closed, startWork settles on the spot and
            // reports neither an answer nor a failure.
            Assert.True(QXCop.Inst.trimedCop);
            Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXCop: service cop is unavailable!"));
            Assert.Equal([((string?)null, (string?)null)], statis.CopReports);
            sdk.WaitFor(() => true);
            Assert.Empty(server.Requests);
        }
        else
        {
            sdk.WaitFor(() => QXCop.Inst.trimedCop);
            Assert.Single(server.Requests);
        }
    }

    [Fact]
    public void a_stalled_service_ends_at_the_time_out_so_setVersion_is_still_answered()
    {
        // A null reply leaves the request hanging, so only the client's own limit of 1000 ms can
        // end it.
        using var server = new LocalHttpServer(_ => null);
        using var sdk = Sdk(server, c => c["i_sdk_http_timeout_ms"] = 1000);
        sdk.Start();
        sdk.Send("/c/setVersion", "{}");
        sdk.Game.RunFor(1);
        Assert.Empty(sdk.AnswersOf("/c/channelInfoResult"));

        sdk.WaitFor(() => sdk.AnswersOf("/c/channelInfoResult").Count == 1, frameDelta: 1.0 / 60);

        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Tools/QXHttp: _GetRequest Error:Request timeout"));
        Assert.True(sdk.Game.Log.Contains("QXSDK/Base/QXCop: mega fail."));
        // copInfo is JSON text carried inside a JSON string, hence the escaped quotes; it holds
        // just the defaults.
        Assert.Contains("\"copInfo\":\"{\\\"i_sdk_share_mode\\\":1,\\\"s_tip\\\":\\\"hi\\\"}\"", sdk.AnswersOf("/c/channelInfoResult")[0], StringComparison.Ordinal);
    }
}
