using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Raylib.Hosting;

public sealed class RaylibHostOptions
{
    public const int DesignWidth = 576;
    public const int DesignHeight = 1024;

    public string Title { get; set; } = "Brawnix";

    public int CanvasWidth { get; set; } = DesignWidth;

    public int CanvasHeight { get; set; } = DesignHeight;

    /// <summary>Run this many frames of a fixed 1/fps each, then exit; 0 = real time until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Save the canvas of the last frame as PNG before exiting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Open the window without showing it (screenshots, benchmarks).</summary>
    public bool Hidden { get; set; }

    /// <summary>Write the frame-time figures of the run to this file (JSON) when the window closes.</summary>
    public string? FrameStatsPath { get; set; }

    /// <summary>Window size to open with (a remembered one); none = a portrait size that fits a laptop screen.</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    /// <summary>Open fullscreen (borderless, as F11 toggles it).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Engine frames stepped per drawn frame: the game runs this many times as fast (autoplay demos, soak runs).</summary>
    public int StepsPerFrame { get; set; } = 1;

    /// <summary>Runs before each engine frame, after the window's input was read: a scripted player's hands go here.</summary>
    public Action<EngineRuntime>? BeforeStep { get; set; }

    /// <summary>
    /// Start-up, reported apart in the frame figures, runs until the engine's trace is marked
    /// interactive (the game's main screen, a preview's subject) instead of the first frame alone.
    /// </summary>
    public bool StartupUntilInteractive { get; set; }

    /// <summary>Runs on the main thread once the window is open, before the passes load: start-up that waited for the window.</summary>
    public Action? WindowOpened { get; set; }

    /// <summary>Frame cap; 0 = uncapped (benchmarks).</summary>
    public int? TargetFps { get; set; }
}
