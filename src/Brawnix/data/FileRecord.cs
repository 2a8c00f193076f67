using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brawnix.core;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Storage;
using Brawnix.Engine.Timers;
using QXSDK.Reflecter;

namespace Brawnix.data;

/// <summary>Writes one record value's text as UTF-8 (a manager's state, serialised when the record is written).</summary>
public delegate void RecordValueSource(IBufferWriter<byte> utf8);

/// <summary>
/// The game's only persistent store: string keys to string values, saved as one compact JSON object
/// of string members through the SDK file layer. Changes mark the record dirty; a 0.5 s timer writes
/// the whole record, so any number of changes in one period cost one write.
/// </summary>
public static class FileRecord
{
    public const string RECORD_VERSION_KEY = "__version__";
    public const string RECORD_AGE_KEY = "__age__";
    public const string RECORD_FILES_KEY = "__files__";
    public const string RECORD_VERSION = "1";

    /// <summary>Reads of a save that exists but cannot be read, before the game goes on without it.</summary>
    public const int READ_ATTEMPTS = 3;
    public const float READ_RETRY_SECONDS = 0.25f;

    /// <summary>Raised on the game's bus (queued, the tip text as payload) when the run goes on with a temporary record.</summary>
    public const string RECORD_TEMPORARY = "RECORD_TEMPORARY";

    /// <summary>Said to the player when the save cannot be read and this run's progress is not kept.</summary>
    public const string TEMPORARY_RECORD_TIP = "存档暂时无法读取，本次游戏进度不会保存";

    public static string RECORD_DATA_FILE = "";
    public static OrderedDictionary<string, string>? record;
    public static bool bNeedFlush;
    public static bool writeEnable = true;

    /// <summary>
    /// Timed writes go to a writer thread (the window turns this on): their file work never holds up a
    /// frame, and a failed one keeps the record dirty as before. Flushes (pause, focus loss, every way
    /// out) wait for a write under way, then write at once.
    /// </summary>
    public static bool writeInBackground;

    private static RecordWriter? backgroundWriter;

    /// <summary>
    /// The save exists but could not be read: the record in memory is a temporary one that is never
    /// written over the file. <see cref="TEMPORARY_RECORD_TIP"/> is then the text for the player.
    /// </summary>
    public static bool isTemporary;

    /// <summary>A journal copy was restored: the file holds it and this run writes the record no more.</summary>
    public static bool isFrozen;

    private static readonly ScheduledCallback TimerCallback = _onTimerSpan;
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };
    private static readonly ArrayBufferWriter<byte> EncodeBuffer = new(4096);

    // Values whose text is produced only when the record is read or written (hot savers use them).
    private static readonly Dictionary<string, Func<string>> pendingSources = [];

    // Values written by their source straight into a buffer of their own at the next write, and kept
    // there as bytes (no string) until the key is read or set again.
    private static readonly Dictionary<string, ByteValue> byteSources = new(StringComparer.Ordinal);
    private static long age;
    private static string? ageText;
    private static EngineRuntime? hookedRuntime;
    private static Utf8JsonWriter? writer;

    // Successful writes since the file was read, and the count at which its damaged copy was made.
    private static int writeCount;
    private static int copiedAtWrite = -1;
    private static bool writeFailing;

    static FileRecord() => GameStatics.Register(() =>
    {
        RECORD_DATA_FILE = "";
        record = null;
        bNeedFlush = false;
        writeEnable = true;
        pendingSources.Clear();
        byteSources.Clear();
        age = 0;
        ageText = null;
        hookedRuntime = null;
        isTemporary = false;
        isFrozen = false;
        writeCount = 0;
        copiedAtWrite = -1;
        writeFailing = false;
        writeInBackground = false;
        backgroundWriter?.Dispose();
        backgroundWriter = null;
    });

    public static void init(SuccessCallback? callback)
    {
        RECORD_DATA_FILE = "record_title07";
        Log.Info("rp" + RECORD_DATA_FILE);
        _readRecord(callback);
        var runtime = EngineRuntime.Current;
        if (runtime == null)
        {
            return;
        }

        runtime.Timers.Add(0.5f, 0, TimerCallback);
        if (hookedRuntime != runtime)
        {
            // Closing the game must not lose the last half second of changes.
            hookedRuntime = runtime;
            runtime.AddShutdownHook(flushIfChanged);
        }
    }

    /// <summary>The stored text, or none when the key was never set.</summary>
    public static string? getData(string key)
    {
        if (record == null)
        {
            return null;
        }

        materialize(key);
        return record.TryGetValue(key, out var v) ? v : null;
    }

    public static void setData(string key, string value)
    {
        if (record == null)
        {
            Log.Error("FileRecord.setData 存档未初始化: " + key);
            return;
        }

        pendingSources.Remove(key);
        dropByteSource(key);
        record[key] = value;
        if (key == RECORD_AGE_KEY)
        {
            age = parseAge(value);
        }

        bumpAge();
        markFlush();
    }

    /// <summary>
    /// Like <see cref="setData"/>, but the value's text is produced by <paramref name="source"/> only when
    /// the record is next read or written, so a manager can save on every change without building text.
    /// </summary>
    public static void setDataSource(string key, Func<string> source)
    {
        if (record == null)
        {
            Log.Error("FileRecord.setData 存档未初始化: " + key);
            return;
        }

        if (!record.ContainsKey(key))
        {
            // The key takes its place in the record order now, as a plain setData would.
            record[key] = "";
        }

        dropByteSource(key);
        pendingSources[key] = source;
        bumpAge();
        markFlush();
    }

    /// <summary>
    /// Like <see cref="setDataSource(string, Func{string})"/>, but the source writes the value's UTF-8
    /// text into a buffer the record keeps: saving a manager's state costs no string at all.
    /// </summary>
    public static void setDataSource(string key, RecordValueSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (record == null)
        {
            Log.Error("FileRecord.setData 存档未初始化: " + key);
            return;
        }

        if (!record.ContainsKey(key))
        {
            // The key takes its place in the record order now, as a plain setData would.
            record[key] = "";
        }

        pendingSources.Remove(key);
        if (!byteSources.TryGetValue(key, out var value))
        {
            value = new ByteValue();
            byteSources[key] = value;
        }

        value.source = source;
        value.live = true;
        value.dirty = true;
        bumpAge();
        markFlush();
    }

    public static void markFlush() => bNeedFlush = true;

    /// <summary>The change counter ("__age__") of the record in memory; the saved one trails it until the next write.</summary>
    public static long currentAge => age;

    /// <summary>Writes now; the record stays dirty until a write succeeds, so a failed one is tried again.</summary>
    public static void flush()
    {
        waitForWrites();
        _writeRecord();
    }

    /// <summary>Waits for a background write under way and takes in its outcome.</summary>
    public static void waitForWrites()
    {
        if (backgroundWriter is { } w)
        {
            w.waitIdle();
            takeBackgroundResult(w);
        }
    }

    public static void resetRecord()
    {
        deletFileData();
        clearSources();
        record = new OrderedDictionary<string, string>
        {
            [RECORD_AGE_KEY] = "0",
            [RECORD_VERSION_KEY] = RECORD_VERSION,
            [RECORD_FILES_KEY] = "",
        };
        age = 0;
        ageText = "0";
        markFlush();
    }

    public static void setDataToFile(string file, string value)
    {
        var files = getData(RECORD_FILES_KEY) ?? "";
        if (files.Length == 0)
        {
            setData(RECORD_FILES_KEY, file);
        }
        else if (Array.IndexOf(files.Split(';'), file) < 0)
        {
            setData(RECORD_FILES_KEY, files + ";" + file);
        }

        QXSdkMiddleware.writeFile(file, value);
    }

    public static void getDataFromFile(string file, Action<string>? callback) => QXSdkMiddleware.readFile(file, callback);

    public static void deletFileData()
    {
        var files = record != null && record.TryGetValue(RECORD_FILES_KEY, out var f) ? f : "";
        if (string.IsNullOrEmpty(files))
        {
            return;
        }

        foreach (var name in files.Split(';'))
        {
            if (name.Length > 0)
            {
                QXSdkMiddleware.deleteFile(name);
            }
        }
    }

    /// <summary>Debug wipe: the next start finds no file (or a foreign version) and begins anew.</summary>
    public static void deletAllData(bool clear)
    {
        deletFileData();
        record ??= [];
        if (clear)
        {
            record.Clear();
            clearSources();
            record[RECORD_AGE_KEY] = "0";
            age = 0;
            ageText = "0";
        }

        record[RECORD_VERSION_KEY] = RECORD_VERSION + "123698745";
        record[RECORD_FILES_KEY] = "";
        QXSdkMiddleware.deleteFile(RECORD_DATA_FILE);
        FileRecordJournal.deleteAll();
    }

    public static void _readRecord(SuccessCallback? callback)
    {
        FileRecordJournal.forget();
        readAttempt(callback, 1);
    }

    /// <summary>
    /// Keeps the save file's bytes as they are under a name of its own, before a part of the record (or
    /// the whole) is reset. Once per state of the file: a second damaged part of the same file adds no copy.
    /// </summary>
    public static void keepDamagedCopy()
    {
        if (isTemporary || copiedAtWrite == writeCount || string.IsNullOrEmpty(RECORD_DATA_FILE))
        {
            return;
        }

        var stamp = Tools.localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var copy = QXSdkMiddleware.copyFile(RECORD_DATA_FILE, RECORD_DATA_FILE + ".damaged-" + stamp);
        if (copy == null)
        {
            Log.Error("错误] FileRecord 损坏的存档无法保留: " + RECORD_DATA_FILE);
            return;
        }

        copiedAtWrite = writeCount;
        Log.Warning("警告] FileRecord._readRecord 损坏的存档已保留为 " + copy);
    }

    private static void readAttempt(SuccessCallback? callback, int attempt) => QXSdkMiddleware.readFileResult(RECORD_DATA_FILE, result =>
    {
        if (result.Status == FileReadStatus.Unreadable)
        {
            Log.Warning($"警告] FileRecord._readRecord 存档无法读取 ({attempt}/{READ_ATTEMPTS}): {result.Error}");
            if (attempt < READ_ATTEMPTS)
            {
                later(READ_RETRY_SECONDS, () => readAttempt(callback, attempt + 1));
                return;
            }

            startTemporary();
        }
        else
        {
            adopt(result);
        }

        callback?.Invoke(true);
    });

    private static void adopt(FileReadResult result)
    {
        isTemporary = false;
        isFrozen = false;
        writeCount = 0;
        copiedAtWrite = -1;
        var text = result.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("提示] FileRecord._readRecord 存档未找到！重置存档！");

            // A file cut to nothing is damage, not a first start: only a missing file means a new player.
            if (result.Status != FileReadStatus.Found || !startFromJournal())
            {
                resetRecord();
            }

            return;
        }

        var decoded = _decodeData(text);
        if (decoded == null)
        {
            keepDamagedCopy();
            Log.Warning("警告] FileRecord._readRecord 存档数据损坏！重置存档！");
            if (!startFromJournal())
            {
                resetRecord();
            }
        }
        else if (!decoded.TryGetValue(RECORD_VERSION_KEY, out var version) || version != RECORD_VERSION)
        {
            keepDamagedCopy();
            Log.Warning("警告] FileRecord._readRecord 存档版本改变！重置存档！");
            resetRecord();
        }
        else
        {
            Log.Info("---> 读取存档！");
            useRecord(decoded);
        }
    }

    /// <summary>The record in memory becomes a restored journal copy; nothing of this run is written over it any more.</summary>
    internal static void adoptRestored(OrderedDictionary<string, string> decoded)
    {
        useRecord(decoded);
        isFrozen = true;
        bNeedFlush = false;
    }

    private static bool startFromJournal()
    {
        var good = FileRecordJournal.newestGood(out var copy);
        if (good == null)
        {
            return false;
        }

        Log.Warning("警告] FileRecord._readRecord 从备份恢复存档: " + copy);
        useRecord(good);
        markFlush();
        return true;
    }

    private static void useRecord(OrderedDictionary<string, string> decoded)
    {
        clearSources();
        record = decoded;
        age = decoded.TryGetValue(RECORD_AGE_KEY, out var a) ? parseAge(a) : 0;
        ageText = null;
    }

    // The save is there but out of reach (locked, no permission, an I/O error): play on without touching it.
    private static void startTemporary()
    {
        Log.Error("错误] FileRecord._readRecord 存档无法读取！本次使用临时存档，不会写入存档文件！");
        isTemporary = true;
        var good = FileRecordJournal.newestGood(out var copy);
        if (good != null)
        {
            // The player sees the last good progress, though this run's changes are not kept.
            Log.Warning("警告] FileRecord._readRecord 临时存档取自备份: " + copy);
            useRecord(good);
        }
        else
        {
            clearSources();
            record = new OrderedDictionary<string, string>
            {
                [RECORD_AGE_KEY] = "0",
                [RECORD_VERSION_KEY] = RECORD_VERSION,
                [RECORD_FILES_KEY] = "",
            };
            age = 0;
            ageText = "0";
        }

        // A toast now if the tips are up; a screen that starts later reads isTemporary (or hears the event).
        Brawnix.services.mgrAlert.alertText(TEMPORARY_RECORD_TIP);
        QXEventDispatcher.DispatchEvent(RECORD_TEMPORARY, TEMPORARY_RECORD_TIP);
    }

    private static void later(float seconds, Action action)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null)
        {
            action();
            return;
        }

        runtime.Timers.Add(seconds, 1, _ => action());
    }

    public static void _writeRecord()
    {
        if (record == null)
        {
            return;
        }

        if (isTemporary || isFrozen)
        {
            // Never over the save we could not read, nor over a restored one before the game starts again.
            bNeedFlush = false;
            return;
        }

        var bytes = encodeUtf8(record);
        bNeedFlush = false;
        onWritten(QXSdkMiddleware.tryWriteFileBytes(RECORD_DATA_FILE, bytes), bytes);
    }

    // A write's outcome, on the main thread: a failed one leaves the record dirty for the next try.
    private static void onWritten(bool written, ReadOnlySpan<byte> bytes)
    {
        if (!written)
        {
            // Still dirty: the next timer tick (or the flush at shutdown) tries again.
            bNeedFlush = true;
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error("错误] FileRecord._writeRecord 存档写入失败，稍后重试: " + RECORD_DATA_FILE);
            }

            return;
        }

        writeCount++;
        if (writeFailing)
        {
            writeFailing = false;
            Log.Info("---> 存档写入恢复");
        }

        FileRecordJournal.onRecordWritten(bytes);
    }

    private static void takeBackgroundResult(RecordWriter w)
    {
        if (w.takeResult() is { } written)
        {
            onWritten(written, w.lastBytes);
        }
    }

    // A timed write handed to the writer thread; one under way is left to finish (the record stays dirty for the next tick).
    private static void writeRecordInBackground()
    {
        var w = backgroundWriter ??= new RecordWriter();
        takeBackgroundResult(w);
        if (w.busy || !bNeedFlush || record == null)
        {
            return;
        }

        if (isTemporary || isFrozen)
        {
            bNeedFlush = false;
            return;
        }

        w.begin(RECORD_DATA_FILE, encodeUtf8(record));
        bNeedFlush = false;
    }

    public static void _onTimerSpan(object? p)
    {
        if (writeInBackground && writeEnable)
        {
            writeRecordInBackground();
            return;
        }

        if (writeEnable && bNeedFlush)
        {
            _writeRecord();
        }
    }

    /// <summary>The record as one compact JSON object of string members, in record order.</summary>
    public static string _encodeData(OrderedDictionary<string, string> data) => Encoding.UTF8.GetString(encodeUtf8(data));

    /// <summary>
    /// <see cref="_encodeData"/> as UTF-8 in a buffer kept between writes (valid until the next call).
    /// Values held as bytes are written from their buffers, the change counter from its number.
    /// </summary>
    public static ReadOnlySpan<byte> encodeUtf8(OrderedDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var own = data == record;
        if (own)
        {
            materializePending();
            if (!data.ContainsKey(RECORD_AGE_KEY))
            {
                // A record read without its counter gets it at the end, as it always did.
                materialize(RECORD_AGE_KEY);
            }
        }

        EncodeBuffer.ResetWrittenCount();
        if (writer == null)
        {
            writer = new Utf8JsonWriter(EncodeBuffer, WriterOptions);
        }
        else
        {
            writer.Reset(EncodeBuffer);
        }

        Span<byte> number = stackalloc byte[24];
        writer.WriteStartObject();
        foreach (var (key, value) in data)
        {
            if (own && key == RECORD_AGE_KEY)
            {
                age.TryFormat(number, out var written, default, CultureInfo.InvariantCulture);
                writer.WriteString(key, number[..written]);
            }
            else if (own && byteSources.Count > 0 && byteSources.TryGetValue(key, out var held) && held.live)
            {
                writer.WriteString(key, held.bytes());
            }
            else
            {
                writer.WriteString(key, value);
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        return EncodeBuffer.WrittenSpan;
    }

    /// <summary>JSON text to a record, or none (logged) when it is not a JSON object of string members.</summary>
    public static OrderedDictionary<string, string>? _decodeData(string encodeStr)
    {
        try
        {
            using var doc = JsonDocument.Parse(encodeStr);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the record is not a JSON object");
            }

            var map = new OrderedDictionary<string, string>();
            HashSet<string>? repeated = null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    throw new JsonException("member " + member.Name + " is not a string");
                }

                if (!map.TryAdd(member.Name, member.Value.GetString()!))
                {
                    // The last value wins, as any JSON reader would have it; say which key was doubled, once.
                    map[member.Name] = member.Value.GetString()!;
                    (repeated ??= []).Add(member.Name);
                }
            }

            foreach (var key in repeated ?? [])
            {
                Log.Warning("FileRecord._decodeData 存档中重复的键, 保留最后一个: " + key);
            }

            return map;
        }
        catch (Exception e) when (JsonMapper.IsParseFailure(e))
        {
            // An escaped half of a surrogate pair is valid JSON but no string: the reader throws on it.
            Log.Error("FileRecord._decodeData " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the record now when it has unwritten changes, after a write under way (pause, focus loss, every way out).</summary>
    public static void flushIfChanged()
    {
        // If the write under way failed, the record is dirty again and written here.
        waitForWrites();
        if (writeEnable && bNeedFlush)
        {
            flush();
        }
    }

    private static void bumpAge()
    {
        age++;
        ageText = null;
    }

    private static long parseAge(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static void materialize(string key)
    {
        if (key == RECORD_AGE_KEY)
        {
            record![RECORD_AGE_KEY] = ageText ??= age.ToString(CultureInfo.InvariantCulture);
            return;
        }

        if (pendingSources.Remove(key, out var source))
        {
            record![key] = source();
        }
        else if (byteSources.TryGetValue(key, out var held) && held.live)
        {
            record![key] = Encoding.UTF8.GetString(held.bytes());
            held.live = false;
        }
    }

    // Text sources become strings at a write, as they always did; byte sources stay bytes.
    private static void materializePending()
    {
        if (pendingSources.Count == 0)
        {
            return;
        }

        foreach (var (key, source) in pendingSources)
        {
            record![key] = source();
        }

        pendingSources.Clear();
    }

    private static void dropByteSource(string key)
    {
        if (byteSources.Count > 0 && byteSources.TryGetValue(key, out var held))
        {
            held.live = false;
        }
    }

    private static void clearSources()
    {
        pendingSources.Clear();
        foreach (var held in byteSources.Values)
        {
            held.live = false;
        }
    }

    private sealed class ByteValue
    {
        public RecordValueSource? source;

        // The record's string for the key is stale while this is live.
        public bool live;

        // The source has not written since its last setDataSource.
        public bool dirty;

        private readonly ArrayBufferWriter<byte> buffer = new(256);

        public ReadOnlySpan<byte> bytes()
        {
            if (dirty)
            {
                buffer.ResetWrittenCount();
                source!(buffer);
                dirty = false;
            }

            return buffer.WrittenSpan;
        }
    }
}
