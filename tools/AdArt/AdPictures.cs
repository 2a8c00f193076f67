namespace Brawnix.AdArt;

/// <summary>The pictures of the desktop channel's simulated ads, one per boost the game sells.</summary>
public static class AdPictures
{
    public const int WIDTH = 480;
    public const int HEIGHT = 270;

    public static IReadOnlyList<(string Key, byte[] Png)> All() =>
    [
        ("Assets/Game/res/ads/ad_auto_click.png", AutoClick()),
        ("Assets/Game/res/ads/ad_double_muscle.png", DoubleMuscle()),
        ("Assets/Game/res/ads/ad_double_hand.png", DoubleHand()),
    ];

    public static byte[] AutoClick()
    {
        var c = Backdrop(0xA07BFFFF, 0x5B2FD0FF);
        const float cx = 240, cy = 140;
        foreach (var (radius, alpha) in new[] { (118f, 0x30u), (92f, 0x50u), (66f, 0x80u) })
        {
            c.Ring(cx, cy, radius, 10, 0xFFFFFF00 | alpha);
        }

        c.Circle(cx, cy, 40, 0xFFE14DFF);
        c.Circle(cx, cy, 28, 0xFFB020FF);

        // The pointer, with a dark rim: it taps by itself.
        (float, float)[] arrow = [(0, 0), (0, 92), (24, 70), (40, 106), (58, 98), (42, 63), (74, 62)];
        c.Polygon(Move(arrow, cx - 6, cy - 12, 1.12f), 0x2B1A66FF);
        c.Polygon(Move(arrow, cx, cy - 6, 1f), 0xFFFFFFFF);
        Sparkles(c, [(84, 66, 16), (400, 74, 20), (376, 214, 13), (110, 208, 12)]);
        return c.ToPng();
    }

    public static byte[] DoubleMuscle()
    {
        var c = Backdrop(0xFF7AB6FF, 0xFF8A3DFF);
        Dumbbell(c, 212, 118, 250, 0, 0.8f, 0xFFD6E8FF, 0x9B5DE5FF);
        Dumbbell(c, 262, 162, 270, 0, 1f, 0x3A3F55FF, 0x3A86FFFF);
        c.Star(92, 78, 30, 13, 0xFFE14DFF);
        c.Star(392, 70, 24, 10, 0xFFFFFFFF);
        Sparkles(c, [(410, 214, 14), (70, 210, 12)]);
        return c.ToPng();
    }

    public static byte[] DoubleHand()
    {
        var c = Backdrop(0x4FE0C8FF, 0x3A86FFFF);
        Dumbbell(c, 240, 140, 280, 0.5f, 0.95f, 0x3A3F55FF, 0xFF5DA2FF);
        Dumbbell(c, 240, 140, 280, -0.5f, 0.95f, 0x3A3F55FF, 0xFFB020FF);
        c.Circle(240, 140, 22, 0xFFFFFFFF);
        c.Circle(240, 140, 12, 0xFFE14DFF);
        Sparkles(c, [(80, 62, 16), (404, 60, 18), (396, 220, 12), (84, 214, 14)]);
        return c.ToPng();
    }

    private static Canvas Backdrop(uint top, uint bottom)
    {
        var c = new Canvas(WIDTH, HEIGHT);
        c.Gradient(top, bottom);
        c.Burst(WIDTH / 2f, HEIGHT / 2f, 14, 0xFFFFFF1C);
        return c;
    }

    private static void Dumbbell(Canvas c, float cx, float cy, float length, float angle, float scale, uint bar, uint plate)
    {
        c.Polygon(Box(cx, cy, length * scale, 16 * scale, angle), bar);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var (offset, height, width) in new[] { (0.36f, 96f, 26f), (0.46f, 70f, 20f) })
            {
                var d = side * offset * length * scale;
                var px = cx + (d * MathF.Cos(angle));
                var py = cy + (d * MathF.Sin(angle));
                c.Polygon(Box(px, py + (4 * scale), width * scale, height * scale, angle), 0x00000040);
                c.Polygon(Box(px, py, width * scale, height * scale, angle), plate);
            }
        }
    }

    /// <summary>A rectangle of length <paramref name="w"/> along <paramref name="angle"/> and thickness <paramref name="h"/>.</summary>
    private static (float X, float Y)[] Box(float cx, float cy, float w, float h, float angle)
    {
        var (s, co) = MathF.SinCos(angle);
        (float, float) at(float u, float v) => (cx + (u * co) - (v * s), cy + (u * s) + (v * co));
        return [at(-w / 2, -h / 2), at(w / 2, -h / 2), at(w / 2, h / 2), at(-w / 2, h / 2)];
    }

    private static (float X, float Y)[] Move((float X, float Y)[] pts, float x, float y, float k) =>
        pts.Select(p => (x + (p.X * k), y + (p.Y * k))).ToArray();

    private static void Sparkles(Canvas c, (float X, float Y, float R)[] at)
    {
        foreach (var (x, y, radius) in at)
        {
            c.Polygon([(x, y - radius), (x + (radius * 0.28f), y - (radius * 0.28f)), (x + radius, y), (x + (radius * 0.28f), y + (radius * 0.28f)), (x, y + radius), (x - (radius * 0.28f), y + (radius * 0.28f)), (x - radius, y), (x - (radius * 0.28f), y - (radius * 0.28f))], 0xFFFFFFE0);
        }
    }
}
