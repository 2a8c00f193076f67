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

    // Throws on a raw lone surrogate instead of writing a replacement character.
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    // What the serializer itself writes with when it makes a string.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Options.Encoder, Indented = false, MaxDepth = 64, SkipValidation = true };

    private static readonly System.Buffers.ArrayBufferWriter<byte> Nowhere = new(1);

    [ThreadStatic]
    private static Utf8JsonWriter? cachedWriter;

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false };

    public static string ToJson(object? value) =>
        value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// The same text as <see cref="ToJson{T}(T)"/>, as UTF-8 into <paramref name="output"/>: nothing is
    /// allocated once the type has been written before (the writer is kept per thread).
    /// </summary>
    public static void WriteJson<T>(System.Buffers.IBufferWriter<byte> output, T value) => write(output, value, static (writer, v) => JsonSerializer.Serialize(writer, v, Options));

    /// <summary>
    /// <see cref="WriteJson{T}"/> for a map of records: the same text, written entry by entry, so a map
    /// of objects allocates nothing either (the serializer keeps a stack of its own for nested objects).
    /// </summary>
    public static void WriteJsonMap<TValue>(System.Buffers.IBufferWriter<byte> output, Dictionary<string, TValue>? map) => WriteJsonMap(output, map, null);

    /// <summary>
    /// <see cref="WriteJsonMap{TValue}(System.Buffers.IBufferWriter{byte}, Dictionary{string, TValue}?)"/> with each value
    /// written by <paramref name="writeValue"/> (for struct values, which the serializer boxes), which
    /// must write what the serializer would.
    /// </summary>
    public static void WriteJsonMap<TValue>(System.Buffers.IBufferWriter<byte> output, Dictionary<string, TValue>? map, Action<Utf8JsonWriter, TValue>? writeValue) => write(output, (map, writeValue), static (writer, job) =>
    {
        var (m, writeValue) = job;
        if (m == null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        foreach (var (key, value) in m)
        {
            writer.WritePropertyName(key);
            if (writeValue != null)
            {
                writeValue(writer, value);
            }
            else
            {
                JsonSerializer.Serialize(writer, value, Options);
            }
        }

        writer.WriteEndObject();
    });

    private static void write<T>(System.Buffers.IBufferWriter<byte> output, T value, Action<Utf8JsonWriter, T> body)
    {
        ArgumentNullException.ThrowIfNull(output);
        var writer = cachedWriter;
        if (writer == null)
        {
            writer = new Utf8JsonWriter(output, WriterOptions);
            cachedWriter = writer;
        }
        else
        {
            writer.Reset(output);
        }

        try
        {
            body(writer, value);
            writer.Flush();
        }
        finally
        {
            // Holds no reference to the caller's buffer between calls.
            writer.Reset(Nowhere);
        }
    }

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
        catch (Exception e) when (IsParseFailure(e) || e is NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The document model: parse a JSON text into nodes (none on any parse error, invalid Unicode included).</summary>
    public static JsonNode? Parse(string? json) => TryParse(json, out var node, out _) ? node : null;

    /// <summary>
    /// Parses a JSON text into nodes; false (and the reason) when it is not JSON or holds text that is
    /// not valid Unicode (a lone surrogate, raw or escaped). A JSON null parses to true with no node.
    /// </summary>
    public static bool TryParse(string? json, out JsonNode? node, out string error) => TryParse(json, DocumentOptions, out node, out error);

    /// <summary><see cref="TryParse(string?, out JsonNode?, out string)"/> with the reader's own options.</summary>
    public static bool TryParse(string? json, JsonDocumentOptions options, out JsonNode? node, out string error)
    {
        node = null;
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }

        try
        {
            var parsed = JsonNode.Parse(json, documentOptions: options);

            // Names and strings are decoded lazily: an escaped lone surrogate would throw at some later read.
            EnsureReadable(parsed);
            node = parsed;
            return true;
        }
        catch (Exception e) when (IsParseFailure(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// True when <paramref name="json"/> is one JSON value whose names and strings are all valid Unicode;
    /// for readers that decode their strings lazily (a document read member by member).
    /// </summary>
    public static bool IsValidText(string? json, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }

        try
        {
            var reader = new Utf8JsonReader(StrictUtf8.GetBytes(json), new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
                {
                    reader.GetString();
                }
            }

            return true;
        }
        catch (Exception e) when (IsParseFailure(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>What the JSON readers throw for a text that is not valid JSON or not valid Unicode.</summary>
    public static bool IsParseFailure(Exception e) => e is JsonException or InvalidOperationException or ArgumentException or FormatException;

    /// <summary>Member names that occur more than once in one object, as "outer.inner.name" paths, each once.</summary>
    public static List<string> FindRepeatedKeys(string? json)
    {
        var repeated = new List<string>();
        if (string.IsNullOrEmpty(json))
        {
            return repeated;
        }

        try
        {
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(json), new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
            var scopes = new Stack<(HashSet<string>? Names, string Path)>();
            string? pendingName = null;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        var path = scopes.Count == 0 ? "" : Join(scopes.Peek().Path, pendingName);
                        scopes.Push((reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null, path));
                        pendingName = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        scopes.Pop();
                        pendingName = null;
                        break;
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString() ?? "";
                        var (names, at) = scopes.Peek();
                        if (!names!.Add(name))
                        {
                            var full = Join(at, name);
                            if (!repeated.Contains(full))
                            {
                                repeated.Add(full);
                            }
                        }

                        pendingName = name;
                        break;
                    default:
                        pendingName = null;
                        break;
                }
            }
        }
        catch (Exception e) when (IsParseFailure(e))
        {
            // Not JSON at all: the parse that follows reports it.
        }

        return repeated;
    }

    public static JsonObject? ParseObject(string? json) => Parse(json) as JsonObject;

    public static string Stringify(JsonNode? node) => node?.ToJsonString(Options) ?? "null";

    private static string Join(string path, string? name) => name == null ? path : path.Length == 0 ? name : path + "." + name;

    private static void EnsureReadable(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    EnsureReadable(child);
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    EnsureReadable(child);
                }

                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                v.GetValue<string>();
                break;
        }
    }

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
