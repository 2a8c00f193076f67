using System.Numerics;
using System.Runtime.InteropServices;
using Brawnix.Engine.Input;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// The desktop window: draws the design canvas letterboxed into any window size, feeds mouse and
/// keyboard to the engine in canvas coordinates, and steps one engine frame per drawn frame.
/// </summary>
public sealed class RaylibHost
{
    private readonly EngineRuntime runtime;
    private readonly RaylibHostOptions options;
    private readonly List<IRenderPass> passes = [];
    private volatile bool signalled;

    public RaylibHost(EngineRuntime runtime, RaylibHostOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    /// <summary>Last letterbox placement (window → canvas mapping).</summary>
    public Letterbox Letterbox { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Frame-time figures of the current or last run.</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>The window's size when last not fullscreen (what to open with next time).</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    public bool IsFullscreen { get; private set; }

    public void AddPass(IRenderPass pass) => passes.Add(pass);

    /// <summary>Runs until the window closes, the game quits or the frame budget is used; returns the exit code.</summary>
    public int Run()
    {
        // BRAWNIX_NO_DISPLAY_PROBE=1 leaves finding the display to the window library (to check the guard below).
        var probe = Environment.GetEnvironmentVariable("BRAWNIX_NO_DISPLAY_PROBE") != "1";
        if (probe && !DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"Brawnix cannot open its window: {reason}.");
            runtime.Logger.Error($"window not opened: {reason}");
            runtime.Shutdown();
            return 3;
        }

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RL.SetConfigFlags(flags);
        var (w, h) = InitialWindowSize();
        WindowOpenGuard.Run(
            () => RL.InitWindow(w, h, options.Title),
            $"Brawnix cannot open its window: the window system refused the display '{Environment.GetEnvironmentVariable("DISPLAY")}' (see the warning above); on a machine without a screen, run it under xvfb-run.");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("Brawnix cannot open its window: the graphics driver refused (is OpenGL 3.3 available?).");
            runtime.Shutdown();
            return 3;
        }

        options.WindowOpened?.Invoke();
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            // Remembered from a larger screen: keep it on this one.
            (w, h) = (Math.Min(w, mw), Math.Min(h, mh));
            RL.SetWindowSize(w, h);
        }

        WindowedSize = (w, h);
        if (options.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
            IsFullscreen = true;
        }

        // Escape is the game's back key, not "close the window".
        RL.SetExitKey(KeyboardKey.Null);
        // The host keeps the frame rate itself (raylib's own wait sleeps to within a few per cent of the
        // frame and wakes late on a busy machine); the game may change it while it runs.
        RL.SetTargetFPS(0);
        var pacer = new FramePacer();

        var canvas = RL.LoadRenderTexture(options.CanvasWidth, options.CanvasHeight);
        RL.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        var context = new RenderContext(runtime, options.CanvasWidth, options.CanvasHeight);
        if (!passes.Exists(p => p is FrameRateOverlay))
        {
            passes.Add(new FrameRateOverlay { Visible = false });
        }

        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
        // What ran in each frame is kept for the figures' slow frames; it costs a few timestamps a frame.
        runtime.Trace.Enabled = true;
        var stats = new FrameStats(["update", .. passes.Select(SectionName), "present"], runtime.Trace, options.StartupUntilInteractive);
        Stats = stats;
        context.Stats = stats;
        foreach (var pass in passes)
        {
            pass.Load(context);
        }

        var exitCode = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (!RL.WindowShouldClose() && !runtime.QuitRequested && !signalled)
            {
                stats.BeginFrame();
                if (RL.IsKeyPressed(KeyboardKey.F11))
                {
                    RL.ToggleBorderlessWindowed();
                    IsFullscreen = !IsFullscreen;
                }
                else if (!IsFullscreen && RL.IsWindowResized())
                {
                    WindowedSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
                }

                Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), options.CanvasWidth, options.CanvasHeight);
                ReadInput();
                runtime.SetPaused(RL.IsWindowMinimized());
                runtime.SetFocused(RL.IsWindowFocused());

                // A counted run (--frames) steps a fixed 1/fps so its screenshot is the same on every machine.
                var fixedDelta = 1.0 / Math.Max(1, runtime.TargetFrameRate);
                var dt = Math.Clamp(RL.GetFrameTime(), 0f, 0.25f);
                StepEngine(FramesRun == 0 || options.Frames > 0 ? fixedDelta : dt);
                context.Fps = RL.GetFPS();
                stats.Mark(0);

                RL.BeginTextureMode(canvas);
                RL.ClearBackground(new Color(0xD4, 0xF1, 0xFF, 0xFF));
                for (var i = 0; i < passes.Count; i++)
                {
                    passes[i].Draw(context);

                    // Sent to the driver here, so each pass's figure holds its own drawing calls.
                    Rlgl.DrawRenderBatchActive();
                    stats.Mark(i + 1);
                }

                RL.EndTextureMode();

                RL.BeginDrawing();
                var lb = Letterbox;
                if (!lb.Covers(RL.GetScreenWidth(), RL.GetScreenHeight()))
                {
                    // Bars beside or above the canvas; a canvas that fills the window is all the window shows.
                    RL.ClearBackground(new Color(0x1B, 0x2A, 0x6B, 0xFF));
                }

                // The canvas is copied as it is: blending it over the clear colour would cost a read of
                // every window pixel and let the canvas's alpha (below 1 under see-through drawing) tint the picture.
                Rlgl.DisableColorBlend();
                RL.DrawTexturePro(
                    canvas.Texture,
                    new Rectangle(0, 0, options.CanvasWidth, -options.CanvasHeight),
                    new Rectangle(lb.X, lb.Y, lb.Width, lb.Height),
                    Vector2.Zero,
                    0,
                    Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                RL.EndDrawing();
                stats.Mark(passes.Count + 1);

                // Outside every section: the wait is no one's work, but it is in the frame's length.
                pacer.EndFrame(options.TargetFps ?? runtime.TargetFrameRate);

                FramesRun++;
                if (options.Frames > 0 && FramesRun >= options.Frames)
                {
                    break;
                }
            }

            stats.Finish();
            var seconds = clock.Elapsed.TotalSeconds;
            runtime.Logger.Info(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"window: {FramesRun} frames in {seconds:0.00} s ({(seconds > 0 ? FramesRun / seconds : 0):0} fps)"));

            if (options.ScreenshotPath is { } path && !SaveCanvas(canvas, path))
            {
                exitCode = 4;
            }

            foreach (var line in stats.DescribeSlowFrames(options.FrameStatsPath != null ? 12 : 3))
            {
                runtime.Logger.Info(line);
            }

            if (options.FrameStatsPath is { } statsPath && !WriteStats(stats, statsPath))
            {
                exitCode = 4;
            }
        }
        finally
        {
            runtime.Shutdown();
            foreach (var pass in passes)
            {
                pass.Unload();
            }

            RL.UnloadRenderTexture(canvas);
            RL.CloseWindow();
        }

        return exitCode;
    }

    private void StepEngine(double delta)
    {
        var steps = Math.Max(1, options.StepsPerFrame);
        for (var i = 0; i < steps && !runtime.QuitRequested; i++)
        {
            if (i > 0)
            {
                // A new engine frame with the same window input: a click is pressed only once.
                runtime.Input.BeginFrame();
            }

            options.BeforeStep?.Invoke(runtime);
            runtime.Step(delta);
        }
    }

    /// <summary>A pass's name in the figures: its type without "RenderPass"/"Pass" ("Ui", "Scene").</summary>
    private static string SectionName(IRenderPass pass)
    {
        var name = pass.GetType().Name;
        foreach (var suffix in (string[])["RenderPass", "Pass"])
        {
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal))
            {
                return name[..^suffix.Length];
            }
        }

        return name;
    }

    private bool WriteStats(FrameStats stats, string path)
    {
        try
        {
            stats.Write(path);
            runtime.Logger.Info($"frame figures saved: {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Logger.Error($"frame figures could not be saved: {path}: {e.Message}");
            return false;
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Let the loop end the frame and shut down cleanly instead of dying mid-write.
        context.Cancel = true;
        signalled = true;
    }

    private (int Width, int Height) InitialWindowSize()
    {
        if (options.WindowWidth is int rw and > 0 && options.WindowHeight is int rh and > 0)
        {
            return (rw, rh);
        }

        // Portrait at most 90 % of a common laptop screen; the canvas letterboxes into whatever it gets.
        const float maxHeight = 900;
        var scale = MathF.Min(1f, maxHeight / options.CanvasHeight);
        return ((int)(options.CanvasWidth * scale), (int)(options.CanvasHeight * scale));
    }

    private bool SaveCanvas(RenderTexture2D canvas, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromTexture(canvas.Texture);
        RL.ImageFlipVertical(ref image);

        // As the window shows it: the canvas is copied opaque, whatever alpha see-through drawing left in it.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (ok)
        {
            runtime.Logger.Info($"screenshot saved: {full}");
        }
        else
        {
            runtime.Logger.Error($"screenshot could not be saved: {full}");
        }

        return ok;
    }

    private void ReadInput()
    {
        var input = runtime.Input;
        input.BeginFrame();
        var canvasPoint = Letterbox.WindowToCanvas(RL.GetMousePosition());
        input.SetPointer(canvasPoint, RL.IsMouseButtonDown(MouseButton.Left));
        input.AddWheel(RL.GetMouseWheelMove());
        foreach (var (engineKey, rayKey) in KeyMap)
        {
            input.SetKey(engineKey, RL.IsKeyDown(rayKey));
        }

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            input.AddTyped(c);
        }
    }

    private static readonly (Key, KeyboardKey)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
        (Key.Space, KeyboardKey.Space),
        (Key.F1, KeyboardKey.F1),
        (Key.F11, KeyboardKey.F11),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift),
        (Key.A, KeyboardKey.A),
        (Key.C, KeyboardKey.C),
        (Key.V, KeyboardKey.V),
        (Key.X, KeyboardKey.X),
        (Key.M, KeyboardKey.M),
        (Key.Q, KeyboardKey.Q),
        (Key.B, KeyboardKey.B),
        (Key.G, KeyboardKey.G),
        (Key.K, KeyboardKey.K),
        (Key.O, KeyboardKey.O),
        (Key.S, KeyboardKey.S),
        (Key.U, KeyboardKey.U),
        (Key.Digit1, KeyboardKey.One),
        (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six),
        (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
    ];
}
