using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Storage;
using QXSDK.Reflecter;

namespace Brawnix.data;

/// <summary>One good copy of the save record kept by the journal.</summary>
/// <param name="slot">Which of the journal files holds it (1 … <see cref="FileRecordJournal.JOURNAL_COPIES"/>).</param>
/// <param name="seq">Order of writing: the highest is the newest.</param>
/// <param name="time">Clock seconds (local wall clock) when it was written.</param>
/// <param name="age">The record's "__age__" counter at that time.</param>
public readonly record struct JournalCopy(int slot, long seq, long time, long age);

/// <summary>
/// The last good copies of the save record, beside the record file: after a successful write, at
/// most once a minute, the record's text goes into the oldest of three journal files, behind a
/// header line with its order, time and SHA-256. A record that cannot be read starts from the
/// newest copy that still matches its checksum; the settings screen can list and restore them.
/// The record file itself keeps its format.
/// </summary>
public static class FileRecordJournal
{
    public const int JOURNAL_COPIES = 3;
    public const double JOURNAL_SPACING_SECONDS = 60;

    /// <summary>Raised on the game's bus (queued) after a copy was restored: the running game should start again.</summary>
    public const string RECORD_RESTORED = "RECORD_RESTORED";

    private const string Magic = "brawnix-journal 1";

    private static readonly System.Buffers.ArrayBufferWriter<byte> WriteBuffer = new(4096);
    private static List<JournalCopy>? known;
    private static string? namesFor;
    private static readonly string[] slotNames = new string[JOURNAL_COPIES + 1];
    private static double lastWriteEngineTime = double.NaN;

    static FileRecordJournal() => GameStatics.Register(forget);

    /// <summary>Name of the journal file of <paramref name="slot"/>.</summary>
    public static string fileOf(int slot)
    {
        if (slot < 1 || slot > JOURNAL_COPIES)
        {
            return FileRecord.RECORD_DATA_FILE + ".journal-" + slot.ToString(CultureInfo.InvariantCulture);
        }

        // Written once a minute for the whole run: the names are made once per record file.
        if (!string.Equals(namesFor, FileRecord.RECORD_DATA_FILE, StringComparison.Ordinal))
        {
            for (var i = 1; i <= JOURNAL_COPIES; i++)
            {
                slotNames[i] = FileRecord.RECORD_DATA_FILE + ".journal-" + i.ToString(CultureInfo.InvariantCulture);
            }

            namesFor = FileRecord.RECORD_DATA_FILE;
        }

        return slotNames[slot];
    }

    /// <summary>The good copies, newest first (a copy whose checksum or record no longer holds is left out).</summary>
    public static List<JournalCopy> getCopies()
    {
        var copies = new List<JournalCopy>();
        for (var slot = 1; slot <= JOURNAL_COPIES; slot++)
        {
            if (readSlot(slot, out var copy, out _))
            {
                copies.Add(copy);
            }
        }

        copies.Sort((a, b) => b.seq.CompareTo(a.seq));
        known = copies;
        return [.. copies];
    }

    /// <summary>The newest good copy's record, or none.</summary>
    public static OrderedDictionary<string, string>? newestGood(out JournalCopy copy)
    {
        foreach (var c in getCopies())
        {
            if (readSlot(c.slot, out copy, out var decoded))
            {
                return decoded;
            }
        }

        copy = default;
        return null;
    }

    /// <summary>
    /// Makes the copy in <paramref name="slot"/> the save record (after the player confirmed it): the
    /// current file is kept as a copy first, the restored record is written and adopted, and no later
    /// change of this run is written over it. The game then starts again on it (<see cref="RECORD_RESTORED"/>).
    /// </summary>
    public static bool restoreCopy(int slot)
    {
        if (FileRecord.record == null || FileRecord.isTemporary)
        {
            Log.Warning("FileRecordJournal.restoreCopy 当前存档不可替换");
            return false;
        }

        if (!readSlot(slot, out var copy, out var decoded) || !readText(slot, out var text))
        {
            Log.Warning("FileRecordJournal.restoreCopy 备份不可用: " + slot.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        var stamp = Tools.localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        if (QXSdkMiddleware.copyFile(FileRecord.RECORD_DATA_FILE, FileRecord.RECORD_DATA_FILE + ".replaced-" + stamp) == null)
        {
            Log.Warning("FileRecordJournal.restoreCopy 当前存档未能另存，仍然恢复");
        }

        if (!QXSdkMiddleware.tryWriteFile(FileRecord.RECORD_DATA_FILE, text))
        {
            Log.Error("FileRecordJournal.restoreCopy 存档写入失败");
            return false;
        }

        FileRecord.adoptRestored(decoded!);
        Log.Info("---> 从备份恢复存档: " + copy);
        QXEventDispatcher.DispatchEvent(RECORD_RESTORED, copy);
        return true;
    }

    /// <summary>Called after each successful write of the record: keeps a copy when the last one is a minute old.</summary>
    internal static void onRecordWritten(ReadOnlySpan<byte> text)
    {
        var engineNow = EngineRuntime.Current?.Time.TotalSeconds ?? 0;
        if (!double.IsNaN(lastWriteEngineTime) && engineNow - lastWriteEngineTime < JOURNAL_SPACING_SECONDS)
        {
            return;
        }

        known ??= getCopies();
        var now = Tools.nowSecond();
        var newest = known.Count > 0 ? known[0] : (JournalCopy?)null;

        // A copy in the future means the clock went back: that does not hold the journal up.
        if (newest is { } n && now >= n.time && now - n.time < JOURNAL_SPACING_SECONDS)
        {
            return;
        }

        var slot = freeOrOldestSlot();
        var seq = newest?.seq + 1 ?? 1;
        var age = FileRecord.record != null ? FileRecord.currentAge : 0;
        lastWriteEngineTime = engineNow;
        if (!QXSdkMiddleware.tryWriteFileBytes(fileOf(slot), withHeader(seq, now, text)))
        {
            Log.Warning("FileRecordJournal 备份写入失败: " + fileOf(slot));
            return;
        }

        for (var i = known.Count - 1; i >= 0; i--)
        {
            if (known[i].slot == slot)
            {
                known.RemoveAt(i);
            }
        }

        known.Insert(0, new JournalCopy(slot, seq, now, age));
    }

    /// <summary>Deletes every journal file (the debug wipe begins anew).</summary>
    internal static void deleteAll()
    {
        for (var slot = 1; slot <= JOURNAL_COPIES; slot++)
        {
            QXSdkMiddleware.deleteFile(fileOf(slot));
        }

        forget();
    }

    /// <summary>Drops what is known of the journal files, so the next use reads them again.</summary>
    internal static void forget()
    {
        known = null;
        lastWriteEngineTime = double.NaN;
    }

    // The header line ("brawnix-journal 1", order, time, SHA-256 of the record) and the record, in a buffer kept between copies.
    private static ReadOnlySpan<byte> withHeader(long seq, long now, ReadOnlySpan<byte> text)
    {
        WriteBuffer.ResetWrittenCount();
        append(System.Text.Encoding.ASCII.GetBytes(Magic, WriteBuffer.GetSpan(Magic.Length)));
        append(number(seq));
        append(number(now));
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text, hash);
        var hex = WriteBuffer.GetSpan(1 + (hash.Length * 2) + 1);
        hex[0] = (byte)' ';
        for (var i = 0; i < hash.Length; i++)
        {
            hex[1 + (2 * i)] = (byte)"0123456789abcdef"[hash[i] >> 4];
            hex[2 + (2 * i)] = (byte)"0123456789abcdef"[hash[i] & 15];
        }

        hex[1 + (hash.Length * 2)] = (byte)'\n';
        WriteBuffer.Advance(2 + (hash.Length * 2));
        text.CopyTo(WriteBuffer.GetSpan(text.Length));
        WriteBuffer.Advance(text.Length);
        return WriteBuffer.WrittenSpan;

        static void append(int written) => WriteBuffer.Advance(written);

        static int number(long value)
        {
            var span = WriteBuffer.GetSpan(21);
            span[0] = (byte)' ';
            value.TryFormat(span[1..], out var written, default, CultureInfo.InvariantCulture);
            return written + 1;
        }
    }

    private static int freeOrOldestSlot()
    {
        for (var slot = 1; slot <= JOURNAL_COPIES; slot++)
        {
            var taken = false;
            foreach (var c in known!)
            {
                taken |= c.slot == slot;
            }

            if (!taken)
            {
                return slot;
            }
        }

        var oldest = known![0];
        foreach (var c in known)
        {
            if (c.seq < oldest.seq)
            {
                oldest = c;
            }
        }

        return oldest.slot;
    }

    private static bool readText(int slot, out string text)
    {
        FileReadResult result = FileReadResult.Absent;
        QXSdkMiddleware.readFileResult(fileOf(slot), r => result = r);
        text = "";
        if (result.Status != FileReadStatus.Found)
        {
            return false;
        }

        var newline = result.Text.IndexOf('\n', StringComparison.Ordinal);
        if (newline < 0)
        {
            return false;
        }

        text = result.Text[(newline + 1)..];
        return true;
    }

    private static bool readSlot(int slot, out JournalCopy copy, out OrderedDictionary<string, string>? decoded)
    {
        copy = default;
        decoded = null;
        FileReadResult result = FileReadResult.Absent;
        QXSdkMiddleware.readFileResult(fileOf(slot), r => result = r);
        if (result.Status != FileReadStatus.Found)
        {
            return false;
        }

        var newline = result.Text.IndexOf('\n', StringComparison.Ordinal);
        var header = newline < 0 ? [] : result.Text[..newline].Split(' ');
        if (header.Length != 5 || header[0] + " " + header[1] != Magic
            || !long.TryParse(header[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seq)
            || !long.TryParse(header[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var time))
        {
            return false;
        }

        var text = result.Text[(newline + 1)..];
        if (!string.Equals(header[4], checksum(text), StringComparison.Ordinal))
        {
            return false;
        }

        decoded = FileRecord._decodeData(text);
        if (decoded == null || !decoded.TryGetValue(FileRecord.RECORD_VERSION_KEY, out var version) || version != FileRecord.RECORD_VERSION)
        {
            return false;
        }

        var age = decoded.TryGetValue(FileRecord.RECORD_AGE_KEY, out var a) && long.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        copy = new JournalCopy(slot, seq, time, age);
        return true;
    }

    private static string checksum(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
