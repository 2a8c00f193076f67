/*
 * Feeds generated messages to SdkBridge and checks that each one is accounted for. The constructor
 * registers handlers that only count calls and keep the last data, and Dictionary tells the fuzzer
 * how to build messages that often get past the first checks. Run sends one input, compares the
 * handler count with the log, and then sends a known good message to see that the bridge still
 * works. The counter and the log are shared between runs, so Run clears them before each use.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.sdk;
using Brawnix.Tests.Support;
using SdkStruct;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Incoming messages through <see cref="SdkBridge.recieveFromSdk"/> with a handler on every result path of
/// the catalogue. Each message either reaches its one handler or is dropped with its documented log line,
/// and the bridge handles a good message right after.
/// </summary>
internal sealed class BridgeFuzzTarget : IFuzzTarget
{
    /// <summary>
    /// The userData text comes back in the handler's object, which shows that the payload was read
    /// and not just the command.
    /// </summary>
    private const string Probe = "{\"cmd\":\"/c/shareResult\",\"data\":{\"code\":1,\"userData\":\"probe\"}}";

    /// <summary>
    /// Beginnings of the log lines that count as a documented drop. They are matched by prefix, so
    /// a change of wording in the bridge has to be repeated here, or dropped messages will be
    /// reported as failures.
    /// </summary>
    private static readonly string[] Dropped =
    [
        "解析sdk消息失败:", "SDKBridge.recieveFromSdk:消息没有cmd字段.", "SDKBridge.recieveFromSdk:消息没有data字段.",
        "SDKBridge.recieveFromSdk can't find callback with cmd: ", "解析[", "执行cmd:[",
    ];

    private readonly GameHost game = new();
    private int handled;
    private object? lastData;

    public BridgeFuzzTarget()
    {
        Register<R_channelInfoResult>(SDK_CMD.CHANNEL_INFO_RESULT);
        Register<R_getBaseChannelInfoResult>(SDK_CMD.GET_BASE_CHANNEL_INFO_RESULT);
        Register<R_copInfoResult>(SDK_CMD.COP_INFO_RESULT);
        Register<R_recorderGameVideoResult>(SDK_CMD.RECORDER_GAME_VIDEO_RESULT);
        Register<R_shareGameVideoResult>(SDK_CMD.SHARE_GAME_VIDEO_RESULT);
        Register<R_installShortcutResult>(SDK_CMD.INSTALL_SHORTCUT_RESULT);
        Register<R_getShortcutStateResult>(SDK_CMD.GET_SHORTCUT_STATE_RESULT);
        Register<R_shareResult>(SDK_CMD.SHARE_RESULT);
        Register<R_openJumpGame>(SDK_CMD.OPEN_JUMP_RESULT);
        Register<R_jumpOtherGameNormal>(SDK_CMD.JUMP_OTHER_GAME_RESULT);
        Register<R_jumpOtherGameReward>(SDK_CMD.JUMP_OTHER_GAME_REWARD_RESULT);
        // Registered as a plain JsonNode, so this path takes the data without a fixed result type.
        Register<JsonNode>(SDK_CMD.USE_CDKEY_RESULT);
        Register<R_openPay>(SDK_CMD.PAY_RESULT);
        Register<R_PrePayResult>(SDK_CMD.PRE_PAY_RESULT);
        Register<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT);
        Register<R_openNativeAdvResult>(SDK_CMD.OPEN_NATIVE_ADV_RESULT);
        Register<R_clickNativeAdvResult>(SDK_CMD.CLICK_NATIVE_ADV_RESULT);
        Register<R_clickAdvResult>(SDK_CMD.CLICK_ADV_RESULT);
    }

    /// <summary>
    /// Paths offered to the fuzzer. The list goes beyond the constructor's registrations:
    /// REWARD_ADV_RESULT and a path in different letter case are added, and messages to them must
    /// meet the same rule of one handler or one documented line.
    /// </summary>
    public static readonly string[] ResultPaths =
    [
        SDK_CMD.CHANNEL_INFO_RESULT, SDK_CMD.GET_BASE_CHANNEL_INFO_RESULT, SDK_CMD.COP_INFO_RESULT, SDK_CMD.RECORDER_GAME_VIDEO_RESULT,
        SDK_CMD.SHARE_GAME_VIDEO_RESULT, SDK_CMD.INSTALL_SHORTCUT_RESULT, SDK_CMD.GET_SHORTCUT_STATE_RESULT, SDK_CMD.SHARE_RESULT,
        SDK_CMD.OPEN_JUMP_RESULT, SDK_CMD.JUMP_OTHER_GAME_RESULT, SDK_CMD.JUMP_OTHER_GAME_REWARD_RESULT, SDK_CMD.USE_CDKEY_RESULT,
        SDK_CMD.PAY_RESULT, SDK_CMD.PRE_PAY_RESULT, SDK_CMD.OPEN_ADV_RESULT, SDK_CMD.OPEN_NATIVE_ADV_RESULT, SDK_CMD.CLICK_NATIVE_ADV_RESULT,
        SDK_CMD.CLICK_ADV_RESULT, SDK_CMD.REWARD_ADV_RESULT, "/c/SHARERESULT",
    ];

    /// <summary>
    /// Has to stay below ResultPaths: static initializers run in the order of the text, and Texts
    /// spreads that array while this one runs.
    /// </summary>
    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys =
        [
            "cmd", "data", "code", "msg", "userData", "state", "bHasPrompt", "copInfo", "jumpInfo", "index", "url", "bReceived", "rewards",
            "nativeData", "desc", "title", "targetTitle", "adSource", "payId", "type", "isAbout", "isPayEnabled", "uuid", "ageLevelInfo",
            "gameName", "channelName", "isShowLicenceInfo", "goodsid", "count", "mess",
        ],
        Texts = [.. ResultPaths, "1", "-1", "{\"i_a\":\"1\"}", "x"],
        Whole = m =>
        {
            // Most messages are nearly right, so they reach the handlers and not just the first
            // checks. A command is present in 95 of 100 and is a known path in 85 of those, about
            // 81 in all; the rest test missing or odd fields.
            var data = m.Value(3);
            if (data is JsonObject o && m.Chance(60))
            {
                o["code"] = m.Chance(70) ? m.Int(3) : m.Value(1);
                o["userData"] = m.Chance(70) ? m.Text() : m.Value(1);
            }

            var message = new JsonObject();
            if (m.Chance(95))
            {
                message["cmd"] = m.Chance(85) ? m.Pick(ResultPaths) : m.Value(1);
            }

            if (m.Chance(95))
            {
                message["data"] = data;
            }

            return message.ToJsonString();
        },
        Part = m => m.Chance(50) ? JsonValue.Create(m.Pick(ResultPaths)) : m.Value(2),
    };

    /// <summary>
    /// The typed data is kept as an object, so one field serves all the result types and Run can
    /// test which type arrived.
    /// </summary>
    private void Register<T>(string cmd) => SdkBridge.registerCmd<T>(cmd, data =>
    {
        handled++;
        lastData = data;
    });

    public void Run(string input)
    {
        game.Log.Clear();
        handled = 0;
        SdkBridge.recieveFromSdk(input);
        var dropped = game.Log.Entries.Any(e => e.Level >= LogLevel.Warning && Array.Exists(Dropped, d => e.Message.StartsWith(d, StringComparison.Ordinal)));
        // Exactly one of the two must hold. Handled once and also logged as dropped fails, as does
        // neither handled nor logged, which would be a message lost in silence; two or more calls
        // fail in any case.
        if (handled > 1 || (handled == 1) == dropped)
        {
            throw new FuzzInvariantException($"handled {handled} times, dropped with a documented line: {dropped}; log: "
                + string.Join(" | ", game.Log.Entries.Select(e => e.Message)));
        }

        // Counts the probe alone; a call left over from the fuzzed input would otherwise hide a
        // probe that never arrived.
        handled = 0;
        SdkBridge.recieveFromSdk(Probe);
        if (handled != 1 || lastData is not R_shareResult { userData: "probe" })
        {
            throw new FuzzInvariantException("the bridge no longer handles a good message");
        }
    }

    public void Dispose() => game.Dispose();
}
