using BenchmarkDotNet.Attributes;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.sdkhost;

namespace Brawnix.Benchmarks.Sdk;

/// <summary>
/// Storing one ad record into a full persistent statistics queue of N records (the bound set to N;
/// 20,000 is the default), so each store also drops the oldest, on the desktop file layer. Goal: the
/// same cost at every size, at most 0.1 ms (a change is appended to the queue's journal; the journal
/// is folded into the stored queue once it outgrows it, which this mean includes).
/// </summary>
[MemoryDiagnoser]
public class StatisQueueBenchmarks
{
    private const string Record =
        "{\"typeid\":\"title07-3\",\"updata\":[\"2026-01-05 09:00:00\",\"0f3c2a1e-7b4d-4c1a-9e2f-1a2b3c4d5e6f_desktop\",\"\",\"net\",\"video\"," +
        "\"loadAdvSuccess\",\"\",\"1.0.0\",\"1.0.0\",\"\",\"adv_video_1\",\"广告标签\",\"\",\"arg-12\",\"\"]}";

    private HeadlessHost host = null!;
    private QXStatisStorage storage = null!;

    [Params(100, 2000, 20000)]
    public int Queued { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost(new HeadlessHostOptions { AdvanceWallClock = false });
        QXConfig.Inst.mergeJsonData![QXStatisStorage.MAX_CACHE_KEY] = Queued;
        storage = QXStatisStorage.Inst;
        storage.saveItems(Enumerable.Repeat(Record, Queued));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public int saveItem()
    {
        storage.saveItem(Record);
        return storage.cacheNum();
    }
}
