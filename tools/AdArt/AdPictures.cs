/*
 * Paints nine flat pictures in code and returns each as PNG bytes under its content key. A public
 * painter takes a fresh Canvas from Backdrop, lays shapes on it from back to front and ends with
 * ToPng, so the order of calls is the order of depth. Coordinates are pixels with y growing
 * downward, and colours are 0xRRGGBBAA. Gift, Dumbbell and Sparkles draw motifs that several
 * pictures share, while Move and Box prepare outlines for Canvas.Polygon. No state passes from one
 * picture to the next.
 */
namespace Brawnix.AdArt;

/// <summary>
/// The pictures of the desktop channel's simulated ads: one per boost the game sells, and one per
/// other kind of reward a video pays (a skin, an item, an upgrade, offline income, a duel's muscle, anything else).
/// </summary>
public static class AdPictures
{
    public const int WIDTH = 480;
    public const int HEIGHT = 270;

    /// <summary>
    /// Paints the whole set anew on each call, so keep the result rather than calling twice. The
    /// keys use forward slashes and are relative to the content folder that Program joins in front
    /// of them.
    /// </summary>
    public static IReadOnlyList<(string Key, byte[] Png)> All() =>
    [
        ("Assets/Game/res/ads/ad_auto_click.png", AutoClick()),
        ("Assets/Game/res/ads/ad_double_muscle.png", DoubleMuscle()),
        ("Assets/Game/res/ads/ad_double_hand.png", DoubleHand()),
        ("Assets/Game/res/ads/ad_skin.png", Skin()),
        ("Assets/Game/res/ads/ad_item.png", Item()),
        ("Assets/Game/res/ads/ad_upgrade.png", Upgrade()),
        ("Assets/Game/res/ads/ad_offline.png", Offline()),
        ("Assets/Game/res/ads/ad_battle.png", Battle()),
        ("Assets/Game/res/ads/ad_reward.png", Reward()),
    ];

    public static byte[] AutoClick()
    {
        var c = Backdrop(0xA07BFFFF, 0x5B2FD0FF);
        const float cx = 240, cy = 140;
        // Three white rings grow more solid toward the centre: alpha 0x30, 0x50 and 0x80 are about
        // 19, 31 and 50 percent. The colour 0xFFFFFF00 has an empty low byte, so OR-ing the alpha
        // in completes it.
        foreach (var (radius, alpha) in new[] { (118f, 0x30u), (92f, 0x50u), (66f, 0x80u) })
        {
            c.Ring(cx, cy, radius, 10, 0xFFFFFF00 | alpha);
        }

        c.Circle(cx, cy, 40, 0xFFE14DFF);
        c.Circle(cx, cy, 28, 0xFFB020FF);

        // The pointer, with a dark rim: it taps by itself.
        (float, float)[] arrow = [(0, 0), (0, 92), (24, 70), (40, 106), (58, 98), (42, 63), (74, 62)];
        // The rim is the same outline at 1.12 times the size, started 6 pixels further left and up
        // so that it shows on both sides of the white arrow. The height of 106 becomes about 119,
        // leaving roughly 6 pixels above and below. It must be painted first.
        c.Polygon(Move(arrow, cx - 6, cy - 12, 1.12f), 0x2B1A66FF);
        c.Polygon(Move(arrow, cx, cy - 6, 1f), 0xFFFFFFFF);
        Sparkles(c, [(84, 66, 16), (400, 74, 20), (376, 214, 13), (110, 208, 12)]);
        return c.ToPng();
    }

    public static byte[] DoubleMuscle()
    {
        var c = Backdrop(0xFF7AB6FF, 0xFF8A3DFF);
        // The smaller, paler dumbbell goes first so that the full-size one overlaps it and seems
        // nearer.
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
        // The two dumbbells share a centre and turn half a radian each way, which makes an X. The
        // circles painted next cover the crossing of the bars.
        Dumbbell(c, 240, 140, 280, 0.5f, 0.95f, 0x3A3F55FF, 0xFF5DA2FF);
        Dumbbell(c, 240, 140, 280, -0.5f, 0.95f, 0x3A3F55FF, 0xFFB020FF);
        c.Circle(240, 140, 22, 0xFFFFFFFF);
        c.Circle(240, 140, 12, 0xFFE14DFF);
        Sparkles(c, [(80, 62, 16), (404, 60, 18), (396, 220, 12), (84, 214, 14)]);
        return c.ToPng();
    }

    public static byte[] Skin()
    {
        var c = Backdrop(0xFF8CC0FF, 0x8E5CFFFF);
        const float cx = 240, cy = 150;

        // A hanger with a shirt on it.
        c.Ring(cx, cy - 96, 16, 6, 0xFFFFFFFF);
        // The stem starts at cy - 82, 2 pixels inside the hook ring, which ends at cy - 80, and
        // runs into the shoulder bar below, so no gap shows between the parts.
        c.Polygon([(cx - 4, cy - 82), (cx + 4, cy - 82), (cx + 4, cy - 66), (cx - 4, cy - 66)], 0xFFFFFFFF);
        c.Polygon([(cx, cy - 72), (cx + 92, cy - 34), (cx + 86, cy - 26), (cx, cy - 62), (cx - 86, cy - 26), (cx - 92, cy - 34)], 0xFFFFFFFF);
        (float, float)[] shirt = [(-34, -58), (-14, -50), (14, -50), (34, -58), (88, -30), (70, 6), (48, -4), (48, 86), (-48, 86), (-48, -4), (-70, 6), (-88, -30)];
        // Black at alpha 0x40, about 25 percent, drawn 6 pixels lower, is the shadow. The shirt
        // must follow it, or the shadow would darken the shirt itself.
        c.Polygon(Move(shirt, cx, cy + 6, 1f), 0x00000040);
        c.Polygon(Move(shirt, cx, cy, 1f), 0x3A86FFFF);
        c.Polygon([(cx - 14, cy - 50), (cx + 14, cy - 50), (cx, cy - 34)], 0xFFE14DFF);
        c.Star(cx, cy + 22, 26, 11, 0xFFFFFFFF);
        Sparkles(c, [(82, 70, 18), (402, 64, 16), (394, 210, 14), (92, 214, 12)]);
        return c.ToPng();
    }

    public static byte[] Item()
    {
        var c = Backdrop(0xFFD86BFF, 0xFF8A3DFF);
        Gift(c, 240, 150, 0xFF4D4DFF, 0xC92F2FFF, 0xFFE14DFF);
        Sparkles(c, [(86, 66, 18), (398, 70, 20), (392, 216, 13), (98, 212, 14)]);
        return c.ToPng();
    }

    public static byte[] Upgrade()
    {
        var c = Backdrop(0x7BE07FFF, 0x2FA0C8FF);
        (float, float)[] arrow = [(0, -96), (80, -12), (34, -12), (34, 88), (-34, 88), (-34, -12), (-80, -12)];
        c.Polygon(Move(arrow, 246, 148, 1f), 0x00000040);
        c.Polygon(Move(arrow, 240, 140, 1f), 0xFFFFFFFF);
        // Move scales about the outline's own origin, so the 0.72 copy stays inside the white
        // arrow and leaves a border: the shaft's half width of 34 shrinks to about 24.5. The extra
        // 4 pixels down balance the space at the tip.
        c.Polygon(Move(arrow, 240, 144, 0.72f), 0x3FAE4FFF);
        c.Star(118, 96, 30, 13, 0xFFE14DFF);
        c.Star(364, 186, 24, 10, 0xFFE14DFF);
        Sparkles(c, [(380, 70, 18), (96, 206, 14)]);
        return c.ToPng();
    }

    public static byte[] Offline()
    {
        var c = Backdrop(0x3A3F9EFF, 0x1B2A6BFF);
        // A crescent: the disc less an offset one.
        c.Fill(98, 46, 238, 186, 0xFFF6C2FF, (x, y) => Sq(x - 168) + Sq(y - 116) <= 70 * 70 && Sq(x - 204) + Sq(y - 92) > 62 * 62);
        // Each entry is a pile's centre x, the y of its lowest coin and its number of coins.
        foreach (var (x, y, n) in new[] { (300f, 214f, 4), (372f, 214f, 3) })
        {
            for (var i = 0; i < n; i++)
            {
                // Coins rise 20 pixels apiece and are painted from the bottom up, so each covers
                // the back of the one below. With y = 214 and n = 4, top runs 214, 194, 174, 154.
                var top = y - (i * 20);
                // The darker body reaches down to top + 16 and the lighter face ends at top + 8,
                // so an 8 pixel edge stays visible under the face.
                c.RoundRect(x - 34, top - 8, 68, 24, 12, 0xC96F00FF);
                c.RoundRect(x - 34, top - 14, 68, 22, 11, 0xFFD23FFF);
            }
        }

        c.Star(338, 74, 22, 9, 0xFFE14DFF);
        Sparkles(c, [(84, 214, 12), (420, 112, 14), (266, 56, 10)]);
        return c.ToPng();
    }

    public static byte[] Battle()
    {
        var c = Backdrop(0xFF8A5CFF, 0xFF4D4DFF);
        const float cx = 240, cy = 134;
        // The handles are whole rings; the cup painted over them hides their inner halves.
        c.Ring(cx - 70, cy - 28, 34, 12, 0xE58A00FF);
        c.Ring(cx + 70, cy - 28, 34, 12, 0xE58A00FF);
        c.Polygon([(cx - 78, cy - 80), (cx + 78, cy - 80), (cx + 60, cy + 10), (cx + 16, cy + 40), (cx - 16, cy + 40), (cx - 60, cy + 10)], 0xFFD23FFF);
        // The highlight reuses the cup's own left edge points, so it can't spill past the outline.
        // Change both polygons together.
        c.Polygon([(cx - 78, cy - 80), (cx - 40, cy - 80), (cx - 30, cy + 20), (cx - 60, cy + 10)], 0xFFE680FF);
        // The stem begins 4 pixels above the cup's lower edge and the base 4 pixels above the
        // stem's end, which hides the seams.
        c.RoundRect(cx - 14, cy + 36, 28, 40, 6, 0xE58A00FF);
        c.RoundRect(cx - 62, cy + 72, 124, 30, 10, 0x9A4D00FF);
        c.Star(cx, cy - 30, 28, 12, 0xFFFFFFFF);
        Sparkles(c, [(84, 70, 18), (400, 66, 18), (396, 214, 13), (86, 212, 14)]);
        return c.ToPng();
    }

    public static byte[] Reward()
    {
        var c = Backdrop(0xA07BFFFF, 0x3A86FFFF);
        Gift(c, 240, 150, 0x5FD068FF, 0x2E8B3EFF, 0xFF5DA2FF);
        c.Star(92, 80, 28, 12, 0xFFE14DFF);
        c.Star(390, 196, 22, 9, 0xFFE14DFF);
        Sparkles(c, [(402, 70, 18), (90, 208, 13)]);
        return c.ToPng();
    }

    /// <summary>
    /// Draws a box whose middle is near (cx, cy), from the shadow up to the bow. The lid covers the
    /// first 10 pixels of the 22 pixel shade strip, so 12 remain as the lid's shadow on the box.
    /// The ribbon spans lid and box, from cy - 66 to cy + 74.
    /// </summary>
    private static void Gift(Canvas c, float cx, float cy, uint box, uint shade, uint ribbon)
    {
        c.RoundRect(cx - 84, cy - 30, 168, 110, 14, 0x00000040);
        c.RoundRect(cx - 84, cy - 36, 168, 110, 14, box);
        c.RoundRect(cx - 84, cy - 36, 168, 22, 10, shade);
        c.RoundRect(cx - 98, cy - 66, 196, 40, 14, box);
        c.Polygon([(cx - 16, cy - 66), (cx + 16, cy - 66), (cx + 16, cy + 74), (cx - 16, cy + 74)], ribbon);

        // The bow: two loops and a knot.
        c.Polygon([(cx, cy - 68), (cx - 64, cy - 110), (cx - 70, cy - 72)], ribbon);
        c.Polygon([(cx, cy - 68), (cx + 64, cy - 110), (cx + 70, cy - 72)], ribbon);
        // The knot comes after the loops because it hides the point at (cx, cy - 68) where they
        // meet.
        c.Circle(cx, cy - 70, 16, ribbon);
        c.Circle(cx, cy - 70, 8, 0xFFFFFFA0);
    }

    /// <summary>
    /// Has to be the first step of a picture: the callers pass opaque colours, so the gradient
    /// would cover whatever was painted earlier. It also makes each pixel solid, which gives the
    /// translucent shadows something to tint.
    /// </summary>
    private static Canvas Backdrop(uint top, uint bottom)
    {
        var c = new Canvas(WIDTH, HEIGHT);
        c.Gradient(top, bottom);
        c.Burst(WIDTH / 2f, HEIGHT / 2f, 14, 0xFFFFFF1C);
        return c;
    }

    /// <summary>
    /// Plates sit at fixed fractions of the length, measured from the centre along the angle. For
    /// length 270, scale 1 and angle 0 they lie 97.2 and 124.2 pixels out on both sides, and the
    /// outer one ends at 134.2, just short of the bar's end at 135. A positive angle turns
    /// clockwise on screen, as y grows downward.
    /// </summary>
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
                // The shadow is shifted straight down whatever the angle, so the light seems to
                // come from above for tilted dumbbells too.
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
        // The corners go around the rectangle in order, because Polygon joins neighbouring points;
        // swapping two would give a bow tie.
        return [at(-w / 2, -h / 2), at(w / 2, -h / 2), at(w / 2, h / 2), at(-w / 2, h / 2)];
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Scales first and shifts second, so (x, y) is where the outline's own (0, 0) lands. The
    /// result is a new array, which lets one outline serve for shadow, shape and inlay.
    /// </summary>
    private static (float X, float Y)[] Move((float X, float Y)[] pts, float x, float y, float k) =>
        pts.Select(p => (x + (p.X * k), y + (p.Y * k))).ToArray();

    private static void Sparkles(Canvas c, (float X, float Y, float R)[] at)
    {
        foreach (var (x, y, radius) in at)
        {
            // Four tips at the full radius alternate with four waist points at 0.28 of it on both
            // axes, giving a thin four-pointed star. For radius 16 the waist points are offset by
            // 4.48.
            c.Polygon([(x, y - radius), (x + (radius * 0.28f), y - (radius * 0.28f)), (x + radius, y), (x + (radius * 0.28f), y + (radius * 0.28f)), (x, y + radius), (x - (radius * 0.28f), y + (radius * 0.28f)), (x - radius, y), (x - (radius * 0.28f), y - (radius * 0.28f))], 0xFFFFFFE0);
        }
    }
}
