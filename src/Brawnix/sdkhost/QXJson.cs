using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.Engine.Json;

namespace Brawnix.sdkhost;

/// <summary>
/// The SDK's reading rule: a text only from a JSON string (trimmed), an int from a JSON int or a
/// double truncated toward zero, a bool only from a JSON boolean; anything else is the default.
/// </summary>
public static class QXJson
{
    public static string? getString(JsonNode? obj, string key) =>
        child(obj, key) is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>().Trim() : null;

    public static string getString(JsonNode? obj, string key, string def) => getString(obj, key) ?? def;

    public static int getInt(JsonNode? obj, string key, int def)
    {
        if (child(obj, key) is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return def;
        }

        if (v.TryGetValue<int>(out var i))
        {
            return i;
        }

        // A number beyond the int range is no int: the default applies, never a wrapped-around value.
        var d = Math.Truncate(v.GetValue<double>());
        return d is >= int.MinValue and <= int.MaxValue ? (int)d : def;
    }

    public static bool getBool(JsonNode? obj, string key, bool def) =>
        child(obj, key) is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : def;

    public static JsonNode? child(JsonNode? obj, string key) =>
        obj is JsonObject o && o.TryGetPropertyValue(key, out var n) ? n : null;

    /// <summary>Compact JSON text, Chinese unescaped; "{}" for none.</summary>
    public static string toText(JsonNode? node) => node == null ? "{}" : JsonMapper.Stringify(node);

    public static JsonObject copy(JsonObject? obj) => obj == null ? [] : (JsonObject)obj.DeepClone();
}
