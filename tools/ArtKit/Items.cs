/*
 * Builds the lifting items as prefab templates, with each shape composed from primitive meshes in
 * code. All walks an ordered table of names and builder methods, calls each builder for its parts,
 * hangs them on a "model" child scaled by WorldScale, and yields the asset path with the JSON. The
 * builders hold no shared state and return new parts on each call. The numbers work when a
 * position is read as the part's centre, Box and Ellipsoid sizes as full extents, and Ball, Cyl
 * and Torus sizes as radii. Vehicles and furniture face +Z. Decals poke a millimetre or so out of
 * the surface below them, because flush faces would flicker.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Brawnix.ArtKit.P;

namespace Brawnix.ArtKit;

/// <summary>
/// The 24 lifting items, from a pencil to a planet. Small ones are held at their middle (origin at
/// the grip); from the chair on they sit on the palm (origin at their bottom centre). All fit one hand.
/// </summary>
internal static class Items
{
    /// <summary>
    /// Lazy iterator: a builder runs only when enumeration reaches its item, and enumerating again
    /// builds everything again.
    /// </summary>
    public static IEnumerable<(string Key, JsonObject Json)> All()
    {
        // The order is the level: the index, not the digits in the name, goes to WorldScale.
        // Moving an entry changes its size, so keep the numeric prefix and the position in step.
        // Methods are stored rather than finished arrays, since a JsonObject can have only one
        // parent.
        var list = new (string Name, Func<JsonObject[]> Parts)[]
        {
            ("000Pencil", Pencil), ("001Cup", Cup), ("002Book", Book), ("003Dumbbell", Dumbbell),
            ("004Kettlebell", Kettlebell), ("005Barbell", Barbell), ("006Chair", Chair), ("007Tire", Tire),
            ("008Fridge", Fridge), ("009Piano", Piano), ("010Sofa", Sofa), ("011Motorbike", Motorbike),
            ("012Car", Car), ("013Cow", Cow), ("014Bus", Bus), ("015Boat", Boat), ("016Tank", Tank),
            ("017Whale", Whale), ("018Plane", Plane), ("019House", House), ("020Rocket", Rocket),
            ("021Ship", Ship), ("022Castle", Castle), ("023Planet", Planet),
        };
        for (var level = 0; level < list.Length; level++)
        {
            var (name, parts) = list[level];
            var root = new N(name);
            // The scale goes on the child, leaving the root's own untouched. The index picks it:
            // level 0 gives 1, level 1 gives 1 + 0.77 = 1.77, level 23 gives about 10.31.
            root.Add(new N("model") { Scale = new Vector3(WorldScale(level)) }.Mesh(parts()));
            // The item name is used for the file, the template and the root node alike, so
            // renaming an entry also moves its asset path.
            yield return ($"Assets/Game/res/prefab/item/{name}.prefab", N.Template(name, root));
        }
    }

    /// <summary>
    /// The meshes are hand-sized; the model's scale gives each item its size in the world. The
    /// stage keeps an item at its world size while the lifter grows, so each is sized for the lifter a
    /// third of the way up the heights it is used at (up to 6.7 m for the cup, 81 m for the planet):
    /// the pencil as it is, the planet about 10 times its mesh, an absurd giant right after a sale.
    /// </summary>
    public static float WorldScale(int level) =>
        level == 0 ? 1f : MathF.Round(1f + (0.3272f * 0.35f * 6.72f * MathF.Pow(1.12f, level - 1)), 2);

    /// <summary>
    /// Stacked along Y around the grip at 0: the shaft spans -0.1 to 0.1, the steel band overlaps
    /// its top, and the cones are flipped by 180 degrees to point down. The lead's tip at -0.152
    /// passes the wood's at -0.15, so it stays visible.
    /// </summary>
    private static JsonObject[] Pencil() =>
    [
        Cyl(0.022f, 0.2f, V(0, 0, 0), Pal.Yellow, seg: 6, smooth: false),
        Cyl(0.0225f, 0.025f, V(0, 0.11f, 0), Pal.Steel, seg: 6, smooth: false),
        Cyl(0.022f, 0.035f, V(0, 0.14f, 0), "#FF8FA3", seg: 6),
        Cone(0.022f, 0.05f, V(0, -0.125f, 0), "#F6D2A2", rot: V(180, 0, 0), seg: 6),
        Cone(0.008f, 0.018f, V(0, -0.143f, 0), Pal.Iron, rot: V(180, 0, 0), seg: 6),
    ];

    /// <summary>
    /// The body is shifted to x = 0.07 so that the handle ring, not the cup, is centred on the
    /// grip. The drink's top at 0.0605 just clears the rim at 0.06; any lower and it sinks into the
    /// cup's solid cylinder.
    /// </summary>
    private static JsonObject[] Cup() =>
    [
        Cyl(0.06f, 0.12f, V(0.07f, 0, 0), Pal.White, seg: 16, radiusTop: 0.065f),
        Cyl(0.0655f, 0.03f, V(0.07f, 0.02f, 0), Pal.Red, seg: 16),
        Cyl(0.056f, 0.005f, V(0.07f, 0.058f, 0), "#7A4A2A", seg: 16),
        Torus(0.035f, 0.012f, V(0.0f, 0.0f, 0), Pal.White, rot: V(90, 0, 0), seg: 12, rings: 6),
    ];

    /// <summary>
    /// The pages are smaller than the cover but moved 0.008 along Z, so they show by 0.003 at the
    /// +Z edge and stay hidden at the spine. The yellow bands are 0.002 larger than the cover and
    /// wrap around it.
    /// </summary>
    private static JsonObject[] Book() =>
    [
        RBox(V(0.05f, 0.22f, 0.16f), 0.01f, V(0, 0, 0), Pal.Blue, smooth: false),
        Box(V(0.042f, 0.205f, 0.15f), V(0, 0, 0.008f), "#FFF6E0"),
        Box(V(0.052f, 0.03f, 0.162f), V(0, 0.06f, 0), Pal.Yellow),
        Box(V(0.052f, 0.012f, 0.162f), V(0, -0.07f, 0), Pal.Yellow),
    ];

    /// <summary>
    /// Turning the cylinders 90 degrees about Z lays them along X, with the hand at the middle of
    /// the bar.
    /// </summary>
    private static JsonObject[] Dumbbell()
    {
        var parts = new List<JsonObject> { Cyl(0.016f, 0.34f, Vector3.Zero, Pal.Steel, rot: V(0, 0, 90), seg: 10) };
        foreach (var x in new[] { -1f, 1f })
        {
            // Mirrored by the sign of x. The inner plate spans 0.095 to 0.145 and the outer one
            // 0.145 to 0.175, so they touch, leave 0.19 free for the hand and hide the bar's ends
            // at 0.17.
            parts.Add(Cyl(0.075f, 0.05f, V(0.12f * x, 0, 0), Pal.Iron, rot: V(0, 0, 90), seg: 8, smooth: false));
            parts.Add(Cyl(0.06f, 0.03f, V(0.16f * x, 0, 0), Pal.Red, rot: V(0, 0, 90), seg: 8, smooth: false));
        }

        return [.. parts];
    }

    /// <summary>
    /// Hangs below the grip: the ring surrounds the origin and the ball's centre is at -0.14. The
    /// flat disc reaches -0.245, just under the ball's lowest point at -0.24, and gives it a base.
    /// </summary>
    private static JsonObject[] Kettlebell() =>
    [
        Torus(0.055f, 0.016f, V(0, -0.02f, 0), Pal.Iron, rot: V(90, 0, 0), seg: 14, rings: 6),
        Ball(0.1f, V(0, -0.14f, 0), Pal.Rubber, seg: 14, rings: 10),
        Cyl(0.07f, 0.02f, V(0, -0.235f, 0), Pal.Rubber, seg: 14),
        Box(V(0.07f, 0.05f, 0.01f), V(0, -0.14f, 0.098f), Pal.Yellow),
    ];

    /// <summary>
    /// Same layout as Dumbbell, with a bar long enough (0.36 to each side) to stick out past the
    /// outermost plate at 0.325.
    /// </summary>
    private static JsonObject[] Barbell()
    {
        var parts = new List<JsonObject> { Cyl(0.016f, 0.72f, Vector3.Zero, Pal.Steel, rot: V(0, 0, 90), seg: 10) };
        foreach (var x in new[] { -1f, 1f })
        {
            // Plates shrink outwards, 0.14, 0.11, then 0.08, so each stays visible from the end.
            // The iron collar added last sits inside them at 0.2, leaving 0.37 of bar free between
            // the two collars.
            parts.Add(Cyl(0.14f, 0.04f, V(0.24f * x, 0, 0), Pal.Red, rot: V(0, 0, 90), seg: 14));
            parts.Add(Cyl(0.11f, 0.035f, V(0.28f * x, 0, 0), Pal.Blue, rot: V(0, 0, 90), seg: 14));
            parts.Add(Cyl(0.08f, 0.03f, V(0.31f * x, 0, 0), Pal.Yellow, rot: V(0, 0, 90), seg: 14));
            parts.Add(Cyl(0.025f, 0.03f, V(0.2f * x, 0, 0), Pal.Iron, rot: V(0, 0, 90), seg: 10));
        }

        return [.. parts];
    }

    /// <summary>
    /// First of the items that stand on the origin instead of being held around it. The backrest is
    /// at -Z, and the red stripe is 0.004 deeper than it, so it shows on both faces.
    /// </summary>
    private static JsonObject[] Chair()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.24f, 0.035f, 0.22f), 0.012f, V(0, 0.15f, 0), Pal.Wood),
            RBox(V(0.24f, 0.2f, 0.03f), 0.012f, V(0, 0.27f, -0.1f), Pal.Wood),
            Box(V(0.18f, 0.04f, 0.034f), V(0, 0.3f, -0.1f), Pal.Red),
        };
        foreach (var (x, z) in new[] { (-0.1f, -0.09f), (0.1f, -0.09f), (-0.1f, 0.09f), (0.1f, 0.09f) })
        {
            // The legs end at 0.145, inside the seat that starts at 0.1325, so no gap opens at the
            // joint.
            parts.Add(Box(V(0.025f, 0.15f, 0.025f), V(x, 0.07f, z), Pal.WoodDark));
        }

        return [.. parts];
    }

    /// <summary>
    /// Stands upright after the turn about X. The centre height equals ring plus tube radius, 0.11
    /// + 0.06 = 0.17, which puts the tread on the palm; change one and the height must follow. The
    /// rim's edge at 0.085 is buried in the tube, whose inner edge is at 0.05.
    /// </summary>
    private static JsonObject[] Tire() =>
    [
        Torus(0.11f, 0.06f, V(0, 0.17f, 0), Pal.Rubber, rot: V(90, 0, 0), seg: 20, rings: 8),
        Cyl(0.085f, 0.05f, V(0, 0.17f, 0), Pal.Steel, rot: V(90, 0, 0), seg: 12),
        Cyl(0.03f, 0.07f, V(0, 0.17f, 0), Pal.Yellow, rot: V(90, 0, 0), seg: 8),
    ];

    /// <summary>
    /// The thin strip at y = 0.3 divides the front into two doors, with one handle above it (0.33
    /// to 0.41) and one below (0.12 to 0.24). Handles and magnets sit at the +Z face, z = 0.1.
    /// </summary>
    private static JsonObject[] Fridge() =>
    [
        RBox(V(0.22f, 0.44f, 0.2f), 0.04f, V(0, 0.22f, 0), "#EAF6FF"),
        Box(V(0.2f, 0.008f, 0.005f), V(0, 0.3f, 0.101f), "#A9C6DA"),
        Box(V(0.018f, 0.08f, 0.02f), V(0.08f, 0.37f, 0.11f), Pal.Steel),
        Box(V(0.018f, 0.12f, 0.02f), V(0.08f, 0.18f, 0.11f), Pal.Steel),
        Ball(0.02f, V(-0.05f, 0.36f, 0.102f), Pal.Red, seg: 8, rings: 6),
        Ball(0.016f, V(-0.02f, 0.39f, 0.102f), Pal.Yellow, seg: 8, rings: 6),
    ];

    /// <summary>
    /// The case floats at 0.03; the two front legs reach down to 0 and carry the keyboard shelf.
    /// </summary>
    private static JsonObject[] Piano()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.4f, 0.34f, 0.16f), 0.02f, V(0, 0.2f, -0.03f), "#2B2B3A", smooth: false),
            Box(V(0.38f, 0.03f, 0.1f), V(0, 0.2f, 0.08f), "#2B2B3A"),
            Box(V(0.36f, 0.012f, 0.08f), V(0, 0.222f, 0.085f), Pal.White),
            Box(V(0.03f, 0.2f, 0.1f), V(-0.18f, 0.1f, 0.07f), "#2B2B3A"),
            Box(V(0.03f, 0.2f, 0.1f), V(0.18f, 0.1f, 0.07f), "#2B2B3A"),
            Box(V(0.1f, 0.06f, 0.01f), V(0, 0.3f, 0.051f), Pal.Gold),
        };
        for (var i = 0; i < 9; i++)
        {
            // Skipping every third slot groups the black keys in pairs: i = 0, 1, 3, 4, 6, 7 get a
            // key, at x from -0.16 to 0.12.
            if (i % 3 != 2)
            {
                // The key's top at 0.239 stands above the white keys at 0.228, while its lower
                // part is sunk into them.
                parts.Add(Box(V(0.018f, 0.014f, 0.045f), V(-0.16f + (i * 0.04f), 0.232f, 0.07f), "#2B2B3A"));
            }
        }

        return [.. parts];
    }

    /// <summary>
    /// The seat cushions are 0.17 wide at x = ±0.09, which leaves a 0.01 seam between them and
    /// 0.005 to each armrest. Changing the armrests' inner edge at 0.18 means refitting the
    /// cushions.
    /// </summary>
    private static JsonObject[] Sofa() =>
    [
        RBox(V(0.44f, 0.1f, 0.2f), 0.04f, V(0, 0.07f, 0), "#FF7A6B"),
        RBox(V(0.44f, 0.2f, 0.07f), 0.035f, V(0, 0.17f, -0.075f), "#FF7A6B"),
        RBox(V(0.07f, 0.16f, 0.2f), 0.035f, V(-0.215f, 0.11f, 0), "#E8604F"),
        RBox(V(0.07f, 0.16f, 0.2f), 0.035f, V(0.215f, 0.11f, 0), "#E8604F"),
        RBox(V(0.17f, 0.05f, 0.16f), 0.025f, V(-0.09f, 0.14f, 0.015f), "#FFB4A2"),
        RBox(V(0.17f, 0.05f, 0.16f), 0.025f, V(0.09f, 0.14f, 0.015f), "#FFB4A2"),
        RBox(V(0.09f, 0.09f, 0.03f), 0.02f, V(0.12f, 0.2f, -0.03f), Pal.Yellow, rot: V(-10, 0, 8)),
    ];

    /// <summary>
    /// Yields a tyre and a hub for each wheel at ±x and ±z, with axles along X. Pass y equal to r
    /// to rest the wheels on the ground; x must not be 0, or the left and right wheels coincide.
    /// </summary>
    private static IEnumerable<JsonObject> Wheels(float x, float z, float r, float y, float width = 0.05f)
    {
        foreach (var sx in new[] { -x, x })
        {
            // With z at 0 there is one axle; mirroring it would put two identical wheels in the
            // same place.
            foreach (var sz in z == 0 ? new[] { 0f } : new[] { -z, z })
            {
                yield return Cyl(r, width, V(sx, y, sz), Pal.Rubber, rot: V(0, 0, 90), seg: 12);
                // The hub is half the tyre's radius but 0.006 wider, so it shows by 0.003 on both
                // sides.
                yield return Cyl(r * 0.5f, width + 0.006f, V(sx, y, sz), Pal.Steel, rot: V(0, 0, 90), seg: 8);
            }
        }
    }

    /// <summary>
    /// The wheels are in line along Z, so it builds its own rather than using Wheels, which places
    /// them in left and right pairs.
    /// </summary>
    private static JsonObject[] Motorbike()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.07f, 0.09f, 0.24f), 0.03f, V(0, 0.13f, 0), Pal.Red),
            RBox(V(0.08f, 0.04f, 0.14f), 0.02f, V(0, 0.19f, -0.04f), Pal.Rubber),
            Box(V(0.16f, 0.015f, 0.015f), V(0, 0.23f, 0.1f), Pal.Steel),
            Box(V(0.015f, 0.1f, 0.015f), V(0, 0.18f, 0.1f), Pal.Steel, rot: V(-20, 0, 0)),
            Ball(0.03f, V(0, 0.19f, 0.14f), Pal.Yellow, seg: 10, rings: 6),
        };
        foreach (var z in new[] { -0.12f, 0.12f })
        {
            // Axle height is ring plus tube radius, 0.055 + 0.022 = 0.077, so the tyres touch the
            // ground at 0.
            parts.Add(Torus(0.055f, 0.022f, V(0, 0.077f, z), Pal.Rubber, rot: V(0, 0, 90), seg: 14, rings: 6));
            parts.Add(Cyl(0.03f, 0.02f, V(0, 0.077f, z), Pal.Steel, rot: V(0, 0, 90), seg: 8));
        }

        return [.. parts];
    }

    /// <summary>
    /// The glass is one box through the cabin, 0.195 wide against 0.19, so it shows as a window on
    /// both sides. It is shorter than the cabin, so no glass shows at front or back.
    /// </summary>
    private static JsonObject[] Car()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.22f, 0.09f, 0.4f), 0.04f, V(0, 0.09f, 0), Pal.Teal),
            RBox(V(0.19f, 0.09f, 0.2f), 0.04f, V(0, 0.17f, -0.02f), Pal.Teal),
            Box(V(0.195f, 0.06f, 0.16f), V(0, 0.175f, -0.02f), Pal.Window),
            Box(V(0.2f, 0.03f, 0.01f), V(0, 0.1f, 0.2f), Pal.Steel),
            Ball(0.02f, V(-0.07f, 0.11f, 0.2f), Pal.Yellow, seg: 8, rings: 6),
            Ball(0.02f, V(0.07f, 0.11f, 0.2f), Pal.Yellow, seg: 8, rings: 6),
        };
        // Adds four wheels of radius 0.045 at the same height. Their outer faces at 0.12 stand
        // 0.01 outside the body.
        parts.AddRange(Wheels(0.1f, 0.13f, 0.045f, 0.045f, 0.04f));
        return [.. parts];
    }

    /// <summary>
    /// Patches are flat ellipsoids turned so that their thin axis faces out of the hide: 90 degrees
    /// about Y for the flank, about X for the back, whose top is at 0.28.
    /// </summary>
    private static JsonObject[] Cow()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.18f, 0.16f, 0.32f), 0.07f, V(0, 0.2f, 0), Pal.White),
            RBox(V(0.13f, 0.12f, 0.12f), 0.05f, V(0, 0.27f, 0.19f), Pal.White),
            RBox(V(0.12f, 0.07f, 0.06f), 0.03f, V(0, 0.24f, 0.26f), "#FFB3C1"),
            Ellipsoid(V(0.07f, 0.06f, 0.01f), V(0.06f, 0.23f, 0.02f), Pal.Rubber, rot: V(0, 90, 0)),
            Ellipsoid(V(0.08f, 0.05f, 0.01f), V(-0.091f, 0.2f, -0.06f), Pal.Rubber, rot: V(0, 90, 0)),
            Ellipsoid(V(0.06f, 0.04f, 0.01f), V(0, 0.281f, -0.07f), Pal.Rubber, rot: V(90, 0, 0)),
            Cone(0.015f, 0.05f, V(-0.045f, 0.345f, 0.19f), "#FFF1C9", rot: V(0, 0, 25), seg: 6),
            Cone(0.015f, 0.05f, V(0.045f, 0.345f, 0.19f), "#FFF1C9", rot: V(0, 0, -25), seg: 6),
            Ellipsoid(V(0.05f, 0.02f, 0.03f), V(-0.08f, 0.3f, 0.17f), Pal.White, rot: V(0, 0, 30)),
            Ellipsoid(V(0.05f, 0.02f, 0.03f), V(0.08f, 0.3f, 0.17f), Pal.White, rot: V(0, 0, -30)),
            Ball(0.012f, V(-0.035f, 0.29f, 0.25f), Pal.Eye, seg: 6, rings: 4),
            Ball(0.012f, V(0.035f, 0.29f, 0.25f), Pal.Eye, seg: 6, rings: 4),
            Ball(0.025f, V(0, 0.12f, -0.03f), "#FFB3C1", seg: 8, rings: 6),
            Cyl(0.006f, 0.08f, V(0, 0.22f, -0.18f), Pal.White, rot: V(-30, 0, 0), seg: 6),
        };
        foreach (var (x, z) in new[] { (-0.06f, -0.1f), (0.06f, -0.1f), (-0.06f, 0.1f), (0.06f, 0.1f) })
        {
            // The leg's top at 0.13 overlaps the body, which starts at 0.12. The hoof below is
            // 0.002 larger in radius, so it covers the leg's end.
            parts.Add(Cyl(0.025f, 0.12f, V(x, 0.07f, z), Pal.White, seg: 8));
            parts.Add(Cyl(0.027f, 0.025f, V(x, 0.012f, z), Pal.Rubber, seg: 8));
        }

        return [.. parts];
    }

    /// <summary>
    /// The stripe is 0.005 wider than the body, so a single box draws it along both sides.
    /// </summary>
    private static JsonObject[] Bus()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.2f, 0.2f, 0.5f), 0.04f, V(0, 0.14f, 0), Pal.Yellow),
            Box(V(0.205f, 0.02f, 0.5f), V(0, 0.09f, 0), Pal.Rubber),
            Box(V(0.17f, 0.07f, 0.01f), V(0, 0.19f, 0.25f), Pal.Window),
        };
        for (var i = 0; i < 4; i++)
        {
            // Each box spans the whole bus and makes a window on both sides. Centres run from z =
            // -0.17 to 0.13 in steps of 0.1, which leaves 0.02 between panes 0.08 long.
            parts.Add(Box(V(0.206f, 0.06f, 0.08f), V(0, 0.19f, -0.17f + (i * 0.1f)), Pal.Window));
        }

        parts.AddRange(Wheels(0.1f, 0.16f, 0.042f, 0.042f, 0.03f));
        return [.. parts];
    }

    /// <summary>
    /// Prism extrudes an XY outline along Z, centred on its position, so the hull and the deck box
    /// share the length 0.42. The sails are turned +90 and -90 degrees about Y, which makes them
    /// spread from the mast in opposite directions.
    /// </summary>
    private static JsonObject[] Boat() =>
    [
        Prism([new Vector2(-0.12f, 0.1f), new Vector2(-0.08f, 0), new Vector2(0.08f, 0), new Vector2(0.12f, 0.1f)], 0.42f, V(0, 0, 0), "#FF6B6B"),
        Box(V(0.24f, 0.015f, 0.42f), V(0, 0.1f, 0), Pal.White),
        Cyl(0.008f, 0.38f, V(0, 0.29f, 0.02f), Pal.WoodDark, seg: 6),
        Prism([new Vector2(0, 0), new Vector2(0.26f, 0), new Vector2(0, 0.32f)], 0.01f, V(0, 0.13f, 0.03f), Pal.White, rot: V(0, 90, 0)),
        Prism([new Vector2(0, 0), new Vector2(0.12f, 0), new Vector2(0, 0.24f)], 0.01f, V(0, 0.13f, 0.01f), "#9BF6FF", rot: V(0, -90, 0)),
        Prism([new Vector2(0, 0), new Vector2(0.06f, 0.02f), new Vector2(0, 0.04f)], 0.005f, V(0, 0.45f, 0.02f), Pal.Red, rot: V(0, 90, 0)),
    ];

    /// <summary>
    /// The barrel runs along Z from 0.05 to 0.33; its root lies inside the turret, which ends at
    /// 0.07. The flagpole starts at the turret's top, 0.22.
    /// </summary>
    private static JsonObject[] Tank()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.26f, 0.08f, 0.4f), 0.03f, V(0, 0.1f, 0), "#6B8E3D"),
            RBox(V(0.08f, 0.07f, 0.42f), 0.035f, V(-0.12f, 0.05f, 0), Pal.Rubber),
            RBox(V(0.08f, 0.07f, 0.42f), 0.035f, V(0.12f, 0.05f, 0), Pal.Rubber),
            RBox(V(0.16f, 0.08f, 0.18f), 0.04f, V(0, 0.18f, -0.02f), "#7FA34A"),
            Cyl(0.018f, 0.28f, V(0, 0.19f, 0.19f), "#5A7A33", rot: V(90, 0, 0), seg: 8),
            Ellipsoid(V(0.06f, 0.01f, 0.05f), V(-0.05f, 0.225f, -0.04f), "#4E6B2C"),
            Prism([new Vector2(0, 0), new Vector2(0.05f, 0.012f), new Vector2(0, 0.025f), new Vector2(0.012f, 0.012f)], 0.004f, V(0.03f, 0.3f, -0.07f), Pal.Red),
            Cyl(0.004f, 0.1f, V(0.03f, 0.27f, -0.07f), Pal.Steel, seg: 4),
        };
        return [.. parts];
    }

    /// <summary>
    /// The pale belly is narrower than the blue body but reaches 0.015 against 0.02, so it shows
    /// only from below. The spout widens upwards to the two drops.
    /// </summary>
    private static JsonObject[] Whale() =>
    [
        Ellipsoid(V(0.26f, 0.22f, 0.46f), V(0, 0.13f, 0), "#4A7FE8"),
        Ellipsoid(V(0.2f, 0.1f, 0.36f), V(0, 0.065f, 0.03f), "#D8ECFF"),
        Prism([new Vector2(-0.14f, 0.04f), new Vector2(0, -0.02f), new Vector2(0.14f, 0.04f), new Vector2(0, 0.0f)], 0.03f, V(0, 0.16f, -0.27f), "#4A7FE8", rot: V(80, 0, 0)),
        Ellipsoid(V(0.08f, 0.02f, 0.06f), V(-0.13f, 0.08f, 0.06f), "#3A6BD0", rot: V(0, 30, -30)),
        Ellipsoid(V(0.08f, 0.02f, 0.06f), V(0.13f, 0.08f, 0.06f), "#3A6BD0", rot: V(0, -30, 30)),
        Ball(0.016f, V(-0.1f, 0.15f, 0.16f), Pal.Eye, seg: 8, rings: 6),
        Ball(0.016f, V(0.1f, 0.15f, 0.16f), Pal.Eye, seg: 8, rings: 6),
        Cyl(0.012f, 0.08f, V(0, 0.27f, 0.08f), "#9BF6FF", seg: 8, radiusTop: 0.02f),
        Ball(0.03f, V(-0.025f, 0.32f, 0.08f), "#BFF6FF", seg: 8, rings: 6),
        Ball(0.03f, V(0.025f, 0.32f, 0.08f), "#BFF6FF", seg: 8, rings: 6),
    ];

    /// <summary>
    /// The nose points to +Z and the tail is at -0.2. The wing is one board through the fuselage,
    /// and the red ring's radius of 0.051 lifts it just off the 0.05 hull.
    /// </summary>
    private static JsonObject[] Plane() =>
    [
        Capsule(0.05f, 0.46f, V(0, 0.12f, 0), Pal.White, rot: V(90, 0, 0), seg: 14),
        Box(V(0.46f, 0.015f, 0.1f), V(0, 0.11f, 0.02f), Pal.Blue),
        Box(V(0.16f, 0.012f, 0.05f), V(0, 0.13f, -0.2f), Pal.Blue),
        Prism([new Vector2(0, 0), new Vector2(0.08f, 0), new Vector2(0.01f, 0.1f), new Vector2(-0.01f, 0.1f)], 0.012f, V(0, 0.15f, -0.2f), Pal.Red, rot: V(0, 90, 0)),
        Box(V(0.1f, 0.03f, 0.05f), V(0, 0.15f, 0.15f), Pal.Window),
        Cyl(0.051f, 0.05f, V(0, 0.12f, 0.02f), Pal.Red, rot: V(90, 0, 0), seg: 14),
        Cyl(0.03f, 0.06f, V(-0.12f, 0.09f, 0.03f), Pal.Steel, rot: V(90, 0, 0), seg: 10),
        Cyl(0.03f, 0.06f, V(0.12f, 0.09f, 0.03f), Pal.Steel, rot: V(90, 0, 0), seg: 10),
    ];

    /// <summary>
    /// The roof is wider and deeper than the walls, 0.36 by 0.3 against 0.3 by 0.26, which gives
    /// eaves of 0.03 and 0.02. Door and windows are centred at z = 0.131, just in front of the wall
    /// at 0.13.
    /// </summary>
    private static JsonObject[] House() =>
    [
        Box(V(0.3f, 0.22f, 0.26f), V(0, 0.11f, 0), "#FFD6A5"),
        Prism([new Vector2(-0.18f, 0), new Vector2(0.18f, 0), new Vector2(0, 0.15f)], 0.3f, V(0, 0.22f, 0), Pal.Red),
        Box(V(0.07f, 0.12f, 0.01f), V(0, 0.06f, 0.131f), Pal.Door),
        Box(V(0.06f, 0.06f, 0.01f), V(-0.09f, 0.13f, 0.131f), Pal.Window),
        Box(V(0.06f, 0.06f, 0.01f), V(0.09f, 0.13f, 0.131f), Pal.Window),
        Box(V(0.04f, 0.1f, 0.04f), V(0.09f, 0.33f, -0.06f), "#B5533C"),
        Ball(0.006f, V(0.02f, 0.06f, 0.137f), Pal.Gold, seg: 6, rings: 4),
    ];

    /// <summary>
    /// Lathe outlines are radius and height pairs, revolved around Y. The red nose starts at radius
    /// 0.058, where the hull has narrowed to 0.055, so its lower edge covers the white. Three fins
    /// leave the +Z side free for the porthole. The flames reach from the hull's base at 0.04 down
    /// to -0.04, below the origin.
    /// </summary>
    private static JsonObject[] Rocket() =>
    [
        Lathe([new Vector2(0.0f, 0), new Vector2(0.07f, 0.02f), new Vector2(0.08f, 0.12f), new Vector2(0.075f, 0.3f), new Vector2(0.045f, 0.42f), new Vector2(0, 0.5f)], V(0, 0.04f, 0), Pal.White, seg: 16),
        Lathe([new Vector2(0.0f, 0.38f), new Vector2(0.058f, 0.38f), new Vector2(0.045f, 0.42f), new Vector2(0, 0.5f)], V(0, 0.04f, 0), Pal.Red, seg: 16),
        Cyl(0.03f, 0.02f, V(0, 0.3f, 0.065f), "#4CC3FF", rot: V(90, 0, 0), seg: 12),
        Torus(0.03f, 0.008f, V(0, 0.3f, 0.072f), Pal.Steel, rot: V(90, 0, 0), seg: 12, rings: 4),
        Prism([new Vector2(0, 0), new Vector2(0.08f, 0), new Vector2(0, 0.12f)], 0.012f, V(0.07f, 0.04f, 0), Pal.Red),
        Prism([new Vector2(0, 0), new Vector2(0.08f, 0), new Vector2(0, 0.12f)], 0.012f, V(-0.07f, 0.04f, 0), Pal.Red, rot: V(0, 180, 0)),
        Prism([new Vector2(0, 0), new Vector2(0.08f, 0), new Vector2(0, 0.12f)], 0.012f, V(0, 0.04f, -0.07f), Pal.Red, rot: V(0, 90, 0)),
        Cone(0.05f, 0.08f, V(0, 0.0f, 0), Pal.Orange, rot: V(180, 0, 0), seg: 10),
        Cone(0.03f, 0.06f, V(0, -0.01f, 0), Pal.Yellow, rot: V(180, 0, 0), seg: 8),
    ];

    /// <summary>
    /// The hull outline is drawn side-on and turned 90 degrees about Y, so its length lies along Z
    /// and the extrusion depth of 0.16 becomes the beam. The decks stack without a gap: 0.11 to
    /// 0.19, then 0.19 to 0.25.
    /// </summary>
    private static JsonObject[] Ship()
    {
        var parts = new List<JsonObject>
        {
            Prism([new Vector2(-0.25f, 0.1f), new Vector2(-0.2f, 0), new Vector2(0.2f, 0), new Vector2(0.28f, 0.1f)], 0.16f, V(0, 0, 0), Pal.Navy, rot: V(0, 90, 0)),
            Box(V(0.162f, 0.02f, 0.5f), V(0, 0.1f, 0.0f), Pal.Red),
            RBox(V(0.14f, 0.08f, 0.34f), 0.02f, V(0, 0.15f, -0.02f), Pal.White),
            RBox(V(0.12f, 0.06f, 0.22f), 0.02f, V(0, 0.22f, -0.03f), Pal.White),
            Cyl(0.028f, 0.09f, V(0, 0.29f, -0.06f), Pal.Red, seg: 12),
            Cyl(0.028f, 0.09f, V(0, 0.29f, 0.03f), Pal.Red, seg: 12),
            Cyl(0.029f, 0.02f, V(0, 0.33f, -0.06f), Pal.Rubber, seg: 12),
            Cyl(0.029f, 0.02f, V(0, 0.33f, 0.03f), Pal.Rubber, seg: 12),
        };
        for (var i = 0; i < 6; i++)
        {
            // Slightly wider than the lower deck, 0.142 against 0.14, so each box gives a window
            // on both sides. The row runs from z = -0.16 to 0.12.
            parts.Add(Box(V(0.142f, 0.02f, 0.03f), V(0, 0.16f, -0.16f + (i * 0.056f)), Pal.Window));
        }

        return [.. parts];
    }

    /// <summary>
    /// A cone of four segments is a pyramid; the 45 degree turn lines its edges up with the square
    /// keep.
    /// </summary>
    private static JsonObject[] Castle()
    {
        var parts = new List<JsonObject>
        {
            Box(V(0.3f, 0.18f, 0.2f), V(0, 0.09f, 0), "#D9DCE8"),
            Box(V(0.08f, 0.1f, 0.01f), V(0, 0.05f, 0.101f), Pal.Door),
            Box(V(0.12f, 0.24f, 0.12f), V(0, 0.2f, -0.02f), "#E4E7F2"),
            Cone(0.1f, 0.12f, V(0, 0.38f, -0.02f), Pal.Blue, seg: 4, rot: V(0, 45, 0)),
        };
        foreach (var (x, z) in new[] { (-0.16f, 0.1f), (0.16f, 0.1f), (-0.16f, -0.1f), (0.16f, -0.1f) })
        {
            parts.Add(Cyl(0.05f, 0.26f, V(x, 0.13f, z), "#C8CCDB", seg: 10));
            // Centre height is the tower's top plus half the roof, 0.26 + 0.055 = 0.315; a taller
            // tower needs this raised too.
            parts.Add(Cone(0.065f, 0.11f, V(x, 0.315f, z), Pal.Red, seg: 10));
        }

        parts.Add(Cyl(0.004f, 0.08f, V(0, 0.47f, -0.02f), Pal.Steel, seg: 4));
        parts.Add(Prism([new Vector2(0, 0), new Vector2(0.06f, 0.015f), new Vector2(0, 0.03f)], 0.004f, V(0, 0.48f, -0.02f), Pal.Yellow));
        for (var i = -2; i <= 2; i++)
        {
            // Five battlements from x = -0.11 to 0.11 stand on the wall's top at 0.18, their
            // fronts in line with its front at z = 0.1.
            parts.Add(Box(V(0.035f, 0.03f, 0.03f), V(i * 0.055f, 0.195f, 0.085f), "#D9DCE8"));
        }

        return [.. parts];
    }

    /// <summary>
    /// The bands are ellipsoids given by diameter, 0.345 and 0.342, against the ball's 0.34, so
    /// only their edges break through as stripes. The ring's inner edge at 0.23 clears the ball's
    /// radius of 0.17, and scaling Y to a quarter flattens its round tube.
    /// </summary>
    private static JsonObject[] Planet() =>
    [
        Ball(0.17f, V(0, 0.2f, 0), "#FFA552", seg: 20, rings: 14),
        Ellipsoid(V(0.345f, 0.06f, 0.345f), V(0, 0.23f, 0), "#FF7B39", seg: 20, rings: 6),
        Ellipsoid(V(0.342f, 0.05f, 0.342f), V(0, 0.15f, 0), "#FFC98B", seg: 20, rings: 6),
        Torus(0.26f, 0.03f, V(0, 0.2f, 0), "#FFE14D", rot: V(18, 0, -14), seg: 28, rings: 4).Scaled(V(1, 0.25f, 1)),
        Ball(0.03f, V(0.07f, 0.3f, 0.13f), "#FFD3A8", seg: 8, rings: 6),
    ];
}
