using System.Numerics;
using System.Text.Json.Nodes;
using static Brawnix.ArtKit.P;

namespace Brawnix.ArtKit;

/// <summary>The 3D number label's glyph templates and the turning earth of the ready stage.</summary>
internal static class Extras
{
    private const float GlyphHeight = 0.3f;
    private const float GlyphWidth = 0.18f;
    private const float Stroke = 0.05f;

    public static IEnumerable<(string Key, JsonObject Json)> All()
    {
        yield return ("Assets/Game/res/prefab/CustomNumber.prefab", N.Template("CustomNumber", CustomNumber()));
        yield return ("Assets/Game/res/prefab/earth.prefab", N.Template("earth", Earth()));
    }

    /// <summary>
    /// The 3D number label; <paramref name="fields"/> overrides the label's settings (colour, scale).
    /// With a <paramref name="plate"/> colour the digits sit on a rounded plate of that colour with a
    /// white rim, which the label stretches to the number's width: readable over any scenery.
    /// </summary>
    public static N CustomNumber(string name = "CustomNumber", JsonObject? fields = null, string? plate = null)
    {
        var root = new N(name).Beh("CustomNumberScript", fields);
        if (plate != null)
        {
            root.Add(Plate(plate));
        }

        var origin = new N("originNumber") { Active = false };
        var segments = new Dictionary<char, string>
        {
            ['0'] = "abcdef", ['1'] = "bc", ['2'] = "abged", ['3'] = "abgcd", ['4'] = "fgbc",
            ['5'] = "afgcd", ['6'] = "afgedc", ['7'] = "abc", ['8'] = "abcdefg", ['9'] = "abcdfg",
        };
        foreach (var (ch, segs) in segments)
        {
            origin.Add(Glyph(ch.ToString(), segs.Select(Segment).ToArray()));
        }

        origin.Add(Glyph("_", [(V(0, -GlyphHeight / 2 + (Stroke / 2), 0), V(Stroke * 1.2f, Stroke * 1.2f, 0))]));
        origin.Add(Glyph("Q", MetreSign()));
        root.Add(origin);
        root.Add(new N("showNumber"));
        return root;
    }

    // Unscaled glyph units: a glyph is 0.3 high; the plate is half again as high, its ends are half discs.
    private const float PlateHalfHeight = 0.25f;
    private const float PlateRim = 0.045f;

    /// <summary>"middle" is one unit wide and stretched by the label, "left" and "right" are moved to its ends.</summary>
    private static N Plate(string colour)
    {
        var material = new JsonObject { ["color"] = "#FFFFFF", ["lit"] = false };
        var plate = new N("plate") { Pos = V(0, 0, -0.05f) };
        plate.Add(new N("middle").Mesh(material,
            Box(V(1, 2 * PlateHalfHeight, 0.02f), V(0, 0, 0), colour),
            Box(V(1, 2 * (PlateHalfHeight + PlateRim), 0.02f), V(0, 0, -0.015f), Pal.White)));
        foreach (var side in new[] { "left", "right" })
        {
            plate.Add(new N(side).Mesh(material.DeepClone().AsObject(),
                Cyl(PlateHalfHeight, 0.02f, V(0, 0, 0), colour, rot: V(90, 0, 0), seg: 20, smooth: false),
                Cyl(PlateHalfHeight + PlateRim, 0.02f, V(0, 0, -0.015f), Pal.White, rot: V(90, 0, 0), seg: 20, smooth: false)));
        }

        return plate;
    }

    private static (Vector3 Centre, Vector3 Size) Segment(char s)
    {
        var hw = (GlyphWidth - Stroke) / 2;
        var hh = (GlyphHeight - Stroke) / 2;
        var vertical = V(Stroke, hh + (Stroke * 0.5f), 0);
        var horizontal = V(GlyphWidth, Stroke, 0);
        return s switch
        {
            'a' => (V(0, hh, 0), horizontal),
            'd' => (V(0, -hh, 0), horizontal),
            'g' => (V(0, 0, 0), horizontal),
            'b' => (V(hw, hh / 2, 0), vertical),
            'c' => (V(hw, -hh / 2, 0), vertical),
            'e' => (V(-hw, -hh / 2, 0), vertical),
            _ => (V(-hw, hh / 2, 0), vertical),
        };
    }

    private static (Vector3, Vector3)[] MetreSign()
    {
        // A lower-case "m": three stems and a bar, in the lower two thirds of the glyph box.
        var top = 0.03f;
        var bottom = -GlyphHeight / 2;
        var h = top - bottom;
        var stem = V(Stroke * 0.8f, h, 0);
        return
        [
            (V(-0.075f, bottom + (h / 2), 0), stem),
            (V(0, bottom + (h / 2), 0), stem),
            (V(0.075f, bottom + (h / 2), 0), stem),
            (V(0, top, 0), V(0.19f, Stroke * 0.8f, 0)),
        ];
    }

    private static N Glyph(string name, (Vector3 Centre, Vector3 Size)[] strokes)
    {
        var parts = new List<JsonObject>();
        foreach (var (c, s) in strokes)
        {
            // A dark outline behind each white stroke keeps the label readable over sky and grass.
            parts.Add(RBox(s + V(0.05f, 0.05f, 0.03f), 0.025f, c + V(0, 0, -0.012f), "#1B2A6B", seg: 4, smooth: false));
            parts.Add(RBox(s + V(0, 0, 0.03f), 0.015f, c, Pal.White, seg: 4, smooth: false));
        }

        return new N(name).Mesh(new JsonObject { ["color"] = "#FFFFFF", ["lit"] = false }, [.. parts]);
    }

    private static N Earth()
    {
        var parts = new List<JsonObject> { Ball(1f, Vector3.Zero, Pal.Water, seg: 28, rings: 20) };
        var rng = new Random(11);
        string[] land = [Pal.Grass, Pal.GrassDark, "#7ED957", Pal.Sand];
        for (var i = 0; i < 26; i++)
        {
            // Continents: flattened blobs set into the surface, denser around the top where the avatar stands.
            var dir = Vector3.Normalize(new Vector3((float)(rng.NextDouble() * 2) - 1, (float)(rng.NextDouble() * 1.6) - 0.4f, (float)(rng.NextDouble() * 2) - 1));
            if (i < 4)
            {
                dir = Vector3.Normalize(new Vector3((float)(rng.NextDouble() - 0.5) * 0.5f, 1, (float)(rng.NextDouble() - 0.5) * 0.5f));
            }

            var size = i < 4 ? 0.55f : 0.2f + ((float)rng.NextDouble() * 0.3f);
            var rot = Rotation(dir);
            parts.Add(Ellipsoid(V(size, 0.08f, size * 0.8f), dir * 0.985f, land[i % land.Length], rot: rot, seg: 9, rings: 5, smooth: false));
        }

        for (var i = 0; i < 9; i++)
        {
            var dir = Vector3.Normalize(new Vector3((float)(rng.NextDouble() * 2) - 1, (float)(rng.NextDouble() * 2) - 1, (float)(rng.NextDouble() * 2) - 1));
            if (dir.Y > 0.9f)
            {
                continue;
            }

            parts.Add(Cone(0.045f, 0.12f, dir * 1.05f, Pal.LeafDark, rot: Rotation(dir), seg: 6));
            parts.Add(Box(V(0.06f, 0.05f, 0.05f), dir * 1.0f, Pal.Walls[i % 7], rot: Rotation(dir)));
        }

        var earth = new N("earth");
        earth.Add(new N("globe").Mesh([.. parts]));
        var clouds = new N("clouds");
        var cloudParts = new List<JsonObject>();
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7;
            var c = new Vector3(1.22f * MathF.Cos(a), 0.35f * MathF.Sin(a * 2), 1.22f * MathF.Sin(a));
            cloudParts.Add(Ball(0.09f, c, Pal.White, seg: 8, rings: 6));
            cloudParts.Add(Ball(0.065f, c + new Vector3(0.08f * MathF.Sin(a), 0.01f, -0.08f * MathF.Cos(a)), Pal.White, seg: 8, rings: 6));
        }

        clouds.Mesh([.. cloudParts]);
        earth.Add(clouds);
        return earth;
    }

    /// <summary>Euler angles that turn +Y onto <paramref name="dir"/>.</summary>
    private static Vector3 Rotation(Vector3 dir)
    {
        var q = Quaternion.Identity;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        if (axis.LengthSquared() > 1e-8f)
        {
            q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1, 1)));
        }

        return Brawnix.Engine.Mathematics.EulerAngles.FromQuaternion(q);
    }
}
