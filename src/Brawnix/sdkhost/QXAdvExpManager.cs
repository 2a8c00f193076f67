using System.Globalization;
using Brawnix.core;
using Brawnix.Engine.Json;

namespace Brawnix.sdkhost;

/// <summary>
/// Ad counters per period, template and ad type, kept across sessions, and the rules over them that
/// decide whether a scheme or template may serve an ad request.
/// </summary>
public sealed partial class QXAdvExpManager
{
    public const string TAG = "Base/Ad/QXAdvExpManager";

    public const string RECORD_KEY_PREFIX = "QXAdvExpManager_record_";

    /// <summary>Configuration text whose value completes the storage key.</summary>
    public const string GAME_ID_KEY = "s_sdk_zentally_game_id";

    private const int SaveEvery = 10;

    private static readonly System.Threading.Lock CreateGate = new();
    private static QXAdvExpManager? instance;
    private static QXAdvExpEnvironment environment = new();

    static QXAdvExpManager() => GameStatics.Register(() =>
    {
        lock (CreateGate)
        {
            instance = null;
        }

        environment = new QXAdvExpEnvironment();
    });

    private readonly QXAdvExpEnvironment env;
    private HashSet<string> availableExpKeys = new(StringComparer.Ordinal);

    // Period texts of the day they were worked out for; counters compare against these instances.
    private DateTime periodDay = DateTime.MinValue;
    private string dayText = "";
    private string weekText = "";
    private string monthText = "";
    private string yearText = "";

    private QXAdvExpManager(QXAdvExpEnvironment env)
    {
        this.env = env;
        var id = env.gameId();
        recordKey = RECORD_KEY_PREFIX + (id ?? "");
    }

    /// <summary>The counter names that currently exist; only these are counted, read or allowed in a rule.</summary>
    public List<string> availableExpKeyArray { get; private set; } = [];

    public Dictionary<string, QXAdvExpCacheItem> expValueCache { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Counted events left until the next save.</summary>
    public int updateValue { get; private set; } = SaveEvery;

    public string recordKey { get; }

    public static QXAdvExpManager Instance
    {
        get
        {
            var current = instance;
            if (current != null)
            {
                return current;
            }

            lock (CreateGate)
            {
                if (instance == null)
                {
                    var created = new QXAdvExpManager(environment);
                    instance = created;
                    created.Init();
                }

                return instance;
            }
        }
    }

    /// <summary>Replaces the services the counters use; takes effect for the next instance.</summary>
    internal static QXAdvExpEnvironment Environment
    {
        get => environment;
        set => environment = value;
    }

    /// <summary>True when the rule allows the request; the empty rule always does.</summary>
    public static bool calcExp(string? exp) => Instance.calcExpInstance(exp ?? "");

    /// <summary>Counts one event on a counter; names that are not available are ignored.</summary>
    public static void updateExpValue(string expKey) => Instance.countInstance(expKey);

    /// <summary>Replaces the available counter names as a whole.</summary>
    public static void updateExpKeys(IEnumerable<string>? expKeyArray)
    {
        var manager = Instance;
        var list = expKeyArray == null ? [] : expKeyArray.Where(k => k != null).ToList();
        manager.availableExpKeyArray = list;
        manager.availableExpKeys = new HashSet<string>(list, StringComparer.Ordinal);
    }

    /// <summary>The counter's count in its current period (0 when it is not available or has no count).</summary>
    public static int getExpValue(string expKey)
    {
        var manager = Instance;
        return manager.readValue(expKey, manager.env.localNow());
    }

    /// <summary>Writes the counters now (the pause handler does this too).</summary>
    public static void saveExpValue() => Instance.save();

    private void Init()
    {
        env.log(TAG, "Init");
        load();
    }

    private void countInstance(string? key)
    {
        if (key == null || !availableExpKeys.Contains(key))
        {
            return;
        }

        var period = periodText(key, env.localNow());
        if (expValueCache.TryGetValue(key, out var item))
        {
            item.exp_value = item.exp_time == period ? item.exp_value + 1 : 1;
            item.exp_time = period;
        }
        else
        {
            expValueCache[key] = new QXAdvExpCacheItem(key, 1, period);
        }

        updateValue -= 1;
        if (updateValue <= 0)
        {
            updateValue = SaveEvery;
            save();
        }
    }

    private int readValue(string key, DateTime now)
    {
        if (!availableExpKeys.Contains(key) || !expValueCache.TryGetValue(key, out var item))
        {
            return 0;
        }

        var period = periodText(key, now);
        if (!string.Equals(item.exp_time, period, StringComparison.Ordinal))
        {
            item.exp_time = period;
            item.exp_value = 0;
            return 0;
        }

        return item.exp_value;
    }

    private void save()
    {
        try
        {
            env.setStorage(recordKey, JsonMapper.ToJson(expValueCache));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Counters stay in memory; the next save tries again.
            env.log(TAG, "save fail:" + e.Message);
        }
    }

    private void load()
    {
        var loaded = new Dictionary<string, QXAdvExpCacheItem>(StringComparer.Ordinal);
        string text;
        try
        {
            text = env.getStorage(recordKey, "{}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = "{}";
        }

        if (JsonMapper.TryToObject<Dictionary<string, QXAdvExpCacheItem?>>(text, out var stored, out _))
        {
            var now = env.localNow();
            foreach (var (name, item) in stored)
            {
                // A counter of a past period would read 0 anyway; keeping it only grows the record.
                if (item != null && string.Equals(item.exp_time, periodText(name, now), StringComparison.Ordinal))
                {
                    item.exp_name ??= name;
                    loaded[name] = item;
                }
            }
        }

        expValueCache = loaded;
    }

    /// <summary>"d" the day, "w" this week's Monday, "m" the month, "y" the year; anything else the day.</summary>
    internal string periodText(string name, DateTime now)
    {
        if (now.Date != periodDay)
        {
            var day = now.Date;
            var monday = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
            dayText = day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            weekText = monday.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            monthText = day.ToString("yyyyMM", CultureInfo.InvariantCulture);
            yearText = day.ToString("yyyy", CultureInfo.InvariantCulture);
            periodDay = day;
        }

        return name.Length == 0 ? dayText : name[0] switch
        {
            'w' => weekText,
            'm' => monthText,
            'y' => yearText,
            _ => dayText,
        };
    }
}
