using BenchmarkDotNet.Attributes;
using Brawnix.core;
using Brawnix.game;

namespace Brawnix.Benchmarks.Economy;

/// <summary>
/// The inventory's hot calls: reading a boost item (with its refill check) as the bars do every frame,
/// and adding muscle with its immediate "ITEM_CHANGE" to a few listeners, as every lift does.
/// Goal: no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class ItemBenchmarks
{
    private EconomyState state = null!;
    private double seen;

    [GlobalSetup]
    public void Setup()
    {
        state = new EconomyState();
        var listener = new Listener();
        for (var i = 0; i < 5; i++)
        {
            QXEventDispatcher.RegisterEvent(EventName.ITEM_CHANGE, listener, data => seen += ((ItemChangeEvent)data!).count);
        }

        // Auto click running (stock 0, its step not yet due); double muscle ready (stock 1, full).
        mItem.Inst!.subItem(ITEM_ID.AD_AUTO_CLICK, 1, ITEM_CHANGE_REASON.ADV_GET);
        mItem.Inst.addItem(ITEM_ID.MUSCLE, 1, -1);
    }

    [GlobalCleanup]
    public void Cleanup() => state.Dispose();

    [Benchmark]
    public double GetItemAmount_BoostRunning() => mItem.Inst!.getItemAmount(ITEM_ID.AD_AUTO_CLICK, false);

    [Benchmark]
    public double GetItemAmount_BoostReady() => mItem.Inst!.getItemAmount(ITEM_ID.AD_DOUBLE_MUSCLE, false);

    [Benchmark]
    public bool AddItem_WithEvent() => mItem.Inst!.addItem(ITEM_ID.MUSCLE, 3, -1);

    private sealed class Listener : IEventListener
    {
        public bool isListenerValid() => true;
    }
}
