using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;

namespace Brawnix.sdkhost;

/// <summary>
/// The persistent queue of statistics records, oldest first, stored as a JSON array of record texts
/// and rewritten after every change. A record leaves the queue only when its upload has succeeded:
/// an upload takes a <see cref="QXStatisBatch"/> that marks its records as in flight (in memory
/// only), so a second upload never carries them and a process that dies mid-upload still has them.
/// The queue holds at most the configured number of records; beyond that the oldest are dropped.
/// </summary>
public sealed class QXStatisStorage : QXSingleton<QXStatisStorage>
{
    public const string TAG = "Statis/QXStatisStorage";
    public const string storageKey = "QXStatis_Storage_Key";

    /// <summary>Largest number of queued records (setting and default).</summary>
    public const string MAX_CACHE_KEY = "i_sdk_zentally_max_cache_count";
    public const int DEFAULT_MAX_CACHE_COUNT = 20000;

    // The instance that owns the stored file; a dropped instance (a reload) must not write it again.
    private static QXStatisStorage? live;

    private readonly List<Entry> entries = [];
    private bool dropBurst;

    static QXStatisStorage() => GameStatics.Register(() => live = null);

    /// <summary>The queued record texts, oldest first (a copy).</summary>
    public List<string> cacheList => entries.Select(e => e.text).ToList();

    /// <summary>Records dropped by the bound in this process.</summary>
    public int droppedCount { get; private set; }

    /// <summary>Records currently carried by an upload that has not ended.</summary>
    public int inFlightCount => entries.Count(e => e.inFlight);

    public static int maxCacheCount()
    {
        var max = QXConfig.Inst.getIntValue(MAX_CACHE_KEY, DEFAULT_MAX_CACHE_COUNT);
        return max > 0 ? max : DEFAULT_MAX_CACHE_COUNT;
    }

    public int cacheNum() => entries.Count;

    public void saveItem(string text) => saveItems([text]);

    public void saveItems(IEnumerable<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var text in list)
        {
            entries.Add(new Entry(text ?? ""));
        }

        applyBound();
        persist();
    }

    /// <summary>Removes and returns the oldest min(n, count) records that no upload carries.</summary>
    public List<string> popItems(int n)
    {
        var taken = entries.Where(e => !e.inFlight).Take(Math.Max(0, n)).ToList();
        if (taken.Count == 0)
        {
            return [];
        }

        removeAll(taken);
        persist();
        return taken.Select(e => e.text).ToList();
    }

    /// <summary>The oldest min(n, free) records no upload carries yet, now marked in flight; none when there are none.</summary>
    public QXStatisBatch? takeBatch(int n)
    {
        var taken = entries.Where(e => !e.inFlight).Take(Math.Max(0, n)).ToList();
        if (taken.Count == 0)
        {
            return null;
        }

        foreach (var e in taken)
        {
            e.inFlight = true;
        }

        return new QXStatisBatch(this, taken);
    }

    /// <summary>The batch was delivered: its records leave the queue.</summary>
    public void commitBatch(QXStatisBatch batch)
    {
        if (!owns(batch))
        {
            return;
        }

        batch.ended = true;
        removeAll(batch.entries);
        persist();
    }

    /// <summary>The batch failed: its records (those the bound has not dropped meanwhile) go behind the newer ones.</summary>
    public void restoreBatch(QXStatisBatch batch)
    {
        if (!owns(batch))
        {
            return;
        }

        batch.ended = true;
        var present = entries.ToHashSet();
        var still = batch.entries.Where(present.Contains).ToList();
        removeAll(still);
        foreach (var e in still)
        {
            e.inFlight = false;
            entries.Add(e);
        }

        persist();
    }

    /// <summary>The stored text: a JSON array of the record texts, oldest first.</summary>
    public string storedText()
    {
        var sb = new StringBuilder(2 + entries.Sum(e => e.literal.Length + 1));
        sb.Append('[');
        for (var i = 0; i < entries.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append(entries[i].literal);
        }

        return sb.Append(']').ToString();
    }

    protected override void Init()
    {
        live = this;
        var stored = QXStorageManager.getStorage(storageKey, "");
        if (stored.Length == 0)
        {
            return;
        }

        if (JsonMapper.Parse(stored) is not JsonArray array)
        {
            QXLog.warning(TAG, "stored queue is not a JSON array, starting empty: " + stored);
            return;
        }

        var skipped = 0;
        foreach (var item in array)
        {
            // Each element is one record's JSON object text; anything else would spoil every batch it joins.
            if (item is JsonValue v && v.GetValueKind() == JsonValueKind.String && JsonMapper.Parse(v.GetValue<string>()) is JsonObject)
            {
                entries.Add(new Entry(v.GetValue<string>()));
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            QXLog.warning(TAG, "stored queue: " + skipped + " unreadable records skipped");
        }

        if (applyBound() || skipped > 0)
        {
            persist();
        }
    }

    private bool owns(QXStatisBatch batch) => batch != null && ReferenceEquals(batch.storage, this) && !batch.ended;

    private void removeAll(IReadOnlyCollection<Entry> gone)
    {
        var set = gone.ToHashSet();
        entries.RemoveAll(set.Contains);
    }

    // Oldest first; one warning while adds keep overflowing the bound, a new one after it had room again.
    private bool applyBound()
    {
        var max = maxCacheCount();
        var over = entries.Count - max;
        if (over <= 0)
        {
            dropBurst = false;
            return false;
        }

        entries.RemoveRange(0, over);
        droppedCount += over;
        if (!dropBurst)
        {
            dropBurst = true;
            QXLog.warning(TAG, "queue full (" + max + " records): dropping the oldest");
        }

        return true;
    }

    private void persist()
    {
        if (!ReferenceEquals(live, this))
        {
            return;
        }

        QXStorageManager.setStorage(storageKey, storedText());
    }

    internal sealed class Entry(string text)
    {
        public readonly string text = text;

        // The text as a JSON string literal, made once: the whole queue is written out on every change.
        public readonly string literal = JsonMapper.Stringify(JsonValue.Create(text));

        public bool inFlight;
    }
}

/// <summary>Records carried by one upload; they stay queued until the upload ends.</summary>
public sealed class QXStatisBatch
{
    internal readonly QXStatisStorage storage;
    internal readonly List<QXStatisStorage.Entry> entries;
    internal bool ended;

    internal QXStatisBatch(QXStatisStorage storage, List<QXStatisStorage.Entry> entries)
    {
        this.storage = storage;
        this.entries = entries;
    }

    public int count => entries.Count;

    public IReadOnlyList<string> items => entries.Select(e => e.text).ToList();
}
