/*
 * Builds a stage from the content folder's prefabs in a headless host and advances it for the
 * rendering benchmarks. The constructor places buildings, landmarks, avatars, light and camera,
 * steps the host once and starts the avatars' animations. Frame then does a full frame: Animate
 * sets the body weights, the host steps, and the draw list is rebuilt. A caller that runs the
 * runtime in a host of its own calls only Animate. Disposing the scene disposes the host and with
 * it ends the use of the runtime.
 */
using System.Numerics;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;

namespace Brawnix.Benchmarks.Rendering;

/// <summary>
/// A stage as the game will build it: 60 town buildings, two lifting avatars whose body value
/// changes every frame, the eight landmarks, a camera and the sun.
/// </summary>
public sealed class StageScene : IDisposable
{
    /// <summary>
    /// The 60 buildings cycle through these 27 names, so the first six appear three times and the
    /// others twice.
    /// </summary>
    private static readonly string[] Town =
    [
        "lu", "pktai", "wujian01", "wujian02", "wujian03", "wujian04", "wujian05", "wujian06", "wujian07", "wujian08",
        "wujian11", "caodi", "che02", "che03", "gonglu01", "fangzi02", "fangzi05", "fangzi06", "fangzi07", "fangzi08",
        "fangzi10", "fangzi14", "fangzi15", "shu01", "shu02", "xuanzhuanmuma", "lanqiuchang",
    ];

    private static readonly string[] Landmarks = ["bigBuilding", "bigBuildingSky", "reqiqiu", "changcheng", "jinzita", "shanfeng", "yueliang", "taiyang"];

    private readonly List<DeformableMeshRenderer> bodies = [];
    /// <summary>
    /// Parallel to bodies: shapeIndex[i] is the blend shape of bodies[i], so neither may change
    /// order or length alone.
    /// </summary>
    private readonly int[] shapeIndex;
    private int frame;

    public StageScene()
    {
        Content = FindContent();
        Host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = Content, FrameDelta = 1.0 / 60 });
        var world = Host.Runtime.World;
        var earth = new GameObject("earth");
        for (var i = 0; i < 60; i++)
        {
            var b = world.Instantiate(Load("Assets/Game/res/prefab/building/" + Town[i % Town.Length] + ".prefab"), earth.Transform);
            // Ten columns by six rows. Building 37 is column 7 of row 3, which puts it at x = (7 -
            // 4.5) * 24 = 60 and z = -20 - 90 = -110.
            b.Transform.LocalPosition = new Vector3(((i % 10) - 4.5f) * 24f, 0, -20f - ((i / 10) * 30f));
        }

        foreach (var l in Landmarks)
        {
            // Landmarks get no position here and stay where their prefab puts them under the
            // earth.
            world.Instantiate(Load("Assets/Game/res/prefab/building/" + l + ".prefab"), earth.Transform);
        }

        for (var i = 0; i < 2; i++)
        {
            var avatar = world.Instantiate(Load($"Assets/Game/res/prefab/avatar/avatar0{i + 1}.prefab"));
            avatar.Transform.LocalPosition = new Vector3(i == 0 ? 0.8f : -0.8f, 0, 0);
            // Parented to a node inside the avatar, so the item follows the avatar's movement.
            var item = world.Instantiate(Load("Assets/Game/res/prefab/item/013Cow.prefab"), avatar.Transform.FindDeep("Guandian_right"));
            _ = item;
            bodies.AddRange(avatar.GetComponentsInChildren<DeformableMeshRenderer>());
            Avatars.Add(avatar.GetComponent<Animator>()!);
        }

        // Looked up by name once, so that Animate does no name search per frame.
        shapeIndex = bodies.Select(b => b.GetBlendShapeIndex("pnan_shenti")).ToArray();
        var sun = new GameObject("sun");
        sun.Transform.Rotation = Camera.LookRotation(new Vector3(0.45f, -0.8f, -0.45f), Vector3.UnitY);
        sun.AddComponent<DirectionalLight>();
        var camera = new GameObject(Camera.MainName) { Transform = { Position = new Vector3(0, 2.4f, 5.5f) } }.AddComponent<Camera>();
        camera.LookAt(new Vector3(0, 0.9f, 0));
        Host.Step();
        Avatars[0].Play("run");
        Avatars[1].Play("idle");
    }

    public string Content { get; }

    public HeadlessHost Host { get; }

    public List<Animator> Avatars { get; } = [];

    public DrawList DrawList { get; } = new();

    /// <summary>One frame of game-side work: body values change, the engine steps, the draw list is built.</summary>
    public void Frame()
    {
        // Weights are set before the step and the list is built after it, so the list reflects
        // this frame's state.
        Animate();
        Host.Step();
        RenderScene.Of(Host.Runtime).Build(Host.Runtime, DrawList);
    }

    /// <summary>What the stage and avatars do each frame: new body values, a lift now and then.</summary>
    public void Animate()
    {
        frame++;
        // Swings between 0 and 100 about every 126 frames: near 100 at frame 31, near 0 at frame
        // 94. The weight keeps moving, so the deformation work recurs.
        var value = 50f + (50f * MathF.Sin(frame * 0.05f));
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].SetBlendShapeWeight(shapeIndex[i], value);
        }

        // Every 40 frames is two thirds of a second at the host's 1/60 step.
        if (frame % 40 == 0)
        {
            Avatars[0].Play("atk", 1);
            Avatars[1].Play("atk", 1);
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Field initialisers run before the constructor body, so the cache exists by the first Load
    /// even though it is declared down here.
    /// </summary>
    private readonly Dictionary<string, GameObject> templates = [];

    // Templates load once and are instantiated many times, as the game's loader does.
    private GameObject Load(string key)
    {
        if (!templates.TryGetValue(key, out var t))
        {
            templates[key] = t = SceneLoader.Parse(key, File.ReadAllText(Path.Combine(Content, key))).Roots[0];
        }

        return t;
    }

    /// <summary>
    /// Climbs from the program's folder to the one holding Brawnix.slnx and takes its content
    /// folder; failing that it tries the working directory, and throws if that has none either.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        var cwd = Path.Combine(Directory.GetCurrentDirectory(), "content");
        return Directory.Exists(cwd) ? cwd : throw new InvalidOperationException("content folder not found");
    }
}
