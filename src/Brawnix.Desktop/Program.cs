using Brawnix;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Settings;

var options = EngineOptions.Parse(args);
if (options.ShowHelp)
{
    Console.WriteLine(EngineOptions.HelpText);
    return 0;
}

if (options.Errors.Count > 0)
{
    foreach (var error in options.Errors)
    {
        Console.Error.WriteLine(error);
    }

    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}

if (Brawnix.Desktop.Autoplay.Prepare(options, out var bot) is not { } speed)
{
    return 2;
}

var headless = options.Extra.ContainsKey(Brawnix.Desktop.HeadlessRun.Option);
if (headless && options.ScreenshotPath != null)
{
    Console.Error.WriteLine("--screenshot needs the window (leave out --headless)");
    return 2;
}

if (options.Extra.ContainsKey(Brawnix.Desktop.ProgressMarker.Option) && !headless)
{
    Console.Error.WriteLine("--progress works with --headless only");
    return 2;
}

if (headless && options.Frames == 0 && bot == null)
{
    Console.Error.WriteLine("--headless runs with --frames N or --autoplay");
    return 2;
}

var config = EngineRuntimeConfig.FromOptions(options);
config.LogSinks.Add(new ConsoleLogSink());
using var runtime = new EngineRuntime(config);
if (Brawnix.Desktop.PrefabPreview.Requested(options))
{
    return Brawnix.Desktop.PrefabPreview.Run(options, runtime);
}

if (Brawnix.Desktop.StagePreview.Requested(options))
{
    return Brawnix.Desktop.StagePreview.Run(options, runtime);
}

if (options.Extra.TryGetValue(Brawnix.Desktop.UiPreview.Option, out var previewUrl))
{
    return Brawnix.Desktop.UiPreview.Run(runtime, options, previewUrl);
}

if (options.Extra.TryGetValue(Brawnix.Desktop.AdPreview.Option, out var previewAd))
{
    return Brawnix.Desktop.AdPreview.Run(runtime, options, previewAd);
}

if (headless)
{
    Brawnix.desktop.PlayKeys.Install(runtime);
    using var progress = options.Extra.TryGetValue(Brawnix.Desktop.ProgressMarker.Option, out var progressFile) && !string.IsNullOrEmpty(progressFile)
        ? new Brawnix.Desktop.ProgressMarker(progressFile)
        : null;
    return Brawnix.Desktop.HeadlessRun.Run(runtime, options.Frames, speed, bot == null ? null : bot.Feed, progress);
}

var ui = Brawnix.Engine.Raylib.UI.RaylibUi.Install(runtime, options.Extra.GetValueOrDefault("--font"));
Brawnix.desktop.PlayKeys.Install(runtime);
var settings = Brawnix.Desktop.DesktopSettings.Load(runtime.PersistentDataPath);
Brawnix.Desktop.DesktopKeys.Install(runtime, settings);
Brawnix.services.Preloader.enable();
// Timed saves are written by a thread of their own: syncing the file to disk never holds up a frame.
Brawnix.data.FileRecord.writeInBackground = true;
// Templates and scenes are parsed on workers, so loading never holds up a drawn frame.
Brawnix.Engine.Assets.AssetBundleManager.Of(runtime).ParseOnWorkers = true;
// The first scene is built on a worker while the window opens.
var loadFirstScene = BrawnixGame.BootAside(runtime);

var host = new RaylibHost(runtime, new RaylibHostOptions
{
    Frames = options.Frames,
    ScreenshotPath = options.ScreenshotPath,
    FrameStatsPath = options.Extra.GetValueOrDefault("--frame-stats"),
    StartupUntilInteractive = true,
    WindowWidth = settings.WindowWidth,
    WindowHeight = settings.WindowHeight,
    Fullscreen = settings.Fullscreen,
    StepsPerFrame = speed,
    BeforeStep = bot == null ? null : bot.Feed,
    WindowOpened = loadFirstScene,
    // The player's --fps (or its default) holds over the rate the game sets at start-up.
    TargetFps = options.TargetFrameRate,
});
// The scene pass paints its own sky over the whole canvas (a backdrop under it would be drawn for nothing).
host.AddPass(new Brawnix.Engine.Raylib.Rendering3D.ScenePass());
ui.AddTo(host);
// Frame figures are a developer's view: hidden until F3 (or shown from the start with --debug).
var frameCounter = new FrameRateOverlay { Visible = options.Extra.ContainsKey("--debug") };
host.AddPass(frameCounter);
Brawnix.ui.debug.DebugMain.toggleFrameCounter = () => frameCounter.Visible = !frameCounter.Visible;
Brawnix.ui.debug.DebugMain.keyEnabled = options.Extra.ContainsKey("--debug");
var exitCode = host.Run();
if (host.FramesRun > 0)
{
    (settings.WindowWidth, settings.WindowHeight) = host.WindowedSize;
    settings.Fullscreen = host.IsFullscreen;
    settings.Mute = Brawnix.services.mgrSound.muted;
    settings.Save(runtime.PersistentDataPath);
}

return exitCode;
