/*
 * Exercises the backup copies that FileRecordJournal keeps beside the player's record. The tests
 * change data through FileRecord, let game time pass so that copies are made, then damage, block
 * or delete the record file and start again to see which state returns. A CountingFileBridge over
 * the real file layer counts writes, while the files themselves are inspected in GameFiles.Dir.
 * init opens the record, and restart clears the static state but keeps the files and the bridge.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Tests.Support;
using Brawnix.Tests.game;

namespace Brawnix.Tests.data;

public sealed class FileRecordJournalTests : IDisposable
{
    private readonly EconomyHost host = new(tables: null, advanceWallClock: true);
    /// <summary>
    /// Initialisers run in the order written, so this bridge is installed after the host has been
    /// set up and is the one FileRecord then writes through.
    /// </summary>
    private readonly CountingFileBridge files = CountingFileBridge.Install();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Slots are numbered from 1, and each has its own file; the sum counts journal writes
    /// whichever slot they went to.
    /// </summary>
    private int JournalWrites => Enumerable.Range(1, FileRecordJournal.JOURNAL_COPIES).Sum(slot => files.WritesOf(FileRecordJournal.fileOf(slot)));

    [Fact]
    public void Rotation_keeps_the_last_three_copies_and_writes_at_most_once_a_minute()
    {
        init();
        var writeTimes = new List<double>();
        for (var second = 0; second < 300; second++)
        {
            // Changing the record every second means there is always something new to copy, so
            // only the one-minute limit holds the journal back.
            FileRecord.setData("tick", second.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var before = JournalWrites;
            host.Game.RunFor(1);
            if (JournalWrites != before)
            {
                writeTimes.Add(host.Game.Runtime.Time.TotalSeconds);
            }
        }

        Assert.Equal(5, writeTimes.Count);
        Assert.All(writeTimes.Zip(writeTimes.Skip(1)), p => Assert.True(p.Second - p.First >= 60, $"journal writes {p.First} and {p.Second}"));
        var copies = FileRecordJournal.getCopies();
        // The list comes newest first. Five copies went into three slots, so numbers 1 and 2 have
        // been overwritten.
        Assert.Equal([5L, 4L, 3L], copies.Select(c => c.seq));
        Assert.Equal(3, copies.Select(c => c.slot).Distinct().Count());
        Assert.All(copies.Zip(copies.Skip(1)), p => Assert.True(p.First.time - p.Second.time >= 60));
        Assert.Equal(3, Directory.GetFiles(GameFiles.Dir, "record_title07.journal-*").Length);

        // The record file itself keeps its format.
        Assert.StartsWith("{\"__age__\":\"", File.ReadAllText(EconomyHost.RecordPath), StringComparison.Ordinal);
    }

    public static TheoryData<string> Truncations => new() { "half", "nothing", "garbage" };

    [Theory]
    [MemberData(nameof(Truncations))]
    public void A_record_that_cannot_be_read_starts_from_the_newest_good_copy(string damage)
    {
        init();
        FileRecord.setData("level", "old");
        // After 61 seconds the next change is due for a copy, so "newest" gets one. The change
        // after it comes about a second later, too soon for another, and reaches only the record
        // file; that is why recovery below ends at "newest".
        host.Game.RunFor(61);
        FileRecord.setData("level", "newest");
        host.Game.RunFor(1);
        FileRecord.setData("level", "after the last copy");
        host.Game.RunFor(1);

        var text = File.ReadAllText(EconomyHost.RecordPath);
        var damaged = damage switch
        {
            "half" => text[..(text.Length / 2)],
            "nothing" => "",
            _ => "\u0001\u0002garbage",
        };
        File.WriteAllText(EconomyHost.RecordPath, damaged);
        restart();

        Assert.Equal("newest", FileRecord.getData("level"));
        Assert.False(FileRecord.isTemporary);
        // An empty file holds nothing worth keeping, so only the other two kinds of damage must
        // leave a copy of the broken text.
        if (damage != "nothing")
        {
            Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(GameFiles.Dir, "record_title07.damaged-*"))));
        }

        // The recovered state must also go back into the record file without any further change by
        // the player.
        host.Game.RunFor(0.6);
        Assert.Contains("\"level\":\"newest\"", File.ReadAllText(EconomyHost.RecordPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_copy_whose_checksum_fails_is_passed_over_and_a_missing_file_still_means_a_new_player()
    {
        init();
        FileRecord.setData("level", "old");
        host.Game.RunFor(61);
        FileRecord.setData("level", "newest");
        host.Game.RunFor(1);
        var newest = FileRecordJournal.getCopies()[0];
        var path = GameFiles.Dir + FileRecordJournal.fileOf(newest.slot);
        // The edit keeps the length and the JSON valid, so only the checksum can show that this
        // copy was altered.
        File.WriteAllText(path, File.ReadAllText(path).Replace("newest", "NEWEST", StringComparison.Ordinal));

        File.WriteAllText(EconomyHost.RecordPath, "{");
        restart();
        Assert.Equal("old", FileRecord.getData("level"));
        Assert.Single(FileRecordJournal.getCopies());

        // With the file gone the copies are not consulted, although one was still listed a moment
        // ago: absence means a new player, damage means recovery.
        File.Delete(EconomyHost.RecordPath);
        restart();
        Assert.Null(FileRecord.getData("level"));
    }

    [Fact]
    public void A_save_that_cannot_be_read_plays_on_the_newest_copy_without_writing_anything()
    {
        init();
        FileRecord.setData("level", "newest");
        host.Game.RunFor(1);
        var writes = files.Writes.Values.Sum();
        File.Delete(EconomyHost.RecordPath);
        // A directory under the record's name makes the path exist but impossible to read as a
        // file, which differs from both a missing and a damaged record.
        Directory.CreateDirectory(EconomyHost.RecordPath);

        var ready = false;
        var bridge = QXSDK.Reflecter.QXSdkMiddleware.sdkBridge;
        GameStatics.ResetAll();
        QXSDK.Reflecter.QXSdkMiddleware.sdkBridge = bridge;
        // restart is not used because its init expects the answer within the call; here it may
        // take some frames.
        FileRecord.init(suc => ready = suc);
        Assert.True(host.Game.RunUntil(() => ready, 2));

        Assert.True(FileRecord.isTemporary);
        Assert.Equal("newest", FileRecord.getData("level"));
        FileRecord.setData("level", "played");
        // Two minutes would be enough for record and journal writes alike, so an unchanged total
        // shows that temporary play touches neither.
        host.Game.RunFor(120);
        Assert.Equal(writes, files.Writes.Values.Sum());
    }

    [Fact]
    public void The_settings_screen_can_restore_a_listed_copy_which_nothing_of_the_run_overwrites()
    {
        init();
        FileRecord.setData("level", "old");
        host.Game.RunFor(61);
        FileRecord.setData("level", "now");
        host.Game.RunFor(1);
        host.Listen(FileRecordJournal.RECORD_RESTORED);
        var copies = FileRecordJournal.getCopies();
        Assert.Equal(2, copies.Count);
        var older = copies[1];
        var before = File.ReadAllText(EconomyHost.RecordPath);

        // The argument is the slot of a copy, not its place in the list; an unknown slot such as
        // 99 answers false and raises no event.
        Assert.True(FileRecordJournal.restoreCopy(older.slot));
        Assert.False(FileRecordJournal.restoreCopy(99));

        // Memory and file both hold the old state without a frame having run, and the record that
        // was replaced is kept under its own name.
        Assert.Equal("old", FileRecord.getData("level"));
        Assert.Contains("\"level\":\"old\"", File.ReadAllText(EconomyHost.RecordPath), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(Assert.Single(Directory.GetFiles(GameFiles.Dir, "record_title07.replaced-*"))));
        host.Pump();
        Assert.Equal([(FileRecordJournal.RECORD_RESTORED, (object?)older)], host.Events);

        // The running game may still change its data, but neither the timed write nor an explicit
        // flush may put that over the restored file. Writing is held back until the next start.
        FileRecord.setData("level", "changed by the running game");
        host.Game.RunFor(1);
        FileRecord.flush();
        Assert.Contains("\"level\":\"old\"", File.ReadAllText(EconomyHost.RecordPath), StringComparison.Ordinal);

        restart();
        Assert.Equal("old", FileRecord.getData("level"));
    }

    private static void init()
    {
        // No frame runs between the call and the check, so FileRecord must call back before init
        // returns.
        var ready = false;
        FileRecord.init(suc => ready = suc);
        Assert.True(ready);
    }

    // A new start of the game on the same files.
    private void restart()
    {
        // The bridge is carried across the reset so that the counting one stays in place and its
        // counts go on.
        var bridge = QXSDK.Reflecter.QXSdkMiddleware.sdkBridge;
        GameStatics.ResetAll();
        QXSDK.Reflecter.QXSdkMiddleware.sdkBridge = bridge;
        init();
    }
}
