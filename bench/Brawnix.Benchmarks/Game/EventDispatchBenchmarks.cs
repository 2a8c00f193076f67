using BenchmarkDotNet.Attributes;
using Brawnix.core;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The game's event bus per event: queued dispatch with its pump, and immediate dispatch to 1, 2, 3, 5
/// and 10 handlers against invoking the same handlers from a plain delegate list (the baseline of
/// each handler count). Goal: at most 1.5× the plain list; no allocation.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class EventDispatchBenchmarks
{
    private const int Batch = 100;
    private const string Event = "MSG_PLAYER_DO_LIFTING_CLICK";
    private readonly object payload = new();
    private readonly Dispatcher queued = new(true);
    private readonly Dispatcher bus = new(true);
    private readonly Dispatcher mixed = new(true);
    private readonly string[] mixedNames = ["ITEM_CHANGE", "MSG_AVATAR_HEIGHT_CHANGED", "RES_LOAD_PROGRESS", "ADV_SHOW_SUC"];
    private readonly List<Action<object>> plain = [];
    private int hits;

    [Params(1, 2, 3, 5, 10)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var listener = new Listener();
        foreach (var name in mixedNames)
        {
            mixed.RegisterEvent(name, listener, Hit);
        }

        for (var i = 0; i < Handlers; i++)
        {
            queued.RegisterEvent(Event, listener, Hit);
            bus.RegisterEvent(Event, listener, Hit);
            plain.Add(Hit);
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int QueuedDispatchAndPump()
    {
        for (var i = 0; i < Batch; i++)
        {
            queued.DispatchEvent(Event, payload);
        }

        queued.Update();
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int Immediate()
    {
        for (var i = 0; i < Batch; i++)
        {
            bus.DispatchEventImm(Event, payload);
        }

        return hits;
    }

    /// <summary>Four names in turn, one handler each: lookups that do not repeat the last name.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int ImmediateFourNames()
    {
        for (var i = 0; i < Batch; i++)
        {
            mixed.DispatchEventImm(mixedNames[i & 3], payload);
        }

        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int PlainList()
    {
        for (var i = 0; i < Batch; i++)
        {
            Invoke(plain);
        }

        return hits;
    }

    private void Invoke(List<Action<object>> handlers)
    {
        for (var h = 0; h < handlers.Count; h++)
        {
            handlers[h](payload);
        }
    }

    private void Hit(object? data) => hits++;

    private sealed class Listener : IEventListener
    {
        public bool isListenerValid() => true;
    }
}
