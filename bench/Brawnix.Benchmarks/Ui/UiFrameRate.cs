using System.Diagnostics;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.UI;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;

namespace Brawnix.Benchmarks.Ui;

/// <summary>
/// Frames per second of the 500-node screen drawn by the Raylib backend against an empty window,
/// in the same process, uncapped (run under Xvfb: "ui-fps" as the first argument).
/// </summary>
public static class UiFrameRate
{
    public static void Run(int frames)
    {
        var empty = Measure(frames, withTree: false);
        var tree = Measure(frames, withTree: true);
        Console.WriteLine($"empty window: {empty:0} fps; 500-node UI screen: {tree:0} fps ({frames} frames each, uncapped)");
    }

    private static double Measure(int frames, bool withTree)
    {
        TimedPass? timed = null;
        var data = Directory.CreateTempSubdirectory("brawnix-bench-").FullName;
        try
        {
            using var runtime = new EngineRuntime(new EngineRuntimeConfig { PersistentDataPath = data });
            var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = frames, TargetFps = 0, Title = "bench" });
            host.AddPass(new SkyBackdrop());
            if (withTree)
            {
                var ui = RaylibUi.Install(runtime, null);
                BenchTree.StartTweens(BenchTree.Build(ui.Root));
                host.AddPass(timed = new TimedPass(ui.Pass));
            }

            var sw = Stopwatch.StartNew();
            host.Run();
            var fps = host.FramesRun / sw.Elapsed.TotalSeconds;
            if (timed != null)
            {
                Console.WriteLine($"UI pass (draw list + drawing calls, CPU side): {timed.Total.TotalMilliseconds / Math.Max(1, timed.Calls):0.00} ms per frame");
            }

            return fps;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}

/// <summary>Times the CPU side of a pass (the GPU work shows in the frame rate).</summary>
internal sealed class TimedPass(IRenderPass inner) : IRenderPass
{
    private readonly Stopwatch watch = new();

    public int Order => inner.Order;

    public TimeSpan Total => watch.Elapsed;

    public int Calls { get; private set; }

    public void Load(RenderContext context) => inner.Load(context);

    public void Draw(RenderContext context)
    {
        watch.Start();
        inner.Draw(context);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        watch.Stop();
        Calls++;
    }

    public void Unload() => inner.Unload();
}
