/*
 * Times a UI frame on a headless host, without a window. Setup builds the screen and starts its
 * tweens once; Frame then advances that same state, so each call continues from the one before.
 * Setup must run before Frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Input;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.Benchmarks.Ui;

/// <summary>One UI frame of a 500-node screen: input (hover), tweens, list scrolling and the draw list the backend consumes. Goal: no allocation.</summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class UiTreeBenchmarks
{
    private HeadlessHost host = null!;
    private GRoot root = null!;
    private GList list = null!;
    private TweenManager tweens = null!;
    private readonly DrawListBuilder builder = new();
    private readonly InputState input = new();
    private int frame;

    public int Nodes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        root = GRoot.Install(host.Runtime);
        var screen = BenchTree.Build(root);
        list = screen.GetChild<GList>("list")!;
        tweens = TweenManager.For(host.Runtime);
        BenchTree.StartTweens(screen);
        Nodes = BenchTree.CountNodes(screen);
        Console.WriteLine($"// UI tree: {Nodes} nodes");
        // Runs first-call work such as JIT compilation outside the timed calls; measuring starts
        // with the counter at 200.
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        frame++;
        input.BeginFrame();
        // Sweeps x over 100..399 and y over 400..599: frame 301 gives (101, 501).
        input.SetPointer(new Vector2(100 + (frame % 300), 400 + (frame % 200)), false);
        root.ProcessInput(input, 1f / 60f);
        tweens.Step(1f / 60f);
        // Evaluates as (frame % 2000) * 0.5, so frame 1999 scrolls to 999.5 and frame 2000 returns
        // to 0.
        list.ScrollTo(frame % 2000 * 0.5f);
        builder.Build(root);
        return builder.Count;
    }
}
