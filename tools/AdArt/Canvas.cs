/*
 * Holds a picture as four float planes and turns it into PNG bytes. The shape methods describe
 * themselves as an inside test and a bounding box for Fill, directly or through Polygon; Fill
 * counts the samples that hit and passes the share to Blend, which mixes the colour over what the
 * pixel already holds. Later calls therefore cover earlier ones. ToPng reads the planes without
 * changing them, so painting may go on after it.
 */
using System.IO.Compression;

namespace Brawnix.AdArt;

/// <summary>
/// A tiny software painter: filled shapes with 4 × 4 supersampled edges, painted over each other,
/// written as an RGBA PNG. Enough for flat, bright ad pictures.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Samples per pixel along each axis: 16 in all, so edge coverage moves in steps of 1/16.
    /// </summary>
    private const int SS = 4;
    /// <summary>
    /// Channels from 0 to 1, row by row at y * Width + x. Colour is stored unmultiplied by alpha,
    /// which Blend and ToPng both rely on. A new canvas is all zero, thus transparent.
    /// </summary>
    private readonly float[] r, g, b, a;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        r = new float[width * height];
        g = new float[width * height];
        b = new float[width * height];
        a = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Vertical gradient over the whole picture.</summary>
    public void Gradient(uint top, uint bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 gives the last row exactly the bottom colour. A canvas one
            // row high would divide by zero, so it takes the top colour.
            var t = Height == 1 ? 0 : (float)y / (Height - 1);
            var c = Mix(top, bottom, t);
            for (var x = 0; x < Width; x++)
            {
                Blend(x, y, c, 1);
            }
        }
    }

    /// <summary>Paints every pixel whose sample points fall inside <paramref name="inside"/>, within the box.</summary>
    public void Fill(float x0, float y0, float x1, float y1, uint color, Func<float, float, bool> inside)
    {
        // Rounds the box outward to whole pixels and clips it to the canvas, so shapes may stick
        // out. A box wholly outside leaves an empty range: x0 = 500 on a width of 480 gives 500 to
        // 479, and nothing is painted.
        var ix0 = Math.Max(0, (int)MathF.Floor(x0));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0));
        var ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1));
        var iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        var rgba = Unpack(color);
        for (var y = iy0; y <= iy1; y++)
        {
            for (var x = ix0; x <= ix1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < SS; sy++)
                {
                    for (var sx = 0; sx < SS; sx++)
                    {
                        // Samples sit at the centres of the sub-cells: 0.125, 0.375, 0.625 and
                        // 0.875 into the pixel.
                        if (inside(x + (sx + 0.5f) / SS, y + (sy + 0.5f) / SS))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    // Coverage scales the colour's alpha, which smooths the edge: 8 hits of 16
                    // blend at half strength.
                    Blend(x, y, rgba, (float)hits / (SS * SS));
                }
            }
        }
    }

    public void Circle(float cx, float cy, float radius, uint color) =>
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, (x, y) => Sq(x - cx) + Sq(y - cy) <= radius * radius);

    /// <summary>
    /// The thickness is taken inward, so the outer size stays the radius: 118 with thickness 10
    /// paints from 108 to 118. Keep the thickness no larger than the radius, since squaring drops
    /// the sign of inner.
    /// </summary>
    public void Ring(float cx, float cy, float radius, float thickness, uint color)
    {
        var inner = radius - thickness;
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, (x, y) =>
        {
            var d = Sq(x - cx) + Sq(y - cy);
            return d <= radius * radius && d >= inner * inner;
        });
    }

    public void RoundRect(float x, float y, float w, float h, float radius, uint color) =>
        Fill(x, y, x + w, y + h, color, (px, py) =>
        {
            // Fill works on whole pixels, so samples a little outside the rectangle do arrive
            // here.
            if (px < x || px > x + w || py < y || py > y + h)
            {
                return false;
            }

            // Finds the nearest point of the inner rectangle, which is smaller by the radius on
            // each side; being within the radius of it rounds the corners. For x = 0, w = 68 and
            // radius 12 the range is 12 to 56. The radius may not exceed half of either side, or
            // Math.Clamp throws because its minimum passes its maximum.
            var cx = Math.Clamp(px, x + radius, x + w - radius);
            var cy = Math.Clamp(py, y + radius, y + h - radius);
            return Sq(px - cx) + Sq(py - cy) <= radius * radius;
        });

    /// <summary>A polygon by the even-odd rule.</summary>
    public void Polygon((float X, float Y)[] points, uint color)
    {
        // An empty array throws here, as Min has nothing to return.
        var minX = points.Min(p => p.X);
        var maxX = points.Max(p => p.X);
        var minY = points.Min(p => p.Y);
        var maxY = points.Max(p => p.Y);
        Fill(minX, minY, maxX, maxY, color, (px, py) =>
        {
            var inside = false;
            // j trails i and starts at the last point, so the closing edge is tested and callers
            // needn't repeat the first point.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var (xi, yi) = points[i];
                var (xj, yj) = points[j];
                // Counts the edges crossed to the right of the sample; an odd count means inside.
                // Comparing both ends with the same strict test counts a shared corner once and
                // skips level edges, so yj - yi is never zero in the division.
                if ((yi > py) != (yj > py) && px < ((xj - xi) * (py - yi) / (yj - yi)) + xi)
                {
                    inside = !inside;
                }
            }

            return inside;
        });
    }

    /// <summary>Wedges radiating from a point, every other one painted: the cheerful "sun burst".</summary>
    public void Burst(float cx, float cy, int rays, uint color)
    {
        // Long enough to end beyond the picture's corners from a point inside it, 1500 for 480 by
        // 270; Fill clips the excess.
        var reach = (Width + Height) * 2f;
        for (var i = 0; i < rays; i++)
        {
            var a0 = (2 * MathF.PI * i / rays) + 0.05f;
            // A wedge is half as wide as the step between wedges, which leaves equal gaps. With 14
            // rays that is about 12.9 of every 25.7 degrees.
            var a1 = a0 + (MathF.PI / rays);
            Polygon([(cx, cy), (cx + (reach * MathF.Cos(a0)), cy + (reach * MathF.Sin(a0))), (cx + (reach * MathF.Cos(a1)), cy + (reach * MathF.Sin(a1)))], color);
        }
    }

    public void Star(float cx, float cy, float outer, float inner, uint color)
    {
        var pts = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            var rad = i % 2 == 0 ? outer : inner;
            // Starts straight up, since y grows downward, and goes 36 degrees per point,
            // alternating outer and inner radius.
            var ang = (-MathF.PI / 2) + (i * MathF.PI / 5);
            pts[i] = (cx + (rad * MathF.Cos(ang)), cy + (rad * MathF.Sin(ang)));
        }

        Polygon(pts, color);
    }

    public byte[] ToPng()
    {
        // PNG wants a filter byte before each row, hence the + 1; the zero written there means the
        // row is unfiltered. A 480 by 270 picture needs 270 * 1921 = 518,670 bytes.
        var raw = new byte[Height * ((Width * 4) + 1)];
        var o = 0;
        for (var y = 0; y < Height; y++)
        {
            raw[o++] = 0;
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width) + x;
                raw[o++] = ToByte(r[i]);
                raw[o++] = ToByte(g[i]);
                raw[o++] = ToByte(b[i]);
                raw[o++] = ToByte(a[i]);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, Width);
        BigEndian(ihdr, 4, Height);
        // Eight bits per channel and colour type 6, RGBA, matching the four bytes written per
        // pixel. The remaining three header bytes stay zero, the standard settings without
        // interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // Closing this stream writes the last compressed bytes and the checksum, so z may be
            // read only after the block ends.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zs.Write(raw);
            }

            Chunk(png, "IDAT", z.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static float Sq(float v) => v * v;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The highest byte is red and the lowest alpha: 0xFFFFFF1C is white at 28 / 255, about 11
    /// percent.
    /// </summary>
    private static (float R, float G, float B, float A) Unpack(uint c) =>
        (((c >> 24) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f);

    private static (float R, float G, float B, float A) Mix(uint c0, uint c1, float t)
    {
        var p = Unpack(c0);
        var q = Unpack(c1);
        return (p.R + ((q.R - p.R) * t), p.G + ((q.G - p.G) * t), p.B + ((q.B - p.B) * t), p.A + ((q.A - p.A) * t));
    }

    /// <summary>
    /// Source-over mixing with unmultiplied colour. Half-covered opaque white on opaque black gives
    /// sa = 0.5, oa = 1 and a grey of 0.5.
    /// </summary>
    private void Blend(int x, int y, (float R, float G, float B, float A) c, float coverage)
    {
        var i = (y * Width) + x;
        var sa = c.A * coverage;
        var da = a[i];
        var oa = sa + (da * (1 - sa));
        // Nothing visible on either side; going on would divide by zero.
        if (oa <= 0)
        {
            return;
        }

        r[i] = ((c.R * sa) + (r[i] * da * (1 - sa))) / oa;
        g[i] = ((c.G * sa) + (g[i] * da * (1 - sa))) / oa;
        b[i] = ((c.B * sa) + (b[i] * da * (1 - sa))) / oa;
        a[i] = oa;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 480 becomes 00 00 01 E0.
    /// </summary>
    private static void BigEndian(byte[] buf, int at, int v)
    {
        buf[at] = (byte)(v >> 24);
        buf[at + 1] = (byte)(v >> 16);
        buf[at + 2] = (byte)(v >> 8);
        buf[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32(typeBytes, data);
        var c = new byte[4];
        BigEndian(c, 0, (int)crc);
        s.Write(c);
    }

    private static uint Crc32(byte[] a, byte[] b)
    {
        var crc = 0xFFFFFFFFu;
        // Runs through both arrays with one running value, which equals the checksum of them
        // joined.
        foreach (var part in new[] { a, b })
        {
            foreach (var v in part)
            {
                crc ^= v;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
                }
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
