using BenchmarkDotNet.Running;

// Run one: dotnet run -c Release --project bench/Brawnix.Benchmarks -- --filter '*Timer*'
// Frame rate of the stage against a bare raylib loop (needs a display): dotnet run -c Release --project bench/Brawnix.Benchmarks -- fps
if (args.Length > 0 && args[0] == "fps")
{
    Brawnix.Benchmarks.Rendering.StageFpsComparison.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return 0;
}

// A picture of the stage with the camera backed off N metres: ... -- shot FILE N
if (args.Length > 2 && args[0] == "shot")
{
    Brawnix.Benchmarks.Rendering.StageFpsComparison.Shot(args[1], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

// The real stage in a duel without a harness: ... -- stage-probe [FRAMES]; its frame rate against a bare loop: ... -- stage-fps [FRAMES]
if (args.Length > 0 && args[0] == "stage-probe")
{
    Brawnix.Benchmarks.Game.LiftingStageBenchmarks.Probe(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
    return 0;
}

if (args.Length > 0 && args[0] == "stage-fps")
{
    Brawnix.Benchmarks.Game.LiftingStageFps.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return 0;
}

// Window frame rate, UI pass CPU time and garbage of the 500-node screen against an empty window (under Xvfb): ... -- ui-fps [FRAMES] [RUNS]
if (args.Length > 0 && args[0] == "ui-fps")
{
    Brawnix.Benchmarks.Ui.UiFrameRate.Run(
        args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1500,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return 0;
}

// Frame figures of the desktop window over several runs (under Xvfb): ... -- window [--runs N] [--frames N] -- --preview-ui ui://Example/Panel
if (args.Length > 0 && args[0] == "window")
{
    Environment.ExitCode = Brawnix.Benchmarks.Window.WindowRuns.Run(args[1..]);
    return 0;
}

// Three panels, a toast and a 3D effect in the window: bytes per frame and frame rate (under Xvfb): ... -- panels-fps [FRAMES]
if (args.Length > 0 && args[0] == "panels-fps")
{
    Brawnix.Benchmarks.Ui.PanelWindowFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1500);
    return 0;
}

// The whole game's frames without a harness: ... -- main-probe [FRAMES] [idle|tap|battle] [unreachable|off]
if (args.Length > 0 && args[0] == "main-probe")
{
    Brawnix.Benchmarks.Game.MainScreenFrameBenchmarks.Probe(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60000, args.Length > 2 ? args[2] : "idle", args.Length > 3 ? args[3] : "unreachable");
    return 0;
}

// The frames of the main screen that allocate, one line each: ... -- main-alloc [FRAMES] [idle|tap|battle] [unreachable|off]
if (args.Length > 0 && args[0] == "main-alloc")
{
    Brawnix.Benchmarks.Game.MainScreenFrameBenchmarks.AllocatingFrames(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3600, args.Length > 2 ? args[2] : "idle", args.Length > 3 ? args[3] : "unreachable");
    return 0;
}

// One start to an interactive main screen, for timing from outside (several runs of /usr/bin/time): ... -- cold-start DATA_DIR
if (args.Length > 1 && args[0] == "cold-start")
{
    return Brawnix.Benchmarks.Game.ColdStart.Run(args[1]);
}

// Hours of engine time played by the bot: frame cost, bytes per frame and managed memory over the run, with their slopes: ... -- long-session [HOURS]
if (args.Length > 0 && args[0] == "long-session")
{
    Brawnix.Benchmarks.Game.LongSession.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2);
    return 0;
}

// The main screen in the window against a bare raylib loop drawing the same meshes and text, in turn (under Xvfb): ... -- main-fps [FRAMES] [RUNS] [PICTURE_DIR]
if (args.Length > 0 && args[0] == "main-fps")
{
    Brawnix.Benchmarks.Game.MainScreenFps.Run(
        args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5,
        args.Length > 3 ? args[3] : null);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
