using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brawnix.Engine.Json;

/// <summary>
/// Whole numbers read in either form a JSON writer may have used ("3", "3.0", "6.39e10"); a fraction
/// or a value out of range is still a mapping error. Written as plain integers.
/// </summary>
public sealed class WholeInt32Converter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var d = WholeNumber.Read(ref reader);
        return d is >= int.MinValue and <= int.MaxValue ? (int)d : throw new JsonException("number out of the int range: " + d.ToString(CultureInfo.InvariantCulture));
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <inheritdoc cref="WholeInt32Converter"/>
public sealed class WholeInt64Converter : JsonConverter<long>
{
    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var exact))
        {
            return exact;
        }

        // 2^63 is the first double past the range; the last one inside is below it.
        var d = WholeNumber.Read(ref reader);
        return d >= -9.2233720368547758E18 && d < 9.2233720368547758E18 ? (long)d : throw new JsonException("number out of the long range: " + d.ToString(CultureInfo.InvariantCulture));
    }

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>
/// Reads and writes a field's value exactly as the serializer's own converter for its type does, but
/// as a value of its own: the enclosing record then needs no nested write stack, which the serializer
/// allocates per call. Put on collection fields of records that are saved often.
/// </summary>
public sealed class SeparateValueConverter<T> : JsonConverter<T>
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        builtIn(options).Read(ref reader, typeToConvert, options);

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        builtIn(options).Write(writer, value, options);

    private static JsonConverter<T> builtIn(JsonSerializerOptions options) => (JsonConverter<T>)options.GetConverter(typeof(T));
}

internal static class WholeNumber
{
    public static double Read(ref Utf8JsonReader reader)
    {
        double d;
        if (reader.TokenType == JsonTokenType.Number)
        {
            d = reader.GetDouble();
        }
        else if (reader.TokenType == JsonTokenType.String
            && double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
        {
            d = parsed;
        }
        else
        {
            throw new JsonException("not a number: " + reader.TokenType);
        }

        return double.IsFinite(d) && Math.Floor(d) == d ? d : throw new JsonException("not a whole number: " + d.ToString(CultureInfo.InvariantCulture));
    }
}
