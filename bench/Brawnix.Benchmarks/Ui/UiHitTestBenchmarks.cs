using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;

namespace Brawnix.Benchmarks.Ui;

/// <summary>
/// One hit test (what the pointer's hover costs every frame) over the busy screen with its list of
/// 50 rows (about 500 nodes) or 1,000 rows (about 8,100 nodes), the point over the list. Rows
/// scrolled out of the list should cost next to nothing.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class UiHitTestBenchmarks
{
    private HeadlessHost host = null!;
    private GRoot root = null!;
    private int frame;

    [Params(50, 1000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        root = GRoot.Install(host.Runtime);
        var screen = BenchTree.Build(root);
        var list = screen.GetChild<GList>("list")!;
        list.NumItems = Rows;
        list.ScrollTo(list.MaxScrollY / 2);
        Console.WriteLine($"// UI tree: {BenchTree.CountNodes(screen)} nodes");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public GObject? HitTest()
    {
        frame++;
        return root.HitTest(new Vector2(100 + (frame % 300), 400 + (frame % 200)));
    }
}
