/*
 * Builds the template of each large background object, from a tower to the sun, out of simple
 * coloured solids. All asks a shape method for parts in local coordinates, and Make hangs them on
 * a node at the given offset and pairs the JSON with its key. The shape methods share no state.
 * Parts are placed by their centres, so a changed size usually means moving the neighbours too.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Brawnix.ArtKit.P;

namespace Brawnix.ArtKit;

/// <summary>
/// The eight landmarks that rise as the lifter grows. Each template's origin is where the stage
/// puts it; the shape itself stands behind the lifter (−Z), sized for the height at which it appears.
/// </summary>
internal static class Landmarks
{
    private const string Dir = "Assets/Game/res/prefab/building/";

    /// <summary>
    /// Runs lazily, so each enumeration builds new JSON nodes; a JsonNode can have only one parent,
    /// which rules out sharing them between templates.
    /// </summary>
    public static IEnumerable<(string Key, JsonObject Json)> All()
    {
        yield return Make("bigBuilding", V(-40, 0, -70), null, Tower());
        yield return Make("bigBuildingSky", V(70, 0, -160), null, SkyTower());
        yield return Make("reqiqiu", V(-30, 45, -50), null, Balloon());
        yield return Make("changcheng", V(0, 0, -260), null, GreatWall());
        yield return Make("jinzita", V(260, 0, -420), null, Pyramid());
        yield return Make("shanfeng", V(-900, 0, -2000), null, Mountain());
        yield return Make("yueliang", V(-1500, 5200, -4200), new JsonObject { ["color"] = "#FFFFFF", ["emissive"] = 0.55 }, Moon());
        yield return Make("taiyang", V(3200, 7800, -6500), new JsonObject { ["color"] = "#FFFFFF", ["emissive"] = 1.0 }, Sun());
    }

    /// <summary>
    /// The offset goes on the child "model" while the root gets no position. The name also forms
    /// the file key, so renaming moves the output.
    /// </summary>
    private static (string, JsonObject) Make(string name, Vector3 at, JsonObject? material, JsonObject[] parts)
    {
        var root = new N(name);
        root.Add(new N("model") { Pos = at }.Mesh(material, parts));
        return (Dir + name + ".prefab", N.Template(name, root));
    }

    /// <summary>
    /// Heights chain upwards: the base covers y 0 to 6, the shaft 6 to 96, and the shaft's end
    /// hides in the ball, which spans 91 to 109.
    /// </summary>
    private static JsonObject[] Tower() =>
    [
        Cyl(9, 6, V(0, 3, 0), "#DCE3EE", seg: 12),
        Cyl(3.2f, 90, V(0, 51, 0), "#F2F4FA", seg: 10, radiusTop: 2.2f),
        Ball(9, V(0, 100, 0), "#FF8FA3", seg: 14, rings: 10),
        Cyl(10, 2, V(0, 100, 0), Pal.White, seg: 16),
        Cyl(1.6f, 20, V(0, 114, 0), "#F2F4FA", seg: 8),
        Ball(5, V(0, 126, 0), "#FF8FA3", seg: 12, rings: 8),
        Cyl(0.6f, 24, V(0, 143, 0), Pal.Red, seg: 6),
        Ball(1.2f, V(0, 156, 0), Pal.Yellow, seg: 8, rings: 6),
    ];

    private static JsonObject[] SkyTower()
    {
        var parts = new List<JsonObject>();
        var y = 0f;
        var w = 46f;
        for (var i = 0; i < 6; i++)
        {
            // Tiers are 70, 64, 58, 52, 46 and 40 high, so y ends at 330; w shrinks from 46 to
            // about 14 after the loop, which sizes the spire.
            var h = 70f - (i * 6);
            parts.Add(Box(V(w, h, w), V(0, y + (h / 2), 0), i % 2 == 0 ? "#A0C4FF" : "#9BF6FF"));
            parts.Add(Box(V(w + 2, 2.5f, w + 2), V(0, y + h, 0), Pal.White));
            y += h;
            w *= 0.82f;
        }

        parts.Add(Cone(w * 0.7f, 40, V(0, y + 20, 0), "#BDB2FF", seg: 4, rot: V(0, 45, 0)));
        parts.Add(Cyl(0.8f, 40, V(0, y + 55, 0), Pal.Steel, seg: 6));
        parts.Add(Ball(2.5f, V(0, y + 76, 0), Pal.Red, seg: 8, rings: 6));
        return [.. parts];
    }

    private static JsonObject[] Balloon()
    {
        var parts = new List<JsonObject>();
        string[] stripes = [Pal.Red, Pal.Yellow, Pal.Blue, Pal.White, Pal.Green, Pal.Orange];
        var profile = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var a = -MathF.PI / 2 + (MathF.PI * i / 12);
            // Below the equator the radius is pinched and the height stretched by 1.25, giving a
            // pear shape: i = 3 gives a radius of about 6.0 at y -10.6. Both factors reach 1 at i
            // = 6 or switch there, where the sine is 0, so no step shows.
            var r = 11 * MathF.Cos(a) * (i < 6 ? 0.55f + (0.45f * i / 6f) : 1f);
            profile.Add(new Vector2(MathF.Max(0, r), 12 * MathF.Sin(a) * (i < 6 ? 1.25f : 1f)));
        }

        // Colour bands: one lathe per band of the profile.
        for (var b = 0; b < 6; b++)
        {
            // Bands take points 0-2, 2-4 and so on up to 10-12; the shared end point keeps
            // neighbouring colours joined without a gap.
            parts.Add(Lathe(profile.Skip(b * 2).Take(3).ToArray(), V(0, 14, 0), stripes[b], seg: 16));
        }

        parts.Add(RBox(V(4, 3, 4), 0.6f, V(0, -4, 0), Pal.Wood));
        parts.Add(Box(V(4.2f, 0.5f, 4.2f), V(0, -2.6f, 0), Pal.WoodDark));
        foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
        {
            parts.Add(Cyl(0.12f, 8, V(x * 0.85f, 1.2f, z * 0.85f), Pal.WoodDark, seg: 4));
        }

        return [.. parts];
    }

    private static JsonObject[] GreatWall()
    {
        var parts = new List<JsonObject>();
        var points = new List<Vector3>();
        for (var i = 0; i <= 10; i++)
        {
            var x = -330 + (i * 66f);
            var z = 40 * MathF.Sin(i * 0.9f);
            var hill = 14 * MathF.Sin(i * 0.6f) + 14;
            points.Add(V(x, hill, z));
            parts.Add(Ellipsoid(V(110, hill * 2 + 10, 80), V(x, 0, z), i % 2 == 0 ? Pal.GrassDark : Pal.Grass, seg: 10, rings: 6, smooth: false));
        }

        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var mid = (a + b) / 2;
            var d = b - a;
            var len = d.Length();
            // Yaw is negated because a positive turn about Y swings +X towards -Z. The first
            // segment, d of about (66, 7.9, 31.3), gets yaw -25.4 and pitch 6.2 degrees.
            var yaw = -MathF.Atan2(d.Z, d.X) * 180 / MathF.PI;
            var pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI;
            parts.Add(Box(V(len + 2, 9, 7), mid + V(0, 4.5f, 0), "#D8C7A6", rot: V(0, yaw, pitch)));
            parts.Add(Box(V(len + 2, 1.6f, 7.6f), mid + V(0, 9.5f, 0), "#BFAE8C", rot: V(0, yaw, pitch)));
            parts.Add(Box(V(12, 16, 12), a + V(0, 8, 0), "#CDBB96"));
            parts.Add(Prism([new Vector2(-7.5f, 0), new Vector2(7.5f, 0), new Vector2(0, 6)], 15, a + V(0, 16, 0), Pal.Red));
        }

        return [.. parts];
    }

    private static JsonObject[] Pyramid() =>
    [
        Cone(160, 140, V(0, 70, 0), Pal.Sand, seg: 4, rot: V(0, 45, 0)),
        Cone(22, 19, V(0, 130.5f, 0), Pal.Gold, seg: 4, rot: V(0, 45, 0)),
        Cone(70, 60, V(-230, 30, 80), "#EFC978", seg: 4, rot: V(0, 45, 0)),
        Box(V(600, 1, 500), V(-60, 0.5f, 40), "#F6D58E"),
        Cyl(8, 22, V(120, 11, 170), Pal.Leaf, seg: 6),
    ];

    /// <summary>
    /// Each snow cap shares its peak's tip, segments and rotation: 1304 + 196 and 750 + 750 both
    /// give 1500. Its base is slightly wider than the rock there, so the snow stays outside; change
    /// cap and peak together.
    /// </summary>
    private static JsonObject[] Mountain() =>
    [
        Cone(1300, 1500, V(0, 750, 0), Pal.RockDark, seg: 9),
        Cone(900, 1150, V(750, 575, 250), Pal.Rock, seg: 8, rot: V(0, 20, 0)),
        Cone(800, 900, V(-800, 450, 300), Pal.Rock, seg: 8, rot: V(0, 10, 0)),
        Cone(340, 392, V(0, 1304, 0), Pal.Snow, seg: 9),
        Cone(240, 300, V(750, 1000, 250), Pal.Snow, seg: 8, rot: V(0, 20, 0)),
        Cone(1600, 160, V(0, 80, 400), Pal.GrassDark, seg: 12),
    ];

    private static JsonObject[] Moon()
    {
        var parts = new List<JsonObject> { Ball(320, Vector3.Zero, "#FFF3C4", seg: 20, rings: 14) };
        foreach (var (x, y, r) in new[] { (-120f, 100f, 60f), (90f, -60f, 80f), (60f, 150f, 40f), (-60f, -150f, 50f), (160f, 60f, 36f) })
        {
            // Finds the point of the 320 sphere at (x, y) on the +Z side, then sinks it by 0.3 r:
            // (-120, 100, 60) gives 279.3 - 18 = 261.3. Max keeps the root real if x and y fall
            // outside the disc.
            var z = MathF.Sqrt(MathF.Max(0, (320 * 320) - (x * x) - (y * y))) - (r * 0.3f);
            parts.Add(Ellipsoid(V(r * 2, r * 2, r * 0.6f), V(x, y, z), "#F1DE9C", seg: 12, rings: 6, rot: V(-MathF.Asin(y / 320) * 180 / MathF.PI, MathF.Asin(x / 320) * 180 / MathF.PI, 0)));
        }

        return [.. parts];
    }

    private static JsonObject[] Sun()
    {
        var parts = new List<JsonObject>
        {
            Ball(520, Vector3.Zero, "#FFD23F", seg: 22, rings: 16),
            Ball(600, V(0, 0, -60), "#FFE98A", seg: 22, rings: 16),
        };
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12;
            // A cone points along +Y, so the ray at angle a turns by a - 90 degrees: 0 at the top,
            // -90 on the right. Each ray spans radius 630 to 890, clear of the 600 ball.
            parts.Add(Cone(90, 260, V(760 * MathF.Cos(a), 760 * MathF.Sin(a), -40), "#FFB020", rot: V(0, 0, (a * 180 / MathF.PI) - 90), seg: 6));
        }

        return [.. parts];
    }
}
