/*
 * Drives FileRecord and the managers that store their data in it through unreadable files, failing
 * or slow writes and damaged content. CountingFileBridge stands between the game and the disk: it
 * counts writes and can make reads fail, make writes fail or hold them at a gate. Each test
 * installs it and prepares a file before FileRecord.init or host.Start reads the save, then runs
 * game time so that the periodic save ticks happen. The results are read from the file, from the
 * damaged copies beside it, from the log and from bNeedFlush.
 */
using System.Threading;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.Tests.Support;
using Brawnix.Tests.game;
using QXSDK.Reflecter;

namespace Brawnix.Tests.data;

/// <summary>What happens to the player's save when the file, a part of it or a write goes wrong.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    /// <summary>
    /// The value of items_data is itself JSON stored as a string, hence the escaped quotes inside
    /// it.
    /// </summary>
    private const string Muscle = """{"__age__":"9","__version__":"1","__files__":"","items_data":"{\"3\":{\"amount\":30000,\"bRepeated\":false}}"}""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host,
    /// and Dispose ends it.
    /// </summary>
    private readonly EconomyHost host = new();

    public void Dispose() => host.Dispose();

    private static string[] Copies() => Directory.GetFiles(GameFiles.Dir, "record_title07.damaged-*");

    [Theory]
    [InlineData("android")]
    [InlineData("desktop")]
    public void A_save_that_cannot_be_read_is_retried_then_never_written_over(string transport)
    {
        QXSDKBridge inner = transport == "desktop" ? new NativeBridge() : new AndroidBridge();
        QXSdkMiddleware.sdkBridge = inner;
        var path = EconomyHost.RecordPath;
        var files = CountingFileBridge.Install(inner);
        // A directory in the place of the file makes each read attempt fail. It also shows at the
        // end that nothing has replaced what was there.
        Directory.CreateDirectory(path);
        host.Listen(FileRecord.RECORD_TEMPORARY);
        var toasts = new List<object?>();
        QXEventDispatcher.RegisterCommonEvent(EventName.UI_SHOW_TIP, toasts.Add);
        bool? ready = null;
        FileRecord.init(suc => ready = suc);
        // Null means the callback has not run yet. The retries are spread over later frames, so
        // init returns before the outcome is known.
        Assert.Null(ready);

        Assert.True(host.Game.RunUntil(() => ready != null, 2));
        // The start still reports success: the game goes on with a temporary record instead of
        // stopping.
        Assert.True(ready);
        Assert.Equal(FileRecord.READ_ATTEMPTS, host.Game.Log.Count("FileRecord._readRecord 存档无法读取 ("));
        Assert.True(FileRecord.isTemporary);
        host.Pump();
        Assert.Equal([(FileRecord.RECORD_TEMPORARY, (object?)FileRecord.TEMPORARY_RECORD_TIP)], host.Events);
        Assert.Equal([FileRecord.TEMPORARY_RECORD_TIP], toasts);

        // The temporary record works as usual in memory. The save ticks, an explicit flush and the
        // shutdown each get a chance to write it, and the write count has to stay 0 through all
        // three.
        FileRecord.setData("music", "0");
        Assert.Equal("0", FileRecord.getData("music"));
        host.Game.RunFor(2);
        FileRecord.flush();
        host.Game.Runtime.Shutdown();
        Assert.Equal(0, files.WritesOf("record_title07"));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_save_readable_at_the_second_attempt_is_used()
    {
        var files = CountingFileBridge.Install();
        EconomyHost.WriteSave(Muscle);
        // Only the first read fails, so the retry finds the real save: age 9 and 30000 of item 3,
        // no temporary record and no damaged copy.
        files.UnreadableReads = 1;
        var ready = false;
        FileRecord.init(suc => ready = suc);

        Assert.True(host.Game.RunUntil(() => ready, 1));
        Assert.False(FileRecord.isTemporary);
        Assert.Equal("9", FileRecord.getData("__age__"));
        Assert.Contains("30000", FileRecord.getData("items_data"), StringComparison.Ordinal);
        Assert.Empty(Copies());
    }

    [Fact]
    public void A_failed_write_keeps_the_record_dirty_until_a_write_succeeds_also_at_shutdown()
    {
        var files = CountingFileBridge.Install();
        init();
        // Lets the first record reach the disk before failures are switched on, so the two
        // failures hit the writes that carry bAgree.
        host.Game.RunFor(0.6);
        files.FailWrites = 2;

        FileRecord.setData("bAgree", "1");
        host.Game.RunFor(0.6);
        // The flag stays set after a failed write; it is what makes the next tick try again. The
        // file still holds the earlier record without bAgree.
        Assert.True(FileRecord.bNeedFlush);
        Assert.DoesNotContain("bAgree", File.ReadAllText(EconomyHost.RecordPath), StringComparison.Ordinal);
        Assert.Single(host.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("存档写入失败", StringComparison.Ordinal));

        // The second failure is the last tick; the flush on shutdown writes it.
        host.Game.RunFor(0.5);
        var path = EconomyHost.RecordPath;
        host.Game.Runtime.Shutdown();
        Assert.False(FileRecord.bNeedFlush);
        Assert.Contains("\"bAgree\":\"1\"", File.ReadAllText(path), StringComparison.Ordinal);
        // Four writes: the first record, the two failures and the one at shutdown. Failed attempts
        // are counted too.
        Assert.Equal(4, files.WritesOf("record_title07"));
    }

    [Fact]
    public void Written_in_the_background_a_slow_disk_holds_up_no_frame_and_nothing_is_lost()
    {
        var files = CountingFileBridge.Install();
        FileRecord.writeInBackground = true;
        init();
        var path = EconomyHost.RecordPath;
        using var gate = new ManualResetEventSlim();
        // The gate starts closed, so a background write waits on its thread until Set is called.
        files.Gate = gate;

        // The disk does not answer: frames go on, changes pile up, one write waits on the thread.
        FileRecord.setData("bAgree", "1");
        host.Game.RunFor(2);
        FileRecord.setData("bAgree", "2");
        host.Game.RunFor(0.6);
        Assert.Equal(0, files.WritesOf("record_title07"));

        // Once it answers, the next tick writes the latest record.
        gate.Set();
        // The first wait lets the held write finish, which may still carry the value 1. The tick
        // after it starts a write with 2, and the second wait makes sure that one is on disk
        // before the file is read.
        FileRecord.waitForWrites();
        host.Game.RunFor(0.6);
        FileRecord.waitForWrites();
        Assert.Contains("\"bAgree\":\"2\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(FileRecord.bNeedFlush);

        // A failed write is taken in at the next tick: dirty again, said once, written again.
        files.FailWrites = 1;
        // The first tick starts the write that fails on the thread. The failure is noticed only at
        // a later tick, which starts the second write, so each run of frames is followed by a
        // wait.
        FileRecord.setData("bAgree", "3");
        host.Game.RunFor(0.6);
        FileRecord.waitForWrites();
        host.Game.RunFor(0.5);
        FileRecord.waitForWrites();
        Assert.Contains("\"bAgree\":\"3\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Single(host.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("存档写入失败", StringComparison.Ordinal));

        // A change just before the game ends: the flush waits for a write under way, then writes it.
        gate.Reset();
        FileRecord.setData("bAgree", "4");
        host.Game.RunFor(0.6);
        FileRecord.setData("bAgree", "5");
        // Shutdown blocks this thread until the held write of 4 is done, so the gate has to be
        // opened from another thread. Opening it after the shutdown call would never happen, and
        // the test would hang.
        _ = Task.Delay(200).ContinueWith(_ => gate.Set(), TaskScheduler.Default);
        host.Game.Runtime.Shutdown();
        Assert.False(FileRecord.bNeedFlush);
        Assert.Contains("\"bAgree\":\"5\"", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_copies_are_the_file_bytes_as_they_are_and_never_overwrite_an_earlier_copy()
    {
        CountingFileBridge.Install();
        // The fixed seed gives the same bytes on each run. Random bytes are mostly not valid
        // UTF-8, so a copy made by decoding and encoding text would differ from the file.
        var random = new Random(11);
        var saves = new List<byte[]>();
        for (var start = 0; start < 6; start++)
        {
            var bytes = new byte[4096];
            random.NextBytes(bytes);
            saves.Add(bytes);
            Directory.CreateDirectory(GameFiles.Dir);
            File.WriteAllBytes(EconomyHost.RecordPath, bytes);

            // Six damaged starts in the same second.
            Brawnix.core.GameStatics.ResetAll();
            CountingFileBridge.Install();
            init();
        }

        var copies = Copies().Select(File.ReadAllBytes).ToList();
        Assert.Equal(6, copies.Count);
        // With exactly six copies and six different saves, finding each save among the copies
        // means none was overwritten or stored twice.
        Assert.All(saves, s => Assert.Contains(copies, c => c.AsSpan().SequenceEqual(s)));
    }

    /// <summary>
    /// Each row breaks one part in another way: no JSON at all, a word for a number, nesting
    /// 100,000 levels deep, a fraction for a whole level, and an array where the part is expected.
    /// The file around the part stays readable.
    /// </summary>
    public static TheoryData<string, string> DamagedParts => new()
    {
        { "items_data", "not json" },
        { "items_data", """{"3":{"amount":"lots"}}""" },
        { "items_data", new string('[', 100_000) + new string(']', 100_000) },
        { "mgrGame", """{"liftingItemLevel":"two"}""" },
        { "mgrGame", """{"liftingItemLevel":2.5}""" },
        { "aotu_increase_data", "[1]" },
    };

    [Theory]
    [MemberData(nameof(DamagedParts))]
    public void A_damaged_part_is_kept_with_the_whole_file_before_it_is_reset(string key, string value)
    {
        CountingFileBridge.Install();
        EconomyHost.WriteSave(("items_data", """{"3":{"amount":30000,"bRepeated":false}}"""), (key, value));
        // Taken before the start, because the game later writes the reset record over this file.
        var original = File.ReadAllBytes(EconomyHost.RecordPath);
        host.Start();
        host.Game.RunFor(1);

        // Assert.Single also returns the one path it found, so this checks both the number of
        // copies and their bytes.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Copies())));
        Assert.NotEqual(original, File.ReadAllBytes(EconomyHost.RecordPath));
    }

    [Fact]
    public void Damaged_items_and_progression_in_one_save_make_one_copy()
    {
        CountingFileBridge.Install();
        // Both parts fail to parse, each in its own manager, yet the file they came from is copied
        // once.
        EconomyHost.WriteSave(("items_data", "{"), ("mgrGame", "{"));
        var original = File.ReadAllBytes(EconomyHost.RecordPath);
        host.Start();

        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Copies())));
    }

    [Fact]
    public void Progression_numbers_written_as_3_0_or_6_39e10_are_read()
    {
        CountingFileBridge.Install();
        // Whole numbers may be written with a fraction of zero or an exponent: 2.0 reads as 2,
        // while 2.5 counts as damage in the rows above. 6.39e10 is 63,900,000,000, more than an
        // int can hold, so that field has to be read as a long.
        EconomyHost.WriteSave(("mgrGame", """{"avatarId":1.0,"liftingSpeedLevel":1.0,"liftingItemLevel":2.0,"currHeight":5.5,"lastAutoAlertLimitLessStackTime":6.39e10,"lastOnlineTime":1.7e9}"""));
        host.Start();

        Assert.Equal((1, 1, 2), (mgrGame.getAvatarId(), mgrGame.getLiftingSpeedLevel(), mgrGame.getLiftingItemLevel()));
        Assert.Equal(5.5f, mgrGame.getCurrHeight());
        Assert.Equal(63_900_000_000L, mgrGame.saveInfo.lastAutoAlertLimitLessStackTime);
        Assert.Empty(Copies());
    }

    /// <summary>
    /// Fits only starts whose callback comes before init returns. Where a read has to be retried
    /// the callback comes frames later, so those tests call FileRecord.init themselves and run the
    /// game until it answers.
    /// </summary>
    private static void init()
    {
        var ready = false;
        FileRecord.init(suc => ready = suc);
        Assert.True(ready);
    }
}
