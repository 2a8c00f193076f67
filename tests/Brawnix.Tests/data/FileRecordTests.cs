/*
 * Covers the life of the player's record in FileRecord: creation, delayed saving, reading back,
 * damage, extra files and wiping. Most tests open the record with init, change it with setData and
 * let the host run until the delayed write has happened; flush and shutdown write without that
 * wait. CountingFileBridge counts the writes that reach the real files, and MemoryFiles replaces
 * the disk where one test reads hundreds of saves. FileRecord is static, so the record, its file
 * name and the bridge are shared by whatever runs within a test.
 */
using Brawnix.Tests.Support;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Tests.game;
using QXSDK.Reflecter;

namespace Brawnix.Tests.data;

public sealed class FileRecordTests : IDisposable
{
    /// <summary>
    /// The three messages are compared whole, so rewording one in FileRecord means changing it here
    /// too.
    /// </summary>
    private const string NotFound = "提示] FileRecord._readRecord 存档未找到！重置存档！";
    private const string Damaged = "警告] FileRecord._readRecord 存档数据损坏！重置存档！";
    private const string VersionChanged = "警告] FileRecord._readRecord 存档版本改变！重置存档！";
    /// <summary>
    /// A fresh record as compact JSON with its keys in this order; it is compared as exact text.
    /// </summary>
    private const string NewRecord = """{"__age__":"0","__version__":"1","__files__":""}""";

    private readonly EconomyHost host = new(tables: null);
    private readonly CountingFileBridge files = CountingFileBridge.Install();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_first_start_writes_a_new_record_within_half_a_second()
    {
        init();
        Assert.Contains(host.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == NotFound);
        // init only marks the new record for saving; the file appears with the delayed write.
        Assert.False(File.Exists(EconomyHost.RecordPath));

        host.Game.RunFor(0.5);
        Assert.Equal(NewRecord, File.ReadAllText(EconomyHost.RecordPath));
    }

    [Fact]
    public void Ten_changes_in_one_frame_cost_one_write_and_age_the_record_by_ten()
    {
        init();
        // Lets the write of the new record pass first, so that it is not counted with the changes
        // below.
        host.Game.RunFor(0.6);
        var writesBefore = files.WritesOf("record_title07");

        for (var i = 0; i < 10; i++)
        {
            // The ten values fall on three keys: k0 ends with v9, k1 with v7 and k2 with v8. The
            // age still rises by ten, because it counts calls and not keys.
            FileRecord.setData("k" + (i % 3), "v" + i);
        }

        host.Game.RunFor(0.6);
        Assert.Equal(writesBefore + 1, files.WritesOf("record_title07"));
        Assert.Equal("10", FileRecord.getData("__age__"));
        Assert.Equal(
            """{"__age__":"10","__version__":"1","__files__":"","k0":"v9","k1":"v7","k2":"v8"}""",
            File.ReadAllText(EconomyHost.RecordPath));

        // Without a further change no write may follow, so saving does not simply repeat on a
        // timer.
        host.Game.RunFor(2);
        Assert.Equal(writesBefore + 1, files.WritesOf("record_title07"));
    }

    [Fact]
    public void A_saved_record_reads_back_with_its_order_and_escaped_values()
    {
        // The keys stand in another order than in a new record and the text has extra spaces.
        // Saving must keep the order and drop the spaces, and one change takes the age from 7 to
        // 8.
        EconomyHost.WriteSave("""{ "__version__": "1", "__age__": "7", "mgrGame": "{\"a\":1}", "名字": "猛男", "__files__": "" }""");
        init();
        Assert.Contains(host.Game.Log.Entries, e => e.Message == "---> 读取存档！");
        Assert.Equal("""{"a":1}""", FileRecord.getData("mgrGame"));
        Assert.Null(FileRecord.getData("never-set"));

        FileRecord.setData("名字", "女孩");
        FileRecord.flush();
        Assert.Equal(
            """{"__version__":"1","__age__":"8","mgrGame":"{\"a\":1}","名字":"女孩","__files__":""}""",
            File.ReadAllText(EconomyHost.RecordPath));
    }

    /// <summary>
    /// A record must be one flat object whose values are strings, so a number, a nested object, a
    /// null or a broken surrogate counts as damage. A readable record whose version is missing or
    /// differs from "1" gets the other warning.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "   ", Damaged },
        { "not json", Damaged },
        { "[\"__version__\",\"1\"]", Damaged },
        { "\"1\"", Damaged },
        { "{\"__version__\":1}", Damaged },
        { "{\"__version__\":\"1\",\"items_data\":{\"2\":5}}", Damaged },
        { "{\"__version__\":\"1\",\"a\":null}", Damaged },
        { "{\"__version__\":\"1\"", Damaged },
        { "{\"__version__\":\"1\",\"name\":\"\\ud800\"}", Damaged },
        { "{\"__version__\":\"1\",\"\\udc00\":\"x\"}", Damaged },
        { "{\"__version__\":\"2\",\"mgrGame\":\"x\"}", VersionChanged },
        { "{\"mgrGame\":\"x\"}", VersionChanged },
        { "{\"__version__\":\"1123698745\"}", VersionChanged },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_save_starts_a_new_record_and_is_kept_as_a_copy_first(string save, string warning)
    {
        EconomyHost.WriteSave(save);
        init();

        Assert.Contains(host.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == warning);
        Assert.Null(FileRecord.getData("mgrGame"));
        Assert.Equal("1", FileRecord.getData("__version__"));
        // The refused text must survive unchanged under a new name, because the new record
        // overwrites the file half a second later.
        var copies = Directory.GetFiles(GameFiles.Dir, "record_title07.damaged-*");
        Assert.Equal(save, File.ReadAllText(Assert.Single(copies)));
        // The decoder logs an error only when it cannot read the text; a foreign version decodes
        // well and gives just the warning.
        Assert.Equal(
            warning == Damaged,
            host.Game.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("FileRecord._decodeData ", StringComparison.Ordinal)));

        host.Game.RunFor(0.5);
        Assert.Equal(NewRecord, File.ReadAllText(EconomyHost.RecordPath));
    }

    [Fact]
    public void A_record_cut_at_any_byte_either_loads_whole_or_resets()
    {
        var full = """{"__age__":"412","__version__":"1","__files__":"","items_data":"{\"1\":{\"amount\":0,\"bRepeated\":false},\"2\":{\"amount\":150.5,\"bRepeated\":false}}","mgrGame":"{\"avatarId\":2,\"currHeight\":63.5}","music":"1"}""";
        var memory = new MemoryFiles();
        // Hundreds of reads run in memory instead of on disk. init is not called, so the file name
        // is set by hand and _readRecord is called directly.
        QXSdkMiddleware.sdkBridge = memory;
        FileRecord.RECORD_DATA_FILE = "record_title07";
        var bytes = System.Text.Encoding.UTF8.GetBytes(full);
        // The loop includes the full length, the one case that must load. The text is plain ASCII,
        // so a cut at any byte gives an exact prefix, and each shorter one lacks the closing
        // brace.
        for (var cut = 0; cut <= bytes.Length; cut++)
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes, 0, cut);
            // Clearing removes the damaged copy of the previous cut, which could otherwise be
            // mistaken for the one expected now.
            memory.Files.Clear();
            memory.Files["record_title07"] = text;
            var called = false;
            FileRecord._readRecord(suc => called = suc);

            Assert.True(called);
            Assert.Equal("1", FileRecord.getData("__version__"));
            if (cut == bytes.Length)
            {
                Assert.Equal("412", FileRecord.getData("__age__"));
                Assert.Equal("1", FileRecord.getData("music"));
            }
            else
            {
                Assert.Equal("0", FileRecord.getData("__age__"));
                Assert.Null(FileRecord.getData("mgrGame"));
                // Only cut 0 leaves an empty text, and for that no kept copy is asked.
                if (text.Trim().Length > 0)
                {
                    Assert.Contains(memory.Files, f => f.Key.StartsWith("record_title07.damaged-", StringComparison.Ordinal) && f.Value == text);
                }
            }
        }
    }

    [Fact]
    public void A_repeated_key_in_the_save_keeps_the_last_value_with_one_warning_naming_it()
    {
        EconomyHost.WriteSave("""{"__age__":"1","__version__":"1","music":"0","music":"1","music":"2","__files__":""}""");
        init();

        Assert.Equal("2", FileRecord.getData("music"));
        // The key comes three times, yet the two repeats give a single warning that ends with its
        // name.
        Assert.Single(host.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith(": music", StringComparison.Ordinal));
    }

    [Fact]
    public void Extra_files_are_listed_once_and_deleted_with_the_record()
    {
        init();
        FileRecord.setDataToFile("a", "text a");
        FileRecord.setDataToFile("b", "text b");
        FileRecord.setDataToFile("a", "text a2");
        // Writing a again replaces its text but does not list it twice. The list matters because
        // it tells the reset below which extra files to delete.
        Assert.Equal("a;b", FileRecord.getData("__files__"));
        Assert.Equal("text a2", File.ReadAllText(GameFiles.Dir + "a"));
        string? read = null;
        FileRecord.getDataFromFile("b", t => read = t);
        Assert.Equal("text b", read);

        FileRecord.resetRecord();
        Assert.False(File.Exists(GameFiles.Dir + "a"));
        Assert.False(File.Exists(GameFiles.Dir + "b"));
        Assert.Equal("", FileRecord.getData("__files__"));
    }

    [Fact]
    public void Closing_the_game_writes_the_last_changes_at_once()
    {
        init();
        host.Game.RunFor(0.6);
        FileRecord.setData("bAgree", "1");
        // A single frame is shorter than the delay before a write, so the change found in the file
        // afterwards was saved by the shutdown.
        host.Game.Step();
        var path = EconomyHost.RecordPath;
        host.Game.Runtime.Shutdown();

        Assert.Contains("\"bAgree\":\"1\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(FileRecord.bNeedFlush);
    }

    [Fact]
    public void A_debug_wipe_leaves_no_file_and_a_foreign_version_in_memory()
    {
        init();
        FileRecord.setData("mgrGame", "x");
        FileRecord.flush();
        FileRecord.deletAllData(clear: true);

        Assert.False(File.Exists(EconomyHost.RecordPath));
        Assert.Empty(Directory.GetFiles(GameFiles.Dir, "record_title07.journal-*"));
        Assert.Null(FileRecord.getData("mgrGame"));
        // This version is one that the loader refuses, as the last row of BadSaves shows, so the
        // emptied memory cannot pass for a valid record.
        Assert.Equal("1123698745", FileRecord.getData("__version__"));
        // A second is longer than the delay before a write, so the wipe must leave no save pending
        // that would bring the file back.
        host.Game.RunFor(1);
        Assert.False(File.Exists(EconomyHost.RecordPath));
    }

    [Fact]
    public void Writes_replace_the_file_through_a_temporary_one()
    {
        var bridge = new AndroidBridge();
        Directory.CreateDirectory(GameFiles.Dir);
        // A leftover temporary file must neither stop the next write nor end up in the result.
        File.WriteAllText(GameFiles.Dir + "f.tmp", "left over by an interrupted write");
        bridge.writeFile("f", "one");
        bridge.writeFile("f", "二");

        Assert.Equal("二", File.ReadAllText(GameFiles.Dir + "f"));
        Assert.False(File.Exists(GameFiles.Dir + "f.tmp"));
    }

    private static void init()
    {
        // The flag is checked straight after the call, so these tests depend on init answering
        // without a frame.
        var ready = false;
        FileRecord.init(suc => ready = suc);
        Assert.True(ready);
    }

    private sealed class MemoryFiles : QXSDKBridge
    {
        public Dictionary<string, string> Files { get; } = [];

        public void initSDK(Action<bool> callback, Action<string> resCallback) => callback(true);

        public void request(string json, Action<string>? callback)
        {
        }

        /// <summary>
        /// A missing file answers with an empty text, and the callback runs within the call, which
        /// the cut test needs because it checks its flag at once.
        /// </summary>
        public void readFile(string file, Action<string>? callback) => callback?.Invoke(Files.GetValueOrDefault(file, ""));

        public void writeFile(string file, string data) => Files[file] = data;

        public void deleteFile(string file) => Files.Remove(file);

        public string? copyFile(string file, string copyName)
        {
            // Takes the first free name, so an earlier copy is never overwritten: copyName, then
            // copyName-2, then copyName-3. The name used is returned; a missing source file
            // throws.
            var name = copyName;
            for (var i = 2; Files.ContainsKey(name); i++)
            {
                name = copyName + "-" + i;
            }

            Files[name] = Files[file];
            return name;
        }
    }
}
