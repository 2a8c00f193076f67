using BenchmarkDotNet.Attributes;
using Brawnix.game;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// CPU time and allocation of one frame of the real stage in a duel: stage and avatar updates,
/// lifts at their pace, growth tweens, animation, then the draw list.
/// dotnet run -c Release --project bench/Brawnix.Benchmarks -- --filter '*LiftingStage*' --job short
/// </summary>
[MemoryDiagnoser]
public class LiftingStageBenchmarks
{
    private LiftingStage stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        stage = new LiftingStage();

        // Warm up: lifts of both avatars, label changes and every tween path have run.
        for (var i = 0; i < 600; i++)
        {
            stage.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Proof that the duel ran all along: both sides kept lifting.
        Console.WriteLine($"// duel after the run: battle step {mgrGame.currBattleStep}, player muscle {mgrGame.currBattleMuscle:0}, rival {mgrGame.enemyIncomeMuscle:0}, {stage.DrawList.Count} meshes drawn");
        stage.Dispose();
    }

    [Benchmark]
    public int LiftingStageFrame()
    {
        stage.Frame();
        return stage.DrawList.Count;
    }

    /// <summary>Frames of the duel without a harness: microseconds and bytes per frame (a quick look before a full run).</summary>
    public static void Probe(int frames)
    {
        using var stage = new LiftingStage();
        for (var i = 0; i < 600; i++)
        {
            stage.Frame();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            stage.Frame();
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{frames} frames in battle step {mgrGame.currBattleStep}: {watch.Elapsed.TotalMicroseconds / frames:0.0} us/frame, {(double)bytes / frames:0.0} B/frame, draw list {stage.DrawList.Count} items, player muscle {mgrGame.currBattleMuscle:0}, rival {mgrGame.enemyIncomeMuscle:0}");
    }
}
