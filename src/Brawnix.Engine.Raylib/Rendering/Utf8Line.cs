using System.Globalization;
using System.Text;

namespace Brawnix.Engine.Raylib.Rendering;

/// <summary>
/// A line of text for raylib's own text calls, composed into a fixed zero-terminated UTF-8 buffer:
/// numbers and words change without a new string each time. What does not fit is dropped.
/// </summary>
public sealed class Utf8Line(int size)
{
    private int at;

    public byte[] Buffer { get; } = new byte[size];

    private Span<byte> Bytes => Buffer;

    public Utf8Line Reset()
    {
        at = 0;
        Bytes[0] = 0;
        return this;
    }

    public Utf8Line Text(string s)
    {
        var room = Bytes.Length - 1 - at;
        if (room > 0 && Encoding.UTF8.TryGetBytes(s.AsSpan(0, Math.Min(s.Length, room)), Bytes[at..^1], out var n))
        {
            at += n;
        }

        return this;
    }

    public Utf8Line Int(long v)
    {
        if (v.TryFormat(Bytes[at..^1], out var n, default, CultureInfo.InvariantCulture))
        {
            at += n;
        }

        return this;
    }

    /// <summary>Two decimals under 10, one above.</summary>
    public Utf8Line Ms(float v)
    {
        if (v.TryFormat(Bytes[at..^1], out var n, v < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture))
        {
            at += n;
        }

        return this;
    }

    public void End() => Bytes[at] = 0;

    /// <summary>Draws the line with raylib's default font.</summary>
    public unsafe void Draw(int x, int y, int fontSize, Raylib_cs.Color colour)
    {
        fixed (byte* p = Buffer)
        {
            Raylib_cs.Raylib.DrawText((sbyte*)p, x, y, fontSize, colour);
        }
    }

    /// <summary>Width in pixels with raylib's default font.</summary>
    public unsafe int Measure(int fontSize)
    {
        fixed (byte* p = Buffer)
        {
            return Raylib_cs.Raylib.MeasureText((sbyte*)p, fontSize);
        }
    }
}
