/*
 * Measures the main screen's frame rate in a real window and compares it with a plain raylib loop
 * that draws the same content. Run prepares one save, then for each run calls Game and, with its
 * result, Bare. Inside Game, Driver plays through the pointer and stamps the frames, while Capture
 * copies the last frame's meshes, camera, text and window size into a GameRun. Bare can only run
 * after Game, since everything it draws comes from that GameRun. Game state is static, so it is
 * reset before and after each start of the game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Brawnix.Benchmarks.Window;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.Rendering3D;
using Brawnix.Engine.Raylib.UI;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.load;
using Brawnix.ui.main;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The main game screen in the real window against a bare raylib loop, in the same process, in turn
/// (game, bare, game, bare ...). The game starts as the desktop does on a returning player's save
/// (prepared headless in a temporary folder), taps through "tap to start" and then taps the lift
/// area 8 times a second through the window's input, uncapped. Once the main screen with its stage
/// has run for a while, FRAMES frames are timed. The bare loop then draws, with raw raylib calls, what
/// that run's last frame drew: the scene pass's meshes through its camera and the UI pass's text
/// (string, size, place, colour) with DrawTextEx on a font of the same glyphs, into a 576×1024 canvas
/// blitted to the same window size. Run under Xvfb:
/// dotnet run -c Release --project bench/Brawnix.Benchmarks -- main-fps [FRAMES] [RUNS] [PICTURE_DIR]
/// Goals: the main screen at least 0.8× the bare loop and never under 60 fps.
/// </summary>
public static class MainScreenFps
{
    /// <summary>
    /// Frames played between reaching the main screen and the first time stamp, so that loading
    /// work and opening animations weigh less on the result.
    /// </summary>
    private const int SettleFrames = 240;
    /// <summary>
    /// Frames the bare loop draws before its clock starts.
    /// </summary>
    private const int BareWarmUp = 30;

    /// <summary>
    /// Needs at least one run, because the summary reads the first result and takes minima. A null
    /// picture folder means that no screenshots are written.
    /// </summary>
    public static void Run(int frames, int runs, string? pictures)
    {
        var content = MainScreenFrameBenchmarks.FindContent();
        var saved = Directory.CreateTempSubdirectory("brawnix-mainfps-").FullName;
        try
        {
            PrepareSave(content, saved);
            Console.WriteLine($"main screen vs bare raylib loop: {frames} frames per run, {runs} runs, load average {LoadAverage()}");
            var results = new List<(GameRun Game, double Bare, double BareCpu)>();
            for (var r = 0; r < runs; r++)
            {
                // Each run gets its own copy of the save, so what the game writes during one run
                // does not change the start of the next.
                var data = Path.Combine(saved, "run" + r.ToString(CultureInfo.InvariantCulture));
                CopyFolder(Path.Combine(saved, "save"), data);
                var shot = pictures == null ? null : Path.Combine(pictures, $"main-fps-game-{r + 1}.png");
                var game = Retry(() => Game(content, data, frames, shot));
                // Game and bare loop run back to back and are compared pair by pair, so a slow
                // drift in the machine's load touches both sides of a ratio.
                var (bare, bareCpu) = Retry(() => Bare(game, frames, pictures == null ? null : Path.Combine(pictures, $"main-fps-bare-{r + 1}.png")));
                results.Add((game, bare, bareCpu));
                if (r == 0)
                {
                    Console.WriteLine(
                        $"  drawn per frame: {game.Items.Length} meshes ({game.Items.Select(i => i.Mesh).Distinct().Count()} distinct, {game.Items.Sum(i => i.Mesh.TriangleCount)} triangles, {game.Items.Count(i => i.Mesh.Dynamic)} dynamic), "
                        + $"{game.Texts.Count} text lines ({game.Texts.Sum(t => t.Text.Length)} characters), {game.UiCommands} UI commands, window {game.WindowWidth}×{game.WindowHeight}");
                }

                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"run {r + 1}: game {game.Fps:0.0} fps, bare {bare:0.0} fps, ratio {game.Fps / bare:0.00}; CPU ms/frame, all threads: game {game.CpuMs:0.0}, bare {bareCpu:0.0}; game CPU ms (median) {string.Join(" ", game.Sections.Select(s => $"{s.Name} {s.Median:0.00}"))}; scene draw calls {game.DrawCalls}, mesh uploads {game.Uploads}; load {LoadAverage()}"));
            }

            Console.WriteLine($"over {results.Count} runs (min / median / max), load average {LoadAverage()}:");
            Console.WriteLine($"  main screen fps        {WindowRuns.Spread(results.Select(r => r.Game.Fps))}");
            Console.WriteLine($"  bare loop fps          {WindowRuns.Spread(results.Select(r => r.Bare))}");
            Console.WriteLine($"  ratio game / bare      {WindowRuns.Spread(results.Select(r => r.Game.Fps / r.Bare))}");
            Console.WriteLine($"  CPU ms/frame, all threads (the rasteriser's included): game {WindowRuns.Spread(results.Select(r => r.Game.CpuMs))}, bare {WindowRuns.Spread(results.Select(r => r.BareCpu))}");
            // The names come from the first run and are looked up in each other run, so all runs
            // must report the same sections.
            foreach (var name in results[0].Game.Sections.Select(s => s.Name))
            {
                Console.WriteLine($"  CPU ms {name + " (median)",-16} {WindowRuns.Spread(results.Select(r => r.Game.Sections.First(s => s.Name == name).Median))}");
            }

            // The two goals are judged differently: one slow run fails the 60 fps goal, while the
            // ratio goal looks at the middle run. Ratios of 0.78, 0.85 and 0.90 meet it with 0.85.
            var min = results.Min(r => r.Game.Fps);
            var ratio = WindowRuns.Median([.. results.Select(r => r.Game.Fps / r.Bare).Order()]);
            Console.WriteLine($"goals: ≥ 60 fps at the slowest run ({(min >= 60 ? "met" : "NOT met")}: {min:0.0}), ≥ 0.8× the bare loop ({(ratio >= 0.8 ? "met" : "NOT met")}: median {ratio:0.00})");
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    /// <summary>
    /// The X server of a shared machine now and then refuses a new window (a loaded Xvfb); such a
    /// run is started again, up to three times, rather than losing the runs already made.
    /// </summary>
    private static T Retry<T>(Func<T> run)
    {
        // The loop has no end condition of its own. It ends by returning a result, or on the third
        // refusal, when the filter no longer matches and the exception goes to the caller. Other
        // exceptions pass through at the first attempt.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return run();
            }
            catch (WindowRefusedException e) when (attempt < 3)
            {
                Console.WriteLine($"  ({e.Message}; again)");
                System.Threading.Thread.Sleep(1000);
            }
        }
    }

    /// <summary>A new player taken headless through the gender choice to the main screen, so the window runs start as a returning one.</summary>
    private static void PrepareSave(string content, string root)
    {
        GameStatics.ResetAll();
        var data = Path.Combine(root, "save");
        // The simulated clock starts at the real time, so that times stored in the save fit the
        // window runs that load it soon after.
        var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = content, DataDirectory = data, WallClockStart = DateTimeOffset.UtcNow });
        var ui = GRoot.Install(host.Runtime);
        ui.SetContentScale(GConst.designWidth, GConst.designHeight);
        BrawnixGame.Boot(host.Runtime);
        var answered = false;
        // The condition also acts: it is checked again and again while the host steps, and
        // answered makes sure the start button is tapped only once.
        var ready = host.RunUntil(
            () =>
            {
                if (!answered && Director.findPanel<PanelLoading>()?.buttonStartGame is { Visible: true } start && ui.IsTappable(start))
                {
                    ui.Tap(start);
                    answered = true;
                }

                return Director.findPanel<PanelGame>() is { stageObject: not null };
            },
            120);
        host.RunFor(2);
        host.Runtime.Shutdown();
        host.Dispose();
        GameStatics.ResetAll();
        // Checked after the shutdown, when the game has had its chance to write. Without the save
        // file the window runs would start as a new player and meet the gender choice.
        if (!ready || !File.Exists(Path.Combine(data, "game", "record_title07")))
        {
            throw new InvalidOperationException("the headless start never reached the main screen with a save");
        }
    }

    private static GameRun Game(string content, string data, int frames, string? shot)
    {
        GameStatics.ResetAll();
        var run = new GameRun();
        using (var runtime = new EngineRuntime(new EngineRuntimeConfig { PersistentDataPath = data, ContentDirectory = content }))
        {
            // As the desktop starts the game (src/Brawnix.Desktop/Program.cs), uncapped, with a scripted pair of hands.
            var ui = RaylibUi.Install(runtime, null);
            Brawnix.desktop.PlayKeys.Install(runtime);
            BrawnixGame.Boot(runtime);
            var scene = new ScenePass();
            // Feed runs before each engine step, so the pointer it sets is seen by that same
            // frame.
            var driver = new Driver(ui.Root, frames);
            var host = new RaylibHost(runtime, new RaylibHostOptions { TargetFps = 0, BeforeStep = driver.Feed, ScreenshotPath = shot });
            host.AddPass(scene);
            ui.AddTo(host);
            host.AddPass(new Capture(driver, scene, ui.Pass, run));
            // Exit code 3 is treated as a refused window and becomes the exception that Retry
            // repeats. The statics are reset here too, because the throw skips the reset at the
            // end.
            if (host.Run() == 3)
            {
                GameStatics.ResetAll();
                throw new WindowRefusedException("the game's window could not be opened");
            }

            // It takes frames + 1 stamps to enclose that many frames. Fewer means the window
            // closed early or Driver gave up waiting.
            if (driver.Stamps.Count < frames + 1)
            {
                throw new InvalidOperationException($"the main screen never ran {frames} frames (phase {driver.Phase}, {driver.Stamps.Count} timed)");
            }

            run.CpuMs = driver.CpuMs;
            // Time from the first stamp to the last: 600 frames over 10 seconds give 60 fps.
            run.Fps = frames / ((driver.Stamps[frames] - driver.Stamps[0]) / (double)Stopwatch.Frequency);
            var stats = host.Stats!;
            run.Sections = [.. stats.Sections.Select((name, i) => (name, (double)stats.RecentSection(i, frames).Median))];
        }

        GameStatics.ResetAll();
        return run;
    }

    /// <summary>The same meshes and text with nothing but raylib: frames per second over <paramref name="frames"/> frames.</summary>
    private static unsafe (double Fps, double CpuMs) Bare(GameRun game, int frames, string? shot)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Both the missing display and the window that is not ready end in the exception type that
        // Retry handles.
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            throw new WindowRefusedException("the bare loop's window could not be opened: " + reason);
        }

        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(game.WindowWidth, game.WindowHeight, "bare");
        if (!RL.IsWindowReady())
        {
            throw new WindowRefusedException("the bare loop's window could not be opened");
        }

        RL.SetTargetFPS(0);
        const int cw = RaylibHostOptions.DesignWidth, ch = RaylibHostOptions.DesignHeight;
        var canvas = RL.LoadRenderTexture(cw, ch);
        RL.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        var material = RL.LoadMaterialDefault();

        // Keyed by object identity, so a mesh drawn by several items is uploaded once and shared.
        var gpu = new Dictionary<Brawnix.Engine.Rendering.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var item in game.Items)
        {
            if (!gpu.ContainsKey(item.Mesh))
            {
                gpu[item.Mesh] = Rendering.StageFpsComparison.Upload(item.Mesh);
            }
        }

        // meshes and matrices run in parallel, one entry per drawn item in the game's order. They
        // are built before the loop so that the timed frames hold only drawing.
        var meshes = game.Items.Select(i => gpu[i.Mesh]).ToArray();
        // System.Numerics keeps the translation in the last row, raylib in the last column.
        // Without the transpose the meshes would not stand where the game drew them.
        var matrices = game.Items.Select(i => Matrix4x4.Transpose(i.World)).ToArray();
        // Distinct, so a changing mesh that three items use is sent once per frame, not three
        // times.
        var dynamic = game.Items.Where(i => i.Mesh.Dynamic).Select(i => i.Mesh).Distinct().Select(m => (gpu[m], m)).ToArray();

        // One font per weight holding every character drawn; each line's text as UTF-8 made once.
        var codepoints = game.Texts.SelectMany(t => EnumerateRunes(t.Text)).Append('?').Distinct().ToArray();
        var fonts = new Dictionary<bool, Font>();
        foreach (var bold in game.Texts.Select(t => t.Bold).Distinct())
        {
            var file = Path.Combine(MainScreenFrameBenchmarks.FindContent(), "fonts", bold ? "NotoSansCJKsc-Bold.subset.otf" : "NotoSansCJKsc-Regular.subset.otf");
            var font = RL.LoadFontEx(file, 48, codepoints, codepoints.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[bold] = font;
        }

        // Utf8 hands out unmanaged memory, which stays allocated through the whole loop and is
        // freed after it.
        var texts = game.Texts.Select(t => (Font: fonts[t.Bold], Utf8: Utf8(t.Text), t.Position, t.Size, t.Colour)).ToArray();
        var d = game.View;
        // raylib wants a point to look at, not a direction, hence position plus forward.
        var camera = new Camera3D(d.Position, d.Position + d.Forward, d.Up, d.FieldOfView, CameraProjection.Perspective);
        var lb = Letterbox.Fit(game.WindowWidth, game.WindowHeight, cw, ch);
        long start = 0;
        var cpuStart = TimeSpan.Zero;
        for (var f = 0; f < frames + BareWarmUp; f++)
        {
            // The clock starts before this frame is drawn, so with 600 frames the loop turns 630
            // times and exactly 600 are timed.
            if (f == BareWarmUp)
            {
                start = Stopwatch.GetTimestamp();
                cpuStart = ProcessCpu();
            }

            // The deformed bodies are sent again every frame, as a loop that does not track changes would.
            foreach (var (m, source) in dynamic)
            {
                Rendering.StageFpsComparison.Resend(m, source);
            }

            RL.BeginTextureMode(canvas);
            RL.ClearBackground(new Color(0xD4, 0xF1, 0xFF, 0xFF));
            // Must come before BeginMode3D, which builds the projection from these distances.
            Rlgl.SetClipPlanes(d.Near, d.Far);
            RL.BeginMode3D(camera);
            for (var i = 0; i < meshes.Length; i++)
            {
                RL.DrawMesh(meshes[i], material, matrices[i]);
            }

            RL.EndMode3D();
            // Puts back raylib's default distances; the next frame sets the scene's own again.
            Rlgl.SetClipPlanes(0.01, 1000);
            foreach (var t in texts)
            {
                RL.DrawTextEx(t.Font, (sbyte*)t.Utf8, t.Position, t.Size, 0, t.Colour);
            }

            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            // A render texture is stored bottom row first, so the negative source height turns the
            // picture upright.
            RL.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, cw, -ch), new Rectangle(lb.X, lb.Y, lb.Width, lb.Height), Vector2.Zero, 0, Color.White);
            RL.EndDrawing();
        }

        // Read before the screenshot and the clean-up, so neither counts.
        var fps = frames / ((Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency);
        var cpu = (ProcessCpu() - cpuStart).TotalMilliseconds / frames;
        if (shot != null)
        {
            var image = RL.LoadImageFromTexture(canvas.Texture);
            // Turned over for the same reason as in the blit to the window.
            RL.ImageFlipVertical(ref image);
            RL.ExportImage(image, shot);
            RL.UnloadImage(image);
        }

        // From here on everything is released by hand. Fonts, meshes and the canvas live on the
        // GPU and must go before CloseWindow ends the graphics context.
        foreach (var t in texts)
        {
            Marshal.FreeHGlobal(t.Utf8);
        }

        foreach (var font in fonts.Values)
        {
            RL.UnloadFont(font);
        }

        foreach (var m in gpu.Values)
        {
            RL.UnloadMesh(m);
        }

        // Only the array of maps was allocated for this material; the default shader and texture
        // belong to raylib, so UnloadMaterial is not used.
        RL.MemFree(material.Maps);
        RL.UnloadRenderTexture(canvas);
        RL.CloseWindow();
        return (fps, cpu);
    }

    /// <summary>
    /// Yields whole code points, as raylib's font loader expects. A character outside the basic
    /// plane takes two chars in a string but gives one value here.
    /// </summary>
    private static IEnumerable<int> EnumerateRunes(string s)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            yield return rune.Value;
        }
    }

    /// <summary>
    /// Makes a zero-terminated copy, since raylib reads text up to the first zero byte. "A中" takes
    /// 1 + 3 + 1 = 5 bytes. The caller owns the memory and must release it with FreeHGlobal.
    /// </summary>
    private static nint Utf8(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s + "\0");
        var p = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        return p;
    }

    /// <summary>
    /// Copies files with their relative paths, so save/game/x becomes run0/game/x. Empty folders
    /// are left out, and a file that already exists in the target makes the copy throw.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// CPU time summed over all threads, so it can grow faster than real time. A new Process object
    /// is taken for each reading because an existing one keeps its values until refreshed.
    /// </summary>
    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>
    /// The first three fields of the Linux file are the load over 1, 5 and 15 minutes. Where the
    /// file does not exist the error is an IOException as well, and the report shows "?".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private sealed class WindowRefusedException(string message) : Exception(message);

    /// <summary>
    /// Carries one game run over to the bare loop: Capture fills in what was drawn, Game adds the
    /// timings. It has to hold copies, because the runtime is disposed before Bare reads it.
    /// </summary>
    private sealed class GameRun
    {
        public double Fps;
        public double CpuMs;
        public (string Name, double Median)[] Sections = [];
        public DrawItem[] Items = [];
        public (Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far) View;
        public List<(string Text, Vector2 Position, float Size, Color Colour, bool Bold)> Texts = [];
        public int UiCommands;
        public int DrawCalls;
        public int Uploads;
        public int WindowWidth;
        public int WindowHeight;
    }

    /// <summary>The scripted player: taps to start, waits for the main screen with its stage, then taps its lift area 8 times a second and times the frames.</summary>
    private sealed class Driver(GRoot root, int frames)
    {
        private Vector2 point;
        private bool down;
        /// <summary>
        /// The node pressed in the previous frame, or null; it marks that the next Feed has to let
        /// go.
        /// </summary>
        private GObject? pressed;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int settle;

        /// <summary>
        /// Moves only forward, from "loading" through "settle" to "measure".
        /// </summary>
        public string Phase { get; private set; } = "loading";

        public TimeSpan CpuAtStart { get; private set; }

        /// <summary>CPU time of every thread of the process (the software rasteriser's included) per timed frame.</summary>
        public double CpuMs { get; private set; }

        /// <summary>
        /// Sized for all stamps in advance, so the list does not grow during the timed frames.
        /// </summary>
        public List<long> Stamps { get; } = new(frames + 2);

        /// <summary>True in the frame the run ends on: its draw lists are what the bare loop draws.</summary>
        public bool Last { get; private set; }

        /// <summary>
        /// Runs once per frame: first the time stamp, then the choice of what the pointer does, and
        /// at the end the pointer is sent.
        /// </summary>
        public void Feed(EngineRuntime runtime)
        {
            if (Phase == "measure")
            {
                Stamps.Add(Stopwatch.GetTimestamp());
                if (Stamps.Count == 1)
                {
                    CpuAtStart = ProcessCpu();
                }

                // With 600 frames, stamp 601 closes the last timed frame. The frame now beginning
                // lies outside the timed span, so Capture can copy its draw lists without
                // affecting the result.
                if (Stamps.Count == frames + 1)
                {
                    CpuMs = (ProcessCpu() - CpuAtStart).TotalMilliseconds / frames;
                    Last = true;
                    runtime.Quit();
                }
            }
            else if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                // Reached only while the measurement has not begun; Game then reports the missing
                // stamps together with the phase.
                runtime.Quit();
            }

            var game = Director.findPanel<PanelGame>();
            var top = Brawnix.desktop.PlayKeys.topPanel();
            // This branch comes first so that each press is followed by a release in the next
            // frame. The pointer stays at the same point, which makes it a tap and not a drag.
            if (pressed != null)
            {
                // The second half of a button tap: let go where it went down.
                pressed = null;
                down = false;
            }
            else if (game is { stageObject: not null } && top is not (null or PanelGame))
            {
                // A dialog over the main screen (offline income, an offer): closed or taken as a player would.
                if ((Brawnix.desktop.PlayKeys.backButton(root) ?? Brawnix.desktop.PlayKeys.findButton(root, Brawnix.desktop.PlayKeys.TakeButtonNames)) is { } button)
                {
                    // Dialogs are handled in each phase, the timed one included. A back button is
                    // preferred to a take button; when neither is found, the pointer keeps its
                    // last state.
                    Press(button);
                }
            }
            else if (Phase == "loading")
            {
                Load(game);
            }
            else if (game?.nodeFullEvent is { } area)
            {
                point = area.LocalToGlobal(area.Size / 2);
                // Time is cut into sixteenths of a second, down in the even ones and up in the odd
                // ones, which makes 8 taps a second at any high frame rate. At 1.03 s the value is
                // 16 (down), at 1.10 s it is 17 (up).
                down = ((int)(runtime.Time.Time * 16)) % 2 == 0;
            }

            // The frame in which Load switches to "settle" already counts as the first. The first
            // stamp falls in the frame after the switch to "measure".
            if (Phase == "settle" && ++settle >= SettleFrames)
            {
                Phase = "measure";
            }

            runtime.Input.SetPointer(point, down);
        }

        /// <summary>
        /// Looks for the main screen first, then the start button, then the click tip. Being
        /// present is not enough: a panel may exist before it can be tapped, so each step also asks
        /// IsTappable.
        /// </summary>
        private void Load(PanelGame? game)
        {
            var loading = Director.findPanel<PanelLoading>();
            if (game is { stageObject: not null, nodeFullEvent: { } area } && root.IsTappable(area))
            {
                Phase = "settle";
            }
            else if (loading?.buttonStartGame is { Visible: true } start && root.IsTappable(start))
            {
                Press(start);
            }
            else if (loading is { labelClickTip.Visible: true } && root.IsTappable(loading))
            {
                Press(loading);
            }
        }

        /// <summary>
        /// Only notes the press at the node's centre. Feed sends it at the end of the same frame
        /// and releases it in the next.
        /// </summary>
        private void Press(GObject node)
        {
            pressed = node;
            point = node.LocalToGlobal(node.Size / 2);
            down = true;
        }
    }

    /// <summary>After the UI: in the run's last frame, copies what the scene and UI passes drew.</summary>
    private sealed class Capture(Driver driver, ScenePass scene, UiRenderPass ui, GameRun run) : IRenderPass
    {
        /// <summary>
        /// Has to stay above the UI pass's order, because Draw reads the commands that pass has
        /// built for the frame.
        /// </summary>
        public int Order => 30_000;

        public void Load(RenderContext context)
        {
        }

        public void Draw(RenderContext context)
        {
            if (!driver.Last)
            {
                return;
            }

            var list = scene.DrawList;
            run.Items = list.Items.ToArray();
            run.View = (list.CameraPosition, list.CameraForward, list.CameraUp, list.FieldOfView, list.Near, list.Far);
            run.DrawCalls = scene.LastDrawCalls;
            run.Uploads = scene.LastUploads;
            run.WindowWidth = RL.GetScreenWidth();
            run.WindowHeight = RL.GetScreenHeight();
            var commands = ui.Builder.Commands;
            run.UiCommands = commands.Count;
            foreach (var c in commands)
            {
                // Skips commands that are not text and text that is fully transparent. UiCommands
                // above still counts them all.
                if (c.Kind != DrawKind.Text || c.Text is not { } tf || c.Alpha <= 0)
                {
                    continue;
                }

                var m = c.Transform;
                // The determinant is the factor by which the transform changes areas, so its root
                // is the scale of lengths: doubling both axes gives 4, hence 2. Abs covers
                // mirrored transforms, whose determinant is negative.
                var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
                var text = tf.DisplayText;
                var y = tf.FirstLineY();
                foreach (var line in tf.Lines)
                {
                    // An empty line adds no text but still moves y down, which keeps the lines
                    // below it in place.
                    if (line.Length > 0)
                    {
                        // The line's start is computed in the field's own coordinates and then
                        // carried to the canvas by the transform.
                        var p = Vector2.Transform(new Vector2(tf.LineX(line), y), m);
                        // Colour alpha times the command's opacity: 200 at 0.5 gives 100. The
                        // clamp keeps the product within what a byte can hold.
                        var colour = new Color(c.Color.R, c.Color.G, c.Color.B, (byte)Math.Clamp(c.Color.A * c.Alpha, 0, 255));
                        run.Texts.Add((text.Substring(line.Start, line.Length), p, tf.RenderFontSize * scale, colour, tf.Bold));
                    }

                    y += tf.LineHeight;
                }
            }
        }

        public void Unload()
        {
        }
    }
}
