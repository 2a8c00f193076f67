using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;

namespace Brawnix.game;

/// <summary>
/// Refills configured items over wall-clock time, also while the game was closed, up to their maximum;
/// some are topped up once per calendar day. There is no timer: due steps are credited whenever the
/// inventory reads the item. While a video ad plays, refilling of items marked for it is paused.
/// </summary>
public sealed class mAutoIncreaseItem : Behaviour
{
    public const string RECORD_KEY = "aotu_increase_data";
    public const string RECORD_TIME_KEY = "auto_time_data";

    public static mAutoIncreaseItem? Inst;

    /// <summary>Re-entry guard of <see cref="refresh"/> (refresh → amount read → refresh).</summary>
    public static bool lock_tag;

    public Dictionary<string, AutoIncreaseData> m_data = [];
    public long autoDayTime;
    public Dictionary<string, long> m_dataPaused = [];

    private readonly RecordValueSource encodeData;
    private readonly RecordValueSource encodeDayTime;

    static mAutoIncreaseItem() => GameStatics.Register(() =>
    {
        Inst = null;
        lock_tag = false;
    });

    public mAutoIncreaseItem()
    {
        encodeData = output => JsonMapper.WriteJsonMap(output, m_data);
        encodeDayTime = output =>
        {
            autoDayTime.TryFormat(output.GetSpan(20), out var written, default, CultureInfo.InvariantCulture);
            output.Advance(written);
        };
    }

    /// <summary>The saved state of one refilling item.</summary>
    public sealed class AutoIncreaseData
    {
        /// <summary>Clock seconds at which the running refill step began.</summary>
        public long time;

        /// <summary>Extra amount per step (0 unless a save says otherwise).</summary>
        public int added;
    }

    public void loadRecord()
    {
        var now = Tools.nowSecond();
        var stored = FileRecord.getData(RECORD_KEY);
        if (JsonMapper.TryToObject<Dictionary<string, AutoIncreaseData>>(stored, out var parsed, out var error))
        {
            m_data = parsed;
        }
        else
        {
            m_data = [];
            if (!string.IsNullOrEmpty(stored))
            {
                Log.Error("mAutoIncreaseItem.loadRecord error:" + error);
                FileRecord.keepDamagedCopy();
            }
        }

        foreach (var key in m_data.Keys.ToList())
        {
            m_data[key] ??= new AutoIncreaseData { time = now };
        }

        autoDayTime = long.TryParse(FileRecord.getData(RECORD_TIME_KEY), NumberStyles.Integer, CultureInfo.InvariantCulture, out var day)
            ? day
            : now;
        var map = db.get_auto_increase_db_map();
        if (map != null)
        {
            foreach (var (id, row) in map)
            {
                if (row != null && !m_data.ContainsKey(id))
                {
                    m_data[id] = new AutoIncreaseData { time = now };
                }
            }
        }

        m_dataPaused = [];
        if (!Tools.isOneDay(autoDayTime, now))
        {
            autoDayTime = now;
            if (map != null && mItem.Inst != null)
            {
                foreach (var (id, row) in map)
                {
                    if (row == null || !row.dayUpdate)
                    {
                        continue;
                    }

                    var amount = mItem.Inst.getItemAmount(id, false);
                    var max = getMaxCount(id);
                    if (amount < max)
                    {
                        mItem.Inst.addItem(id, max - amount, ITEM_CHANGE_REASON.AUTO_INCREASE);
                        if (m_data.TryGetValue(id, out var data))
                        {
                            data.time = now;
                        }
                    }
                }
            }
        }

        saveRecord();
    }

    public void saveRecord()
    {
        FileRecord.setDataSource(RECORD_KEY, encodeData);
        FileRecord.setDataSource(RECORD_TIME_KEY, encodeDayTime);
    }

    /// <summary>The item's cap: its row's maximum, the amount of the item it follows, or no cap.</summary>
    public double getMaxCount(string itemId)
    {
        var row = db.get_auto_increase_db(itemId);
        if (row == null)
        {
            return double.MaxValue;
        }

        if (row.maxAmount > 0)
        {
            return row.maxAmount;
        }

        if (string.IsNullOrEmpty(row.maxCheckItemId))
        {
            return double.MaxValue;
        }

        return mItem.Inst?.getItemAmount(row.maxCheckItemId, false) ?? 0;
    }

    /// <summary>Credits due refill steps of one item, or of every tracked item for none.</summary>
    public void refresh(string? itemId)
    {
        if (lock_tag)
        {
            return;
        }

        lock_tag = true;
        try
        {
            if (itemId == null)
            {
                foreach (var (id, data) in m_data)
                {
                    refreshOne(id, data);
                }
            }
            else if (m_data.TryGetValue(itemId, out var data))
            {
                refreshOne(itemId, data);
            }
        }
        finally
        {
            lock_tag = false;
        }
    }

    /// <summary>One catch-up: the new step start, or −1 when there is nothing to credit.</summary>
    public long refreshItemTime(string itemId, long lastTime)
    {
        var now = Tools.nowSecond();
        if (lastTime >= now || mItem.Inst == null)
        {
            return -1;
        }

        var amount = mItem.Inst.getItemAmount(itemId, true);
        var max = getMaxCount(itemId);
        if (amount >= max)
        {
            return -1;
        }

        var row = db.get_auto_increase_db(itemId);
        if (row == null || row.increaseDelta <= 0 || now < lastTime + row.increaseDelta)
        {
            return -1;
        }

        var steps = (now - lastTime) / row.increaseDelta;
        double target = amount + (steps * (double)(row.increaseCount + (m_data.TryGetValue(itemId, out var data) ? data.added : 0)));
        long newTime;
        if (target > max)
        {
            target = max;
            newTime = now;
        }
        else
        {
            newTime = lastTime + (steps * row.increaseDelta);
        }

        var difference = Math.Truncate(target - amount);
        var d = (int)Math.Clamp(difference, int.MinValue, int.MaxValue);
        mItem.Inst.addItem(itemId, d, ITEM_CHANGE_REASON.AUTO_INCREASE);
        return newTime;
    }

    /// <summary>Using a full item starts its refill step now instead of crediting the time it spent full.</summary>
    public void tryForceRefreshTime(string itemId)
    {
        if (mItem.Inst != null && m_data.TryGetValue(itemId, out var data)
            && mItem.Inst.getItemAmount(itemId, true) >= getMaxCount(itemId))
        {
            data.time = Tools.nowSecond();
        }
    }

    public void resetTime(string itemId)
    {
        if (m_data.TryGetValue(itemId, out var data))
        {
            data.time = Tools.nowSecond();
        }
    }

    public long getItemAdPauseRefreshTimeDiff(string? itemId)
    {
        if (itemId == null || !m_dataPaused.TryGetValue(itemId, out var start) || start == 0)
        {
            return 0;
        }

        return Math.Max(0, Tools.nowSecond() - start);
    }

    public void pauseAdRefresh(string? itemId)
    {
        if (itemId != null)
        {
            pauseOne(itemId, Tools.nowSecond());
            return;
        }

        var now = Tools.nowSecond();
        foreach (var id in m_data.Keys)
        {
            pauseOne(id, now);
        }
    }

    public void resumeAdRefresh(string? itemId)
    {
        if (itemId != null)
        {
            resumeOne(itemId, Tools.nowSecond());
            return;
        }

        var now = Tools.nowSecond();
        foreach (var id in m_data.Keys.ToList())
        {
            resumeOne(id, now);
        }
    }

    /// <summary>Clock second at which the next step is due (frozen while an ad pauses the item); 0 without refill.</summary>
    public long getNextTime(string itemId)
    {
        if (!m_data.TryGetValue(itemId, out var data))
        {
            return 0;
        }

        return getItemAdPauseRefreshTimeDiff(itemId) + data.time + getIncreaseDelta(itemId);
    }

    public int getIncreaseDelta(string itemId) =>
        m_data.ContainsKey(itemId) ? db.get_auto_increase_db(itemId)?.increaseDelta ?? 0 : 0;

    protected override void Awake() => Inst = this;

    protected override void Start() => loadRecord();

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    private void refreshOne(string id, AutoIncreaseData data)
    {
        if (getItemAdPauseRefreshTimeDiff(id) > 0)
        {
            return;
        }

        // A step that starts in the future means the clock was set back: counting on from there would
        // hold a running boost (item at 0) until the clock caught up, so the step restarts now.
        var now = Tools.nowSecond();
        if (data.time > now)
        {
            Log.Warning("mAutoIncreaseItem: clock moved back " + (data.time - now) + " s for item " + id + ", its step restarts now");
            data.time = now;
            saveRecord();
            return;
        }

        var t = refreshItemTime(id, data.time);
        if (t >= 0 && t != data.time)
        {
            data.time = t;
            saveRecord();
        }
    }

    private void pauseOne(string id, long now)
    {
        if (m_data.ContainsKey(id) && db.get_auto_increase_db(id) is { bAdPause: true })
        {
            m_dataPaused[id] = now;
        }
    }

    private void resumeOne(string id, long now)
    {
        if (db.get_auto_increase_db(id) is not { bAdPause: true } || !m_dataPaused.TryGetValue(id, out var p))
        {
            return;
        }

        if (p != 0 && m_data.TryGetValue(id, out var data))
        {
            if (data.time + (now - p) < now)
            {
                data.time += now - p;
            }
            else
            {
                data.time = now - 1;
            }

            saveRecord();
        }

        m_dataPaused[id] = 0;
    }
}
