/*
 * Maps the System.Numerics vector and quaternion types to flat JSON number arrays for
 * System.Text.Json. A converter's Read hands a stack buffer with one slot per component to
 * ReadArray, then builds the value from the slots; its Write passes the components to WriteArray
 * in the same order. The quaternion converter also uses the element count that ReadArray returns,
 * to tell Euler degrees from raw components.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brawnix.Engine.Mathematics;

/// <summary>Vectors and quaternions in content files are plain number arrays: [x, y, z].</summary>
public static class VectorJsonConverters
{
    public sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            ReadArray(ref reader, v);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WriteArray(writer, value.X, value.Y);
    }

    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            ReadArray(ref reader, v);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteArray(writer, value.X, value.Y, value.Z);
    }

    public sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadArray(ref reader, v);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) => WriteArray(writer, value.X, value.Y, value.Z, value.W);
    }

    /// <summary>Three numbers are Euler degrees, four a quaternion (x, y, z, w).</summary>
    public sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            var n = ReadArray(ref reader, v);
            // The element count picks the format: [0, 90, 0] goes through EulerAngles as a 90
            // degree yaw, while [0, 0.7071, 0, 0.7071] is taken as x, y, z, w. Normalizing lets
            // content give rounded components and still yield a unit rotation.
            return n == 4 ? Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])) : EulerAngles.ToQuaternion(new Vector3(v[0], v[1], v[2]));
        }

        /// <summary>
        /// Writes four components, so reading the output back takes the quaternion branch and skips
        /// the Euler conversion.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) => WriteArray(writer, value.X, value.Y, value.Z, value.W);
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where
    /// System.Text.Json requires a converter to stop. The scoped modifier lets callers pass
    /// stackalloc memory alongside the ref reader.
    /// </summary>
    private static int ReadArray(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected an array of numbers");
        }

        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Elements beyond the buffer are counted but not stored, so the result can exceed the
            // buffer length.
            if (n < into.Length)
            {
                into[n] = reader.GetSingle();
            }

            n++;
        }

        return n;
    }

    private static void WriteArray(Utf8JsonWriter writer, params ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
        {
            writer.WriteNumberValue(v);
        }

        writer.WriteEndArray();
    }
}
