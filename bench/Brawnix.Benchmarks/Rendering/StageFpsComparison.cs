/*
 * Compares the engine's frame rate with plain raylib on the same meshes. Run first plays a
 * StageScene through a RaylibHost with a ScenePass and a TimingPass, then hands the pass's draw
 * list to BareLoop, which opens a window of its own and draws those items directly. The host run
 * has to come first, because the bare loop has no other source of meshes and matrices. Upload
 * copies an engine mesh into a raylib one, and Resend refreshes it when it deforms. Shot reuses
 * the scene and the host to save one picture instead of timing.
 */
using System.Diagnostics;
using System.Numerics;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.Rendering3D;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Benchmarks.Rendering;

/// <summary>
/// Frames per second of the stage through the engine (host, scene pass, canvas blit) against the
/// same meshes drawn by a bare raylib loop in the same process. Needs a display (run under Xvfb):
/// dotnet run -c Release --project bench/Brawnix.Benchmarks -- fps [frames]
/// </summary>
public static class StageFpsComparison
{
    public static void Run(int frames)
    {
        using var scene = new StageScene();
        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.Scene = scene;
        var timing = new TimingPass();
        var pass = new ScenePass();
        // The 30 extra frames are warm-up that Fps(30) drops again, and a TargetFps of 0 removes
        // the cap so that the rate shows the cost of a frame.
        var host = new RaylibHost(scene.Host.Runtime, new RaylibHostOptions { Frames = frames + 30, Hidden = true, TargetFps = 0 });
        host.AddPass(pass);
        host.AddPass(timing);
        host.Run();
        var engineFps = timing.Fps(30);
        var items = pass.DrawList.Items.ToArray();
        var bareFps = BareLoop(items, frames);
        Console.WriteLine($"meshes drawn per frame: {items.Length} ({items.Select(i => i.Mesh).Distinct().Count()} distinct, {items.Sum(i => i.Mesh.TriangleCount)} triangles)");
        Console.WriteLine($"engine: {engineFps:0} fps; bare raylib loop: {bareFps:0} fps; ratio {engineFps / bareFps:0.00}");
    }

    /// <summary>A picture of the stage with the lifter grown and the camera backed off <paramref name="back"/> metres (0 … 10240).</summary>
    public static void Shot(string path, float back)
    {
        using var scene = new StageScene();
        // k runs from 0 to 1 over the documented range. At back = 5120 it is 0.5, so the avatars
        // are scaled by 3272 * 0.5 + 1 = 1637; at 0 the factor is 1 and they keep their size.
        var k = back / 10240f;
        foreach (var avatar in scene.Avatars)
        {
            avatar.Transform.LocalScale = new Vector3((3272f * k) + 1f);
            // Offsets grow by the same factor as the bodies, so the two avatars keep their spacing
            // in proportion instead of growing into each other.
            avatar.Transform.LocalPosition *= (3272f * k) + 1f;
        }

        var earth = scene.Host.Runtime.World.Find("earth")!;
        earth.Transform.LocalPosition = new Vector3(-60, -2496, 0) * k;
        var camera = scene.Host.Runtime.World.Find(Camera.MainName)!.GetComponent<Camera>()!;
        // Moving against the view direction keeps the camera aimed along the same line.
        camera.Transform.Position -= camera.Forward * back;
        // The near plane moves out with distance to keep depth precision: above 5 metres the 2%
        // term wins, giving 204.8 at 10240.
        camera.NearClipPlane = MathF.Max(0.1f, back * 0.02f);
        var host = new RaylibHost(scene.Host.Runtime, new RaylibHostOptions { Frames = 20, Hidden = true, ScreenshotPath = path });
        host.AddPass(new ScenePass());
        host.Run();
    }

    /// <summary>
    /// Owns its window from InitWindow to CloseWindow. GPU objects belong to that window's context,
    /// so they are made after it opens and released before it closes. A null view selects the
    /// stage's usual camera.
    /// </summary>
    internal static unsafe double BareLoop(DrawItem[] items, int frames, Camera3D? view = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(506, 900, "bare");
        RL.SetTargetFPS(0);
        var canvas = RL.LoadRenderTexture(576, 1024);
        var material = RL.LoadMaterialDefault();
        // Keyed by object identity, so items sharing a mesh share one upload and the clean-up
        // below unloads each upload once.
        var gpu = new Dictionary<Brawnix.Engine.Rendering.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var item in items)
        {
            if (!gpu.ContainsKey(item.Mesh))
            {
                gpu[item.Mesh] = Upload(item.Mesh);
            }
        }

        // System.Numerics keeps the translation in the fourth row while raylib expects it in the
        // fourth column, hence the transpose.
        var matrices = items.Select(i => Matrix4x4.Transpose(i.World)).ToArray();
        var meshes = items.Select(i => gpu[i.Mesh]).ToArray();
        var dynamic = items.Where(i => i.Mesh.Dynamic).Select(i => (gpu[i.Mesh], i.Mesh)).ToArray();
        // Position and target equal those StageScene gives its camera, so both loops look at the
        // same view.
        var camera = view ?? new Camera3D(new Vector3(0, 2.4f, 5.5f), new Vector3(0, 0.9f, 0), Vector3.UnitY, 40, CameraProjection.Perspective);
        var watch = new Stopwatch();
        for (var f = 0; f < frames + 30; f++)
        {
            // Starting the watch at frame 30 leaves exactly the requested number of frames inside
            // it, which the division after the loop relies on.
            if (f == 30)
            {
                watch.Start();
            }

            // The deformed bodies are re-sent every frame, as the engine does when their weights change.
            foreach (var (m, source) in dynamic)
            {
                Resend(m, source);
            }

            RL.BeginTextureMode(canvas);
            RL.ClearBackground(Color.SkyBlue);
            // Must precede BeginMode3D, which builds the projection from the clip planes in force
            // at that moment.
            Rlgl.SetClipPlanes(0.1, 40000);
            RL.BeginMode3D(camera);
            for (var i = 0; i < meshes.Length; i++)
            {
                RL.DrawMesh(meshes[i], material, matrices[i]);
            }

            RL.EndMode3D();
            RL.EndTextureMode();
            RL.BeginDrawing();
            // Render textures are stored bottom row first; the negative source height turns the
            // picture upright.
            RL.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, 576, -1024), new Rectangle(0, 0, 506, 900), Vector2.Zero, 0, Color.White);
            RL.EndDrawing();
        }

        var fps = frames / watch.Elapsed.TotalSeconds;
        foreach (var m in gpu.Values)
        {
            RL.UnloadMesh(m);
        }

        RL.UnloadRenderTexture(canvas);
        RL.CloseWindow();
        return fps;
    }

    /// <summary>Sends a deformed body's positions and normals again, as a loop that does not track changes would.</summary>
    internal static unsafe void Resend(Raylib_cs.Mesh m, Brawnix.Engine.Rendering.Mesh source)
    {
        fixed (Vector3* p = source.Positions)
        {
            // Buffer 0 holds positions and buffer 2 normals in raylib's mesh layout; 12 bytes are
            // the three floats of one vertex.
            RL.UpdateMeshBuffer(m, 0, p, source.VertexCount * 12, 0);
        }

        fixed (Vector3* n = source.Normals)
        {
            RL.UpdateMeshBuffer(m, 2, n, source.VertexCount * 12, 0);
        }
    }

    internal static unsafe Raylib_cs.Mesh Upload(Brawnix.Engine.Rendering.Mesh source)
    {
        // No index array is filled, so raylib draws the vertices in order, three to a triangle.
        // The Alloc calls take raylib's own memory, which UnloadMesh later frees.
        var m = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        fixed (Vector3* p = source.Positions)
        {
            Buffer.MemoryCopy(p, m.Vertices, source.VertexCount * 12, source.VertexCount * 12);
        }

        fixed (Vector3* n = source.Normals)
        {
            Buffer.MemoryCopy(n, m.Normals, source.VertexCount * 12, source.VertexCount * 12);
        }

        fixed (Brawnix.Engine.Mathematics.Color* c = source.Colors)
        {
            Buffer.MemoryCopy(c, m.Colors, source.VertexCount * 4, source.VertexCount * 4);
        }

        // Passed by reference because the upload writes the GPU buffer ids into m; a copy taken
        // earlier could not be drawn.
        RL.UploadMesh(ref m, source.Dynamic);
        return m;
    }

    /// <summary>
    /// Changes the body values from inside the engine's update, so the host's frames carry the
    /// deformation work too.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public StageScene? Scene { get; set; }

        protected override void Update() => Scene?.Animate();
    }

    internal sealed class TimingPass : IRenderPass
    {
        private readonly List<long> stamps = [];

        public int Order => 20_000;

        /// <summary>
        /// Divides intervals, not stamps, by time: 630 stamps with skip 30 give 599 intervals
        /// between stamp 30 and the last. With fewer than two stamps left after the skip there is
        /// no interval, and the result is 0.
        /// </summary>
        public double Fps(int skip) =>
            stamps.Count <= skip + 1 ? 0 : (stamps.Count - skip - 1) / ((stamps[^1] - stamps[skip]) / (double)Stopwatch.Frequency);

        public void Load(RenderContext context)
        {
        }

        public void Draw(RenderContext context) => stamps.Add(Stopwatch.GetTimestamp());

        public void Unload()
        {
        }
    }
}
