using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;

namespace Brawnix.sdkhost;

/// <summary>
/// The persistent queue of statistics records, oldest first, stored as a JSON array of record texts.
/// A record leaves the queue only when its upload has succeeded: an upload takes a
/// <see cref="QXStatisBatch"/> that marks its records as in flight (in memory only), so a second
/// upload never carries them and a process that dies mid-upload still has them. The queue holds at
/// most the configured number of records; beyond that the oldest are dropped.
/// Changes are appended to a journal beside the stored array (one line each) instead of rewriting a
/// queue of thousands of records per event; the journal is folded into the array at start and once
/// it outgrows it. A journal that does not name the array it follows (a fold cut short) is ignored.
/// </summary>
public sealed class QXStatisStorage : QXSingleton<QXStatisStorage>
{
    public const string TAG = "Statis/QXStatisStorage";
    public const string storageKey = "QXStatis_Storage_Key";
    public const string journalKey = storageKey + ".journal";

    /// <summary>Largest number of queued records (setting and default).</summary>
    public const string MAX_CACHE_KEY = "i_sdk_zentally_max_cache_count";
    public const int DEFAULT_MAX_CACHE_COUNT = 20000;

    private const string JournalHeader = "#qxstatis-journal ";

    // The journal is folded in once it is this much larger than the array (and at least this large).
    private const long MinFoldChars = 256 * 1024;

    // The instance that owns the stored file; a dropped instance (a reload) must not write it again.
    private static QXStatisStorage? live;

    private readonly List<Entry> entries = [];
    private bool dropBurst;
    private long nextId;
    private long arrayChars;
    private long journalChars;
    private bool journalOk;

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
        var journal = new StringBuilder();
        foreach (var text in list)
        {
            var e = new Entry(text ?? "", nextId++);
            entries.Add(e);
            journal.Append('+').Append(e.literal).Append('\n');
        }

        var dropped = applyBound();
        appendRemoval(journal, '-', dropped);
        persist(journal);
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
        persist(appendRemoval(new StringBuilder(), '-', taken));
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
        var present = entries.ToHashSet();
        var gone = batch.entries.Where(present.Contains).ToList();
        removeAll(gone);
        persist(appendRemoval(new StringBuilder(), '-', gone));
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

        persist(appendRemoval(new StringBuilder(), '~', still));
    }

    /// <summary>The stored array: a JSON array of the record texts, oldest first.</summary>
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

    /// <summary>
    /// The queue a start would read from a stored array and its journal, oldest first, and how many
    /// stored elements were unreadable. Answers none when the array itself is unreadable.
    /// </summary>
    public static List<string>? readStored(string array, string? journal, out int skipped)
    {
        var ids = new List<long>();
        var texts = new List<string>();
        var elements = 0L;
        skipped = 0;
        if (array.Length > 0)
        {
            if (JsonMapper.Parse(array) is not JsonArray items)
            {
                return null;
            }

            // An element's id is its place in the array, as the writer numbered them.
            foreach (var item in items)
            {
                // Each element is one record's JSON object text; anything else would spoil every batch it joins.
                if (recordText(item) is { } text)
                {
                    texts.Add(text);
                    ids.Add(elements);
                }
                else
                {
                    skipped++;
                }

                elements++;
            }
        }

        if (string.IsNullOrEmpty(journal) || !journal.StartsWith(JournalHeader + signature(array) + "\n", StringComparison.Ordinal))
        {
            return texts;
        }

        var queue = new LinkedList<(long id, string text)>();
        var byId = new Dictionary<long, LinkedListNode<(long id, string text)>>();
        for (var i = 0; i < texts.Count; i++)
        {
            byId[ids[i]] = queue.AddLast((ids[i], texts[i]));
        }

        var next = elements;
        foreach (var line in journal.Split('\n').Skip(1))
        {
            if (line.Length == 0)
            {
                continue;
            }

            switch (line[0])
            {
                case '+':
                    // A line cut short by a kill is unreadable and holds no record that was ever stored.
                    var id = next++;
                    if (recordText(JsonMapper.Parse(line[1..])) is { } text)
                    {
                        byId[id] = queue.AddLast((id, text));
                    }

                    break;
                case '-':
                case '~':
                    foreach (var part in line[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (long.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && byId.TryGetValue(n, out var node))
                        {
                            queue.Remove(node);
                            if (line[0] == '~')
                            {
                                queue.AddLast(node);
                            }
                            else
                            {
                                byId.Remove(n);
                            }
                        }
                    }

                    break;
            }
        }

        return queue.Select(q => q.text).ToList();
    }

    protected override void Init()
    {
        live = this;
        var stored = QXStorageManager.getStorage(storageKey, "");
        var journal = QXStorageManager.getStorage(journalKey, "");
        var texts = readStored(stored, journal, out var skipped);
        if (texts == null)
        {
            QXLog.warning(TAG, "stored queue is not a JSON array, starting empty: " + QXLog.excerpt(stored));
            QXStorageManager.keepDamagedCopy(storageKey, stored);
            texts = [];
        }
        else if (skipped > 0)
        {
            QXLog.warning(TAG, "stored queue: " + skipped + " unreadable records skipped");
            QXStorageManager.keepDamagedCopy(storageKey, stored);
        }

        foreach (var text in texts)
        {
            entries.Add(new Entry(text, nextId++));
        }

        applyBound();
        fold();
    }

    private static string? recordText(JsonNode? item) =>
        item is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is var text && JsonMapper.Parse(text) is JsonObject ? text : null;

    // Names the array a journal follows: its length and a hash of its text.
    private static string signature(string array)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in array)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return array.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static StringBuilder appendRemoval(StringBuilder journal, char op, IReadOnlyCollection<Entry> gone)
    {
        if (gone.Count == 0)
        {
            return journal;
        }

        journal.Append(op);
        foreach (var e in gone)
        {
            journal.Append(' ').Append(e.id);
        }

        return journal.Append('\n');
    }

    private bool owns(QXStatisBatch batch) => batch != null && ReferenceEquals(batch.storage, this) && !batch.ended;

    private void removeAll(IReadOnlyCollection<Entry> gone)
    {
        if (gone.Count == 0)
        {
            return;
        }

        var set = gone.ToHashSet();
        entries.RemoveAll(set.Contains);
    }

    // Oldest first; one warning while adds keep overflowing the bound, a new one after it had room again.
    private List<Entry> applyBound()
    {
        var max = maxCacheCount();
        var over = entries.Count - max;
        if (over <= 0)
        {
            dropBurst = false;
            return [];
        }

        var dropped = entries.GetRange(0, over);
        entries.RemoveRange(0, over);
        droppedCount += over;
        if (!dropBurst)
        {
            dropBurst = true;
            QXLog.warning(TAG, "queue full (" + max + " records): dropping the oldest");
        }

        return dropped;
    }

    private void persist(StringBuilder change)
    {
        if (!ReferenceEquals(live, this) || change.Length == 0)
        {
            return;
        }

        if (journalOk && journalChars + change.Length <= Math.Max(MinFoldChars, 2 * arrayChars))
        {
            var text = change.ToString();
            if (QXStorageManager.appendStorage(journalKey, text))
            {
                journalChars += text.Length;
                return;
            }
        }

        fold();
    }

    // Writes the queue as the array and starts a journal that names it; ids restart from 0.
    private void fold()
    {
        if (!ReferenceEquals(live, this))
        {
            return;
        }

        var array = storedText();
        QXStorageManager.setStorage(storageKey, array);
        var header = JournalHeader + signature(array) + "\n";
        QXStorageManager.setStorage(journalKey, header);
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].id = i;
        }

        nextId = entries.Count;
        arrayChars = array.Length;
        journalChars = header.Length;
        journalOk = QXStorageManager.storageDelegate is QXStorageFileInterface;
    }

    internal sealed class Entry(string text, long id)
    {
        public readonly string text = text;

        // The text as a JSON string literal, made once.
        public readonly string literal = JsonMapper.Stringify(JsonValue.Create(text));

        public long id = id;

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
