/*
 * Generates the player figures as JSON: one prefab per entry of Looks, two animator controllers
 * and the clips they play. All is the entry point; Build assembles the node tree with Arm and
 * HeadParts, while Clips writes keyframes through Curve and ArmCurves. The halves meet only
 * through strings: clip curves address nodes by the names Build and Arm give them, and controller
 * states name clips by key. Renaming a node, a clip or a key therefore means changing both ends.
 * The idle pose constants are shared by the tree and the clips for the same reason.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Brawnix.Engine.Mathematics;
using static Brawnix.ArtKit.P;

namespace Brawnix.ArtKit;

/// <summary>
/// The lifters: chibi bodies (head about a third of the height) whose body, arm and leg meshes
/// all carry the blend shape "pnan_shenti", eight hand points, and the shared animator controller.
/// </summary>
internal static class Avatars
{
    /// <summary>
    /// The body, both legs and all parts of both arms register their shape under this one name, so
    /// they can be driven together.
    /// </summary>
    public const string Shape = "pnan_shenti";
    /// <summary>
    /// Used twice, as the key the controller is written under and as the reference on each prefab's
    /// root Animator.
    /// </summary>
    public const string ControllerKey = "Assets/Game/res/anim/avatar.controller";
    /// <summary>
    /// Likewise shared by the head controller's file and the Animator of the big head.
    /// </summary>
    public const string HeadControllerKey = "Assets/Game/res/anim/avatar_head.controller";

    // Pose of the arm chain (shoulder X, elbow X); the wrist turns back by their sum so items stay upright.
    private const float IdleShoulder = -8f;
    /// <summary>
    /// With the shoulder's -8 this makes -80, which the wrist's +80 cancels. Clips starts and ends
    /// its lifts on the same pair, so changing a constant moves the resting pose and the clips
    /// together.
    /// </summary>
    private const float IdleElbow = -72f;
    /// <summary>
    /// Sideways lean of the whole arm, mirrored by side. The hand points turn back by the same
    /// amount.
    /// </summary>
    private const float ArmOut = 10f;

    // At weight 100 the arms move out this far so they clear the wider chest.
    private const float ArmSpread = 0.065f;
    /// <summary>
    /// How far the fist sinks at weight 100. The fist's shape and the hand point for 100 use it in
    /// full, the forearm and the point for 50 by half, which keeps an item in the hand as the arm
    /// grows.
    /// </summary>
    private const float FistDrop = 0.016f;

    /// <summary>
    /// Id becomes the prefab's name and Hairdo must be one of the names HeadParts switches on.
    /// BigHead chooses the head that has an Animator of its own.
    /// </summary>
    private sealed record Look(int Id, string Shirt, string Trim, string Shorts, string Skin, string Hair, string Hairdo, string Shoes, bool BigHead = false);

    /// <summary>
    /// Entry 5 alone sets BigHead and alone has the quiff, which also brings sunglasses instead of
    /// eyes.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(1, "#3A86FF", "#FFFFFF", Pal.Navy, Pal.SkinLight, "#4A2C1A", "short", "#FFFFFF"),
        new(2, "#FF5DA2", "#FFFFFF", "#FFFFFF", Pal.SkinLight, "#6B3B22", "ponytail", "#FF5DA2"),
        new(3, "#3DDC84", "#FFFFFF", "#1F6F4A", Pal.SkinTan, "#2B2118", "headband", "#FFD23F"),
        new(4, "#FF8C2B", "#FFFFFF", "#5A3A8C", Pal.SkinTan, "#D9482B", "cap", "#FFFFFF"),
        new(5, "#FFD23F", "#FF4D4D", "#3A86FF", Pal.SkinLight, "#2B2118", "quiff", "#FF4D4D", BigHead: true),
        new(6, "#9B5DE5", "#FFE14D", "#2B2118", Pal.SkinDeep, "#2B2118", "spiky", "#FFE14D"),
    ];

    public static IEnumerable<(string Key, JsonObject Json)> All()
    {
        foreach (var look in Looks)
        {
            // Pads the id to two digits, so 1 gives avatar01.
            var name = $"avatar{look.Id:00}";
            yield return ($"Assets/Game/res/prefab/avatar/{name}.prefab", N.Template(name, Build(name, look)));
        }

        yield return (ControllerKey, Controller());
        yield return (HeadControllerKey, HeadController());
        foreach (var clip in Clips())
        {
            yield return clip;
        }
    }

    /// <summary>
    /// Maps part names to a scale and an offset at full weight. The names must match those of the
    /// parts given to the same Deform call, and a name listed twice throws in ToDictionary.
    /// </summary>
    private static Dictionary<string, (Vector3, Vector3)> M(params (string Part, Vector3 Scale, Vector3 Offset)[] parts) =>
        parts.ToDictionary(p => p.Part, p => (p.Scale, p.Offset));

    private static List<(string, Dictionary<string, (Vector3, Vector3)>)> Shapes(Dictionary<string, (Vector3, Vector3)> map) => [(Shape, map)];

    private static N Build(string name, Look l)
    {
        // The id is what the KeepLevel on both wrists refers to. The Animator sits here too, which
        // is why the body clips' paths begin with hips.
        var root = new N(name) { Id = "root" }.Beh("Animator", new JsonObject { ["Controller"] = ControllerKey });
        root.Add(new N("shadow").Beh("BlobShadow", new JsonObject { ["Radius"] = 0.34, ["Opacity"] = 0.32 }));

        // The idle clip's first and last keys put the hips at this same height; change them
        // together or the figure shifts when the clip starts.
        var hips = new N("hips") { Pos = V(0, 0.38f, 0) };
        root.Add(hips);

        // Torso: shirt, chest, shorts; at 100 the chest and shoulders swell far more than the waist.
        hips.Add(new N("body").Deform(
            Shapes(M(
                ("torso", V(1.5f, 1.08f, 1.42f), V(0, 0.02f, 0)),
                ("chest", V(1.75f, 1.25f, 1.9f), V(0, 0.03f, 0.03f)),
                ("pecL", V(2.1f, 1.9f, 2.3f), V(0.045f, 0.03f, 0.07f)),
                ("pecR", V(2.1f, 1.9f, 2.3f), V(-0.045f, 0.03f, 0.07f)),
                ("collar", V(1.6f, 1f, 1.5f), V(0, 0.03f, 0.02f)),
                ("shorts", V(1.3f, 1f, 1.3f), Vector3.Zero))),
            RBox(V(0.34f, 0.36f, 0.25f), 0.1f, V(0, 0.2f, 0), l.Shirt, name: "torso"),
            Ellipsoid(V(0.36f, 0.16f, 0.26f), V(0, 0.3f, 0.005f), l.Shirt, name: "chest"),
            Ellipsoid(V(0.13f, 0.09f, 0.06f), V(0.065f, 0.29f, 0.1f), l.Shirt, name: "pecL"),
            Ellipsoid(V(0.13f, 0.09f, 0.06f), V(-0.065f, 0.29f, 0.1f), l.Shirt, name: "pecR"),
            Torus(0.07f, 0.018f, V(0, 0.385f, 0.01f), l.Trim, name: "collar", seg: 16, rings: 6),
            RBox(V(0.35f, 0.14f, 0.26f), 0.08f, V(0, 0.03f, 0), l.Shorts, name: "shorts")));

        // Side -1 is the figure's right and +1 its left. Multiplying x offsets by it mirrors one
        // description into both limbs.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "R" : "L";
            // The name must stay leg plus R or L, since the clips turn hips/legR and hips/legL.
            var leg = new N("leg" + s) { Pos = V(0.09f * side, 0.0f, 0) };
            leg.Deform(
                Shapes(M(
                    ("thigh", V(1.6f, 1f, 1.6f), V(0.02f * side, 0, 0)),
                    ("shortsLeg", V(1.5f, 1f, 1.5f), V(0.02f * side, 0, 0)),
                    ("shoe", V(1.2f, 1.1f, 1.1f), V(0.02f * side, 0, 0)))),
                Capsule(0.065f, 0.34f, V(0, -0.17f, 0), l.Skin, name: "thigh"),
                Cyl(0.08f, 0.12f, V(0, -0.05f, 0), l.Shorts, name: "shortsLeg", seg: 12),
                RBox(V(0.13f, 0.085f, 0.2f), 0.04f, V(0, -0.335f, 0.03f), l.Shoes, name: "shoe"));
            hips.Add(leg);
            hips.Add(Arm(side, l));
        }

        // The head hangs below this node in both variants, so the clips' hips/neck curves move
        // either kind.
        var neck = new N("neck") { Pos = V(0, 0.4f, 0) };
        hips.Add(neck);
        if (l.BigHead)
        {
            // A separately animated big head: the holder is scaled by the game, the head has its own animator.
            var holder = new N("headHolder") { Pos = V(0, 0.02f, 0) };
            var head = new N("head").Beh("Animator", new JsonObject { ["Controller"] = HeadControllerKey }).Beh("avatarHeadScript");
            // The mesh sits on a child and not on head itself because the head's clips move a node
            // called bigHead. Its parts are made at 1.1 times the normal size.
            var big = new N("bigHead");
            big.Mesh(HeadParts(l, 1.1f));
            head.Add(big);
            holder.Add(head);
            neck.Add(holder);
        }
        else
        {
            // This head has no Animator and simply follows the neck.
            neck.Add(new N("head").Mesh(HeadParts(l, 1f)));
        }

        return root;
    }

    /// <summary>
    /// Builds the chain shoulder, arm, elbow, wrist and hand points. The lean sits on the shoulder
    /// node, which no clip curve touches, and the swing on the arm node below it, so a clip can
    /// replace the arm's rotation without losing the lean.
    /// </summary>
    private static N Arm(float side, Look l)
    {
        var s = side < 0 ? "R" : "L";
        var hand = side < 0 ? "right" : "left";
        // Positive on the left and negative on the right, so both arms move away from the chest.
        // Elbow and wrist are posed by turns about X alone, which leave the x direction as it was,
        // so one value shifts upper arm, forearm and fist the same way.
        var spread = ArmSpread * side;
        var shoulder = new N("shoulder" + s) { Pos = V(0.21f * side, 0.33f, 0), Rot = V(0, 0, ArmOut * side) };
        var arm = new N("arm" + s) { Rot = V(IdleShoulder, 0, 0) };
        arm.Deform(
            Shapes(M(
                ("delt", V(2.2f, 2.0f, 2.1f), V(spread, 0.01f, 0)),
                ("sleeve", V(1.9f, 1.05f, 1.9f), V(spread, 0, 0)),
                ("upper", V(1.9f, 1f, 1.9f), V(spread, 0, 0)),
                ("bicep", V(2.6f, 2.2f, 2.6f), V(spread, 0, 0.03f)))),
            Ball(0.062f, V(0, -0.005f, 0), l.Shirt, name: "delt", seg: 12, rings: 8),
            Cyl(0.066f, 0.08f, V(0, -0.035f, 0), l.Shirt, name: "sleeve", seg: 12, radiusTop: 0.07f),
            Capsule(0.048f, 0.2f, V(0, -0.09f, 0), l.Skin, name: "upper"),
            Ellipsoid(V(0.06f, 0.07f, 0.05f), V(0, -0.11f, 0.03f), l.Skin, name: "bicep", seg: 10, rings: 6));
        var elbow = new N("elbow" + s) { Pos = V(0, -0.17f, 0), Rot = V(IdleElbow, 0, 0) };
        // The forearm drops by half of the fist's distance, as it lies between the fixed elbow and
        // the sinking fist.
        elbow.Deform(
            Shapes(M(("forearm", V(1.8f, 1.1f, 1.8f), V(spread, -FistDrop * 0.5f, 0)))),
            Capsule(0.045f, 0.18f, V(0, -0.08f, 0), l.Skin, name: "forearm"));
        // Turns back the idle sum: -(-8 - 72) = 80. During clips the fixed value would no longer
        // fit, and KeepLevel, with the root as its reference, takes over.
        var wrist = new N("wrist" + s) { Pos = V(0, -0.165f, 0), Rot = V(-(IdleShoulder + IdleElbow), 0, 0) }
            .Beh("KeepLevel", new JsonObject { ["Reference"] = new JsonObject { ["$ref"] = "root" } });
        wrist.Deform(
            Shapes(M(("fist", V(1.55f, 1.55f, 1.55f), V(spread, -FistDrop, 0)))),
            Ball(0.06f, Vector3.Zero, l.Skin, name: "fist", seg: 12, rings: 8));

        // The item's hand point and where the hand is at body values 0, 50 and 100.
        var tilt = V(0, 0, -ArmOut * side);
        // After the wrist has cancelled the X turns, the shoulder's Z lean is what remains, and
        // tilt removes it: 10 - 10 = 0 on the left. The numbered points copy the fist's shape
        // offset: at 100 the left one sits at (0.065, -0.016, 0), at 50 at half of that.
        wrist.Add(
            new N("Guandian_" + hand) { Rot = tilt },
            new N($"Guandian_{hand}_0") { Rot = tilt },
            new N($"Guandian_{hand}_50") { Pos = V(spread * 0.5f, -FistDrop * 0.5f, 0), Rot = tilt },
            new N($"Guandian_{hand}_100") { Pos = V(spread, -FistDrop, 0), Rot = tilt });
        elbow.Add(wrist);
        arm.Add(elbow);
        shoulder.Add(arm);
        return shoulder;
    }

    /// <summary>
    /// Returns the parts of one head, with k scaling sizes and positions alike. The face is common
    /// to all looks; eyes or sunglasses and the hair depend on Hairdo. New parts should go through
    /// At and S, or they'd be out of place on the big head.
    /// </summary>
    private static JsonObject[] HeadParts(Look l, float k)
    {
        // The 0.22 terms cancel, so y comes out as y * k: for y = 0.3 and k = 1.1, 0.242 + 0.088 =
        // 0.33. The head thus grows from the neck upward.
        Vector3 At(float x, float y, float z) => V(x * k, 0.22f * k + ((y - 0.22f) * k), z * k);
        float S(float v) => v * k;
        var parts = new List<JsonObject>
        {
            Ball(S(0.25f), At(0, 0.22f, 0), l.Skin, name: "skull", seg: 18, rings: 12),
            Ball(S(0.05f), At(-0.245f, 0.2f, 0), l.Skin, seg: 10, rings: 6),
            Ball(S(0.05f), At(0.245f, 0.2f, 0), l.Skin, seg: 10, rings: 6),
            Ball(S(0.02f), At(0, 0.19f, 0.25f), l.Skin, seg: 8, rings: 6),
            Ellipsoid(V(S(0.062f), S(0.036f), S(0.02f)), At(-0.145f, 0.16f, 0.2f), Pal.Cheek, seg: 10, rings: 6),
            Ellipsoid(V(S(0.062f), S(0.036f), S(0.02f)), At(0.145f, 0.16f, 0.2f), Pal.Cheek, seg: 10, rings: 6),
            // A wide open "D" smile with a tongue, tilted to follow the face.
            Prism(HalfDisc(S(0.058f), S(0.05f)), S(0.03f), At(0, 0.14f, 0.226f), Pal.Mouth, rot: V(20, 0, 0)),
            Prism(HalfDisc(S(0.03f), S(0.02f)), S(0.03f), At(0, 0.112f, 0.228f), "#FF7A8A", rot: V(200, 0, 0)),
            Box(V(S(0.07f), S(0.012f), S(0.03f)), At(0, 0.136f, 0.227f), Pal.White, rot: V(20, 0, 0)),
        };
        // The test is on the hairdo, not on BigHead, so another look given the quiff would wear
        // the glasses too.
        if (l.Hairdo == "quiff")
        {
            // Sunglasses for the special skin.
            parts.Add(RBox(V(S(0.14f), S(0.085f), S(0.03f)), S(0.03f), At(-0.085f, 0.245f, 0.225f), Pal.Rubber));
            parts.Add(RBox(V(S(0.14f), S(0.085f), S(0.03f)), S(0.03f), At(0.085f, 0.245f, 0.225f), Pal.Rubber));
            parts.Add(Box(V(S(0.07f), S(0.02f), S(0.02f)), At(0, 0.26f, 0.235f), Pal.Rubber));
            parts.Add(Ellipsoid(V(S(0.04f), S(0.02f), S(0.01f)), At(-0.11f, 0.265f, 0.242f), Pal.White, seg: 8, rings: 4));
        }
        else
        {
            foreach (var x in new[] { -0.085f, 0.085f })
            {
                parts.Add(Ellipsoid(V(S(0.052f), S(0.078f), S(0.03f)), At(x, 0.235f, 0.222f), Pal.Eye, seg: 10, rings: 8));
                // The glint is shifted by +0.012 on both eyes instead of being mirrored, so the
                // light seems to fall from one side.
                parts.Add(Ball(S(0.013f), At(x + 0.012f, 0.257f, 0.236f), Pal.White, seg: 6, rings: 4));
            }

            // The brows are mirrored, both in place and in their tilt of 8.
            parts.Add(Box(V(S(0.06f), S(0.014f), S(0.02f)), At(-0.09f, 0.315f, 0.22f), l.Hair, rot: V(0, 0, -8)));
            parts.Add(Box(V(S(0.06f), S(0.014f), S(0.02f)), At(0.09f, 0.315f, 0.22f), l.Hair, rot: V(0, 0, 8)));
        }

        // Hair caps sit above the face so the top of the head reads as hair from the front.
        var cap = Ellipsoid(V(S(0.54f), S(0.37f), S(0.55f)), At(0, 0.33f, -0.02f), l.Hair, seg: 18, rings: 10);
        // Each case adds the shared hair cap first and then its own pieces. The cap is not added
        // outside the cases, so a name without a case leaves the head bald.
        switch (l.Hairdo)
        {
            case "short":
                parts.Add(cap);
                parts.Add(Ellipsoid(V(S(0.3f), S(0.1f), S(0.12f)), At(0.04f, 0.41f, 0.17f), l.Hair, rot: V(20, 0, -10)));
                break;
            case "ponytail":
                parts.Add(cap);
                parts.Add(Ellipsoid(V(S(0.36f), S(0.12f), S(0.14f)), At(-0.02f, 0.4f, 0.17f), l.Hair, rot: V(25, 0, 12)));
                parts.Add(Ellipsoid(V(S(0.14f), S(0.3f), S(0.14f)), At(-0.2f, 0.18f, 0.02f), l.Hair, rot: V(0, 0, -8)));
                parts.Add(Ellipsoid(V(S(0.14f), S(0.3f), S(0.14f)), At(0.2f, 0.18f, 0.02f), l.Hair, rot: V(0, 0, 8)));
                parts.Add(Ellipsoid(V(S(0.16f), S(0.3f), S(0.16f)), At(0, 0.3f, -0.3f), l.Hair, rot: V(-35, 0, 0)));
                parts.Add(Torus(S(0.045f), S(0.018f), At(0, 0.4f, -0.24f), Pal.Yellow, rot: V(60, 0, 0), seg: 12, rings: 6));
                parts.Add(Ball(S(0.05f), At(0.16f, 0.46f, 0.06f), "#FF8FC1", seg: 10, rings: 6));
                break;
            case "headband":
                parts.Add(cap);
                parts.Add(Torus(S(0.252f), S(0.03f), At(0, 0.36f, 0), Pal.White, rot: V(-8, 0, 0), seg: 24, rings: 6));
                parts.Add(Box(V(S(0.06f), S(0.045f), S(0.01f)), At(0, 0.37f, 0.262f), "#3DDC84", rot: V(-8, 0, 0)));
                break;
            case "cap":
                parts.Add(cap);
                // Slightly wider than the hair and set 0.04 higher, so the hat hides the hair on
                // top and lets it show at the lower rim.
                parts.Add(Ellipsoid(V(S(0.56f), S(0.34f), S(0.56f)), At(0, 0.37f, -0.01f), "#FF4D4D", seg: 18, rings: 10));
                // The brim is a thin disc pushed forward, then stretched sideways and shortened in
                // depth.
                parts.Add(Cyl(S(0.17f), S(0.025f), At(0, 0.37f, 0.27f), "#FF4D4D", rot: V(-10, 0, 0), seg: 16, radiusTop: S(0.17f)).Scaled(V(1.2f, 1, 0.8f)));
                parts.Add(Ball(S(0.03f), At(0, 0.55f, 0), Pal.White, seg: 8, rings: 6));
                break;
            case "spiky":
                parts.Add(cap);
                // The order is x, z, turn about Z, turn about X. The side spikes at x = -0.13 and
                // 0.13 have opposite Z turns of 30 and -30, which fans them apart.
                foreach (var (x, z, rz, rx) in new[] { (0f, 0.1f, 0f, 25f), (-0.13f, 0.02f, 30f, 5f), (0.13f, 0.02f, -30f, 5f), (-0.06f, -0.12f, 15f, -25f), (0.07f, -0.12f, -15f, -25f), (0f, -0.02f, 0f, 0f) })
                {
                    parts.Add(Cone(S(0.085f), S(0.2f), At(x, 0.5f, z), l.Hair, rot: V(rx, 0, rz), seg: 6));
                }

                break;
            case "quiff":
                parts.Add(cap);
                parts.Add(Ellipsoid(V(S(0.3f), S(0.2f), S(0.26f)), At(0, 0.5f, 0.1f), l.Hair, rot: V(-30, 0, 0)));
                parts.Add(Ellipsoid(V(S(0.16f), S(0.16f), S(0.14f)), At(0.02f, 0.57f, 0.2f), l.Hair, rot: V(-50, 0, 0)));
                break;
        }

        return [.. parts];
    }

    /// <summary>The lower half of an ellipse, counter-clockwise, flat edge on top.</summary>
    private static Vector2[] HalfDisc(float halfWidth, float depth) =>
        Enumerable.Range(0, 9).Select(i => new Vector2(halfWidth * MathF.Cos(MathF.PI + (MathF.PI * i / 8)), depth * MathF.Sin(MathF.PI + (MathF.PI * i / 8)))).ToArray();

    // ---------- animation ----------

    private static JsonObject Curve(string path, string property, params float[][] keys) => new()
    {
        ["path"] = path,
        ["property"] = property,
        ["keys"] = new JsonArray(keys.Select(k => (JsonNode)new JsonArray(k.Select(v => (JsonNode)R(v)).ToArray())).ToArray()),
    };

    /// <summary>
    /// A key is a time followed by three values, and those left out become 0. That suits turns
    /// about X alone, as in K(0.3f, -38), but a scale key must give all three, or the node would be
    /// flattened.
    /// </summary>
    private static float[] K(float t, float x, float y = 0, float z = 0) => [t, x, y, z];

    /// <summary>
    /// Spells out the node names from Arm. The curve belongs on arm, not on shoulder, because
    /// shoulder holds the fixed sideways lean.
    /// </summary>
    private static string ArmPath(string s) => $"hips/shoulder{s}/arm{s}";

    /// <summary>Shoulder, elbow and counter-turned wrist curves for one arm through (time, shoulder X, elbow X) keys.</summary>
    private static IEnumerable<JsonObject> ArmCurves(string s, params (float T, float Shoulder, float Elbow)[] keys) =>
        ArmCurves(s, keys.Select(k => (k.T, k.Shoulder, 0f, k.Elbow)).ToArray());

    /// <summary>As above with a sideways raise (shoulder Z).</summary>
    private static IEnumerable<JsonObject> ArmCurves(string s, params (float T, float ShoulderX, float ShoulderZ, float Elbow)[] keys)
    {
        // The keys are absolute rotations, not additions to the pose in the prefab, so callers
        // build them from the idle constants where the arm should look at rest.
        yield return Curve(ArmPath(s), "rotation", keys.Select(k => K(k.T, k.ShoulderX, 0, k.ShoulderZ)).ToArray());
        yield return Curve(ArmPath(s) + $"/elbow{s}", "rotation", keys.Select(k => K(k.T, k.Elbow)).ToArray());
        // The wrist itself is kept level by its KeepLevel constraint, so it needs no curve.
        yield break;
    }

    /// <summary>
    /// Each caller's curves end at exactly this length. Looping clips also repeat their first key
    /// at the end, so they start over without a jump; keep both rules when retiming.
    /// </summary>
    private static JsonObject Clip(string name, float length, bool loop, IEnumerable<JsonObject> curves) => new()
    {
        ["name"] = name,
        ["length"] = length,
        ["loop"] = loop,
        ["curves"] = new JsonArray(curves.Cast<JsonNode>().ToArray()),
    };

    /// <summary>
    /// Used for writing the clips and for naming them in Controller, which keeps the two in step.
    /// </summary>
    private static string ClipKey(string name) => $"Assets/Game/res/anim/avatar_{name}.anim";

    /// <summary>
    /// Each local function yields one movement's curves, and the returns at the end wrap them into
    /// clips. The right and left lifts come from the same Atk.
    /// </summary>
    private static IEnumerable<(string, JsonObject)> Clips()
    {
        const float a = IdleShoulder;
        const float e = IdleElbow;

        IEnumerable<JsonObject> Idle()
        {
            // A breath: the hips sink by 0.008 at mid-cycle and return.
            yield return Curve("hips", "position", K(0, 0, 0.38f), K(0.8f, 0, 0.372f), K(1.6f, 0, 0.38f));
            yield return Curve("hips/neck", "rotation", K(0, 0, 0, 2), K(0.8f, 2, 0, -2), K(1.6f, 0, 0, 2));
            foreach (var s in new[] { "R", "L" })
            {
                foreach (var c in ArmCurves(s, (0, a, e), (0.8f, a - 4, e + 4), (1.6f, a, e)))
                {
                    yield return c;
                }

                // The legs are keyed at zero though they don't move, so the clip sets their pose
                // itself instead of leaving it open.
                yield return Curve($"hips/leg{s}", "rotation", K(0, 0), K(1.6f, 0));
            }
        }

        IEnumerable<JsonObject> Run()
        {
            // Two bounces per cycle, one for each step: the hips are lowest at 0, 0.3 and 0.6,
            // when the legs are furthest apart, and highest halfway between.
            yield return Curve("hips", "position", K(0, 0, 0.36f), K(0.15f, 0, 0.41f), K(0.3f, 0, 0.36f), K(0.45f, 0, 0.41f), K(0.6f, 0, 0.36f));
            yield return Curve("hips/neck", "rotation", K(0, 6), K(0.3f, 4), K(0.6f, 6));
            yield return Curve("hips/legR", "rotation", K(0, 38), K(0.3f, -38), K(0.6f, 38));
            yield return Curve("hips/legL", "rotation", K(0, -38), K(0.3f, 38), K(0.6f, -38));
            // Each arm swings against the leg on its own side. At time 0 the right leg is at 38
            // and the right arm at -8 - 28 = -36; at 0.3 they are at -38 and 14.
            foreach (var c in ArmCurves("R", (0, a - 28, e), (0.3f, a + 22, e), (0.6f, a - 28, e)))
            {
                yield return c;
            }

            foreach (var c in ArmCurves("L", (0, a + 22, e), (0.3f, a - 28, e), (0.6f, a + 22, e)))
            {
                yield return c;
            }
        }

        // One lift: a curl into the chest, a press overhead, a short hold, back down; length 1 so speed = lifts per second.
        IEnumerable<JsonObject> Atk(string s)
        {
            // Mirrors the sideways raise, so both arms go up and outward: -150 on the right, 150
            // on the left.
            var side = s == "R" ? -1f : 1f;
            // The elbow folds to -125 at 0.2, the arm is overhead at 0.46 and stays until 0.64,
            // then returns to the idle pose. Only one arm's nodes are keyed, so the lift can play
            // in a hand layer while the base layer moves the rest.
            return ArmCurves(s, (0, a, 0, e), (0.2f, -22, 0, -125), (0.46f, -12, 150 * side, -12), (0.64f, -12, 150 * side, -12), (1f, a, 0, e));
        }

        IEnumerable<JsonObject> Win()
        {
            // One hop in the first 0.44, then a rest until 0.8 before the loop repeats.
            yield return Curve("hips", "position", K(0, 0, 0.38f), K(0.22f, 0, 0.47f), K(0.44f, 0, 0.38f), K(0.8f, 0, 0.38f));
            yield return Curve("hips/neck", "rotation", K(0, -10), K(0.4f, -14), K(0.8f, -10));
            yield return Curve("hips/legR", "rotation", K(0, 0), K(0.22f, 20), K(0.44f, 0), K(0.8f, 0));
            yield return Curve("hips/legL", "rotation", K(0, 0), K(0.22f, -10), K(0.44f, 0), K(0.8f, 0));
            foreach (var s in new[] { "R", "L" })
            {
                var side = s == "R" ? -1f : 1f;
                // The arms stay raised throughout and reach highest, 160 with nearly straight
                // elbows, at 0.22, the top of the hop.
                foreach (var c in ArmCurves(s, (0, -10, 140 * side, -25), (0.22f, -10, 160 * side, -8), (0.44f, -10, 140 * side, -25), (0.8f, -10, 140 * side, -25)))
                {
                    yield return c;
                }
            }
        }

        IEnumerable<JsonObject> Lose()
        {
            yield return Curve("hips", "position", K(0, 0, 0.36f), K(1f, 0, 0.355f), K(2f, 0, 0.36f));
            // The neck is pitched the opposite way to the one in Win, with a slow sway from 6 to
            // -6 and back.
            yield return Curve("hips/neck", "rotation", K(0, 26, 0, 6), K(1f, 28, 0, -6), K(2f, 26, 0, 6));
            yield return Curve("hips/legR", "rotation", K(0, 0), K(2f, 0));
            yield return Curve("hips/legL", "rotation", K(0, 0), K(2f, 0));
            foreach (var s in new[] { "R", "L" })
            {
                // Uses the overload without a sideways raise, so the arms hang down with a slight
                // bend of 12 to 16.
                foreach (var c in ArmCurves(s, (0, 4, -12), (1f, 6, -16), (2f, 4, -12)))
                {
                    yield return c;
                }
            }
        }

        yield return (ClipKey("idle"), Clip("idle", 1.6f, true, Idle()));
        yield return (ClipKey("run"), Clip("run", 0.6f, true, Run()));
        // Both lifts carry the clip name atk and differ in key, so a reference has to go by key.
        yield return (ClipKey("atk_right"), Clip("atk", 1f, false, Atk("R")));
        yield return (ClipKey("atk_left"), Clip("atk", 1f, false, Atk("L")));
        yield return (ClipKey("shengli"), Clip("shengli", 0.8f, true, Win()));
        yield return (ClipKey("shibai"), Clip("shibai", 2f, true, Lose()));

        // The big head's own clips (paths below the head object).
        yield return ("Assets/Game/res/anim/head_idle.anim", Clip("idle", 1.6f, true, [
            Curve("bigHead", "scale", K(0, 1, 1, 1), K(0.8f, 1.03f, 0.97f, 1.03f), K(1.6f, 1, 1, 1)),
            Curve("bigHead", "rotation", K(0, 0, 0, 3), K(0.8f, 0, 0, -3), K(1.6f, 0, 0, 3))]));
        // Half as long as the body's run, which has two steps per cycle, so the head bobs once per
        // step with its peak at 0.15 like the hips.
        yield return ("Assets/Game/res/anim/head_run.anim", Clip("run", 0.3f, true, [
            Curve("bigHead", "position", K(0, 0, 0, 0), K(0.15f, 0, 0.03f, 0), K(0.3f, 0, 0, 0)),
            Curve("bigHead", "rotation", K(0, 8), K(0.3f, 8))]));
        // Times 0.2, 0.46 and 0.64 are those of Atk: the head squashes during the curl, stretches
        // at the press and settles in the hold. Retiming one means retiming the other.
        yield return ("Assets/Game/res/anim/head_atk.anim", Clip("atk", 1f, false, [
            Curve("bigHead", "scale", K(0, 1, 1, 1), K(0.2f, 1.12f, 0.88f, 1.12f), K(0.46f, 0.92f, 1.14f, 0.92f), K(0.64f, 1.04f, 0.97f, 1.04f), K(1f, 1, 1, 1)),
            Curve("bigHead", "rotation", K(0, 0), K(0.46f, -12), K(1f, 0))]));
        yield return ("Assets/Game/res/anim/head_shengli.anim", Clip("shengli", 0.8f, true, [
            Curve("bigHead", "rotation", K(0, -10, 0, 8), K(0.4f, -10, 0, -8), K(0.8f, -10, 0, 8))]));
        yield return ("Assets/Game/res/anim/head_shibai.anim", Clip("shibai", 2f, true, [
            Curve("bigHead", "rotation", K(0, 18, 0, 5), K(1f, 20, 0, -5), K(2f, 18, 0, 5)),
            Curve("bigHead", "scale", K(0, 1, 0.96f, 1), K(2f, 1, 0.96f, 1))]));
    }

    /// <summary>
    /// Both controllers declare the same three speeds, with 1 as the starting value. A new array is
    /// made per call because a JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Parameters() =>
    [
        new JsonObject { ["name"] = "RightLayerSpeed", ["value"] = 1 },
        new JsonObject { ["name"] = "LeftLayerSpeed", ["value"] = 1 },
        new JsonObject { ["name"] = "HeadJiTaiMeiAtkSpeed", ["value"] = 1 },
    ];

    /// <summary>
    /// Entries that don't apply are left out and not written as null; fade is written in all cases.
    /// A state without next names no follower, and reportsEnd attaches the behaviour
    /// AnimatorStatusMachineScript.
    /// </summary>
    private static JsonObject State(string name, string? clip, string? speedParameter = null, string? next = null, bool reportsEnd = false, float fade = 0.15f)
    {
        var o = new JsonObject { ["name"] = name };
        if (clip != null)
        {
            o["clip"] = clip;
        }

        if (speedParameter != null)
        {
            o["speedParameter"] = speedParameter;
        }

        if (next != null)
        {
            o["next"] = next;
        }

        o["fade"] = fade;
        if (reportsEnd)
        {
            o["behaviours"] = new JsonArray(new JsonObject { ["type"] = "AnimatorStatusMachineScript" });
        }

        return o;
    }

    /// <summary>
    /// The base layer holds the whole-body clips, and each hand has a layer with its own speed, so
    /// the arms can lift independently and at different rates.
    /// </summary>
    private static JsonObject Controller() => new()
    {
        ["name"] = "avatar",
        ["parameters"] = Parameters(),
        ["layers"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "Base Layer",
                ["defaultState"] = "idle",
                ["states"] = new JsonArray(
                    State("idle", ClipKey("idle"), fade: 0.2f),
                    State("run", ClipKey("run"), fade: 0.2f),
                    State("shengli", ClipKey("shengli"), fade: 0.2f),
                    State("shibai", ClipKey("shibai"), fade: 0.3f)),
            },
            HandLayer("RightHandLayer", "RightLayerSpeed", ClipKey("atk_right")),
            HandLayer("LeftHandLayer", "LeftLayerSpeed", ClipKey("atk_left"))),
    };

    /// <summary>
    /// The layer rests in empty, which has no clip. Its atk state names empty as next, so one lift
    /// is played per start, and it is the state that carries the end-reporting behaviour.
    /// </summary>
    private static JsonObject HandLayer(string name, string speed, string clip) => new()
    {
        ["name"] = name,
        ["weight"] = 1,
        ["defaultState"] = "empty",
        ["states"] = new JsonArray(
            State("empty", null, fade: 0.12f),
            State("atk", clip, speed, next: "empty", reportsEnd: true, fade: 0.06f)),
    };

    /// <summary>
    /// A single layer whose states repeat the names in the avatar's base layer, with atk added.
    /// Here atk leads back to idle and, unlike the hand layers, reports no end.
    /// </summary>
    private static JsonObject HeadController() => new()
    {
        ["name"] = "avatar_head",
        ["parameters"] = Parameters(),
        ["layers"] = new JsonArray(new JsonObject
        {
            ["name"] = "Base Layer",
            ["defaultState"] = "idle",
            ["states"] = new JsonArray(
                State("idle", "Assets/Game/res/anim/head_idle.anim"),
                State("run", "Assets/Game/res/anim/head_run.anim"),
                State("atk", "Assets/Game/res/anim/head_atk.anim", "HeadJiTaiMeiAtkSpeed", next: "idle", fade: 0.06f),
                State("shengli", "Assets/Game/res/anim/head_shengli.anim"),
                State("shibai", "Assets/Game/res/anim/head_shibai.anim")),
        }),
    };
}
