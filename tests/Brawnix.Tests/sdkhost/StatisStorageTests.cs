/*
 * Checks that the statistics queue survives a kill and copes with damaged files. The queue lives
 * in two files, an array with the stored records and a journal to which later changes are
 * appended; loading reads the array and replays the journal on it. Tests change the queue or
 * damage a file, call Restart to drop the state in memory, then read StatisHost.Storage, which
 * loads from disk again.
 */
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

/// <summary>The stored statistics queue: appended changes, restarts after a kill, damaged files.</summary>
public class StatisStorageTests
{
    /// <summary>
    /// Builds a record as the JSON text that the queue stores; the id makes records distinguishable
    /// in the order checks.
    /// </summary>
    private static string Record(string id) => "{\"typeid\":\"gid-7\",\"updata\":[\"" + id + "\"]}";

    /// <summary>
    /// Resets static state, so the next use of the storage has to load from disk. The log switch is
    /// static as well and is set again afterwards.
    /// </summary>
    private static void Restart()
    {
        // What a killed process leaves: nothing is written on the way out.
        GameStatics.ResetAll();
        QXLog.isOpen = true;
    }

    [Fact]
    public void changes_are_appended_without_rewriting_the_stored_queue_and_a_restart_after_a_kill_has_them()
    {
        using var host = new StatisHost();
        Directory.CreateDirectory(host.QXSdkDir);
        File.WriteAllText(host.StorageFile, new JsonArray(Record("a"), Record("b")).ToJsonString());
        Assert.Equal([Record("a"), Record("b")], StatisHost.Storage.cacheList);
        // Taken after loading, to prove later that the changes went to the journal only.
        var array = File.ReadAllBytes(host.StorageFile);

        StatisHost.Storage.saveItem(Record("c"));
        StatisHost.Storage.saveItems([Record("d"), Record("e")]);
        // Starting from a b c d e, the pop removes a. The batch takes b and c, and restoring it
        // puts them at the end: d e b c. The next batch takes d and the commit drops it for good,
        // leaving e b c.
        Assert.Equal([Record("a")], StatisHost.Storage.popItems(1));
        var batch = StatisHost.Storage.takeBatch(2)!;
        StatisHost.Storage.restoreBatch(batch);
        StatisHost.Storage.commitBatch(StatisHost.Storage.takeBatch(1)!);

        Assert.Equal(array, File.ReadAllBytes(host.StorageFile));
        string[] expected = [Record("e"), Record("b"), Record("c")];
        Assert.Equal(expected, StatisHost.Storage.cacheList);
        Restart();
        Assert.Equal(expected, StatisHost.Storage.cacheList);
        // A second restart shows that loading and replaying does not itself alter the stored
        // queue.
        Restart();
        Assert.Equal(expected, StatisHost.Storage.cacheList);
        Assert.Equal(expected, host.StoredTexts());
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("stale")]
    [InlineData("garbage")]
    [InlineData("surrogate")]
    public void a_journal_line_cut_short_or_a_journal_of_another_queue_is_ignored(string damage)
    {
        using var host = new StatisHost();
        StatisHost.Storage.saveItems([Record("a"), Record("b")]);
        switch (damage)
        {
            // The appended line lacks its closing quote and line break, as when a process dies
            // while writing.
            case "cut":
                File.AppendAllText(host.JournalFile, "+\"{\\\"typeid\\\":\\\"gi");
                break;
            // The array already holds both records, so replaying the old journal on top would give
            // a, b, a, b.
            case "stale":
                // A fold that wrote its array but died before starting the new journal.
                File.WriteAllText(host.StorageFile, new JsonArray(Record("a"), Record("b")).ToJsonString());
                break;
            case "garbage":
                // Each line is malformed in its own way; skipping them must not cost the valid
                // entries before them.
                File.AppendAllText(host.JournalFile, "- x 99\n?\n+5\n");
                break;
            case "surrogate":
                File.AppendAllText(host.JournalFile, "+\"{\\\"typeid\\\":\\\"\\ud800\\\"}\"\n");
                break;
        }

        Restart();

        Assert.Equal([Record("a"), Record("b")], StatisHost.Storage.cacheList);
    }

    [Fact]
    public void an_unreadable_queue_is_kept_byte_for_byte_before_starting_empty_and_no_copy_overwrites_another()
    {
        using var host = new StatisHost();
        Directory.CreateDirectory(host.QXSdkDir);
        var damaged = new byte[4096];
        new Random(7).NextBytes(damaged);
        // The fixed seed gives the same bytes on each run, and the leading brace ensures that the
        // content cannot pass for an array.
        damaged[0] = (byte)'{';

        for (var start = 0; start < 3; start++)
        {
            // Removes the journal of the previous round, so that only the damaged array decides
            // what is loaded.
            File.Delete(host.JournalFile);
            File.WriteAllBytes(host.StorageFile, damaged);
            Restart();
            // Reading the count triggers the load, which makes the copy and starts empty.
            Assert.Equal(0, StatisHost.Storage.cacheNum());
        }

        var copies = Directory.GetFiles(host.QXSdkDir, "QXStatis_Storage_Key.damaged-*");
        // The contents are identical each time, yet each start must add a copy under a name of its
        // own.
        Assert.Equal(3, copies.Length);
        Assert.All(copies, c => Assert.Equal(damaged, File.ReadAllBytes(c)));
        Assert.True(host.Game.Log.Contains(Brawnix.Engine.Logging.LogLevel.Warning, "starting empty"));
        // After the copy is made, the damaged file is replaced by an empty array, so the next
        // start finds a readable queue.
        Assert.Equal("[]", File.ReadAllText(host.StorageFile));
    }
}
