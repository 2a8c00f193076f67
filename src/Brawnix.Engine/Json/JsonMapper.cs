using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Brawnix.Engine.Json;

/// <summary>
/// Records ↔ JSON objects by public field name in declaration order. Unknown keys are skipped,
/// absent fields keep their defaults, arrays of arrays are nested arrays, null strings are JSON
/// null. Output is compact, and non-ASCII text (Chinese) is written as it is, not escaped.
/// </summary>
public static class JsonMapper
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false };

    public static string ToJson(object? value) =>
        value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Maps a JSON text onto <typeparamref name="T"/>; throws <see cref="JsonException"/> when it does not fit.</summary>
    public static T? ToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? ToObject(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    public static T? ToObject<T>(JsonNode? node) => node == null ? default : node.Deserialize<T>(Options);

    /// <summary>Maps without throwing: false (and the reason) when the text is not JSON or does not fit the type.</summary>
    public static bool TryToObject<T>(string? json, [MaybeNullWhen(false)] out T value, out string error)
    {
        value = default;
        error = "";
        if (string.IsNullOrEmpty(json))
        {
            error = "empty text";
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            if (value == null)
            {
                error = "null";
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The document model: parse a JSON text into nodes (none on any parse error).</summary>
    public static JsonNode? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(json, documentOptions: DocumentOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static JsonObject? ParseObject(string? json) => Parse(json) as JsonObject;

    public static string Stringify(JsonNode? node) => node?.ToJsonString(Options) ?? "null";

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyFields = true,
            IgnoreReadOnlyProperties = true,
            WriteIndented = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
