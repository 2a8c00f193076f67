using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Rendering;

/// <summary>
/// How a mesh is shaded: a base colour multiplied with the vertex colours, an optional texture
/// (content key), lit by the scene light or unlit, and an emissive share for things that glow (the sun).
/// </summary>
[JsonConverter(typeof(MaterialJsonConverter))]
public sealed class Material
{
    public static readonly Material Default = new();

    public Color Color { get; set; } = Color.White;

    public string? Texture { get; set; }

    public bool Lit { get; set; } = true;

    /// <summary>0 = fully lit, 1 = shows its colour regardless of light (and fog).</summary>
    public float Emissive { get; set; }

    /// <summary>Multiplies the alpha (1 = opaque).</summary>
    public float Opacity { get; set; } = 1f;
}

/// <summary>Reads {"color": "#RRGGBB", "texture": key, "lit": bool, "emissive": 0..1, "opacity": 0..1}.</summary>
public sealed class MaterialJsonConverter : JsonConverter<Material>
{
    public override Material? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (JsonNode.Parse(ref reader) is not JsonObject o)
        {
            return null;
        }

        var m = new Material();
        foreach (var (key, value) in o)
        {
            switch (key.ToUpperInvariant())
            {
                case "COLOR":
                    m.Color = Color.FromHex(value?.GetValue<string>() ?? "#FFFFFF");
                    break;
                case "TEXTURE":
                    m.Texture = value?.GetValue<string>();
                    break;
                case "LIT":
                    m.Lit = value?.GetValue<bool>() ?? true;
                    break;
                case "EMISSIVE":
                    m.Emissive = value?.GetValue<float>() ?? 0;
                    break;
                case "OPACITY":
                    m.Opacity = value?.GetValue<float>() ?? 1;
                    break;
                default:
                    throw new JsonException($"a material has no '{key}'");
            }
        }

        return m;
    }

    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("color", value.Color.ToHex());
        if (value.Texture != null)
        {
            writer.WriteString("texture", value.Texture);
        }

        writer.WriteBoolean("lit", value.Lit);
        writer.WriteNumber("emissive", value.Emissive);
        writer.WriteNumber("opacity", value.Opacity);
        writer.WriteEndObject();
    }
}
