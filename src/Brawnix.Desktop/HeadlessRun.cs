using System.Globalization;
using System.Runtime.InteropServices;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;

namespace Brawnix.Desktop;

/// <summary>
/// --headless: the game without a window or sound, its frames of a fixed 1/fps stepped back to
/// back (soak runs and crash campaigns, usually with --autoplay). Ends after --frames drawn-frame
/// equivalents, when the game quits, or on Ctrl+C / SIGTERM, always through a clean shutdown.
/// </summary>
public static class HeadlessRun
{
    public const string Option = "--headless";

    public static int Run(EngineRuntime runtime, int frames, int speed, Action<EngineRuntime>? beforeStep, ProgressMarker? progress = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = GRoot.Install(runtime);
        root.SetContentScale(GRoot.DesignWidth, GRoot.DesignHeight);
        var stop = false;
        void onSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop = true;
        }

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        BrawnixGame.Boot(runtime);
        var delta = 1.0 / Math.Max(1, runtime.TargetFrameRate);
        var start = runtime.WallClock.GetTimestamp();
        long steps = 0;
        for (var frame = 0; (frames == 0 || frame < frames) && !stop && !runtime.QuitRequested; frame++)
        {
            for (var i = 0; i < speed && !runtime.QuitRequested; i++)
            {
                runtime.Input.BeginFrame();
                beforeStep?.Invoke(runtime);
                runtime.Step(delta);
                steps++;
                progress?.AfterStep(runtime, delta);
            }
        }

        var seconds = runtime.WallClock.GetElapsedTime(start).TotalSeconds;
        var engineSeconds = steps * delta;
        runtime.Logger.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"headless: {steps} engine frames ({engineSeconds:0.0} s of game time) in {seconds:0.00} s, {(seconds > 0 ? engineSeconds / seconds : 0):0.0}× real time"));
        runtime.Shutdown();
        return 0;
    }
}
