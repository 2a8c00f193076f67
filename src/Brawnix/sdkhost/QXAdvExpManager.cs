using System.Globalization;
using Brawnix.Engine.Json;
using Brawnix.Engine.Runtime;

namespace Brawnix.sdkhost;

/// <summary>
/// Ad counters per period, template and ad type, kept across sessions, and the rules over them that
/// decide whether a scheme or template may serve an ad request.
/// </summary>
public sealed partial class QXAdvExpManager : QXSingleton<QXAdvExpManager>
{
    public const string TAG = "Base/Ad/QXAdvExpManager";

    public const string RECORD_KEY_PREFIX = "QXAdvExpManager_record_";

    /// <summary>Configuration text whose value completes the storage key.</summary>
    public const string GAME_ID_KEY = "s_sdk_zentally_game_id";

    private const int SaveEvery = 10;

    // A change of the local offset (summer time) is noticed within this span.
    private static readonly TimeSpan OffsetRecheck = TimeSpan.FromMinutes(1);

    private HashSet<string> availableExpKeys = new(StringComparer.Ordinal);

    // Period texts (day, week, month, year) and the clock span in which they stay right.
    private readonly string[] periodTexts = ["", "", "", ""];
    private TimeProvider? periodClock;
    private DateTimeOffset periodFromUtc = DateTimeOffset.MaxValue;
    private DateTimeOffset periodToUtc = DateTimeOffset.MinValue;
    private EngineRuntime? periodRuntime;
    private long periodFrame = -1;

    // Moves whenever a counter appears or the names change, so rules resolve their operands again.
    private int stateVersion;

    /// <summary>The counter names that currently exist; only these are counted, read or allowed in a rule.</summary>
    public IReadOnlyList<string> availableExpKeyArray { get; private set; } = [];

    public Dictionary<string, QXAdvExpCacheItem> expValueCache { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Counted events left until the next save.</summary>
    public int updateValue { get; private set; } = SaveEvery;

    /// <summary>Storage key of the counters: the prefix and the configured game id.</summary>
    public string recordKey { get; private set; } = RECORD_KEY_PREFIX;

    /// <summary>True when the rule allows the request; the empty rule always does.</summary>
    public static bool calcExp(string? exp) => Inst.calcExpInstance(exp ?? "");

    /// <summary>Counts one event on a counter; names that are not available are ignored.</summary>
    public static void updateExpValue(string expKey) => Inst.countInstance(expKey);

    /// <summary>Replaces the available counter names as a whole.</summary>
    public static void updateExpKeys(IEnumerable<string>? expKeyArray)
    {
        var manager = Inst;
        var list = expKeyArray == null ? [] : expKeyArray.Where(k => k != null).ToList();
        manager.availableExpKeyArray = list;
        manager.availableExpKeys = new HashSet<string>(list, StringComparer.Ordinal);
        manager.stateVersion++;
    }

    /// <summary>The counter's count in its current period (0 when it is not available or has no count).</summary>
    public static int getExpValue(string expKey)
    {
        var manager = Inst;
        manager.refreshPeriods();
        return manager.readValue(expKey);
    }

    /// <summary>Writes the counters now (the pause handler does this too).</summary>
    public static void saveExpValue() => Inst.save();

    protected override void Init()
    {
        QXLog.log(TAG, "Init");
        recordKey = RECORD_KEY_PREFIX + (QXConfig.Inst.getStringValue(GAME_ID_KEY) ?? "");
        load();
        QXSDKEventDispatcher.getInstance().addEventListener(
            QXConstant.QXCmd.CMD_SDK_ON_GAME_PAUSE, QXEvent.PRIORITY_ONE, new QXEventCallBack(_ => save()));
    }


    private void countInstance(string? key)
    {
        if (key == null || !availableExpKeys.Contains(key))
        {
            return;
        }

        refreshPeriods();
        var period = periodText(key);
        if (expValueCache.TryGetValue(key, out var item))
        {
            item.exp_value = item.exp_time == period ? item.exp_value + 1 : 1;
            item.exp_time = period;
        }
        else
        {
            expValueCache[key] = new QXAdvExpCacheItem(key, 1, period);
            stateVersion++;
        }

        updateValue -= 1;
        if (updateValue <= 0)
        {
            updateValue = SaveEvery;
            save();
        }
    }

    private int readValue(string key)
    {
        if (!availableExpKeys.Contains(key) || !expValueCache.TryGetValue(key, out var item))
        {
            return 0;
        }

        var period = periodText(key);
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
            QXStorageManager.setStorage(recordKey, JsonMapper.ToJson(expValueCache));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Counters stay in memory; the next save tries again.
            QXLog.error(TAG, "save fail:" + e.Message);
        }
    }

    private void load()
    {
        var loaded = new Dictionary<string, QXAdvExpCacheItem>(StringComparer.Ordinal);
        string text;
        try
        {
            text = QXStorageManager.getStorage(recordKey, "{}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = "{}";
        }

        if (JsonMapper.TryToObject<Dictionary<string, QXAdvExpCacheItem?>>(text, out var stored, out _))
        {
            refreshPeriods();
            foreach (var (name, item) in stored)
            {
                // A counter of a past period would read 0 anyway; keeping it only grows the record.
                if (item != null && string.Equals(item.exp_time, periodText(name), StringComparison.Ordinal))
                {
                    item.exp_name ??= name;
                    loaded[name] = item;
                }
            }
        }

        expValueCache = loaded;
        stateVersion++;
    }

    /// <summary>"d" the day, "w" this week's Monday, "m" the month, "y" the year; anything else the day.</summary>
    internal string periodText(string name) => periodTexts[periodKind(name)];

    internal static int periodKind(string name) => name.Length == 0 ? 0 : name[0] switch
    {
        'w' => 1,
        'm' => 2,
        'y' => 3,
        _ => 0,
    };

    /// <summary>
    /// Brings the period texts up to the clock. The local offset is only worked out again after a
    /// minute at most, at the local midnight, or when the clock moves back.
    /// </summary>
    internal void refreshPeriods()
    {
        // Reading the system's wall clock costs more than a whole short rule, and ad rules are checked
        // in bursts: within one frame of the running engine the first reading stands for the rest. A
        // clock of its own (tests, a moved clock) is read every time.
        if (periodRuntime is { IsShutDown: false } last && last.Time.FrameCount == periodFrame)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        var wallClock = runtime?.WallClock ?? TimeProvider.System;
        var frame = runtime?.Time.FrameCount ?? -1;
        var system = runtime != null && ReferenceEquals(wallClock, TimeProvider.System);

        var utc = wallClock.GetUtcNow();
        periodRuntime = system ? runtime : null;
        periodFrame = frame;
        if (ReferenceEquals(wallClock, periodClock) && utc >= periodFromUtc && utc < periodToUtc)
        {
            return;
        }

        var local = TimeZoneInfo.ConvertTime(utc, wallClock.LocalTimeZone).DateTime;
        var day = local.Date;
        var monday = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
        var dayText = day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (!string.Equals(dayText, periodTexts[0], StringComparison.Ordinal))
        {
            periodTexts[0] = dayText;
            periodTexts[1] = monday.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            periodTexts[2] = day.ToString("yyyyMM", CultureInfo.InvariantCulture);
            periodTexts[3] = day.ToString("yyyy", CultureInfo.InvariantCulture);
        }

        var untilMidnight = TimeSpan.FromTicks(TimeSpan.TicksPerDay - local.TimeOfDay.Ticks);
        periodClock = wallClock;
        periodFromUtc = utc;
        periodToUtc = utc + (untilMidnight < OffsetRecheck ? untilMidnight : OffsetRecheck);
    }
}
