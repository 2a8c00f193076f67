/*
 * Holds a colour as four bytes and converts it to and from hex text, which is also its JSON form
 * through ColorJsonConverter. Both FromHex and the converter parse with TryParseHex and differ
 * only in the exception they throw.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brawnix.Engine.Mathematics;

/// <summary>An 8-bit RGBA colour; content files write it as "#RRGGBB" or "#RRGGBBAA".</summary>
[JsonConverter(typeof(ColorJsonConverter))]
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c))
        {
            throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }

        return c;
    }

    /// <summary>
    /// The leading '#' is optional. On failure the result is false and color is White, not the
    /// default transparent black.
    /// </summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = White;
        if (string.IsNullOrEmpty(hex))
        {
            return false;
        }

        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        // The casts keep the low 8 bits of each shift: "#11223380" gives R 0x11, G 0x22, B 0x33
        // and A 0x80. Six digits leave alpha at its default of 255.
        color = s.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Takes alpha as 0 to 1 and clamps the scaled result, so 0.5 gives 127.5, rounded to 128, and
    /// 2 gives 255.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps each channel between its two ends, so the byte casts below cannot
        // overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
            (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
            (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
            (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>
    /// Drops the alpha digits when opaque; TryParseHex fills 255 back in, so the text reads back as
    /// the same colour.
    /// </summary>
    public string ToHex() => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    public override string ToString() => ToHex();
}

public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && Color.TryParseHex(reader.GetString(), out var c))
        {
            return c;
        }

        throw new JsonException("a colour is written as \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
