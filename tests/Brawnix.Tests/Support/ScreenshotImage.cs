using Raylib_cs;

namespace Brawnix.Tests.Support;

/// <summary>Reads a PNG (no window needed) to judge it the way a person would: not blank, enough colours.</summary>
public sealed class ScreenshotImage : IDisposable
{
    private Image image;

    public ScreenshotImage(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            throw new InvalidOperationException($"not a readable image: {path}");
        }
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

    /// <summary>Distinct colours over a sampling grid (coarse, 4 bits per channel).</summary>
    public int DistinctColours(int step = 4, Rectangle? region = null)
    {
        var r = region ?? new Rectangle(0, 0, Width, Height);
        var set = new HashSet<int>();
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y += step)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x += step)
            {
                var c = At(x, y);
                set.Add(((c.R >> 4) << 8) | ((c.G >> 4) << 4) | (c.B >> 4));
            }
        }

        return set.Count;
    }

    /// <summary>Share of sampled pixels in a region that differ from <paramref name="background"/> by more than <paramref name="tolerance"/> per channel.</summary>
    public double CoverageAgainst(Color background, Rectangle region, int tolerance = 24, int step = 2)
    {
        int hit = 0, total = 0;
        for (var y = (int)region.Y; y < (int)(region.Y + region.Height); y += step)
        {
            for (var x = (int)region.X; x < (int)(region.X + region.Width); x += step)
            {
                var c = At(x, y);
                total++;
                if (Math.Abs(c.R - background.R) > tolerance || Math.Abs(c.G - background.G) > tolerance || Math.Abs(c.B - background.B) > tolerance)
                {
                    hit++;
                }
            }
        }

        return total == 0 ? 0 : (double)hit / total;
    }

    public void Dispose()
    {
        if (image.Width != 0)
        {
            Raylib.UnloadImage(image);
            image = default;
        }
    }
}
