using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The whole game on the headless host, on the main screen with its stage, tapped 8 times a second
/// through the real input path: the cost of one frame of game logic (bus, avatar, stage, screen,
/// timers, tweens), averaged over 15 frames that hold two taps. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class MainScreenFrameBenchmarks
{
    private const int Frames = 15;
    private HeadlessHost host = null!;
    private Vector2 tapPoint;
    private bool pointerDown;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = findContent() });
        var root = GRoot.Install(host.Runtime);
        root.SetContentScale(GConst.designWidth, GConst.designHeight);
        host.BeforeFrame += runtime => runtime.Input.SetPointer(tapPoint, pointerDown);
        BrawnixGame.Boot(host.Runtime);
        run(() => Director.findPanel<PanelLoading>()?.buttonStartGame?.Visible == true, "the start button");
        tap(Director.findPanel<PanelLoading>()!.buttonStartGame!);
        run(() => Director.findPanel<PanelGame>()?.stageObject != null, "the main screen");
        var full = Director.findPanel<PanelGame>()!.nodeFullEvent!;
        tapPoint = full.LocalToGlobal(new Vector2(full.Width / 2, full.Height / 2));

        // Warm every path a tap takes (labels, pools, caches) before measuring.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long TappingEightTimesASecond()
    {
        for (var i = 0; i < Frames; i++)
        {
            Frame();
        }

        return host.Frame;
    }

    /// <summary>The same screen left alone: what the frame costs without taps.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public long Idle()
    {
        for (var i = 0; i < Frames; i++)
        {
            pointerDown = false;
            host.Step();
        }

        return host.Frame;
    }

    // One frame; every 7.5 frames (8 a second at 60 fps) the pointer goes down for a frame.
    private void Frame()
    {
        pointerDown = frame % 15 == 0 || frame % 15 == 8;
        frame++;
        host.Step();
    }

    private void tap(GObject node)
    {
        tapPoint = node.LocalToGlobal(node.Size / 2);
        pointerDown = true;
        host.Step();
        pointerDown = false;
        host.Step();
    }

    private void run(Func<bool> until, string what)
    {
        if (!host.RunUntil(until, 120))
        {
            throw new InvalidOperationException("the game never reached " + what);
        }
    }

    private static string findContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Assets", "Game", "SceneLaunch.app")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
