using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brawnix.Benchmarks.Window;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.UI;
using Brawnix.Engine.Runtime;

namespace Brawnix.Benchmarks.Ui;

/// <summary>
/// The 500-node screen drawn by the Raylib backend against an empty window, uncapped, in the same
/// process and in turn (empty, screen, empty, screen ...), from the window's own frame figures:
/// frame rate, the UI pass's CPU time and bytes allocated per frame. Run under Xvfb:
/// dotnet run -c Release --project bench/Brawnix.Benchmarks -- ui-fps [FRAMES] [RUNS]
/// Goals: UI pass at most 0.7 ms a frame, the screen at least 0.8× the empty window's frame rate, no garbage.
/// </summary>
public static class UiFrameRate
{
    // CPU time of every thread of the process (the software rasteriser's as well) per frame of the last run: less swayed by a busy machine than fps.
    private static double lastProcessCpu;

    public static void Run(int frames, int runs)
    {
        var ratios = new List<double>();
        var empties = new List<JsonElement>();
        var trees = new List<JsonElement>();
        var emptyCpu = new List<double>();
        var treeCpu = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var empty = Measure(frames, withTree: false);
            emptyCpu.Add(lastProcessCpu);
            var tree = Measure(frames, withTree: true);
            treeCpu.Add(lastProcessCpu);
            empties.Add(empty);
            trees.Add(tree);
            var ratio = WindowRuns.Read(tree, ["fps"]) / WindowRuns.Read(empty, ["fps"]);
            ratios.Add(ratio);
            Console.WriteLine($"  empty  {Split(empty)}; process CPU {emptyCpu[^1]:0.000} ms/frame");
            Console.WriteLine($"  screen {Split(tree)}; process CPU {treeCpu[^1]:0.000} ms/frame");
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"run {r + 1}: empty window {WindowRuns.Read(empty, ["fps"]):0} fps; 500-node UI screen {WindowRuns.Read(tree, ["fps"]):0} fps (ratio {ratio:0.00}); UI pass {WindowRuns.Read(tree, ["cpuMs", "Ui", "mean"]):0.000} ms/frame (median {WindowRuns.Read(tree, ["cpuMs", "Ui", "median"]):0.000}); {WindowRuns.Read(tree, ["allocatedBytesPerFrame"])} B/frame"));
        }

        Console.WriteLine($"over {runs} pairs of {frames} frames (min / median / max):");
        Console.WriteLine($"  screen / empty frame rate   {WindowRuns.Spread(ratios)}");
        Console.WriteLine($"  empty window fps            {WindowRuns.Spread(empties.Select(e => WindowRuns.Read(e, ["fps"])))}");
        Console.WriteLine($"  500-node screen fps         {WindowRuns.Spread(trees.Select(e => WindowRuns.Read(e, ["fps"])))}");
        Console.WriteLine($"  UI pass CPU ms (mean)       {WindowRuns.Spread(trees.Select(e => WindowRuns.Read(e, ["cpuMs", "Ui", "mean"])))}");
        Console.WriteLine($"  UI pass CPU ms (median)     {WindowRuns.Spread(trees.Select(e => WindowRuns.Read(e, ["cpuMs", "Ui", "median"])))}");
        Console.WriteLine($"  process CPU ms/frame, empty {WindowRuns.Spread(emptyCpu)}");
        Console.WriteLine($"  process CPU ms/frame, screen {WindowRuns.Spread(treeCpu)}");
        Console.WriteLine($"  bytes/frame                 {WindowRuns.Spread(trees.Select(e => WindowRuns.Read(e, ["allocatedBytesPerFrame"])))}");
        Console.WriteLine($"  last frame that allocated   {WindowRuns.Spread(trees.Select(e => WindowRuns.Read(e, ["lastFrameThatAllocated"])))}");
    }

    /// <summary>Mean milliseconds of each section of the frame (engine step, each pass, present): where the time goes.</summary>
    private static string Split(JsonElement stats)
    {
        var parts = new List<string>();
        foreach (var section in stats.GetProperty("cpuMs").EnumerateObject())
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{section.Name} {section.Value.GetProperty("mean").GetDouble():0.000}"));
        }

        return string.Create(CultureInfo.InvariantCulture, $"{1000.0 / WindowRuns.Read(stats, ["fps"]):0.000} ms/frame: ") + string.Join(", ", parts);
    }

    private static JsonElement Measure(int frames, bool withTree)
    {
        var data = Directory.CreateTempSubdirectory("brawnix-bench-").FullName;
        try
        {
            var statsFile = Path.Combine(data, "stats.json");
            using var runtime = new EngineRuntime(new EngineRuntimeConfig { PersistentDataPath = data });
            var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = frames, TargetFps = 0, Title = "bench", FrameStatsPath = statsFile });
            host.AddPass(new SkyBackdrop());
            if (withTree)
            {
                var ui = RaylibUi.Install(runtime, null);
                BenchTree.StartTweens(BenchTree.Build(ui.Root));
                ui.AddTo(host);
            }

            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            host.Run();
            lastProcessCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
            using var doc = JsonDocument.Parse(File.ReadAllText(statsFile));
            return doc.RootElement.Clone();
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
