/*
 * Lets a web page call .NET delegates by key. Code registers a delegate and passes the returned
 * key to the page; recieveFromJS later looks that key up, checks and converts the values, and
 * invokes the delegate. The registry is static, so registering works before startWork has created
 * the scene object. A message that fails a check is logged and dropped without using up a one-time
 * callback.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;
using Brawnix.Engine.Scene;

namespace Brawnix.sdkhost;

/// <summary>
/// Messages from a hosting web page: {"key": text, "values": array}. Each key names a registered
/// callback; the values must match its parameters in number and type.
/// </summary>
public sealed class QXJSBridge : Behaviour
{
    public const string TAG = "Tools/QXJSBridge";
    public const string OBJECT_NAME = "QXJSBridge";

    public static QXJSBridge? Inst;
    private static int counter;
    private static Dictionary<string, (Delegate callback, bool allTime)> callbacks = new(StringComparer.Ordinal);

    static QXJSBridge() => GameStatics.Register(() =>
    {
        // Counter and registry are reset together: numbering restarts at 1, and old entries must
        // not remain under keys about to be reused.
        Inst = null;
        counter = 0;
        callbacks = new(StringComparer.Ordinal);
    });

    public static void startWork()
    {
        // A reference can outlive its component, so Exists is tested as well as null; repeated
        // calls are otherwise harmless.
        if (Inst != null && Inst.Exists)
        {
            return;
        }

        var go = GameObject.Find(OBJECT_NAME) ?? new GameObject(OBJECT_NAME);
        go.World?.DontDestroyOnLoad(go);
        Inst = go.GetComponent<QXJSBridge>() ?? go.AddComponent<QXJSBridge>();
        QXLog.log(TAG, "startWork");
    }

    /// <summary>Registers a callback and returns its key "QXJSBridge_key:" + n.</summary>
    public static string register(Delegate callback, bool allTime)
    {
        ArgumentNullException.ThrowIfNull(callback);
        counter++;
        var key = "QXJSBridge_key:" + counter.ToString(CultureInfo.InvariantCulture);
        callbacks[key] = (callback, allTime);
        return key;
    }

    /// <summary>One message text from the page.</summary>
    public void recieveFromJS(string message)
    {
        var obj = JsonMapper.ParseObject(message);
        // Unparsable text or a key that is not a string ends up as "", which register never
        // issues, so the lookup below rejects it.
        var key = QXJson.getString(obj, "key") ?? "";
        if (!callbacks.TryGetValue(key, out var entry))
        {
            QXLog.warning(TAG, "recieveFromJS not contain key:" + key);
            return;
        }

        if (QXJson.child(obj, "values") is not JsonArray values)
        {
            QXLog.warning(TAG, "recieveFromJS values:" + key);
            return;
        }

        var parameters = entry.callback.Method.GetParameters();
        if (parameters.Length != values.Count)
        {
            QXLog.warning(TAG, "args size not matching:" + key);
            return;
        }

        var args = new object?[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            var node = values[i];
            if (node == null)
            {
                // The slot stays null without a type check; DynamicInvoke turns that into the
                // default for a value type, so an int parameter receives 0.
                continue;
            }

            var wanted = parameters[i].ParameterType;
            object? value;
            try
            {
                // The kind is checked before converting, so the text "5" is refused for an int. A
                // number that does not fit, such as 3000000000 for an int, throws and is refused
                // below.
                value = node is JsonValue v && IsSameKind(v, wanted) ? node.Deserialize(wanted, JsonMapper.Options) : null;
            }
            catch (JsonException)
            {
                value = null;
            }

            if (value == null)
            {
                QXLog.warning(TAG, "args type not matching:" + node.ToJsonString());
                return;
            }

            args[i] = value;
        }

        // Removed only after the arguments pass, so a bad message can be sent again, and before
        // the call, so a callback that re-enters or throws cannot run twice.
        if (!entry.allTime)
        {
            callbacks.Remove(key);
        }

        try
        {
            entry.callback.DynamicInvoke(args);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // DynamicInvoke wraps the callback's own exception, so the useful message is in the
            // inner one.
            QXLog.error(TAG, key + ": " + (e.InnerException?.Message ?? e.Message));
        }
    }

    /// <summary>
    /// Types are matched exactly: a parameter of another type, such as int? or an array, can only
    /// ever receive null.
    /// </summary>
    private static bool IsSameKind(JsonValue v, Type wanted) => v.GetValueKind() switch
    {
        JsonValueKind.String => wanted == typeof(string),
        JsonValueKind.True or JsonValueKind.False => wanted == typeof(bool),
        JsonValueKind.Number => wanted == typeof(int) || wanted == typeof(long) || wanted == typeof(float) || wanted == typeof(double),
        _ => false,
    };
}
