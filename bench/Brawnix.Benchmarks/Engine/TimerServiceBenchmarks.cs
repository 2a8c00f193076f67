using BenchmarkDotNet.Attributes;
using Brawnix.Engine.Timers;

namespace Brawnix.Benchmarks.Engine;

/// <summary>Stepping 200 scheduled timers for one frame: must not allocate.</summary>
[MemoryDiagnoser]
public class TimerServiceBenchmarks
{
    private readonly TimerService timers = new();
    private int fired;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 200; i++)
        {
            var interval = 0.001f + (i % 10 * 0.01f);
            timers.Add(interval, 0, _ => fired++, i);
        }
    }

    [Benchmark]
    public int StepFrame()
    {
        timers.Step(1.0 / 60.0);
        return fired;
    }
}
