/*
 * Opens a window on one object template, or a grid of them, standing on a lit patch of grass. Run
 * turns the key into content keys and requests the templates; the callback that completes the set
 * calls Build, which makes the scene and its PreviewDirector, and ShowNextFrame keeps the stage
 * hidden until the next frame. From then on the director's Update turns, animates and reshapes the
 * subject. Caption is created before the director exists, so the two meet through a shared Holder
 * that stays empty until the load completes.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.Rendering3D;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Settings;
using EngineColor = Brawnix.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Desktop;

/// <summary>
/// --preview-prefab KEY [--play STATE] [--blend 0..100] [--item KEY] [--angle DEG]: one object
/// template (or every template matching a "*" pattern, in a grid) on a turntable under the game's
/// light. Avatars idle, lift their item every 1.45 s and bulk up and down unless told otherwise.
/// </summary>
public static class PrefabPreview
{
    public const string Option = "--preview-prefab";
    private const string DefaultItem = "Assets/Game/res/prefab/item/003Dumbbell.prefab";

    public static bool Requested(EngineOptions options) => options.Extra.ContainsKey(Option);

    /// <summary>
    /// Needs Requested to be true first, because the key is read with an indexer that throws when
    /// the option is absent. Returns 2 for a missing key or one that matches nothing, both before a
    /// window opens, and otherwise the host's exit code.
    /// </summary>
    public static int Run(EngineOptions options, EngineRuntime runtime)
    {
        var key = options.Extra[Option];
        if (string.IsNullOrEmpty(key))
        {
            Console.Error.WriteLine($"{Option} needs an asset key, e.g. Assets/Game/res/prefab/avatar/avatar01.prefab");
            return 2;
        }

        var keys = Expand(runtime.ContentDirectory, key);
        if (keys.Count == 0)
        {
            Console.Error.WriteLine($"no object template found for '{key}' under the content folder");
            return 2;
        }

        // Templates come through the asset-bundle manager, as the game loads them; the scene is built when all arrived.
        var holder = new Holder();
        var scenePass = new ScenePass();
        var itemKey = Value(options, "--item") ?? DefaultItem;
        // Only a single subject can hold something, so the item joins the load list just for one
        // key. With avatar01 alone the list has two entries; with "--item none", or a pattern that
        // matches several files, it is the keys alone.
        var wanted = keys.Count == 1 && itemKey != "none" ? [.. keys, itemKey] : keys;
        var loaded = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        var assets = AssetBundleManager.Of(runtime);
        foreach (var k in wanted)
        {
            assets.LoadAssetAsync(AssetBundleManager.BundleNameOf(k), Path.GetFileNameWithoutExtension(k), asset =>
            {
                // A failed load is stored as null instead of being left out, because completion is
                // judged by the number of entries. Without it one bad template would keep the
                // scene from ever being built.
                loaded[k] = asset as GameObject;
                if (asset is not GameObject)
                {
                    Log.Error($"object template '{k}' could not be loaded");
                }

                // The callbacks may arrive in whatever order; the one that fills the last entry
                // builds the scene.
                if (loaded.Count == wanted.Count)
                {
                    holder.Director = Build(runtime, keys, loaded, itemKey, options);
                    // Build returns null when no subject could be instantiated. Quitting ends the
                    // run there instead of leaving an empty window open.
                    if (holder.Director == null)
                    {
                        runtime.Quit();
                        return;
                    }

                    ShowNextFrame(runtime, holder.Director.GameObject, scenePass);
                }
            });
        }

        var host = new RaylibHost(runtime, new RaylibHostOptions
        {
            Title = "Brawnix preview: " + key,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FrameStatsPath = options.Extra.GetValueOrDefault("--frame-stats"),
            StartupUntilInteractive = true,
        });
        host.AddPass(scenePass);
        host.AddPass(new Caption(holder));
        return host.Run();
    }

    /// <summary>
    /// The frame that loaded the templates is the loading frame: the subject's meshes (its own
    /// deformed copies too) go to the GPU now, and it shows from the next frame on, the first one
    /// the figures count.
    /// </summary>
    private static void ShowNextFrame(EngineRuntime runtime, GameObject stage, ScenePass scenePass)
    {
        foreach (var body in stage.GetComponentsInChildren<DeformableMeshRenderer>(true))
        {
            // A weight makes the body's own copy now rather than when it first bulks up.
            if (body.BlendShapeCount > 0 && body.GetBlendShapeWeight(0) == 0)
            {
                // The director drives weights from 0 to 100, so 0.01 changes the shape too little
                // to see while still counting as a weight. Bodies that already carry one are left
                // alone.
                body.SetBlendShapeWeight(0, 0.01f);
            }
        }

        // The meshes are prepared while the stage is still active; only then is it hidden, until
        // the posted callback below turns it on again.
        scenePass.Prepare(stage);
        stage.SetActive(false);

        // Posted from the load, the first post runs later in this frame and the second in the next.
        runtime.MainThread.Post(() => runtime.MainThread.Post(() =>
        {
            // Showing the stage and marking the run interactive belong together: the measured
            // start-up ends with the frame that first has the subject in it.
            stage.SetActive(true);
            runtime.Trace.MarkInteractive("preview subject");
        }));
    }

    /// <summary>Content keys for a key or a pattern with "*" in its file name.</summary>
    public static List<string> Expand(string contentDirectory, string key)
    {
        // A plain key must name an existing file exactly. An empty list is the "not found" answer,
        // which Run reports as an error.
        if (!key.Contains('*', StringComparison.Ordinal))
        {
            return File.Exists(Path.Combine(contentDirectory, key)) ? [key] : [];
        }

        // The folder part is taken literally and its subfolders are not searched; the star works
        // in the file name only.
        var dir = Path.GetDirectoryName(key) ?? "";
        var full = Path.Combine(contentDirectory, dir);
        if (!Directory.Exists(full))
        {
            return [];
        }

        // Directory.GetFiles promises no order, so the ordinal sort is what keeps a template in
        // the same grid cell from run to run. Keys are put together again with forward slashes:
        // ".../prefab/item/0*.prefab" can yield ".../prefab/item/003Dumbbell.prefab".
        return Directory.GetFiles(full, Path.GetFileName(key))
            .Select(f => (dir.Length == 0 ? "" : dir.Replace('\\', '/') + "/") + Path.GetFileName(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Expects an entry in templates for each of the keys, null where the load failed. Returns the
    /// director that animates the scene, or null if there is nothing to show.
    /// </summary>
    private static PreviewDirector? Build(EngineRuntime runtime, List<string> keys, Dictionary<string, GameObject?> templates, string itemKey, EngineOptions options)
    {
        var world = runtime.World;
        var stage = new GameObject("previewStage");
        // Subjects hang below the turntable, while ground and sun hang on the stage itself. That
        // way the surroundings neither turn with the subject nor enter the bounds that frame the
        // camera.
        var turntable = new GameObject("turntable", stage.Transform);
        var instances = new List<GameObject>();
        foreach (var key in keys)
        {
            // Templates that failed are skipped, and the choice between grid and single view below
            // goes by what was really instantiated, not by the number of keys.
            if (templates[key] is { } template)
            {
                instances.Add(world.Instantiate(template, turntable.Transform));
            }
        }

        if (instances.Count == 0)
        {
            Console.Error.WriteLine("nothing could be loaded");
            return null;
        }

        var grid = instances.Count > 1;
        if (grid)
        {
            // Has to come before the bounds are taken further down, since it rescales and moves
            // every instance.
            LayOut(instances);
        }

        var director = stage.AddComponent<PreviewDirector>();
        director.Keys = keys;
        // A single subject turns with the turntable. In a grid that would swing the whole sheet
        // around, so the turntable is left out and each instance turns in its own cell.
        director.Turntable = grid ? null : turntable.Transform;
        director.Spinning = grid ? instances : [];
        director.Play = Value(options, "--play");
        // A missing or unreadable number gives null, which the director takes as "animate it". A
        // readable one is held to 0..100, so "--blend 150" shows 100.
        director.FixedBlend = float.TryParse(Value(options, "--blend"), NumberStyles.Float, CultureInfo.InvariantCulture, out var b) ? Math.Clamp(b, 0, 100) : null;
        director.FixedAngle = float.TryParse(Value(options, "--angle"), NumberStyles.Float, CultureInfo.InvariantCulture, out var a) ? a : null;

        var first = instances[0];
        // What makes a subject an avatar here is its right-hand point, not its key. It counts as
        // one even when no item was loaded for the hand.
        if (!grid && first.Transform.FindDeep("Guandian_right") is { } rightHand)
        {
            if (templates.GetValueOrDefault(itemKey) is { } item)
            {
                // Items carry their world size on "model"; on the turntable the lifter holds it hand-sized.
                var held = world.Instantiate(item, rightHand);
                // Cancels the scale on "model" by its inverse: with a model scale of 0.25 the
                // holder gets 4, and the two multiply to 1. Only X is read, which presumes a
                // uniform scale, and the check above zero guards the division.
                if (held.Transform.Find("model") is { } model && model.LocalScale.X > 0)
                {
                    held.Transform.LocalScale = Vector3.One / model.LocalScale.X;
                }
            }

            director.Avatar = first;
        }

        // Measured after the grid is laid out and the item is in the hand, so the camera distance
        // allows for both.
        var (min, max) = Bounds(turntable.Transform);
        var centre = (min + max) / 2;
        var size = max - min;

        // Grass under everything, a light ring around the subject.
        var groundY = min.Y - 0.002f;
        // Reaches past the subject with a fixed margin of half a metre: a single one 1 m wide gets
        // 1 × 1.6 + 0.5 = 2.1, a grid 4 m wide gets 4 × 0.75 + 0.5 = 3.5.
        var radius = MathF.Max(size.X, size.Z) * (grid ? 0.75f : 1.6f) + 0.5f;
        var ground = new GameObject("ground", stage.Transform) { Transform = { Position = new Vector3(centre.X, groundY - 0.05f, centre.Z) } };
        // The ring lies 0.002 higher than the grass, because two faces in the same plane would
        // flicker against each other.
        ground.AddComponent<MeshRenderer>().Mesh = MeshFactory.Build(new MeshDescription
        {
            Parts =
            [
                new MeshPart { Shape = "cylinder", Radius = MathF.Max(400f, radius * 60), Height = 0.1f, Segments = 40, Color = EngineColor.FromHex("#5FD068") },
                new MeshPart { Shape = "cylinder", Radius = radius, Height = 0.1f, Segments = 40, Position = new Vector3(0, 0.002f, 0), Color = EngineColor.FromHex("#7EDC86") },
            ],
        });

        var sun = new GameObject("sun", stage.Transform);
        sun.Transform.Rotation = Camera.LookRotation(new Vector3(0.45f, -0.8f, -0.45f), Vector3.UnitY);
        sun.AddComponent<DirectionalLight>();

        // Stands outside the stage, so hiding the stage for the loading frame does not switch the
        // camera off.
        var cameraObject = new GameObject(Camera.MainName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 35f;
        var aspect = 576f / 1024f;
        // Half the view's height at distance 1. Dividing by 360 instead of 180 halves the angle:
        // 35° gives tan 17.5° ≈ 0.315, and the portrait aspect of 0.5625 makes the half width
        // about 0.177.
        var halfV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfH = halfV * aspect;
        // A single subject turns, so its depth becomes width a quarter turn later and the larger
        // of the two must fit. The grid as a whole stays facing the camera.
        var extentX = grid ? size.X / 2 : MathF.Max(size.X, size.Z) / 2;
        // Takes the distance that fits the tighter direction, adds a margin, then half the depth
        // so that the near side fits too. For a single subject 2 high, 1 wide and 1 deep: max(1 /
        // 0.315, 0.5 / 0.177) ≈ 3.17, × 1.4 ≈ 4.44, + 0.5 ≈ 4.94.
        var distance = (MathF.Max(size.Y / 2 / halfV, extentX / halfH) * (grid ? 1.12f : 1.4f)) + (MathF.Max(size.X, size.Z) / 2);
        // Aiming 4% of the height below the centre moves a single subject slightly up in the
        // picture.
        var target = centre + new Vector3(0, size.Y * (grid ? 0f : -0.04f), 0);
        cameraObject.Transform.Position = target + (Vector3.Normalize(new Vector3(0, 0.3f, 1)) * distance);
        // The clip planes grow with the distance, so tiny items are not cut off in front nor the
        // grass behind large ones. At 4.94 they lie at about 0.05 and 1000.
        camera.NearClipPlane = MathF.Max(0.01f, distance * 0.01f);
        camera.FarClipPlane = MathF.Max(1000f, distance * 60f);
        camera.LookAt(target);
        return director;
    }

    /// <summary>
    /// Scales each instance to fit a cell and fills the rows from left to right, the first row on
    /// top. Needs at least one instance, since the row count divides by the columns.
    /// </summary>
    private static void LayOut(List<GameObject> instances)
    {
        // The factor 0.6 makes the sheet taller than wide, to suit the portrait view: 10 instances
        // give ceil(√6) = 3 columns and ceil(10 / 3) = 4 rows.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(instances.Count * 0.6f));
        var rows = (int)MathF.Ceiling(instances.Count / (float)columns);
        for (var i = 0; i < instances.Count; i++)
        {
            var t = instances[i].Transform;
            var (min, max) = Bounds(t);
            var size = max - min;
            // Brings the longest side to 0.8, so a 2 m object is scaled by 0.4. The lower limit
            // keeps an object without extent from dividing by zero.
            var scale = 0.8f / MathF.Max(1e-3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
            t.LocalScale *= scale;
            var col = i % columns;
            var row = i / columns;
            // The bounds date from before the rescaling, so they are scaled here as well; this
            // counts on the pivot lying at the turntable's origin.
            var centre = (min + max) / 2 * scale;
            // Columns are centred around zero, three of them at -1.1, 0 and 1.1. Taking off the
            // scaled min.Y rests each object's lowest point on its row's line, and the last row's
            // line is at 0.
            t.LocalPosition = new Vector3((col - ((columns - 1) / 2f)) * 1.1f, ((rows - 1 - row) * 1.15f) - (min.Y * scale), 0) - new Vector3(centre.X, 0, centre.Z);
        }
    }

    /// <summary>World bounds of every mesh below <paramref name="root"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Transform root)
    {
        // Starts inside out, so the first corner replaces both values. If no mesh is found they
        // stay that way, which the return statement uses as its test.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh)
            {
                continue;
            }

            var m = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i choose minimum or maximum per axis: 5 (binary 101) is
                // max X, min Y, max Z. Rotation can make any corner the outermost, so all eight
                // are transformed.
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        // Without a mesh a unit box is returned, which keeps the sizes computed from it finite and
        // above zero.
        return min.X > max.X ? (Vector3.Zero, Vector3.One) : (min, max);
    }

    private static string? Value(EngineOptions options, string name) => options.Extra.TryGetValue(name, out var v) ? v : null;

    /// <summary>Turns the subject, plays states, moves the body value and keeps items in the hands.</summary>
    internal sealed class PreviewDirector : Behaviour
    {
        private const float LiftGap = 1.45f;
        private readonly List<DeformableMeshRenderer> bodies = [];
        private Animator? animator;
        private Animator? headAnimator;
        private Transform? headHolder;
        /// <summary>
        /// The first lift comes 0.4 s in; after that Update moves this on by LiftGap each time.
        /// </summary>
        private float nextLift = 0.4f;
        private float time;

        public List<string> Keys { get; set; } = [];

        public Transform? Turntable { get; set; }

        public List<GameObject> Spinning { get; set; } = [];

        public GameObject? Avatar { get; set; }

        public string? Play { get; set; }

        public float? FixedBlend { get; set; }

        public float? FixedAngle { get; set; }

        /// <summary>
        /// Body value from 0 to 100, written by Update and read by PlaceHands and the caption. It
        /// stays 0 where there is no animator, because Update returns before reaching it.
        /// </summary>
        public float Blend { get; private set; }

        protected override void Start()
        {
            // In a grid both Avatar and Turntable are null, so nothing is collected here and the
            // templates only spin.
            var root = Avatar ?? (Turntable != null && Turntable.ChildCount > 0 ? Turntable.GetChild(0).GameObject : null);
            if (root == null)
            {
                return;
            }

            animator = root.GetComponent<Animator>();
            bodies.AddRange(root.GetComponentsInChildren<DeformableMeshRenderer>());
            foreach (var a in root.GetComponentsInChildren<Animator>())
            {
                if (a != animator)
                {
                    // An animator other than the root's is taken for the head's; should there be
                    // several, the last one found is used. Its parent is what Update scales,
                    // leaving the animated object's own transform alone.
                    headAnimator = a;
                    headHolder = a.Transform.Parent;
                }
            }

            if (Play != null)
            {
                PlayEverywhere(Play);
            }
        }

        protected override void Update()
        {
            var dt = Runtime.Time.DeltaTime;
            time += dt;
            // Starts at 20° and makes a full turn in 24 s. A fixed angle replaces the motion
            // entirely.
            var yaw = FixedAngle ?? (20f + (time * 15f));
            if (Turntable != null)
            {
                Turntable.LocalEulerAngles = new Vector3(0, yaw, 0);
            }

            foreach (var o in Spinning)
            {
                o.Transform.LocalEulerAngles = new Vector3(0, FixedAngle ?? (25f + (time * 25f)), 0);
            }

            if (animator == null)
            {
                return;
            }

            // Without --play an avatar lifts like the unattended player does; a finished one-shot state replays.
            if (time >= nextLift && (Play == null || Play == "atk" || !IsLooping(Play)))
            {
                // Counted from now and not from the missed deadline, so a long frame leads to one
                // lift instead of a burst of them.
                nextLift = time + LiftGap;
                PlayEverywhere(Play ?? "atk");
            }

            // Swings from 0 to 100 and back in 8 s: 0 at the start, 50 after 2 s, 100 after 4 s.
            Blend = FixedBlend ?? (50f - (50f * MathF.Cos(time * MathF.PI / 4f)));
            foreach (var body in bodies)
            {
                body.SetBlendShapeWeight(body.GetBlendShapeIndex("pnan_shenti"), Blend);
            }

            if (headHolder != null)
            {
                // The head grows with the body: 0.6 at 0, 1.25 at 50, 1.9 at 100.
                headHolder.LocalScale = new Vector3(0.6f + (Blend * 1.3f / 100f));
            }

            // Must follow the new Blend, or the hands would trail the body by a frame.
            PlaceHands("right");
            PlaceHands("left");
        }

        /// <summary>
        /// The first layer that knows the state decides. An unknown state, or an animator without a
        /// controller, counts as looping, so Update does not keep restarting it.
        /// </summary>
        private bool IsLooping(string state)
        {
            foreach (var layer in animator?.ControllerAsset?.Layers ?? [])
            {
                foreach (var s in layer.States)
                {
                    if (s.Name == state)
                    {
                        return s.Loop;
                    }
                }
            }

            return true;
        }

        private void PlayEverywhere(string state)
        {
            // Layers without the state are left as they are, so a state found in one layer does
            // not disturb the others. With no animator the loop is skipped, and the head can still
            // play.
            for (var l = 0; animator != null && l < animator.LayerCount; l++)
            {
                // Only the right hand lifts by default, as it does without the double-hand boost.
                if (animator.HasState(l, state) && !(state == "atk" && animator.GetLayerName(l) == "LeftHandLayer"))
                {
                    animator.Play(state, l, 0);
                }
            }

            if (headAnimator != null && headAnimator.HasState(0, state))
            {
                headAnimator.Play(state, 0, 0);
            }
        }

        // The point names of each hand, made once: building them every frame was the preview's only garbage.
        private static readonly Dictionary<string, string[]> HandPoints = new(StringComparer.Ordinal)
        {
            ["right"] = ["Guandian_right", "Guandian_right_0", "Guandian_right_50", "Guandian_right_100"],
            ["left"] = ["Guandian_left", "Guandian_left_0", "Guandian_left_50", "Guandian_left_100"],
        };

        /// <summary>
        /// Moves a hand point, and with it an item attached there, to where the body's current bulk
        /// puts the hand. Call it only with an animator present, as Update's early return ensures.
        /// </summary>
        private void PlaceHands(string side)
        {
            var root = animator!.Transform;
            var names = HandPoints[side];
            var hand = root.FindDeep(names[0]);
            var p0 = root.FindDeep(names[1]);
            var p50 = root.FindDeep(names[2]);
            var p100 = root.FindDeep(names[3]);
            // A figure that lacks one of the four points keeps its hand where the animation or
            // template left it.
            if (hand == null || p0 == null || p50 == null || p100 == null)
            {
                return;
            }

            // The markers stand for body values 0, 50 and 100, and the position is blended between
            // the two nearest: at 80 it lies (80 - 50) / 50 = 0.6 of the way from the second to
            // the third.
            hand.LocalPosition = Blend < 50
                ? Vector3.Lerp(p0.LocalPosition, p50.LocalPosition, Blend / 50f)
                : Vector3.Lerp(p50.LocalPosition, p100.LocalPosition, (Blend - 50f) / 50f);
            // The rotation is not blended but taken from the nearest marker, switching at 25 and
            // 75. At 30 the hand is 60% of the way to the middle marker yet already has its
            // rotation.
            hand.LocalRotation = (Blend < 25 ? p0 : Blend < 75 ? p50 : p100).LocalRotation;
        }
    }

    /// <summary>The key and what is playing, small at the bottom of the canvas.</summary>
    private sealed class Holder
    {
        /// <summary>
        /// Null until the last template has arrived and the scene is built; the caption draws
        /// nothing before that.
        /// </summary>
        public PreviewDirector? Director { get; set; }
    }

    private sealed class Caption(Holder holder) : IRenderPass
    {
        private readonly Utf8Line text = new(256);
        /// <summary>
        /// Lies outside 0..100, so the first draw writes the text even when the body value is 0.
        /// </summary>
        private float shownBlend = -1;
        private string? name;
        private int width;

        public int Order => 1000;

        public void Load(RenderContext context)
        {
        }

        public void Draw(RenderContext context)
        {
            if (holder.Director is not { } director)
            {
                return;
            }

            // Written into a fixed buffer: the caption changes with the body value, it must not make garbage.
            var blend = MathF.Round(director.Blend);
            // Compares whole numbers: 49.6 and 50.4 both show as 50 and leave the buffer alone.
            // The name and state are set once when the scene is built, so the body value is the
            // only trigger needed.
            if (blend != shownBlend)
            {
                shownBlend = blend;
                name ??= director.Keys.Count == 1 ? Path.GetFileNameWithoutExtension(director.Keys[0]) : $"{director.Keys.Count} templates";
                text.Reset().Text(name);
                if (director.Avatar != null)
                {
                    text.Text("   ").Text(director.Play ?? "idle + atk").Text("   body ").Int((long)blend);
                }

                text.End();
                // Measured only when the text changes; the frames in between reuse it for
                // centring.
                width = text.Measure(22);
            }

            RL.DrawRectangleRounded(new Raylib_cs.Rectangle((context.CanvasWidth - width) / 2f - 16, context.CanvasHeight - 58, width + 32, 36), 0.5f, 8, new Raylib_cs.Color(0, 0, 0, 110));
            text.Draw((context.CanvasWidth - width) / 2, context.CanvasHeight - 50, 22, Raylib_cs.Color.White);
        }

        public void Unload()
        {
        }
    }
}
