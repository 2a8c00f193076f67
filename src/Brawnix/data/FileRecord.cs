using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brawnix.core;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Timers;
using QXSDK.Reflecter;

namespace Brawnix.data;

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

    public static string RECORD_DATA_FILE = "";
    public static OrderedDictionary<string, string>? record;
    public static bool bNeedFlush;
    public static bool writeEnable = true;

    private static readonly ScheduledCallback TimerCallback = _onTimerSpan;
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };
    private static readonly ArrayBufferWriter<byte> EncodeBuffer = new(4096);

    // Values whose text is produced only when the record is read or written (hot savers use them).
    private static readonly Dictionary<string, Func<string>> pendingSources = [];
    private static long age;
    private static string? ageText;
    private static EngineRuntime? hookedRuntime;
    private static Utf8JsonWriter? writer;

    static FileRecord() => GameStatics.Register(() =>
    {
        RECORD_DATA_FILE = "";
        record = null;
        bNeedFlush = false;
        writeEnable = true;
        pendingSources.Clear();
        age = 0;
        ageText = null;
        hookedRuntime = null;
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

        pendingSources[key] = source;
        bumpAge();
        markFlush();
    }

    public static void markFlush() => bNeedFlush = true;

    public static void flush()
    {
        bNeedFlush = false;
        _writeRecord();
    }

    public static void resetRecord()
    {
        deletFileData();
        pendingSources.Clear();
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
            pendingSources.Clear();
            record[RECORD_AGE_KEY] = "0";
            age = 0;
            ageText = "0";
        }

        record[RECORD_VERSION_KEY] = RECORD_VERSION + "123698745";
        record[RECORD_FILES_KEY] = "";
        QXSdkMiddleware.deleteFile(RECORD_DATA_FILE);
    }

    public static void _readRecord(SuccessCallback? callback) => QXSdkMiddleware.readFile(RECORD_DATA_FILE, text =>
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("提示] FileRecord._readRecord 存档未找到！重置存档！");
            resetRecord();
        }
        else
        {
            var decoded = _decodeData(text);
            if (decoded == null)
            {
                keepDamagedCopy(text);
                Log.Warning("警告] FileRecord._readRecord 存档数据损坏！重置存档！");
                resetRecord();
            }
            else if (!decoded.TryGetValue(RECORD_VERSION_KEY, out var version) || version != RECORD_VERSION)
            {
                Log.Warning("警告] FileRecord._readRecord 存档版本改变！重置存档！");
                resetRecord();
            }
            else
            {
                Log.Info("---> 读取存档！");
                pendingSources.Clear();
                record = decoded;
                age = decoded.TryGetValue(RECORD_AGE_KEY, out var a) ? parseAge(a) : 0;
                ageText = null;
            }
        }

        callback?.Invoke(true);
    });

    public static void _writeRecord()
    {
        if (record == null)
        {
            return;
        }

        QXSdkMiddleware.writeFile(RECORD_DATA_FILE, _encodeData(record));
    }

    public static void _onTimerSpan(object? p)
    {
        if (writeEnable && bNeedFlush)
        {
            bNeedFlush = false;
            _writeRecord();
        }
    }

    /// <summary>The record as one compact JSON object of string members, in record order.</summary>
    public static string _encodeData(OrderedDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data == record)
        {
            materializeAll();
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

        writer.WriteStartObject();
        foreach (var (key, value) in data)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(EncodeBuffer.WrittenSpan);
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

    private static void flushIfChanged()
    {
        if (writeEnable && bNeedFlush)
        {
            flush();
        }
    }

    // A damaged save is never destroyed without a copy: it stays beside the new record, stamped with the time.
    private static void keepDamagedCopy(string text)
    {
        var stamp = Tools.localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var copy = RECORD_DATA_FILE + ".damaged-" + stamp;
        QXSdkMiddleware.writeFile(copy, text);
        Log.Warning("警告] FileRecord._readRecord 损坏的存档已保留为 " + copy);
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
    }

    private static void materializeAll()
    {
        materialize(RECORD_AGE_KEY);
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
}
