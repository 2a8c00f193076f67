using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.ui;
using Brawnix.ui.battle;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The whole game on the headless host, on the main screen with its stage, tapped 8 times a second
/// through the real input path: the cost of one frame of game logic (bus, avatar, stage, screen,
/// timers, tweens), averaged over 15 frames that hold two taps; the same during a duel. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MainScreenFrameBenchmarks
{
    private const int Frames = 15;
    private const int DuelFrames = 900;
    private HeadlessHost host = null!;
    private Vector2 tapPoint;
    private Vector2 liftPoint;
    private GRoot root = null!;
    private bool pointerDown;
    private int frame;
    private string? contentCopy;

    /// <summary>
    /// The remote-parameter service: "unreachable" as on this machine (the SDK fetches it again every
    /// 30 s through the web layer, which allocates), or "off" (a build with the service switched off,
    /// standing for one that got its answer).
    /// </summary>
    [Params("unreachable", "off")]
    public string RemoteParameters { get; set; } = "unreachable";

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = RemoteParameters == "off" ? ContentWithoutRemoteParameters() : FindContent() });
        root = GRoot.Install(host.Runtime);
        root.SetContentScale(GConst.designWidth, GConst.designHeight);
        host.BeforeFrame += runtime => runtime.Input.SetPointer(tapPoint, pointerDown);
        BrawnixGame.Boot(host.Runtime);
        run(() => Director.findPanel<PanelLoading>()?.buttonStartGame?.Visible == true, "the start button");
        tap(Director.findPanel<PanelLoading>()!.buttonStartGame!);
        run(() => Director.findPanel<PanelGame>()?.stageObject != null, "the main screen");
        var full = Director.findPanel<PanelGame>()!.nodeFullEvent!;
        liftPoint = full.LocalToGlobal(new Vector2(full.Width / 2, full.Height / 2));
        tapPoint = liftPoint;

        // Past what a session does once before measuring: every path a tap takes (labels, pools, caches),
        // the first banner (after a minute) and the journal's three first copies (a minute apart).
        for (var i = 0; i < 130 * 60; i++)
        {
            Frame();
        }
    }

    private string ContentWithoutRemoteParameters()
    {
        var source = FindContent();
        contentCopy = Directory.CreateTempSubdirectory("brawnix-bench-content-").FullName;
        MainScreenFps.CopyFolder(source, contentCopy);

        var config = Path.Combine(contentCopy, "Resources", "cConfig.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(config))!.AsObject();
        json["s_common_close_cop"] = true;
        File.WriteAllText(config, json.ToJsonString());
        return contentCopy;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetAll();
        if (contentCopy != null)
        {
            Directory.Delete(contentCopy, recursive: true);
        }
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

    /// <summary>
    /// A duel started from the main screen through the preview, tapped 8 times a second: 15 s of the
    /// 25 s countdown per iteration, from its third second on (each iteration begins a new duel, so
    /// every measured frame is one of lifting against the enemy).
    /// </summary>
    [IterationSetup(Target = nameof(BattleTappingEightTimesASecond))]
    public void EnterDuel()
    {
        var game = Director.findPanel<PanelGame>()!;
        for (var i = 0; i < 60 * 120; i++)
        {
            if (mgrGame.currBattleStep == BATTLE_STEP_TYPE.step5)
            {
                // The first two seconds of a new duel (its start loads and lays out once) are tapped but not
                // measured; a duel already under way is tapped to its end.
                tapPoint = liftPoint;
                if (game.countDownTime == PanelGame.BattleSeconds - 2)
                {
                    return;
                }

                Frame();
                continue;
            }

            if (Director.findPanel<PanelBattleWin>() is { buttonGet.Visible: true } win)
            {
                tap(win.buttonGet);
            }
            else if (Director.findPanel<PanelBattleLose>() is { buttonOk.Visible: true } lose)
            {
                tap(lose.buttonOk);
            }
            else if (Director.findPanel<PanelPreviewBattle>() is { startEnabled: true } preview)
            {
                tap(preview.buttonStartBattle!);
            }
            else if (top() is not (null or PanelGame or PanelPreviewBattle) && Brawnix.desktop.PlayKeys.backButton(root) is { } back)
            {
                // An offer or an ad card that came up meanwhile: its own way back, as Escape would.
                tap(back);
            }
            else if (mgrGame.currBattleStep == 0 && Director.findPanel<PanelPreviewBattle>() == null && i % 60 == 0)
            {
                tap(game.buttonBattle!);
            }
            else
            {
                pointerDown = false;
                host.Step();
            }
        }

        throw new InvalidOperationException("no duel began within two minutes");
    }

    private static PanelBase? top()
    {
        for (var layer = Director.view_stack.Count - 1; layer >= 0; layer--)
        {
            var stack = Director.view_stack[layer];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                if (stack[i] is { isLoaded: true, IsDisposed: false, Visible: true } panel && panel is not Brawnix.ui.channel.PanelLocalBanner and not Brawnix.ui.guide.PanelGuide)
                {
                    return panel;
                }
            }
        }

        return null;
    }

    [Benchmark(OperationsPerInvoke = DuelFrames)]
    public long BattleTappingEightTimesASecond()
    {
        for (var i = 0; i < DuelFrames; i++)
        {
            Frame();
        }

        return host.Frame;
    }

    /// <summary>Frames without a harness ("idle", "tap" or "battle", a new duel each 900 frames): microseconds and bytes per frame, a quick look before a full run.</summary>
    public static void Probe(int frames, string mode, string remoteParameters = "unreachable")
    {
        var bench = new MainScreenFrameBenchmarks { RemoteParameters = remoteParameters };
        bench.Setup();
        long bytes = 0;
        var watch = new System.Diagnostics.Stopwatch();
        var steps = new HashSet<int>();
        for (var done = 0; done < frames;)
        {
            if (mode == "battle")
            {
                bench.EnterDuel();
            }

            var run = Math.Min(frames - done, mode == "battle" ? DuelFrames : frames);
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var i = 0; i < run; i++)
            {
                if (mode == "idle")
                {
                    bench.pointerDown = false;
                    bench.host.Step();
                }
                else
                {
                    bench.Frame();
                }
            }

            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            steps.Add(mgrGame.currBattleStep);
            done += run;
        }

        Console.WriteLine($"{frames} frames ({mode}): {watch.Elapsed.TotalMicroseconds / frames:0.0} us/frame, {(double)bytes / frames:0.0} B/frame, battle steps at the ends of the runs: {string.Join(",", steps)}");
        bench.Cleanup();
    }

    /// <summary>Which frames allocate and how much, after the same warm-up as the probe ("idle", "tap" or "battle"): where to look when bytes/frame is not 0.</summary>
    public static void AllocatingFrames(int frames, string mode, string remoteParameters = "unreachable")
    {
        var bench = new MainScreenFrameBenchmarks { RemoteParameters = remoteParameters };
        bench.Setup();
        if (mode == "battle")
        {
            bench.EnterDuel();
        }

        if (mode == "battle")
        {
            // One duel: its countdown runs out after DuelFrames.
            frames = Math.Min(frames, DuelFrames);
        }

        Console.WriteLine("measuring");
        long total = 0;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (mode == "idle")
            {
                bench.pointerDown = false;
                bench.host.Step();
            }
            else
            {
                bench.Frame();
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                total += bytes;
                allocating++;
                Console.WriteLine($"frame {i} (engine {bench.host.Runtime.Time.TotalSeconds:0.000} s, battle step {mgrGame.currBattleStep}): {bytes} B");
            }
        }

        Console.WriteLine($"{frames} frames ({mode}): {allocating} allocated, {total} B in all, {(double)total / frames:0.0} B/frame");
        bench.Cleanup();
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

    public static string FindContent()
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
