using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using QXSDK.Reflecter;

namespace Brawnix.sdk;

/// <summary>
/// The game's end of the SDK message bridge: requests go out as {"cmd","data"} texts and never
/// wait; each incoming result goes to the one handler registered for its command path.
/// </summary>
public sealed class SdkBridge : Behaviour
{
    public const string OBJECT_NAME = "SdkBridge";

    // A repeated key is refused while parsing; left to the lazy node it would throw at first access.
    private static readonly JsonDocumentOptions MessageOptions = new() { AllowDuplicateProperties = false };

    public static SdkBridge? Inst;
    public static Dictionary<string, ParserBase> _callbacks = new(StringComparer.Ordinal);

    static SdkBridge() => GameStatics.Register(() =>
    {
        Inst = null;
        _callbacks = new Dictionary<string, ParserBase>(StringComparer.Ordinal);
    });

    public static void init()
    {
        if (Inst != null)
        {
            return;
        }

        var go = new GameObject(OBJECT_NAME);
        go.World?.DontDestroyOnLoad(go);
        Inst = go.AddComponent<SdkBridge>();
        QXSdkMiddleware.responeCallBack = recieveFromSdk;
        QXSdkMiddleware.initQxsdk();
    }

    public static bool isAllowStartGame() => QXSdkMiddleware.isAllowStartGame;

    /// <summary>One handler per command path; a second registration is refused with a warning.</summary>
    public static void registerCmd<T>(string cmd, Action<T> callback)
    {
        if (_callbacks.ContainsKey(cmd))
        {
            Log.Warning("the cmd has registed:" + cmd);
            return;
        }

        _callbacks[cmd] = new CallbackParser<T>(callback);
    }

    public static void sendToSdk(string cmd, object? data)
    {
        string text;
        try
        {
            text = JsonMapper.ToJson(new MSG_STRUCT { cmd = cmd, data = data });
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"SDKBridge.sendToSdk:[{cmd}] {e.Message}");
            return;
        }

        QXSdkMiddleware.request(text, null);
    }

    /// <summary>Handles one incoming message text; every failure is logged and the message dropped.</summary>
    public static void recieveFromSdk(string jsonStr)
    {
        // Invalid Unicode anywhere in the text (a lone surrogate, raw or escaped) is a parse error like any other.
        if (!JsonMapper.TryParse(jsonStr, MessageOptions, out var root, out var error))
        {
            Log.Error("解析sdk消息失败:" + error);
            Log.Error(jsonStr ?? "");
            return;
        }

        var message = root as JsonObject;
        if (message == null || !message.TryGetPropertyValue("cmd", out var cmdNode) || cmdNode == null)
        {
            Log.Error("SDKBridge.recieveFromSdk:消息没有cmd字段.");
            return;
        }

        if (!message.TryGetPropertyValue("data", out var dataNode))
        {
            Log.Error("SDKBridge.recieveFromSdk:消息没有data字段.");
            return;
        }

        var cmd = cmdNode is JsonValue v && v.TryGetValue<string>(out var s) ? s : cmdNode.ToJsonString();
        if (!_callbacks.TryGetValue(cmd, out var parser))
        {
            Log.Warning("SDKBridge.recieveFromSdk can't find callback with cmd: " + cmd);
            return;
        }

        try
        {
            parser.parse(JsonMapper.Stringify(dataNode));
        }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "执行cmd:[{0}]异常", cmd));
            Log.Error(e.Message);
            Log.Error(e.StackTrace ?? "");
        }
    }

    // Entry points for hosts that deliver by object and method name.
    public void js2app(string text) => recieveFromSdk(text);

    public void android2app(string text) => recieveFromSdk(text);

    public void ios2app(string text) => recieveFromSdk(text);

    public void cs2app(string text) => recieveFromSdk(text);
}
