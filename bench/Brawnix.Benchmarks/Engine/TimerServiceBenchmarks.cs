using BenchmarkDotNet.Attributes;
using Brawnix.Engine.Timers;

namespace Brawnix.Benchmarks.Engine;

/// <summary>Stepping 200 scheduled timers for one frame: must not allocate.</summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class TimerServiceBenchmarks
{
    public const int Timers = 200;
    private readonly TimerService timers = new();
    private readonly int[] fired = new int[1];

    [GlobalSetup]
    public void Setup()
    {
        // One callback object each: equal delegates (one lambda over the same target) are one timer to the service.
        for (var i = 0; i < Timers; i++)
        {
            var interval = 0.001f + (i % 10 * 0.01f);
            timers.Add(interval, 0, new Counter(fired).Tick, i);
        }

        if (timers.Count != Timers)
        {
            throw new InvalidOperationException($"the service holds {timers.Count} timers, not {Timers}");
        }
    }

    [Benchmark]
    public int StepFrame()
    {
        timers.Step(1.0 / 60.0);
        return fired[0];
    }

    private sealed class Counter(int[] total)
    {
        public void Tick(object? param) => total[0]++;
    }
}
