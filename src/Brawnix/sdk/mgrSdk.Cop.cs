/*
 * Turns remote parameters into cop_db values and handles the gift-code exchange. hotfixCop_V6
 * parses the JSON object in applyCop, which walks the static fields of cop_db by reflection and
 * converts each matching value by field type; mgrAdv.hotfixCop then rebuilds its cells from those
 * fields, and the change event goes out last. Gift codes take two steps: sendCDK sends the
 * request, and onUseCDKResult later adds the goods and reports them. Both paths read JSON through
 * textOf, so a number and its quoted form are treated alike.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.services;
using SdkStruct;

namespace Brawnix.sdk;

/// <summary>Remote parameters into cop_db, and gift codes.</summary>
public sealed partial class mgrSdk
{
    public const string CDK_EMPTY_TIP = "请输入兑换码!";
    public const string CDK_SUC_TIP = "兑换码兑换成功！";
    public const string CDK_FAIL_TIP = "兑换码兑换失败";

    /// <summary>
    /// A repeated property name makes the parse fail, so the whole object is refused instead of one
    /// of the two values winning.
    /// </summary>
    private static readonly JsonDocumentOptions CopOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Applies a remote parameter object to cop_db by field name, then rebuilds the ad cells and tells the game.</summary>
    public static void hotfixCop_V6(string? jsonStr)
    {
        Log.Info("---> hotfixCop_V6");
        // Empty input skips only the parsing; the ad cells are still rebuilt from the current
        // cop_db and the event is still raised.
        if (!string.IsNullOrEmpty(jsonStr))
        {
            applyCop(jsonStr);
        }

        // Must stay between applying and announcing: it reads the new fields, and listeners may
        // ask about ads at once.
        mgrAdv.hotfixCop();
        QXEventDispatcher.DispatchEventImm(EventName.SDK_COP_CHANGED);
    }

    public static void sendCDK(string? cdkStr)
    {
        if (string.IsNullOrEmpty(cdkStr))
        {
            mgrAlert.alertText(CDK_EMPTY_TIP);
            return;
        }

        // uuid comes from the channel information, so that answer should have arrived before a
        // code is sent.
        SdkBridge.sendToSdk(SDK_CMD.USE_CDKEY, new C_useCdkey { userId = uuid, cdkStr = cdkStr, channelId = "0" });
    }

    /// <summary>The gift-code answer as a generic JSON value: code "1" grants the listed goods.</summary>
    public static void onUseCDKResult(JsonNode? json)
    {
        // Any other shape (an array, a bare value) is an answer without a code, not a handler failure.
        var answer = json as JsonObject;
        var code = textOf(answer?["code"]);
        if (code == "1")
        {
            mgrAlert.alertText(CDK_SUC_TIP);
            // Without a goods array the player sees the success tip, but nothing is added and no
            // event is raised.
            if (answer?["data"] is not JsonArray goods)
            {
                return;
            }

            var granted = new List<ItemInfo>();
            // Entries that are not objects are passed over. {"goodsid":101,"count":"5"} becomes
            // item "101" with count 5; a count that is not a whole number becomes 0.
            foreach (var entry in goods.OfType<JsonObject>())
            {
                var itemId = textOf(entry?["goodsid"]);
                var count = int.TryParse(textOf(entry?["count"]), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
                mItem.Inst?.addItem(itemId, count, ITEM_CHANGE_REASON.CDKEY);
                granted.Add(new ItemInfo { itemId = itemId, count = count });
            }

            QXEventDispatcher.DispatchEventImm(EventName.SDK_USE_CDK_SUC, granted);
        }
        else if (code == "-1")
        {
            // For this code the answer's data is itself the message for the player.
            mgrAlert.alertText(textOf(answer?["data"]));
        }
        else
        {
            mgrAlert.alertText(CDK_FAIL_TIP);
        }
    }

    private static void applyCop(string jsonStr)
    {
        // Invalid Unicode (an escaped lone surrogate in a name or a value) is a parse error like any other.
        if (!JsonMapper.TryParse(jsonStr, CopOptions, out var node, out var error) || node is not JsonObject cop)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "hot fix cop [{0}] error:{1}", jsonStr, error.Length > 0 ? error : "not a JSON object"));
            return;
        }

        // The loop runs over the fields, not the JSON, so unknown names are ignored and absent
        // ones keep their value. Constants and readonly fields are skipped because they are not
        // meant to be set.
        foreach (var field in typeof(db.cop_db).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.IsLiteral || field.IsInitOnly || !cop.TryGetPropertyValue(field.Name, out var value))
            {
                continue;
            }

            if (!convert(field.FieldType, value, out var converted))
            {
                // A field type that convert does not support is passed over silently; only a bad
                // value for a supported type is logged. Either way the field keeps its value and
                // the loop goes on.
                if (converted is not Skip)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "解析cop字段[{0}]失败", field.Name));
                }

                continue;
            }

            field.SetValue(null, converted);
        }
    }

    /// <summary>Marks a field type this conversion does not handle.</summary>
    private sealed class Skip
    {
        public static readonly Skip Value = new();
    }

    /// <summary>
    /// On false, converted tells the two failures apart: Skip.Value for an unsupported type, null
    /// for a bad value. A JSON null reads as empty text, so it sets a string to "", a number to 0
    /// and an array to empty.
    /// </summary>
    private static bool convert(Type type, JsonNode? value, out object? converted)
    {
        var text = textOf(value);
        converted = null;
        if (type == typeof(string))
        {
            converted = text;
        }
        else if (type == typeof(int))
        {
            converted = toInt(text);
        }
        else if (type == typeof(float))
        {
            converted = toFloat(text);
        }
        else if (type == typeof(bool))
        {
            // Only a real JSON true or false is accepted; 1 or "true" is refused and logged.
            if (value is not JsonValue v || v.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            converted = v.GetValue<bool>();
        }
        else if (type == typeof(int[]))
        {
            // Lists arrive as one text split at semicolons: "1;2;x" gives [1, 2, 0].
            converted = parts(text).Select(toInt).ToArray();
        }
        else if (type == typeof(float[]))
        {
            converted = parts(text).Select(toFloat).ToArray();
        }
        else if (type == typeof(string[]))
        {
            converted = parts(text);
        }
        else
        {
            converted = Skip.Value;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Empty text has to give no elements, since Split would return one empty string and so a list
    /// holding a single 0.
    /// </summary>
    private static string[] parts(string text) => text.Length == 0 ? [] : text.Split(';');

    /// <summary>
    /// Anything that is not a whole number in int range, such as "1.5", gives 0 without a warning.
    /// </summary>
    private static int toInt(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    private static float toFloat(string s) => float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>A JSON text as itself, anything else as its JSON form; none as empty.</summary>
    private static string textOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
