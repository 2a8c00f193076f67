using BenchmarkDotNet.Running;

// Run one: dotnet run -c Release --project bench/Brawnix.Benchmarks -- --filter '*Timer*'
// Frame rate of the stage against a bare raylib loop (needs a display): dotnet run -c Release --project bench/Brawnix.Benchmarks -- fps
if (args.Length > 0 && args[0] == "fps")
{
    Brawnix.Benchmarks.Rendering.StageFpsComparison.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return;
}

// A picture of the stage with the camera backed off N metres: ... -- shot FILE N
if (args.Length > 2 && args[0] == "shot")
{
    Brawnix.Benchmarks.Rendering.StageFpsComparison.Shot(args[1], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return;
}

// The real stage in a duel without a harness: ... -- stage-probe [FRAMES]; its frame rate against a bare loop: ... -- stage-fps [FRAMES]
if (args.Length > 0 && args[0] == "stage-probe")
{
    Brawnix.Benchmarks.Game.LiftingStageBenchmarks.Probe(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
    return;
}

if (args.Length > 0 && args[0] == "stage-fps")
{
    Brawnix.Benchmarks.Game.LiftingStageFps.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return;
}

// Window frame rate, UI pass CPU time and garbage of the 500-node screen against an empty window (under Xvfb): ... -- ui-fps [FRAMES] [RUNS]
if (args.Length > 0 && args[0] == "ui-fps")
{
    Brawnix.Benchmarks.Ui.UiFrameRate.Run(
        args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1500,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return;
}

// Frame figures of the desktop window over several runs (under Xvfb): ... -- window [--runs N] [--frames N] -- --preview-ui ui://Example/Panel
if (args.Length > 0 && args[0] == "window")
{
    Environment.ExitCode = Brawnix.Benchmarks.Window.WindowRuns.Run(args[1..]);
    return;
}

// Three panels, a toast and a 3D effect in the window: bytes per frame and frame rate (under Xvfb): ... -- panels-fps [FRAMES]
if (args.Length > 0 && args[0] == "panels-fps")
{
    Brawnix.Benchmarks.Ui.PanelWindowFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1500);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
