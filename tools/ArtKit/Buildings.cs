/*
 * Builds procedural low-poly templates from primitive solids (boxes, cylinders, cones, balls,
 * prisms) and hands them out as JSON. A private table pairs each template name with a builder
 * delegate; All walks the table, runs each builder and wraps its parts in a node tree under a
 * prefab key, while PartsOf runs just one builder and returns the bare parts. Builders share no
 * mutable state, so the order of calls doesn't matter. Coordinates have y up with the ground at y
 * = 0, solids are placed by their centre, and house doors and vehicle headlights are on the +z
 * side.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Brawnix.ArtKit.P;

namespace Brawnix.ArtKit;

/// <summary>The start-up town (real sizes in metres; the lifter starts 1.32 m tall): roads, props, houses, trees, a carousel, a court.</summary>
internal static class Buildings
{
    /// <summary>
    /// Key prefix: All joins it with the table name and ".prefab", so "lu" becomes
    /// "Assets/Game/res/prefab/building/lu.prefab".
    /// </summary>
    private const string Dir = "Assets/Game/res/prefab/building/";

    /// <summary>
    /// Lazy iterator: a template is built only when the caller reaches it, and enumerating twice
    /// builds everything twice.
    /// </summary>
    public static IEnumerable<(string Key, JsonObject Json)> All()
    {
        foreach (var (name, parts) in List)
        {
            // The mesh goes on a child called "model", not on the root, so the root carries just
            // the template's name.
            var root = new N(name);
            root.Add(new N("model").Mesh(parts()));
            yield return (Dir + name + ".prefab", N.Template(name, root));
        }
    }

    /// <summary>The parts of one start-up template by name, for layouts that copy it into a bigger template.</summary>
    public static JsonObject[] PartsOf(string name) => List.First(e => e.Name == name).Parts();

    /// <summary>
    /// The table is rebuilt on each access, but the delegates put off the real work until Parts is
    /// invoked. Names must stay unique: PartsOf takes the first match (and throws if there is
    /// none), and All would yield the same key twice. Builders with parameters are wrapped in
    /// lambdas; a colour number indexes both Pal.Walls and Pal.Roofs, so it must be valid in both.
    /// </summary>
    private static (string Name, Func<JsonObject[]> Parts)[] List =>
        new (string Name, Func<JsonObject[]> Parts)[]
        {
            ("lu", Road), ("pktai", Stage), ("wujian01", Bench), ("wujian02", Lamp), ("wujian03", FlowerBed),
            ("wujian04", Fence), ("wujian05", Bin), ("wujian06", Hydrant), ("wujian07", Bushes), ("wujian08", Mailbox),
            ("wujian11", Fountain), ("caodi", Lawn), ("che02", () => Vehicle("#FF4D4D", false)), ("che03", () => Vehicle("#3A86FF", true)),
            ("gonglu01", Highway),
            ("fangzi02", () => GableHouse(0, 6, 5, 8)), ("fangzi05", () => Shop(1)), ("fangzi06", () => Apartment(4, 5, 18)),
            ("fangzi07", () => TwoStorey(2)), ("fangzi08", () => Apartment(5, 6, 30)), ("fangzi10", () => RoundHut(3)),
            ("fangzi14", () => GableHouse(6, 8, 7, 10)), ("fangzi15", () => Apartment(0, 7, 42)),
            ("shu01", RoundTree), ("shu02", PineTree), ("xuanzhuanmuma", Carousel), ("lanqiuchang", Court),
        };

    /// <summary>
    /// The carriageway spans x = -4 to 4 and its top is at 0.1. The side strips are 1.6 wide and
    /// centred at 4.8, so they start exactly at its edge and stand 0.1 higher.
    /// </summary>
    private static JsonObject[] Road()
    {
        var parts = new List<JsonObject>
        {
            Box(V(8, 0.1f, 40), V(0, 0.05f, 0), Pal.Road),
            Box(V(1.6f, 0.2f, 40), V(-4.8f, 0.1f, 0), "#D5D9E2"),
            Box(V(1.6f, 0.2f, 40), V(4.8f, 0.1f, 0), "#D5D9E2"),
        };
        // Seven dashes, 3 long with 3 between them; the outermost end at 19.5, inside the 20
        // half-length. At y = 0.11 a dash rests on the road top and rises 0.02 above it, so the
        // two faces don't coincide and flicker.
        for (var z = -18f; z <= 18f; z += 6f)
        {
            parts.Add(Box(V(0.3f, 0.02f, 3), V(0, 0.11f, z), Pal.Lane));
        }

        return [.. parts];
    }

    private static JsonObject[] Highway()
    {
        var parts = new List<JsonObject>
        {
            Box(V(16, 0.1f, 60), V(0, 0.05f, 0), Pal.RoadDark),
            Box(V(0.6f, 0.8f, 60), V(-8.2f, 0.4f, 0), Pal.Steel),
            Box(V(0.6f, 0.8f, 60), V(8.2f, 0.4f, 0), Pal.Steel),
            Box(V(0.25f, 0.02f, 60), V(-7.4f, 0.11f, 0), Pal.Yellow),
            Box(V(0.25f, 0.02f, 60), V(7.4f, 0.11f, 0), Pal.Yellow),
        };
        // Ten dashes per line, the last ending at 28.5. That leaves 1.5 at each end, so two pieces
        // laid end to end keep the 3 gap across the joint.
        for (var z = -27f; z <= 27f; z += 6f)
        {
            parts.Add(Box(V(0.3f, 0.02f, 3), V(-2.6f, 0.11f, z), Pal.Lane));
            parts.Add(Box(V(0.3f, 0.02f, 3), V(2.6f, 0.11f, z), Pal.Lane));
        }

        return [.. parts];
    }

    /// <summary>
    /// The discs are stacked so that each smaller one tops out 0.015 above the larger one around it
    /// (0.56, 0.575, 0.59). That step is what makes them show as concentric rings.
    /// </summary>
    private static JsonObject[] Stage()
    {
        var parts = new List<JsonObject>
        {
            Cyl(4.2f, 0.5f, V(0, 0.25f, 0), Pal.White, seg: 24),
            Cyl(3.8f, 0.06f, V(0, 0.53f, 0), "#FF4D4D", seg: 24),
            Cyl(2.6f, 0.07f, V(0, 0.54f, 0), Pal.Gold, seg: 24),
            Cyl(1.2f, 0.08f, V(0, 0.55f, 0), "#FF4D4D", seg: 24),
        };
        // Posts stand on the 0.5 high base just inside its rim (4 + 0.15 against 4.2). An even
        // count keeps the two colours alternating where the circle closes.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            parts.Add(Cyl(0.15f, 1.4f, V(4f * MathF.Cos(a), 1.2f, 4f * MathF.Sin(a)), i % 2 == 0 ? Pal.Blue : Pal.Red, seg: 8));
            parts.Add(Ball(0.25f, V(4f * MathF.Cos(a), 2f, 4f * MathF.Sin(a)), Pal.Yellow, seg: 10, rings: 6));
        }

        return [.. parts];
    }

    private static JsonObject[] Bench() =>
    [
        RBox(V(1.8f, 0.1f, 0.5f), 0.04f, V(0, 0.45f, 0), Pal.Wood),
        RBox(V(1.8f, 0.35f, 0.08f), 0.04f, V(0, 0.75f, -0.24f), Pal.Wood, rot: V(-10, 0, 0)),
        Box(V(0.08f, 0.45f, 0.45f), V(-0.75f, 0.22f, 0), Pal.Iron),
        Box(V(0.08f, 0.45f, 0.45f), V(0.75f, 0.22f, 0), Pal.Iron),
    ];

    private static JsonObject[] Lamp() =>
    [
        Cyl(0.25f, 0.2f, V(0, 0.1f, 0), Pal.Iron, seg: 10),
        Cyl(0.08f, 4.2f, V(0, 2.2f, 0), Pal.Iron, seg: 8),
        Box(V(0.9f, 0.08f, 0.08f), V(0.4f, 4.2f, 0), Pal.Iron),
        Cone(0.35f, 0.3f, V(0.8f, 4.1f, 0), Pal.Iron, seg: 10),
        Ball(0.18f, V(0.8f, 3.93f, 0), "#FFF4B0", seg: 10, rings: 6),
    ];

    private static JsonObject[] FlowerBed()
    {
        var parts = new List<JsonObject>
        {
            RBox(V(3, 0.4f, 1.2f), 0.1f, V(0, 0.2f, 0), "#D9A873"),
            Box(V(2.8f, 0.1f, 1f), V(0, 0.42f, 0), "#7A4A2A"),
        };
        string[] colours = [Pal.Red, Pal.Yellow, Pal.Pink, Pal.White, Pal.Purple];
        // Two rows of five: i % 5 gives x from -1.2 to 1.2 and i < 5 picks the row. With five
        // colours, flowers 2 and 7 share both x and colour. Stems start at 0.45, slightly below
        // the soil top at 0.47, so they don't float.
        for (var i = 0; i < 10; i++)
        {
            var x = -1.2f + (i % 5 * 0.6f);
            var z = i < 5 ? -0.25f : 0.25f;
            parts.Add(Cyl(0.03f, 0.4f, V(x, 0.65f, z), Pal.LeafDark, seg: 5));
            parts.Add(Ball(0.14f, V(x, 0.88f, z), colours[i % colours.Length], seg: 8, rings: 6));
            parts.Add(Ball(0.06f, V(x, 0.9f, z + 0.1f), Pal.Yellow, seg: 6, rings: 4));
        }

        return [.. parts];
    }

    private static JsonObject[] Fence()
    {
        var parts = new List<JsonObject>
        {
            Box(V(4, 0.12f, 0.08f), V(0, 0.45f, 0), Pal.White),
            Box(V(4, 0.12f, 0.08f), V(0, 0.85f, 0), Pal.White),
        };
        // Nine slats from -1.8 to 1.8. Since 0.45 is not exact in binary, the repeated sum may
        // land just above 1.8; the bound of 1.81 keeps the last slat.
        for (var x = -1.8f; x <= 1.81f; x += 0.45f)
        {
            parts.Add(Box(V(0.16f, 1.0f, 0.1f), V(x, 0.5f, 0.05f), Pal.White));
            // The pointed tip has its base at profile y = 0, so it is placed at the slat's top
            // (0.5 + 0.5 = 1) and matches its 0.16 width.
            parts.Add(Prism([new Vector2(-0.08f, 0), new Vector2(0.08f, 0), new Vector2(0, 0.14f)], 0.1f, V(x, 1f, 0.05f), Pal.White));
        }

        return [.. parts];
    }

    private static JsonObject[] Bin() =>
    [
        Cyl(0.35f, 0.9f, V(0, 0.45f, 0), Pal.Green, seg: 12, radiusTop: 0.38f),
        Cyl(0.4f, 0.1f, V(0, 0.95f, 0), "#2EA866", seg: 12),
        Box(V(0.3f, 0.06f, 0.06f), V(0, 1.03f, 0), "#2EA866"),
        Box(V(0.25f, 0.25f, 0.02f), V(0, 0.5f, 0.36f), Pal.White),
    ];

    /// <summary>
    /// The thin cylinder turned 90 degrees about z lies along x; being longer than the body is
    /// wide, it sticks out 0.08 on both sides and forms two outlets from one part.
    /// </summary>
    private static JsonObject[] Hydrant() =>
    [
        Cyl(0.22f, 0.7f, V(0, 0.35f, 0), Pal.Red, seg: 10),
        Ball(0.22f, V(0, 0.72f, 0), Pal.Red, seg: 10, rings: 6),
        Cyl(0.08f, 0.6f, V(0, 0.45f, 0), Pal.Red, rot: V(0, 0, 90), seg: 8),
        Cyl(0.28f, 0.08f, V(0, 0.08f, 0), "#C93838", seg: 10),
        Cyl(0.06f, 0.1f, V(0, 0.95f, 0), Pal.Yellow, seg: 6),
    ];

    private static JsonObject[] Bushes() =>
    [
        Ball(0.8f, V(0, 0.6f, 0), Pal.Leaf, seg: 10, rings: 7, smooth: false),
        Ball(0.6f, V(0.9f, 0.45f, 0.1f), Pal.Grass, seg: 10, rings: 7, smooth: false),
        Ball(0.55f, V(-0.85f, 0.4f, -0.1f), Pal.LeafDark, seg: 10, rings: 7, smooth: false),
        Ball(0.12f, V(0.3f, 1.3f, 0.4f), Pal.Pink, seg: 6, rings: 4),
        Ball(0.12f, V(-0.5f, 0.9f, 0.45f), Pal.Yellow, seg: 6, rings: 4),
        Ball(0.12f, V(1.1f, 0.8f, 0.45f), Pal.White, seg: 6, rings: 4),
    ];

    private static JsonObject[] Mailbox() =>
    [
        Box(V(0.12f, 1.1f, 0.12f), V(0, 0.55f, 0), Pal.WoodDark),
        RBox(V(0.45f, 0.4f, 0.7f), 0.18f, V(0, 1.25f, 0), Pal.Blue),
        Box(V(0.04f, 0.3f, 0.08f), V(0.25f, 1.45f, -0.1f), Pal.Red),
        Box(V(0.05f, 0.12f, 0.2f), V(0.25f, 1.6f, -0.1f), Pal.Red),
    ];

    /// <summary>
    /// The basins are solid, so each water disc is set slightly above the rim (0.605 against 0.6,
    /// 1.82 against 1.8); any lower and it would be hidden inside.
    /// </summary>
    private static JsonObject[] Fountain()
    {
        var parts = new List<JsonObject>
        {
            Cyl(2.4f, 0.6f, V(0, 0.3f, 0), "#DCE3EE", seg: 20),
            Cyl(2.15f, 0.05f, V(0, 0.58f, 0), Pal.Water, seg: 20),
            Cyl(0.3f, 1.4f, V(0, 1f, 0), "#DCE3EE", seg: 10),
            Cyl(1f, 0.2f, V(0, 1.7f, 0), "#DCE3EE", seg: 16, radiusTop: 1.2f),
            Cyl(1.05f, 0.04f, V(0, 1.8f, 0), Pal.Water, seg: 16),
            Cone(0.25f, 0.9f, V(0, 2.3f, 0), "#BFF6FF", seg: 10),
        };
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            parts.Add(Ball(0.12f, V(0.7f * MathF.Cos(a), 1.95f, 0.7f * MathF.Sin(a)), "#BFF6FF", seg: 6, rings: 4));
        }

        return [.. parts];
    }

    private static JsonObject[] Lawn()
    {
        var parts = new List<JsonObject> { Box(V(30, 0.1f, 30), V(0, 0.05f, 0), Pal.Grass) };
        // The fixed seed makes repeated builds give the same layout. Each pass draws x and then z,
        // so an added or reordered draw moves the plants.
        var rng = new Random(3);
        string[] colours = [Pal.White, Pal.Yellow, Pal.Pink];
        for (var i = 0; i < 14; i++)
        {
            // Positions fall within 13 of the centre, so even with the tuft's offset everything
            // stays on the 30 wide slab.
            var x = (float)(rng.NextDouble() * 26) - 13;
            var z = (float)(rng.NextDouble() * 26) - 13;
            parts.Add(Ball(0.15f, V(x, 0.15f, z), colours[i % 3], seg: 6, rings: 4));
            parts.Add(Cone(0.35f, 0.5f, V(x + 0.8f, 0.3f, z - 0.5f), Pal.GrassDark, seg: 5));
        }

        return [.. parts];
    }

    /// <summary>
    /// The glass is one box 0.02 wider than the cabin but shorter in length and height, so it shows
    /// as a strip along both sides and stays hidden at the front and back.
    /// </summary>
    private static JsonObject[] Vehicle(string colour, bool van)
    {
        var parts = new List<JsonObject>
        {
            RBox(V(1.8f, 0.7f, 4.2f), 0.3f, V(0, 0.75f, 0), colour),
            van ? RBox(V(1.7f, 1.0f, 2.8f), 0.3f, V(0, 1.5f, -0.5f), colour) : RBox(V(1.6f, 0.7f, 2.1f), 0.3f, V(0, 1.35f, -0.2f), colour),
            van ? Box(V(1.72f, 0.5f, 2.5f), V(0, 1.65f, -0.5f), Pal.Window) : Box(V(1.62f, 0.45f, 1.8f), V(0, 1.4f, -0.2f), Pal.Window),
            Box(V(1.6f, 0.2f, 0.06f), V(0, 0.65f, 2.1f), Pal.Steel),
            Ball(0.15f, V(-0.6f, 0.85f, 2.08f), "#FFF4B0", seg: 8, rings: 6),
            Ball(0.15f, V(0.6f, 0.85f, 2.08f), "#FFF4B0", seg: 8, rings: 6),
        };
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            foreach (var z in new[] { -1.3f, 1.3f })
            {
                // The wheel centre height equals its radius, 0.42, so it touches the ground. The
                // turn about z points the axle along x, and the hub is 0.02 longer than the tyre
                // so that it shows on its face.
                parts.Add(Cyl(0.42f, 0.35f, V(x, 0.42f, z), Pal.Rubber, rot: V(0, 0, 90), seg: 12));
                parts.Add(Cyl(0.2f, 0.37f, V(x, 0.42f, z), Pal.Steel, rot: V(0, 0, 90), seg: 8));
            }
        }

        return [.. parts];
    }

    /// <summary>
    /// Makes windows for the front (+z) wall only, row by row from the bottom. Each window yields
    /// exactly two boxes, pane then sill, and GableHouse filters by that order.
    /// </summary>
    private static IEnumerable<JsonObject> Windows(float width, float depth, float height, int floors, float floorHeight, float startY)
    {
        // One column per full 2.2 of width, but at least one: 5 gives 2, 7 gives 3.
        var columns = Math.Max(1, (int)(width / 2.2f));
        for (var f = 0; f < floors; f++)
        {
            var y = startY + (f * floorHeight);
            // The floor count is only an upper limit: rows stop once a centre is less than 1 below
            // the wall top. Apartment(4, 5, 18) asks for 6 rows from y = 4 in steps of 3; the
            // sixth would be at 19, above 17, so it gets 5.
            if (y > height - 1)
            {
                break;
            }

            for (var c = 0; c < columns; c++)
            {
                // Centres each window in an equal share of the wall: width 6 with 2 columns gives
                // -1.5 and 1.5.
                var x = -width / 2 + ((c + 0.5f) * width / columns);
                yield return Box(V(1.1f, 1.2f, 0.1f), V(x, y, (depth / 2) + 0.02f), Pal.Window);
                yield return Box(V(1.3f, 0.15f, 0.14f), V(x, y - 0.65f, (depth / 2) + 0.03f), Pal.WindowFrame);
            }
        }
    }

    private static JsonObject[] GableHouse(int colour, float width, float height, float depth)
    {
        var wall = Pal.Walls[colour];
        var roof = Pal.Roofs[colour];
        var parts = new List<JsonObject>
        {
            Box(V(width, height, depth), V(0, height / 2, 0), wall),
            Prism([new Vector2(-(width / 2) - 0.6f, 0), new Vector2((width / 2) + 0.6f, 0), new Vector2(0, height * 0.6f)], depth + 1f, V(0, height, 0), roof),
            Box(V(1.4f, 2.4f, 0.1f), V(0, 1.2f, (depth / 2) + 0.02f), Pal.Door),
            Box(V(1f, 2f, 1f), V(width * 0.25f, height + (height * 0.4f), -depth * 0.2f), "#C96F5A"),
        };
        // The index counts boxes, not windows, so even ones are panes and odd ones sills. Houses
        // up to 7 wide therefore keep panes alone, while wider ones keep both.
        parts.AddRange(Windows(width, depth, height, 2, 2.6f, 1.8f).Where((_, i) => i % 2 == 0 || width > 7));
        return [.. parts];
    }

    private static JsonObject[] Shop(int colour)
    {
        var parts = new List<JsonObject>
        {
            Box(V(9, 4.5f, 7), V(0, 2.25f, 0), Pal.Walls[colour]),
            Box(V(9.4f, 0.5f, 7.4f), V(0, 4.7f, 0), Pal.Roofs[colour]),
            Box(V(7, 2.2f, 0.1f), V(0, 1.6f, 3.52f), Pal.Window),
            Box(V(3, 1f, 0.2f), V(0, 5.5f, 3.2f), Pal.White),
        };
        // Six stripes of 1.5 cover the 9 wide front exactly; the extra 0.75 moves each centre to
        // the middle of its stripe.
        for (var i = 0; i < 6; i++)
        {
            parts.Add(Prism([new Vector2(0, 0), new Vector2(1.5f, 0), new Vector2(1.5f, 0.3f)], 1.5f, V(-4.5f + (i * 1.5f) + 0.75f, 3.2f, 3.9f), i % 2 == 0 ? Pal.Red : Pal.White, rot: V(0, 90, 0)));
        }

        return [.. parts];
    }

    /// <summary>
    /// The plan is square, so width also serves as depth. The rooftop cylinder's centre, 1.4 above
    /// the walls, puts its base on the top of the 0.6 thick roof slab.
    /// </summary>
    private static JsonObject[] Apartment(int colour, float width, float height)
    {
        var parts = new List<JsonObject>
        {
            Box(V(width, height, width), V(0, height / 2, 0), Pal.Walls[colour]),
            Box(V(width + 0.6f, 0.6f, width + 0.6f), V(0, height + 0.3f, 0), Pal.Roofs[colour]),
            Box(V(1.6f, 2.6f, 0.1f), V(0, 1.3f, (width / 2) + 0.02f), Pal.Door),
            Cyl(0.8f, 1.6f, V(width * 0.25f, height + 1.4f, -width * 0.2f), Pal.Steel, seg: 10),
        };
        parts.AddRange(Windows(width, width, height, (int)(height / 3), 3f, 4f));
        return [.. parts];
    }

    /// <summary>
    /// The quarter turn runs the roof ridge along x, so a slope faces the front, where GableHouse
    /// shows its gable.
    /// </summary>
    private static JsonObject[] TwoStorey(int colour)
    {
        var parts = new List<JsonObject>
        {
            Box(V(8, 7, 7), V(0, 3.5f, 0), Pal.Walls[colour]),
            Prism([new Vector2(-4.6f, 0), new Vector2(4.6f, 0), new Vector2(0, 3.2f)], 7.6f, V(0, 7, 0), Pal.Roofs[colour], rot: V(0, 90, 0)),
            Box(V(4, 0.3f, 1.4f), V(0, 3.6f, 4.1f), Pal.White),
            Box(V(4, 0.8f, 0.1f), V(0, 4.1f, 4.8f), Pal.White),
            Box(V(1.4f, 2.4f, 0.1f), V(-2, 1.2f, 3.52f), Pal.Door),
        };
        parts.AddRange(Windows(8, 7, 7, 2, 3.2f, 2f));
        return [.. parts];
    }

    /// <summary>
    /// The side windows lie about 3.5 from the axis, on the wall's circle, and turn 45 degrees to
    /// face outwards. Move them along that circle and change the angle together.
    /// </summary>
    private static JsonObject[] RoundHut(int colour) =>
    [
        Cyl(3.5f, 4f, V(0, 2, 0), Pal.Walls[colour], seg: 16),
        Cone(4.3f, 3.5f, V(0, 5.75f, 0), Pal.Roofs[colour], seg: 16),
        Box(V(1.4f, 2.4f, 0.2f), V(0, 1.2f, 3.5f), Pal.Door),
        Box(V(1f, 1f, 0.2f), V(2.4f, 2.4f, 2.55f), Pal.Window, rot: V(0, 45, 0)),
        Box(V(1f, 1f, 0.2f), V(-2.4f, 2.4f, 2.55f), Pal.Window, rot: V(0, -45, 0)),
        Ball(0.4f, V(0, 7.6f, 0), Pal.Yellow, seg: 8, rings: 6),
    ];

    private static JsonObject[] RoundTree() =>
    [
        Cyl(0.35f, 2.4f, V(0, 1.2f, 0), Pal.Trunk, seg: 8, radiusTop: 0.25f),
        Ball(1.7f, V(0, 3.6f, 0), Pal.Leaf, seg: 10, rings: 7, smooth: false),
        Ball(1.1f, V(1.1f, 3.1f, 0.4f), Pal.Grass, seg: 9, rings: 6, smooth: false),
        Ball(1.0f, V(-1.0f, 3.3f, -0.3f), Pal.LeafDark, seg: 9, rings: 6, smooth: false),
        Ball(0.18f, V(0.6f, 4.2f, 1.45f), Pal.Red, seg: 6, rings: 4),
        Ball(0.18f, V(-0.7f, 3.5f, 1.3f), Pal.Red, seg: 6, rings: 4),
    ];

    /// <summary>
    /// Each cone starts below the tip of the one beneath it (1.3 to 3.9, 2.8 to 5.0, 4.2 to 6.0),
    /// which hides the joints.
    /// </summary>
    private static JsonObject[] PineTree() =>
    [
        Cyl(0.3f, 1.6f, V(0, 0.8f, 0), Pal.Trunk, seg: 8),
        Cone(1.9f, 2.6f, V(0, 2.6f, 0), Pal.LeafDark, seg: 8),
        Cone(1.5f, 2.2f, V(0, 3.9f, 0), Pal.Leaf, seg: 8),
        Cone(1.0f, 1.8f, V(0, 5.1f, 0), Pal.Grass, seg: 8),
    ];

    private static JsonObject[] Carousel()
    {
        var parts = new List<JsonObject>
        {
            Cyl(4.5f, 0.5f, V(0, 0.25f, 0), "#FFD6A5", seg: 20),
            Cyl(4.6f, 0.15f, V(0, 0.55f, 0), Pal.Pink, seg: 20),
            Cyl(0.6f, 4.5f, V(0, 2.75f, 0), Pal.Gold, seg: 12),
            Cyl(4.8f, 0.4f, V(0, 5.2f, 0), Pal.Pink, seg: 20),
            Ball(0.5f, V(0, 7.9f, 0), Pal.Gold, seg: 10, rings: 6),
        };
        parts.Add(Cone(5.1f, 2.6f, V(0, 6.7f, 0), Pal.Red, seg: 10));
        // Both cones have ten sides of 36 degrees. Turning this one by 18 puts its corners over
        // the middle of the red cone's flats, where they break through first.
        parts.Add(Cone(3.2f, 1.9f, V(0, 7.25f, 0), Pal.White, seg: 10, rot: V(0, 18, 0)));
        for (var i = 0; i < 10; i++)
        {
            var a0 = i * MathF.Tau / 10;
            parts.Add(Ball(0.22f, V(4.8f * MathF.Cos(a0), 4.95f, 4.8f * MathF.Sin(a0)), i % 2 == 0 ? Pal.Yellow : Pal.White, seg: 6, rings: 4));
        }

        // Indexed directly by the loop below, so it needs at least as many colours as there are
        // horses.
        string[] horses = [Pal.White, "#FFB4A2", "#9BF6FF", Pal.Yellow, "#BDB2FF", "#CAFFBF"];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            var (x, z) = (3.3f * MathF.Cos(a), 3.3f * MathF.Sin(a));
            var y = i % 2 == 0 ? 1.9f : 1.5f;
            // Turns the body's long z side along the circle. The sign is negative because the
            // angle runs from x towards z while a positive yaw turns z towards x. At a = 0 the
            // horse sits at (3.3, 0), unturned, with its head 0.6 towards -z.
            var yaw = -a * 180 / MathF.PI;
            parts.Add(Cyl(0.07f, 4.6f, V(x, 2.9f, z), Pal.Gold, seg: 6));
            parts.Add(RBox(V(0.5f, 0.6f, 1.3f), 0.25f, V(x, y, z), horses[i], rot: V(0, yaw, 0)));
            parts.Add(RBox(V(0.35f, 0.7f, 0.45f), 0.15f, V(x + (0.6f * MathF.Sin(a)), y + 0.45f, z - (0.6f * MathF.Cos(a))), horses[i], rot: V(-20, yaw, 0)));
        }

        return [.. parts];
    }

    private static JsonObject[] Court()
    {
        var parts = new List<JsonObject>
        {
            Box(V(17, 0.1f, 30), V(0, 0.05f, 0), "#3FAE8F"),
            Box(V(15, 0.02f, 28), V(0, 0.11f, 0), "#E8935A"),
            Box(V(15, 0.03f, 0.15f), V(0, 0.13f, 0), Pal.White),
            Box(V(0.15f, 0.03f, 28), V(-7.5f, 0.13f, 0), Pal.White),
            Box(V(0.15f, 0.03f, 28), V(7.5f, 0.13f, 0), Pal.White),
            Box(V(15, 0.03f, 0.15f), V(0, 0.13f, -14), Pal.White),
            Box(V(15, 0.03f, 0.15f), V(0, 0.13f, 14), Pal.White),
            Torus(1.8f, 0.08f, V(0, 0.13f, 0), Pal.White, seg: 24, rings: 4).Scaled(V(1, 0.3f, 1)),
        };
        // The sign mirrors one set of parts to both ends. The painted area reaches from 8.2 to the
        // end line at 14, and its top (0.14) stays under the line tops (0.145) so the lines remain
        // visible.
        foreach (var s in new[] { -1f, 1f })
        {
            parts.Add(Box(V(4.9f, 0.03f, 5.8f), V(0, 0.125f, s * 11.1f), "#D9703F"));
            parts.Add(Cyl(0.15f, 3.4f, V(0, 1.7f, s * 14.6f), Pal.Steel, seg: 8));
            parts.Add(Box(V(1.8f, 1.1f, 0.1f), V(0, 3.3f, s * 14.2f), Pal.White));
            parts.Add(Box(V(0.6f, 0.45f, 0.12f), V(0, 3.1f, s * 14.15f), Pal.Red));
            parts.Add(Torus(0.3f, 0.04f, V(0, 3.0f, s * 13.8f), Pal.Orange, seg: 14, rings: 4));
        }

        // The height is the court surface, 0.12, plus the ball's radius, 0.24, so the ball rests
        // on the floor.
        parts.Add(Ball(0.24f, V(2, 0.36f, 3), Pal.Orange, seg: 10, rings: 8));
        return [.. parts];
    }
}
