using BenchmarkDotNet.Attributes;
using Brawnix.core;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The game's event bus per event: queued dispatch with its pump, and immediate dispatch to 1 and
/// 10 handlers against invoking the same handlers from a plain list. Must not allocate.
/// </summary>
[MemoryDiagnoser]
public class EventDispatchBenchmarks
{
    private const int Batch = 100;
    private const string Event = "MSG_PLAYER_DO_LIFTING_CLICK";
    private readonly object payload = new();
    private readonly Dispatcher queued = new(true);
    private readonly Dispatcher one = new(true);
    private readonly Dispatcher ten = new(true);
    private readonly Dispatcher mixed = new(true);
    private readonly string[] mixedNames = ["ITEM_CHANGE", "MSG_AVATAR_HEIGHT_CHANGED", "RES_LOAD_PROGRESS", "ADV_SHOW_SUC"];
    private readonly List<Action<object>> plainOne = [];
    private readonly List<Action<object>> plainTen = [];
    private int hits;

    [GlobalSetup]
    public void Setup()
    {
        var listener = new Listener();
        queued.RegisterEvent(Event, listener, Hit);
        one.RegisterEvent(Event, listener, Hit);
        plainOne.Add(Hit);
        foreach (var name in mixedNames)
        {
            mixed.RegisterEvent(name, listener, Hit);
        }

        for (var i = 0; i < 10; i++)
        {
            ten.RegisterEvent(Event, listener, Hit);
            plainTen.Add(Hit);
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
    public int Immediate1Handler()
    {
        for (var i = 0; i < Batch; i++)
        {
            one.DispatchEventImm(Event, payload);
        }

        return hits;
    }

    /// <summary>Four names in turn, one handler each: lookups that do not repeat the last name.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int Immediate1HandlerFourNames()
    {
        for (var i = 0; i < Batch; i++)
        {
            mixed.DispatchEventImm(mixedNames[i & 3], payload);
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int PlainList1Handler()
    {
        for (var i = 0; i < Batch; i++)
        {
            Invoke(plainOne);
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int Immediate10Handlers()
    {
        for (var i = 0; i < Batch; i++)
        {
            ten.DispatchEventImm(Event, payload);
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int PlainList10Handlers()
    {
        for (var i = 0; i < Batch; i++)
        {
            Invoke(plainTen);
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
