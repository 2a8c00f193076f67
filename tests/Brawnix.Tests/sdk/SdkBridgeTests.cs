/*
 * Covers the JSON message bridge in both directions. Incoming text goes through
 * SdkBridge.recieveFromSdk, which parses it, looks up the handler registered for its cmd, maps
 * data to that handler's type and calls it; outgoing calls to sendToSdk are compared as exact text
 * at a recording transport. Each failure stage has its own log lines, and most failure tests then
 * send a good message to show that the bridge still works. Every test creates its GameHost before
 * it registers a handler or replaces the transport.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.sdk;
using Brawnix.Tests.Support;
using QXSDK.Reflecter;
using SdkStruct;

namespace Brawnix.Tests.sdk;

public class SdkBridgeTests
{
    /// <summary>
    /// A valid message with one key, extra, that is not expected to map to any field, so each use
    /// also checks that unknown keys are tolerated.
    /// </summary>
    private const string GoodShare = "{\"cmd\":\"/c/shareResult\",\"data\":{\"code\":1,\"userData\":\"x\",\"extra\":5}}";

    /// <summary>
    /// Texts that parse as JSON but cannot be dispatched, each with its only log line. The array
    /// [1,2] has neither field and reports the missing cmd, so cmd is checked before data. A null
    /// cmd counts as missing. Paths are matched with case, and a path without a registered handler
    /// gives a warning rather than an error.
    /// </summary>
    public static TheoryData<string, LogLevel, string[]> BadMessages => new()
    {
        { "{\"cmd\":\"/c/shareResult\"}", LogLevel.Error, ["SDKBridge.recieveFromSdk:消息没有data字段."] },
        { "{\"data\":{}}", LogLevel.Error, ["SDKBridge.recieveFromSdk:消息没有cmd字段."] },
        { "[1,2]", LogLevel.Error, ["SDKBridge.recieveFromSdk:消息没有cmd字段."] },
        { "{\"cmd\":null,\"data\":{}}", LogLevel.Error, ["SDKBridge.recieveFromSdk:消息没有cmd字段."] },
        { "{\"cmd\":\"/c/SHARERESULT\",\"data\":{}}", LogLevel.Warning, ["SDKBridge.recieveFromSdk can't find callback with cmd: /c/SHARERESULT"] },
        { "{\"cmd\":\"/c/rewardAdvResult\",\"data\":{\"code\":1}}", LogLevel.Warning, ["SDKBridge.recieveFromSdk can't find callback with cmd: /c/rewardAdvResult"] },
    };

    /// <summary>
    /// The lone surrogate sits in turn in a data value, in the cmd, in a property name and, as a
    /// raw character, in data. The doubled backslashes keep the first three as JSON escapes, so it
    /// is the bridge's parser that has to reject them.
    /// </summary>
    [Theory]
    [InlineData("{\"cmd\":\"/c/shareResult\",\"data\":{\"userData\":\"\\ud800\"}}")]
    [InlineData("{\"cmd\":\"/c/share\\udc00Result\",\"data\":{}}")]
    [InlineData("{\"\\ud800\":1,\"cmd\":\"/c/shareResult\",\"data\":{}}")]
    [InlineData("{\"cmd\":\"/c/shareResult\",\"data\":<raw lone surrogate>}")]
    public void a_message_with_a_lone_surrogate_is_a_parse_error_and_the_next_one_is_handled(string text)
    {
        using var game = new GameHost();
        var got = RegisterShare();
        // Clearing here makes Entries[0] the first line caused by the message itself, not by
        // start-up or registration.
        game.Log.Clear();

        // Theory data is shown through a serialiser that would mend a raw lone surrogate: it is put in here.
        SdkBridge.recieveFromSdk(text.Replace("<raw lone surrogate>", "\"\ud800\"", StringComparison.Ordinal));

        Assert.Empty(got);
        Assert.StartsWith("解析sdk消息失败:", game.Log.Entries[0].Message, StringComparison.Ordinal);
        SdkBridge.recieveFromSdk(GoodShare);
        Assert.Single(got);
    }

    /// <summary>
    /// Registers a share handler that only collects its arguments. The element type is nullable
    /// because a message whose data is null calls the handler with null.
    /// </summary>
    private static List<R_shareResult?> RegisterShare()
    {
        var got = new List<R_shareResult?>();
        SdkBridge.registerCmd<R_shareResult>(SDK_CMD.SHARE_RESULT, got.Add);
        return got;
    }

    [Fact]
    public void a_result_reaches_its_handler_and_unknown_keys_are_skipped()
    {
        using var game = new GameHost();
        var got = RegisterShare();

        SdkBridge.recieveFromSdk(GoodShare);

        var data = Assert.Single(got);
        Assert.Equal(1, data!.code);
        Assert.Equal("x", data.userData);
        // A field absent from the message keeps its default, here null.
        Assert.Null(data.msg);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void a_bad_message_is_logged_exactly_and_the_next_one_is_handled(string text, LogLevel level, string[] lines)
    {
        using var game = new GameHost();
        var got = RegisterShare();
        game.Log.Clear();

        SdkBridge.recieveFromSdk(text);

        Assert.Empty(got);
        // Compares the whole log, so an additional line from the bridge would fail the case as
        // well.
        Assert.Equal(lines.Select(l => new LogEntry(level, l)), game.Log.Entries);
        SdkBridge.recieveFromSdk(GoodShare);
        Assert.Single(got);
    }

    /// <summary>
    /// An unfinished object, an empty string and an object with a repeated cmd all end as parse
    /// errors. The repeated key matters because a lenient parser would take one of the two values
    /// and dispatch the message.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("{\"cmd\":\"/c/shareResult\",\"cmd\":\"/c/shareResult\",\"data\":{}}")]
    public void text_that_is_not_one_clean_message_is_dropped_with_the_parse_error(string text)
    {
        using var game = new GameHost();
        var got = RegisterShare();
        game.Log.Clear();

        SdkBridge.recieveFromSdk(text);

        Assert.Empty(got);
        Assert.StartsWith("解析sdk消息失败:", game.Log.Entries[0].Message, StringComparison.Ordinal);
        SdkBridge.recieveFromSdk(GoodShare);
        Assert.Single(got);
    }

    [Fact]
    public void unparsable_text_logs_the_parse_error_then_the_raw_text()
    {
        using var game = new GameHost();
        var got = RegisterShare();
        game.Log.Clear();

        SdkBridge.recieveFromSdk("{");

        Assert.Equal(2, game.Log.Entries.Count);
        Assert.Equal(LogLevel.Error, game.Log.Entries[0].Level);
        Assert.StartsWith("解析sdk消息失败:", game.Log.Entries[0].Message, StringComparison.Ordinal);
        // The prefix alone is not enough: the reason for the failure must follow it on the same
        // line.
        Assert.True(game.Log.Entries[0].Message.Length > "解析sdk消息失败:".Length);
        Assert.Equal(new LogEntry(LogLevel.Error, "{"), game.Log.Entries[1]);
        SdkBridge.recieveFromSdk(GoodShare);
        Assert.Single(got);
    }

    [Fact]
    public void a_throwing_handler_is_logged_with_its_path_and_the_bridge_goes_on()
    {
        using var game = new GameHost();
        var calls = 0;
        SdkBridge.registerCmd<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT, r =>
        {
            // Counted before the throw, so the total shows that the handler ran both times and
            // stayed registered after its exception.
            calls++;
            if (r.code == 0)
            {
                throw new InvalidOperationException("boom");
            }
        });
        game.Log.Clear();

        SdkBridge.recieveFromSdk("{\"cmd\":\"/c/openAdvResult\",\"data\":{\"code\":0}}");

        var lines = game.Log.Entries;
        // Three error lines: the path, the exception's message, and a text that names this test
        // class, as a stack trace of the throwing handler does.
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Equal("执行cmd:[/c/openAdvResult]异常", lines[0].Message);
        Assert.Equal("boom", lines[1].Message);
        Assert.Contains("SdkBridgeTests", lines[2].Message, StringComparison.Ordinal);

        SdkBridge.recieveFromSdk("{\"cmd\":\"/c/openAdvResult\",\"data\":{\"code\":1}}");
        Assert.Equal(2, calls);
        Assert.Equal(3, game.Log.Entries.Count);
    }

    [Fact]
    public void data_that_does_not_fit_the_record_logs_the_mapping_failure_and_skips_the_handler()
    {
        using var game = new GameHost();
        var got = RegisterShare();
        game.Log.Clear();

        // The text "one" cannot become the numeric code, so mapping fails before the handler is
        // reached.
        SdkBridge.recieveFromSdk("{\"cmd\":\"/c/shareResult\",\"data\":{\"code\":\"one\",\"userData\":\"x\"}}");

        Assert.Empty(got);
        var lines = game.Log.Entries.Select(e => e.Message).ToList();
        Assert.Equal("解析[{\"code\":\"one\",\"userData\":\"x\"}]失败", lines[0]);
        Assert.Equal("执行cmd:[/c/shareResult]异常", lines[2]);
        Assert.Equal(lines[1], lines[3]);
        // Two lines come from the mapping, the raw data and the error message. The failure then
        // passes on to the dispatcher, which logs the same three lines as for a throwing handler.
        // That is why the message appears twice, at index 1 and 3.
        Assert.Equal(5, lines.Count);
    }

    [Fact]
    public void a_null_data_member_reaches_the_handler_as_none_and_a_document_handler_gets_the_value_unchanged()
    {
        using var game = new GameHost();
        var got = RegisterShare();
        JsonNode? cdk = null;
        // A handler registered for JsonNode gets the data without mapping to a record, so the text
        // "1" stays text and the number 50 stays a number.
        SdkBridge.registerCmd<JsonNode>(SDK_CMD.USE_CDKEY_RESULT, n => cdk = n);

        SdkBridge.recieveFromSdk("{\"cmd\":\"/c/shareResult\",\"data\":null}");
        SdkBridge.recieveFromSdk("{\"cmd\":\"/c/useCdkey\",\"data\":{\"code\":\"1\",\"data\":[{\"goodsid\":\"2\",\"count\":50}]}}");

        // A data member that is present but null is valid and is delivered as null; only a missing
        // data member is an error.
        Assert.Null(Assert.Single(got));
        Assert.Equal("{\"code\":\"1\",\"data\":[{\"goodsid\":\"2\",\"count\":50}]}", cdk!.ToJsonString());
    }

    [Fact]
    public void registering_a_path_twice_keeps_the_first_handler_and_warns_once()
    {
        using var game = new GameHost();
        var first = 0;
        var second = 0;
        SdkBridge.registerCmd<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT, _ => first++);
        SdkBridge.registerCmd<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT, _ => second++);

        SdkBridge.recieveFromSdk("{\"cmd\":\"/c/openAdvResult\",\"data\":{}}");

        // The second registration is ignored rather than added or swapped in: one message gives
        // one call to the first handler and none to the second.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, game.Log.Count("the cmd has registed:/c/openAdvResult"));
        Assert.Contains(new LogEntry(LogLevel.Warning, "the cmd has registed:/c/openAdvResult"), game.Log.Entries);
    }

    /// <summary>
    /// Payloads of different kinds with their exact text. Null data and null fields are written as
    /// null, not left out. JSON inside a string has its quotes escaped, while Chinese characters
    /// stay as they are, and 12.5f is written as 12.5.
    /// </summary>
    public static TheoryData<string, object?, string> Requests => new()
    {
        { SDK_CMD.EXIT_GAME, null, "{\"cmd\":\"/c/exitGame\",\"data\":null}" },
        { SDK_CMD.JUMP_LEISURE_SUBJECT, new JsonObject(), "{\"cmd\":\"/c/jumpLeisureSubject\",\"data\":{}}" },
        {
            SDK_CMD.OPEN_ADV, new C_openAdv { advId = "a1", userData = "{\"advName\":\"看视频\"}", tag = null },
            "{\"cmd\":\"/c/openAdv\",\"data\":{\"advId\":\"a1\",\"userData\":\"{\\\"advName\\\":\\\"看视频\\\"}\",\"tag\":null}}"
        },
        { SDK_CMD.POST_ZENTALLY, new[] { "a", "1" }, "{\"cmd\":\"/c/postZentally\",\"data\":[\"a\",\"1\"]}" },
        {
            SDK_CMD.RECORDER_GAME_VIDEO, new C_recorderGameVideo { action = "stop", durationTime = 12.5f },
            "{\"cmd\":\"/c/recorderGameVideo\",\"data\":{\"action\":\"stop\",\"durationTime\":12.5}}"
        },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void sendToSdk_hands_the_exact_message_text_to_the_transport(string cmd, object? data, string expected)
    {
        using var game = new GameHost();
        var transport = new RecordingTransport();
        // The transport is swapped after the host has started, and SdkBridge.init is not called:
        // sendToSdk passes its text straight to the transport in place.
        QXSdkMiddleware.sdkBridge = transport;

        SdkBridge.sendToSdk(cmd, data);

        Assert.Equal([expected], transport.Sent);
    }
}
