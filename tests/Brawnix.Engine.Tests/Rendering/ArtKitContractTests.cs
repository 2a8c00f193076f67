/*
 * Loads the real prefabs and scripts from the repository's content folder and checks what other
 * code looks up in them by name. A helper finds that folder by climbing from the test binaries,
 * and another parses one prefab and instantiates its first root in a headless host. The tests then
 * inspect animators, hand points, blend shapes, mesh sizes and glyphs on the live objects. A
 * second class compares the folder with the generator's output, so a change to generated content
 * must be written to disk before it passes.
 */
using System.Numerics;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Rendering;

/// <summary>The content the stage and avatar code rely on: names, layers, states, parameters, hand points.</summary>
public class ArtKitContractTests
{
    /// <summary>
    /// Resolved once, when the class is first used; if the marker file is not found, the type
    /// initialiser fails and the tests here fail with it.
    /// </summary>
    private static readonly string Content = FindContent();

    /// <summary>
    /// Each side has a plain name plus one for body values 0, 50 and 100; the fist test builds the
    /// suffixed names from its inputs, so the spelling has to match.
    /// </summary>
    private static readonly string[] HandPoints =
    [
        "Guandian_right", "Guandian_left", "Guandian_right_0", "Guandian_left_0",
        "Guandian_right_50", "Guandian_left_50", "Guandian_right_100", "Guandian_left_100",
    ];

    /// <summary>
    /// The two-digit format gives avatar01 to avatar06.
    /// </summary>
    public static TheoryData<string> AvatarKeys => new(Enumerable.Range(1, 6).Select(i => $"Assets/Game/res/prefab/avatar/avatar{i:00}.prefab"));

    private static string FindContent()
    {
        // Climbs parent by parent until a folder holds the solution file, so the result does not
        // depend on the build output's depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Parses the file on every call and instantiates only the first root, so a prefab's main
    /// object has to be that one.
    /// </summary>
    private static GameObject Load(HeadlessHost host, string key) =>
        host.Runtime.World.Instantiate(SceneLoader.Parse(key, File.ReadAllText(Path.Combine(Content, key))).Roots[0]);

    [Theory]
    [MemberData(nameof(AvatarKeys))]
    public void an_avatar_has_the_animator_contract_the_body_shape_and_eight_hand_points(string key)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = Content });
        var avatar = Load(host, key);
        // A frame is run before the animator is inspected, so its binding is checked on an object
        // that has been through an update.
        host.Step();

        var animator = avatar.GetComponent<Animator>()!;
        Assert.True(animator.IsBound, "the controller loads");
        Assert.Equal(0, animator.GetLayerIndex("Base Layer"));
        var right = animator.GetLayerIndex("RightHandLayer");
        var left = animator.GetLayerIndex("LeftHandLayer");
        // The layer numbers are part of the contract as well as the names: base 0, right hand 1,
        // left hand 2.
        Assert.Equal((1, 2), (right, left));
        foreach (var state in new[] { "idle", "run", "shengli", "shibai" })
        {
            Assert.True(animator.HasState(0, state), state);
        }

        Assert.True(animator.HasState(right, "atk") && animator.HasState(left, "atk"));
        // Single also fails if the layer holds two states named "atk", so the name has to be
        // unique there.
        Assert.False(animator.ControllerAsset!.Layers[right].States.Single(s => s.Name == "atk").Loop);
        Assert.Contains(animator.ControllerAsset.Layers[right].States.Single(s => s.Name == "atk").Behaviours, b => b.Type == "AnimatorStatusMachineScript");
        foreach (var p in new[] { "RightLayerSpeed", "LeftLayerSpeed", "HeadJiTaiMeiAtkSpeed" })
        {
            Assert.Contains(animator.ControllerAsset.Parameters, x => x.Name == p);
        }

        foreach (var name in HandPoints)
        {
            Assert.NotNull(avatar.Transform.FindDeep(name));
        }

        var bodies = avatar.GetComponentsInChildren<DeformableMeshRenderer>();
        Assert.True(bodies.Count >= 5, "body, arms and legs deform");
        // Each deforming part must have exactly this one blend shape, so a single body value can
        // be applied to all of them.
        Assert.All(bodies, b => Assert.Equal(["pnan_shenti"], b.BlendShapeNames));
        Assert.NotNull(avatar.GetComponentInChildren<BlobShadow>());
    }

    [Theory]
    [InlineData("right", 0f)]
    [InlineData("right", 50f)]
    [InlineData("right", 100f)]
    [InlineData("left", 0f)]
    [InlineData("left", 100f)]
    public void hand_points_sit_in_the_fist_at_their_body_value(string side, float value)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = Content });
        var avatar = Load(host, "Assets/Game/res/prefab/avatar/avatar01.prefab");
        // Set the shape on every part, not only the fist, so the avatar is posed as a whole for
        // this body value.
        foreach (var body in avatar.GetComponentsInChildren<DeformableMeshRenderer>())
        {
            body.SetBlendShapeWeight(body.GetBlendShapeIndex("pnan_shenti"), value);
        }

        // The value is formatted without decimals, so side "right" and 50 look up
        // "Guandian_right_50".
        var point = avatar.Transform.FindDeep($"Guandian_{side}_{value:0}")!;
        // The hand point's parent carries the fist mesh. RenderMesh is read after the weights are
        // set, so it gives the deformed vertices.
        var fist = point.Parent!.GameObject.GetComponent<DeformableMeshRenderer>()!.RenderMesh!;
        // The mean of the vertices stands for the fist's centre. Vertices and the point's local
        // position share the parent's space, so they can be compared without a world transform.
        var centre = fist.Positions.Aggregate(Vector3.Zero, (s, p) => s + p) / fist.VertexCount;
        Assert.True(Vector3.Distance(centre, point.LocalPosition) < 0.004f, $"fist at {centre}, hand point at {point.LocalPosition}");
    }

    [Fact]
    public void an_avatar_loads_through_the_asset_bundle_manager_and_instantiates_with_its_meshes()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = Content });
        const string key = "Assets/Game/res/prefab/avatar/avatar02.prefab";
        object? loaded = null;
        // The callback only stores the result; the host has to be stepped until it arrives, and
        // the test fails if RunUntil gives up first.
        Brawnix.Engine.Assets.AssetBundleManager.Of(host.Runtime).LoadAssetAsync(Brawnix.Engine.Assets.AssetBundleManager.BundleNameOf(key), "avatar02", a => loaded = a);
        Assert.True(host.RunUntil(() => loaded != null, 2));
        var avatar = host.Runtime.World.Instantiate((GameObject)loaded!);
        host.Step();
        Assert.Equal("avatar02", avatar.Name);
        Assert.True(avatar.GetComponent<Animator>()!.IsBound);
        var list = new DrawList();
        // The draw list is built after a step, from the live scene. It must hold at least eight
        // meshes but exactly one shadow.
        RenderScene.Of(host.Runtime).Build(host.Runtime, list);
        Assert.True(list.Count >= 8, $"{list.Count} meshes drawn");
        Assert.Equal(1, list.ShadowCount);
    }

    [Fact]
    public void the_big_head_skin_has_its_own_head_animator_under_a_scalable_holder()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = Content });
        var avatar = Load(host, "Assets/Game/res/prefab/avatar/avatar05.prefab");
        var head = avatar.Transform.FindDeep("head")!.GameObject.GetComponent<Animator>()!;
        // The holder sits between the avatar and the animated head, so scaling it does not compete
        // with the head's own animation.
        Assert.Equal("headHolder", head.Transform.Parent!.Name);
        foreach (var state in new[] { "idle", "run", "atk" })
        {
            Assert.True(head.HasState(0, state), state);
        }

        // The attack state takes its speed from this parameter, so its name has to match the one
        // the avatar controllers are required to declare.
        Assert.Equal("HeadJiTaiMeiAtkSpeed", head.ControllerAsset!.Layers[0].States.Single(s => s.Name == "atk").SpeedParameter);
    }

    [Fact]
    public void every_item_building_landmark_and_glyph_template_exists_and_loads()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = Content });
        string[] items = ["000Pencil", "001Cup", "002Book", "003Dumbbell", "004Kettlebell", "005Barbell", "006Chair", "007Tire", "008Fridge", "009Piano", "010Sofa", "011Motorbike", "012Car", "013Cow", "014Bus", "015Boat", "016Tank", "017Whale", "018Plane", "019House", "020Rocket", "021Ship", "022Castle", "023Planet"];
        string[] buildings = ["lu", "pktai", "wujian01", "wujian02", "wujian03", "wujian04", "wujian05", "wujian06", "wujian07", "wujian08", "wujian11", "caodi", "che02", "che03", "gonglu01", "fangzi02", "fangzi05", "fangzi06", "fangzi07", "fangzi08", "fangzi10", "fangzi14", "fangzi15", "shu01", "shu02", "xuanzhuanmuma", "lanqiuchang", "bigBuilding", "bigBuildingSky", "reqiqiu", "changcheng", "jinzita", "shanfeng", "yueliang", "taiyang"];
        var keys = items.Select(i => $"Assets/Game/res/prefab/item/{i}.prefab").Concat(buildings.Select(b => $"Assets/Game/res/prefab/building/{b}.prefab"));
        // All keys share one host, and the key is the assertion message, so a failure names the
        // template at fault.
        foreach (var key in keys)
        {
            var o = Load(host, key);
            var meshes = o.GetComponentsInChildren<MeshRenderer>();
            // The property pattern rejects a null mesh as well as an empty one.
            Assert.True(meshes.Count > 0 && meshes.All(m => m.Mesh is { VertexCount: > 0 }), key);
        }

        // Items fit in one hand.
        foreach (var item in items)
        {
            var o = Load(host, $"Assets/Game/res/prefab/item/{item}.prefab");
            var mesh = o.GetComponentInChildren<MeshRenderer>()!.Mesh!;
            // Bounds are in the mesh's own space, so scale on the prefab's transforms is not
            // counted. Only the first mesh renderer found is measured.
            var size = mesh.BoundsMax - mesh.BoundsMin;
            Assert.True(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) is > 0.1f and < 0.8f, $"{item}: {size}");
        }

        var number = Load(host, "Assets/Game/res/prefab/CustomNumber.prefab");
        var origin = number.Transform.Find("originNumber")!;
        Assert.NotNull(number.Transform.Find("showNumber"));
        // Sorting both sides makes child order irrelevant, while a missing, extra or repeated
        // glyph still fails: there must be exactly twelve children, ten digits plus "_" and "Q".
        Assert.Equal("0123456789_Q".Select(c => c.ToString()).Order(), origin.Children.Select(c => c.Name).Order());
        Assert.False(origin.GameObject.ActiveSelf, "the glyph templates themselves are not drawn");
    }
}

public class ArtKitFreshnessTests
{
    [Fact]
    public void the_content_is_what_the_generator_writes()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Brawnix.slnx")))
        {
            root = root.Parent!;
        }

        // Existence is tested before reading, so a missing file is listed as stale and does not
        // throw. The text comparison is exact, so even a change of line endings counts. Files on
        // disk that the generator does not produce are not looked at.
        var stale = Brawnix.ArtKit.ArtKitFiles.All()
            .Where(f => !File.Exists(Path.Combine(root.FullName, "content", f.Key)) || File.ReadAllText(Path.Combine(root.FullName, "content", f.Key)) != f.Text)
            .Select(f => f.Key)
            .ToList();
        // The whole list goes into the message, so one run shows every file that needs
        // regenerating.
        Assert.True(stale.Count == 0, "regenerate with: dotnet run --project tools/ArtKit\n" + string.Join("\n", stale));
    }
}
