using System.Numerics;
using System.Text.Json.Nodes;
using static Brawnix.ArtKit.P;

namespace Brawnix.ArtKit;

/// <summary>
/// The stage template: camera rig, the lifter's platform in a small pastel town, the avatar holders,
/// height markers, treadmills, the battle backdrop and the enemy loading indicator. Units are metres;
/// the lifter stands at the origin facing +Z, the camera looks back at it from +Z.
/// </summary>
internal static class Stage
{
    // The camera rig backs off along its own forward: chosen so that, as the lifter grows from its feet,
    // the eye keeps looking at the lifter's middle from the same direction.
    // The eye sits 1.7 m in front of the lifter's middle, ahead of the rig: the stage starts the rig at
    // the lifter's feet, so the first thing seen is a close-up that backs off to the eye's place 6 m away.
    private static readonly Vector3 CameraAt = V(0, 1.043f, 4.171f);
    private static readonly Vector3 EyeOffset = V(0, 0.2429f, 1.9464f);
    private const float RigPitch = -25.67f;
    private const float EyePitch = -11.63f;

    // The labels' holders sit 2 m up (above a big head too); the labels hang just over a 1.3 m lifter's
    // head, each under a "hang" node that the stage lowers onto the hair as the lifter grows and the
    // camera brings the head up under the top of the screen.
    private const float LabelDrop = -0.58f;

    // The height labels' glyph scale: digits about 0.11 m high on a 1.3 m lifter, on a dark plate.
    private const float LabelScale = 0.36f;

    // The platform's top is the lifter's floor (y = 0).
    private const float GroundY = -0.65f;

    public static IEnumerable<(string Key, JsonObject Json)> All()
    {
        yield return ("Assets/Game/res/stage/stage01.prefab", N.Template("stage01", Root()));
    }

    private static N Root()
    {
        var root = new N("stage01").Beh("stage01", new JsonObject
        {
            ["contentObject"] = Ref("content"),
            ["mainRole"] = Ref("mainRole"),
            ["mainRoleInnerObject"] = Ref("mainRoleInner"),
            ["enemyObject"] = Ref("enemy"),
            ["earthObject"] = Ref("earth"),
            ["battleBgObject"] = Ref("battleBg"),
            ["enemyLoadingObject"] = Ref("enemyLoading"),
            ["maxHeightHolderObject"] = Ref("maxHeight"),
            ["currHeightHolderObject"] = Ref("currHeight"),
            ["maxHeightScript"] = Ref("maxHeightLabel"),
            ["currHeightScript"] = Ref("currHeightLabel"),
            ["treadmillObjectPlayer"] = Ref("treadmillPlayer"),
            ["treadmillObjectEnemy"] = Ref("treadmillEnemy"),
        });

        var sun = new N("sun") { Rot = V(51.5f, 135, 0) }.Beh("DirectionalLight");
        var rig = new N("MainCamera") { Pos = CameraAt, Rot = V(RigPitch, 0, 0) };
        rig.Add(new N("eye") { Pos = EyeOffset, Rot = V(EyePitch, 180, 0) }.Beh("Camera", new JsonObject { ["FieldOfView"] = 40, ["NearClipPlane"] = 0.06, ["FarClipPlane"] = 60000 }));

        var content = new N("content") { Id = "content" };
        var earth = new N("earth") { Id = "earth", Pos = V(0, GroundY, 0) };
        earth.Add(Ground());
        earth.Add(Town());
        earth.Add(new N("bigBuildings").Beh("EarthBuildingObjectScript"));
        content.Add(earth);

        root.Add(sun, rig, content, Player(), Enemy(), EnemyLoading(), RecordMarker(), Treadmill("treadmillPlayer", 0), Treadmill("treadmillEnemy", -0.8f), BattleBackdrop());
        return root;
    }

    private static JsonObject Ref(string id) => new() { ["$ref"] = id };

    private static N Ground()
    {
        var parts = new List<JsonObject>
        {
            Cyl(900, 0.1f, V(0, -0.12f, 0), Pal.Grass, seg: 48, smooth: false),
            Cyl(2600, 0.1f, V(0, -0.4f, 0), "#7ED98A", seg: 48, smooth: false),

            // A lake and a river bend on the left, a sandy beach around the lake.
            Cyl(46, 0.12f, V(-95, -0.06f, -70), Pal.Sand, seg: 28, smooth: false),
            Cyl(40, 0.12f, V(-95, -0.02f, -70), Pal.Water, seg: 28, smooth: false),
            Box(V(14, 0.12f, 220), V(-120, -0.03f, -200), Pal.Water, rot: V(0, 25, 0)),

            // Fields beyond the town, so the ground reads as land from high up.
            Box(V(120, 0.1f, 80), V(120, -0.07f, -150), "#A6E0AE"),
            Box(V(90, 0.1f, 70), V(-10, -0.07f, -210), Pal.GrassDark),
            Box(V(80, 0.1f, 90), V(150, -0.07f, 60), "#CDEB8B"),
            Box(V(110, 0.1f, 60), V(-150, -0.07f, 70), "#A6E0AE"),
        };
        return new N("ground").Mesh([.. parts]);
    }

    /// <summary>The start-up buildings as a small town: the lifter's platform on a lawn, a street behind, houses, trees, a carousel and a court.</summary>
    private static N Town()
    {
        var town = new N("town");
        var n = 0;
        N Put(string name, float x, float z, float yaw = 0, float y = 0)
        {
            var node = new N(name + "_" + n++) { Pos = V(x, y, z), Rot = V(0, yaw, 0) }.Mesh(Buildings.PartsOf(name));
            town.Add(node);
            return node;
        }

        // The lawn and the lifter's round stage in the middle of it.
        Put("caodi", 0, 0, y: -0.1f);
        Put("pktai", 0, 0, 22.5f, 0.1f);

        // Around the stage: a fountain behind, benches, lamps, flower beds and bushes.
        Put("wujian11", 0, -9.5f);
        Put("wujian01", -6.5f, -2, 80);
        Put("wujian01", 6.5f, -2, -80);
        Put("wujian02", -5.5f, 3);
        Put("wujian02", 5.5f, 3);
        Put("wujian02", -5.5f, -7);
        Put("wujian02", 5.5f, -7);
        Put("wujian03", -4.2f, -6);
        Put("wujian03", 4.2f, -6);
        Put("wujian07", -9.5f, 7);
        Put("wujian07", 9.5f, 7);
        Put("wujian04", -10, 13.5f);
        Put("wujian04", 10, 13.5f);

        // Trees along the lawn's sides.
        for (var i = 0; i < 5; i++)
        {
            Put(i % 2 == 0 ? "shu01" : "shu02", -13.5f, -11 + (i * 5.5f));
            Put(i % 2 == 0 ? "shu02" : "shu01", 13.5f, -11 + (i * 5.5f));
        }

        // The carousel at the front left, the court at the right.
        Put("xuanzhuanmuma", -24, 4).Beh("StageSpinScript", new JsonObject { ["degreesPerSecond"] = 24 });
        Put("lanqiuchang", 30, 2, 90);

        // The street behind the lawn with cars, a hydrant, a bin and a mailbox.
        for (var x = -60f; x <= 60f; x += 40f)
        {
            Put("lu", x, -19, 90);
        }

        Put("che02", -10, -17.2f, 90);
        Put("che03", 16, -20.8f, -90);
        Put("che02", 42, -20.8f, -90);
        Put("wujian06", -6, -13.8f);
        Put("wujian05", 7, -13.8f);
        Put("wujian08", 2.5f, -24.6f, 180);

        // Houses along the street, facing it; taller blocks behind them.
        Put("fangzi02", -30, -29);
        Put("fangzi05", -17, -29);
        Put("fangzi07", -3, -30);
        Put("fangzi10", 10, -28.5f);
        Put("fangzi14", 22, -30);
        Put("fangzi02", 35, -29);
        Put("fangzi05", 48, -29);
        Put("fangzi07", -44, -30);
        Put("fangzi06", -22, -44);
        Put("fangzi15", -6, -48);
        Put("fangzi08", 12, -46);
        Put("fangzi06", 30, -44);
        Put("fangzi08", -38, -46);
        Put("fangzi15", 46, -50);

        // A second street further back: the highway, more houses and trees beyond it.
        for (var x = -90f; x <= 90f; x += 60f)
        {
            Put("gonglu01", x, -64, 90);
        }

        Put("che03", -20, -61, 90);
        Put("che02", 24, -67, -90);
        for (var i = 0; i < 8; i++)
        {
            var x = -70 + (i * 20);
            Put((i % 3) switch { 0 => "fangzi14", 1 => "fangzi10", _ => "fangzi02" }, x, -80);
            Put(i % 2 == 0 ? "shu01" : "shu02", x + 10, -92);
        }

        // Houses and trees to the sides of the lawn, so a turned view is never empty.
        Put("fangzi02", -44, 10, 90);
        Put("fangzi07", -46, 26, 90);
        Put("fangzi10", 52, 24, -90);
        Put("fangzi14", 54, -8, -90);
        for (var i = 0; i < 6; i++)
        {
            Put(i % 2 == 0 ? "shu02" : "shu01", -36 + (i * 3), 22 + (i % 3 * 4));
            Put(i % 2 == 0 ? "shu01" : "shu02", 40 - (i * 3), 34 + (i % 2 * 5));
        }

        return town;
    }

    private static N Player()
    {
        var role = new N("mainRole") { Id = "mainRole" }.Beh("playerObjectScript", new JsonObject
        {
            ["nameWordObject"] = Ref("nameWord"),
            ["doubleMuscleObject"] = Ref("doubleMuscle"),
            ["autoClickEffObject"] = Ref("autoClick"),
        });
        role.Add(new N("inner") { Id = "mainRoleInner" });

        // A bobbing gold pointer over the lifter's head (above the height label).
        var nameWord = new N("nameWord") { Id = "nameWord", Pos = V(0, 2, 0) };
        var nameHang = new N("hang");
        nameWord.Add(nameHang);
        nameHang.Add(new N("pointer") { Pos = V(0, LabelDrop + 0.34f, 0) }.Beh("StageSpinScript", new JsonObject { ["bobHeight"] = 0.05, ["bobPeriod"] = 1.2 }).Mesh(
            new JsonObject { ["color"] = "#FFFFFF", ["lit"] = false },
            Prism([new Vector2(0, -0.08f), new Vector2(0.11f, 0.1f), new Vector2(-0.11f, 0.1f)], 0.05f, V(0, 0, 0), "#9A4D00"),
            Prism([new Vector2(0, -0.05f), new Vector2(0.08f, 0.085f), new Vector2(-0.08f, 0.085f)], 0.07f, V(0, 0, 0), Pal.Gold)));
        role.Add(nameWord);

        // Double muscle: a red glow ring at the waist and two fists rising from it.
        var doubleMuscle = new N("doubleMuscle") { Id = "doubleMuscle", Active = false };
        doubleMuscle.Add(new N("ring").Beh("StageSpinScript", new JsonObject { ["degreesPerSecond"] = 90 }).Mesh(
            new JsonObject { ["color"] = "#FFFFFF", ["lit"] = false, ["emissive"] = 0.6 },
            Torus(0.55f, 0.025f, V(0, 0.55f, 0), "#FF4D4D", seg: 24, rings: 6),
            Torus(0.5f, 0.018f, V(0, 0.35f, 0), "#FF8C8C", seg: 24, rings: 6),
            Ball(0.06f, V(0.55f, 0.55f, 0), "#FFD23F", seg: 8, rings: 6),
            Ball(0.06f, V(-0.55f, 0.55f, 0), "#FFD23F", seg: 8, rings: 6)));
        role.Add(doubleMuscle);

        // Auto click: a ring of little stars circling the feet.
        var autoClick = new N("autoClick") { Id = "autoClick", Active = false };
        var stars = new List<JsonObject>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            stars.Add(Ball(0.045f, V(0.48f * MathF.Cos(a), 0.06f + (0.03f * (i % 2)), 0.48f * MathF.Sin(a)), i % 2 == 0 ? Pal.Yellow : "#9BF6FF", seg: 8, rings: 5));
        }

        autoClick.Add(new N("stars").Beh("StageSpinScript", new JsonObject { ["degreesPerSecond"] = -160 }).Mesh(new JsonObject { ["color"] = "#FFFFFF", ["emissive"] = 0.5 }, [.. stars]));
        role.Add(autoClick);

        var current = new N("currHeight") { Id = "currHeight" };
        var currentLabel = new N("label") { Pos = V(0, 2, 0) };
        var currentHang = new N("hang");
        currentLabel.Add(currentHang);
        var currentNumber = Extras.CustomNumber("number", new JsonObject { ["fontScale"] = LabelScale, ["numberColor"] = "#FFFFFF" }, plate: Pal.Navy);
        currentNumber.Pos = V(0, LabelDrop, 0);
        currentNumber.Id = "currHeightLabel";
        currentHang.Add(currentNumber);
        current.Add(currentLabel);
        role.Add(current);
        return role;
    }

    private static N RecordMarker()
    {
        var marker = new N("maxHeight") { Id = "maxHeight" };
        var label = new N("label") { Pos = V(0, 2, 0) };
        var hang = new N("hang");
        label.Add(hang);
        var number = Extras.CustomNumber("number", new JsonObject { ["fontScale"] = LabelScale, ["numberColor"] = "#FFD23F" }, plate: Pal.Navy);
        number.Pos = V(0, LabelDrop, 0);
        number.Id = "maxHeightLabel";
        hang.Add(number);

        // A gold crown over the record height.
        hang.Add(new N("crown") { Pos = V(0, LabelDrop + 0.17f, 0), Scale = V(0.7f, 0.7f, 0.7f) }.Mesh(
            new JsonObject { ["color"] = "#FFFFFF", ["lit"] = false },
            Prism([new Vector2(-0.1f, -0.07f), new Vector2(0.1f, -0.07f), new Vector2(0.12f, 0.07f), new Vector2(-0.12f, 0.07f)], 0.04f, V(0, 0, 0), Pal.Gold),
            Ball(0.025f, V(-0.12f, 0.08f, 0), Pal.Yellow, seg: 6, rings: 4),
            Ball(0.025f, V(0.12f, 0.08f, 0), Pal.Yellow, seg: 6, rings: 4),
            Ball(0.025f, V(0, 0.02f, 0.02f), Pal.Red, seg: 6, rings: 4)));
        marker.Add(label);
        return marker;
    }

    private static N Enemy()
    {
        var enemy = new N("enemy") { Id = "enemy", Pos = V(-0.8f, 0, 0), Active = false }.Beh("enemyObjectScript");
        return enemy;
    }

    private static N EnemyLoading()
    {
        var dots = new List<JsonObject>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            dots.Add(Ball(0.035f + (0.008f * i), V(0.22f * MathF.Cos(a), 0.22f * MathF.Sin(a), 0), i % 2 == 0 ? "#FFFFFF" : Pal.Gold, seg: 8, rings: 5));
        }

        var loading = new N("enemyLoading") { Id = "enemyLoading", Pos = V(-0.8f, 0.75f, 0), Active = false };
        loading.Add(new N("spinner").Beh("StageSpinScript", new JsonObject { ["degreesPerSecond"] = -240, ["axis"] = new JsonArray(0, 0, 1) })
            .Mesh(new JsonObject { ["color"] = "#FFFFFF", ["lit"] = false }, [.. dots]));
        loading.Add(new N("shadow") { Pos = V(0, -0.74f, 0) }.Beh("BlobShadow", new JsonObject { ["Radius"] = 0.3, ["Opacity"] = 0.25 }));
        return loading;
    }

    private static N Treadmill(string id, float x)
    {
        var parts = new List<JsonObject>
        {
            RBox(V(0.78f, 0.1f, 1.35f), 0.04f, V(0, 0.05f, 0), "#3A3F4B", seg: 4),
            Box(V(0.62f, 0.03f, 1.2f), V(0, 0.115f, 0), Pal.Rubber),
            Cyl(0.06f, 0.66f, V(0, 0.08f, 0.6f), Pal.Steel, rot: V(0, 0, 90), seg: 10),
            Cyl(0.06f, 0.66f, V(0, 0.08f, -0.6f), Pal.Steel, rot: V(0, 0, 90), seg: 10),
            RBox(V(0.07f, 0.06f, 1.3f), 0.02f, V(0.37f, 0.14f, 0), Pal.Orange, seg: 4),
            RBox(V(0.07f, 0.06f, 1.3f), 0.02f, V(-0.37f, 0.14f, 0), Pal.Orange, seg: 4),
        };
        for (var z = -0.5f; z <= 0.51f; z += 0.25f)
        {
            parts.Add(Box(V(0.6f, 0.005f, 0.03f), V(0, 0.132f, z), "#4A5160"));
        }

        return new N(id) { Id = id, Pos = V(x, 0, 0), Active = false }.Mesh([.. parts]);
    }

    /// <summary>The duel's arena wall behind the two lifters: blue for the player (right), red for the rival (left), a lightning bolt between.</summary>
    private static N BattleBackdrop()
    {
        var parts = new List<JsonObject>();
        const int panels = 11;
        for (var i = 0; i < panels; i++)
        {
            var a = (-55f + (110f * i / (panels - 1))) * MathF.PI / 180f;
            var pos = V(5.2f * MathF.Sin(a), 0, -5.2f * MathF.Cos(a));
            var yaw = -a * 180f / MathF.PI;
            var colour = i < panels / 2 ? (i % 2 == 0 ? "#FF4D4D" : "#FF7A7A") : i > panels / 2 ? (i % 2 == 0 ? Pal.Blue : "#6FA8FF") : Pal.Gold;
            parts.Add(Box(V(1.55f, 4.4f, 0.2f), pos + V(0, 2.2f, 0), colour, rot: V(0, yaw, 0)));
            parts.Add(Box(V(1.6f, 0.35f, 0.3f), pos + V(0, 4.5f, 0), Pal.White, rot: V(0, yaw, 0)));
            parts.Add(Cone(0.3f, 0.7f, pos + V(0, 5.0f, 0), i % 2 == 0 ? Pal.Yellow : Pal.White, seg: 4));
        }

        // The bolt in the middle and two spotlights.
        parts.Add(Prism([new Vector2(-0.3f, 0), new Vector2(0.12f, 0), new Vector2(0.5f, 1.1f), new Vector2(0.05f, 1.1f)], 0.15f, V(0, 2.5f, -5.0f), Pal.Yellow));
        parts.Add(Prism([new Vector2(-0.45f, -1.2f), new Vector2(0.4f, 0.12f), new Vector2(-0.3f, 0.12f)], 0.15f, V(0, 2.5f, -5.0f), Pal.Yellow));
        parts.Add(Cyl(0.25f, 0.5f, V(-2.6f, 4.9f, -4.2f), Pal.Iron, rot: V(60, 0, 0), seg: 10));
        parts.Add(Cyl(0.25f, 0.5f, V(2.6f, 4.9f, -4.2f), Pal.Iron, rot: V(60, 0, 0), seg: 10));
        parts.Add(Cyl(3.3f, 0.06f, V(0, 0.02f, -0.2f), "#FFE3A8", seg: 28));

        var bg = new N("battleBg") { Id = "battleBg", Active = false };
        bg.Add(new N("arena").Mesh([.. parts]));
        return bg;
    }
}
