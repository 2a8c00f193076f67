using BenchmarkDotNet.Attributes;

namespace Brawnix.Benchmarks.Rendering;

/// <summary>CPU time and allocation of one stage frame: update (animation, blend shapes) plus draw-list building.</summary>
[MemoryDiagnoser]
public class StageFrameBenchmarks
{
    private StageScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new StageScene();

        // Warm up: every state and path has run once.
        for (var i = 0; i < 300; i++)
        {
            scene.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int StageFrame()
    {
        scene.Frame();
        return scene.DrawList.Count;
    }
}
