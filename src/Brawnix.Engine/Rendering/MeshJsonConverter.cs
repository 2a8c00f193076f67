/*
 * Lets mesh fields in JSON content deserialize straight into built meshes. Read parses the value
 * as a MeshDescription with this converter's own options, not the caller's, and passes it to
 * MeshFactory.Build. The conversion is one-way, because Write throws.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Rendering;

/// <summary>Reads a mesh field of a content file (a <see cref="MeshDescription"/> in lower camel case) and builds the mesh.</summary>
public sealed class MeshJsonConverter : JsonConverter<Mesh>
{
    public static readonly JsonSerializerOptions DescriptionOptions = CreateOptions();

    public override Mesh? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        // The nested call consumes exactly one JSON value and leaves the reader on its last token,
        // which is where a converter has to stop.
        var description = JsonSerializer.Deserialize<MeshDescription>(ref reader, DescriptionOptions)
            ?? throw new JsonException("a mesh is described as {\"parts\": [...]}");
        return MeshFactory.Build(description);
    }

    public override void Write(Utf8JsonWriter writer, Mesh value, JsonSerializerOptions options) =>
        throw new NotSupportedException("meshes are written by the art generator from their descriptions");

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        };
        // The caller's options are not passed on, so a converter that descriptions depend on has
        // to be registered here.
        o.Converters.Add(new VectorJsonConverters.Vector2Converter());
        o.Converters.Add(new VectorJsonConverters.Vector3Converter());
        return o;
    }
}
