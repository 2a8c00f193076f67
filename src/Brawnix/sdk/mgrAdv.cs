/*
 * Gates and sends ad requests, one ad point at a time. dispatchAdv finds the point's row, runs
 * checkActive, starts the type and point cool-downs and hands the request to the SDK; answers come
 * back through the handlers Awake registers. Two sets of ADV_INFO cells drive the decision: advCnf
 * by ad type, created in Awake, and advPointCnf by point name, rebuilt by hotfixCop from cop_db.
 * Awake must come before hotfixCop, which writes into the type cells and throws if they are
 * missing. advData holds the show counts and is loaded and saved through FileRecord.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.services;
using SdkStruct;

namespace Brawnix.sdk;

/// <summary>
/// Ad points: decides whether a point may show an ad now (remote switches, probability, point and
/// type cool-downs, lifetime counts), sends the request and turns the results into game events.
/// Rewards are not granted here: the screen that offered the ad grants it on "ADV_SHOW_SUC".
/// </summary>
public sealed partial class mgrAdv : Behaviour
{
    public const string KEY_ADV_DATA = "KEY_ADV_DATA";
    public const string DEFAULT_FAIL_TIP = "广告播放失败.";
    public const string COOL_DOWN_TIP = "视频还在冷却，{0}秒后再来~";
    public const string NO_MORE_TIP = "这个奖励的视频次数用完啦~";
    public const string NOT_READY_TIP = "暂时没有可以播放的视频~";

    public static bool bSoundPaused;
    /// <summary>
    /// Point name to number of successful shows. A point without an entry counts as 0.
    /// </summary>
    public static Dictionary<string, int> advData = new(StringComparer.Ordinal);
    public static Dictionary<string, ADV_INFO> advCnf = new(StringComparer.Ordinal);
    public static Dictionary<string, ADV_INFO> advPointCnf = new(StringComparer.Ordinal);
    /// <summary>
    /// Name of a cop_db field to its int array of show rates; checkActive picks the element for a
    /// point.
    /// </summary>
    public static Dictionary<string, int[]> COP_RATIOS = new(StringComparer.Ordinal);

    /// <summary>The native-ad panels; set by the UI.</summary>
    public static ILocalAdPanels? localPanels;

    public static mgrAdv? Inst;

    /// <summary>
    /// Registers a delegate that puts these statics back to their starting state. A new mutable
    /// static needs a line here too, or its value would outlive a reset.
    /// </summary>
    static mgrAdv() => GameStatics.Register(() =>
    {
        bSoundPaused = false;
        advData = new Dictionary<string, int>(StringComparer.Ordinal);
        advCnf = newTypeCells();
        advPointCnf = new Dictionary<string, ADV_INFO>(StringComparer.Ordinal);
        COP_RATIOS = new Dictionary<string, int[]>(StringComparer.Ordinal);
        localPanels = null;
        Inst = null;
    });

    /// <summary>
    /// Engine time, the clock for each nextTime. Without a running engine it is 0, and a cell with
    /// nextTime 0 still counts as ready because the tests use a strict "greater than".
    /// </summary>
    private static float now => EngineRuntime.Current?.Time.Time ?? 0f;

    public static bool hasAdv(string? advName) => getAdvDb(advName) != null;

    public static adv_db? getAdvDb(string? advName) => string.IsNullOrEmpty(advName) ? null : db.get_adv_db(advName);

    /// <summary>Requests the ad of a point; true when a request was sent (or simulated).</summary>
    public static bool dispatchAdv(string? advName, string? param, bool ignoreCheck, bool showLoading)
    {
        var row = getAdvDb(advName);
        if (row == null)
        {
            return false;
        }

        var name = advName!;
        Log.Info("调用广告" + name);
        // ignoreCheck skips switches, probability, cool-downs and counts alike; only the row
        // lookup above still applies.
        if (!ignoreCheck && !checkActive(name, false))
        {
            // The player asked for this video: tell them why nothing plays.
            if (row.advType == AdvType.video)
            {
                mgrAlert.alertText(refusalTip(name));
            }

            return false;
        }

        // The flag is raised only when music was enabled, so it tells music paused for an ad from
        // music the player had turned off.
        if (row.pauseSound && mgrSound.musicEnabled)
        {
            bSoundPaused = true;
            mgrSound.pauseMusic();
        }

        if (row.advType == AdvType.video)
        {
            mAutoIncreaseItem.Inst?.pauseAdRefresh(null);
        }

        // Cool-downs start at the request, not at the result, so an ad that later fails still uses
        // them up. One time reading serves both cells: at t = 100 with a deltaTime of 30, the cell
        // is ready again at 130.
        var t = now;
        if (row.advType != null && advCnf.TryGetValue(row.advType, out var typeCell))
        {
            typeCell.nextTime = t + typeCell.deltaTime;
        }

        if (advPointCnf.TryGetValue(name, out var pointCell))
        {
            pointCell.nextTime = t + pointCell.deltaTime;
        }

        Log.Info("触发广告" + name);
        statisVideoClick(name);
        dispatchToSdk(name, param);
        return true;
    }

    /// <summary>The full eligibility test; each failing step logs why.</summary>
    public static bool checkActive(string? advName, bool checkGuide)
    {
        var row = getAdvDb(advName);
        if (!getActive(row))
        {
            return false;
        }

        var name = advName!;
        // getActive has already let debug videos through; this second exit also spares them the
        // probability draw and the point cool-down.
        if (build_config.DEBUG_MODE && row!.advType == AdvType.video)
        {
            return true;
        }

        // Videos and other types use copIndex directly as the position in the ratio array; the
        // branch below replaces it for banners and interstitials.
        var ratioPos = row!.copIndex;
        if (row.advType == AdvType.banner || row.advType == AdvType.interstitial)
        {
            var switches = row.advType == AdvType.banner ? db.cop_db.ad_banner_switchs : db.cop_db.ad_interstitial_switchs;
            // The switch list holds one-based point numbers, and the place where a number is found
            // becomes the ratio position. With switches [3, 1], copIndex 0 searches for 1, finds
            // it at position 1 and so uses ratios[1]. A number not in the list, or a null list,
            // means the point is switched off.
            ratioPos = Array.IndexOf(switches ?? [], row.copIndex + 1);
            if (ratioPos < 0)
            {
                Log.Info(row.advType == AdvType.banner ? "banner广告没有开启" : "插屏广告没有开启");
                return false;
            }
        }

        var rate = row.defaultRate;
        // The row's defaultRate stays in force when there is no ratio array or the position lies
        // outside it.
        if (!string.IsNullOrEmpty(row.copKey) && COP_RATIOS.TryGetValue(row.copKey, out var ratios) && ratioPos >= 0 && ratioPos < ratios.Length)
        {
            rate = ratios[ratioPos];
        }

        // The outcome is drawn anew on each call, so two checks of the same point in a row can
        // disagree. Don't call checkActive once to show a button and again to confirm it.
        if (!Tools.randomEnable(rate))
        {
            Log.Info("广告概率无效");
            return false;
        }

        if (advPointCnf.TryGetValue(name, out var cell) && cell.nextTime > now)
        {
            Log.Info("广告点CD中");
            return false;
        }

        return true;
    }

    /// <summary>What the player is told when a video they asked for cannot play now.</summary>
    public static string refusalTip(string advName)
    {
        // The cool-down is tested before the count, so a point that is both cooling and used up
        // reports the seconds. They are rounded up: 2.3 seconds left reads as 3, and a running
        // cool-down never shows 0.
        if (advPointCnf.TryGetValue(advName, out var cell) && cell.nextTime > now)
        {
            var wait = (int)MathF.Ceiling(cell.nextTime - now);
            return string.Format(CultureInfo.InvariantCulture, COOL_DOWN_TIP, wait);
        }

        return getMaxCount(advName) > 0 && getCount(advName) >= getMaxCount(advName) ? NO_MORE_TIP : NOT_READY_TIP;
    }

    /// <summary>The count limit of a point: 10000 for a point without a count key; 0 until its cell exists.</summary>
    public static int getMaxCount(string? advName)
    {
        var row = getAdvDb(advName);
        if (row == null)
        {
            return 0;
        }

        if (string.IsNullOrEmpty(row.copCountKey))
        {
            return 10000;
        }

        if (!advPointCnf.TryGetValue(advName!, out var cell))
        {
            return 0;
        }

        // A stored limit of 0 means "no limit configured" and becomes 10000, whereas the 0
        // returned above for a missing cell blocks the point.
        return cell.maxCount == 0 ? 10000 : cell.maxCount;
    }

    /// <summary>Successful shows of a point so far.</summary>
    public static int getCount(string? advName) => advName != null && advData.TryGetValue(advName, out var c) ? c : 0;

    public static void statisVideoClick(string? advName) => statisPoint(advName, "2");

    public static void statisVideoShow(string? advName) => statisPoint(advName, "1");

    /// <summary>Rebuilds ratios and the point cells from the current remote parameters.</summary>
    public static void hotfixCop()
    {
        Log.Info("---> hotfixCop");
        var rows = db.get_adv_db_map();
        // Several points may share a key; the sets make sure each cop_db field is read once, in a
        // stable order.
        var ratioKeys = new SortedSet<string>(StringComparer.Ordinal);
        var cdKeys = new SortedSet<string>(StringComparer.Ordinal);
        var countKeys = new SortedSet<string>(StringComparer.Ordinal);
        if (rows != null)
        {
            foreach (var row in rows.Values)
            {
                addKey(ratioKeys, row.copKey);
                addKey(cdKeys, row.copCdKey);
                addKey(countKeys, row.copCountKey);
            }
        }

        foreach (var key in ratioKeys)
        {
            // A key that cannot be read leaves its earlier ratio array in place, because
            // COP_RATIOS is updated and not rebuilt.
            if (readCopIntArray(key) is { } array)
            {
                COP_RATIOS[key] = array;
            }
        }

        var cds = readAll(cdKeys);
        var counts = readAll(countKeys);
        hotfixAdvPointCnf(cds, counts);
        // Only deltaTime changes, so a type cool-down already running keeps its nextTime.
        // Interstitials alone get a type-wide pause; videos and banners rely on their point cells.
        advCnf[AdvType.video].deltaTime = 0;
        advCnf[AdvType.interstitial].deltaTime = db.cop_db.ad_inst_cd;
        advCnf[AdvType.banner].deltaTime = 0;
    }

    protected override void Awake()
    {
        Inst = this;
        SdkBridge.registerCmd<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT, onAdvShowResult_V6);
        SdkBridge.registerCmd<R_openNativeAdvResult>(SDK_CMD.OPEN_NATIVE_ADV_RESULT, openNativeAdvResult);
        SdkBridge.registerCmd<R_clickNativeAdvResult>(SDK_CMD.CLICK_NATIVE_ADV_RESULT, clickNativeAdvResult_V6);
        SdkBridge.registerCmd<R_clickAdvResult>(SDK_CMD.CLICK_ADV_RESULT, clickAdvResult_V6);
        // Fresh cells drop any deltaTime set before, so hotfixCop has to run after this. Point
        // cells are not created here; until hotfixCop makes them, points with a count key have a
        // limit of 0 and are refused.
        advCnf = newTypeCells();
        loadData();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this instance, so a late destroy cannot wipe
        // out a newer one.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    private static Dictionary<string, ADV_INFO> newTypeCells()
    {
        var cells = new Dictionary<string, ADV_INFO>(StringComparer.Ordinal);
        foreach (var type in AdvType.ALL)
        {
            cells[type] = new ADV_INFO();
        }

        return cells;
    }

    /// <summary>
    /// The part of the test without chance: row, type cell, then count. Debug builds pass videos
    /// before the cells are looked at, so they work even with no remote parameters.
    /// </summary>
    private static bool getActive(adv_db? row)
    {
        if (row == null)
        {
            Log.Info("广告db无效");
            return false;
        }

        if (build_config.DEBUG_MODE && row.advType == AdvType.video)
        {
            Log.Info("调试模式下视频都是开启状态，方便测试功能，其他广告用cop开启");
            return true;
        }

        if (row.advType == null || !advCnf.TryGetValue(row.advType, out var cell) || !cell.enable || cell.nextTime > now)
        {
            Log.Info("广告无次数或广告类型CD中");
            return false;
        }

        if (!checkCount(row))
        {
            Log.Info("广告点无次数");
            return false;
        }

        return true;
    }

    /// <summary>
    /// With a limit of 3, counts 0 to 2 pass and 3 is refused. A point never shown passes as long
    /// as its limit is above 0.
    /// </summary>
    private static bool checkCount(adv_db row)
    {
        var limit = getMaxCount(row.advName);
        return advData.TryGetValue(row.advName ?? "", out var count) ? count < limit : limit > 0;
    }

    /// <summary>
    /// Points without a tag are left out of the statistics.
    /// </summary>
    private static void statisPoint(string? advName, string state)
    {
        var row = getAdvDb(advName);
        if (row != null && !string.IsNullOrEmpty(row.tag))
        {
            GameStatistics.statisVideoPointEvent(row.tag, state, null);
        }
    }

    private static void addKey(SortedSet<string> keys, string? key)
    {
        if (!string.IsNullOrEmpty(key))
        {
            keys.Add(key);
        }
    }

    private static Dictionary<string, int[]> readAll(IEnumerable<string> keys)
    {
        var map = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (readCopIntArray(key) is { } array)
            {
                map[key] = array;
            }
        }

        return map;
    }

    /// <summary>The int array field of cop_db named <paramref name="key"/>, or none.</summary>
    private static int[]? readCopIntArray(string key)
    {
        try
        {
            // The key must match the name of a public static field exactly. No such field gives
            // null, a null field gives an empty array, and a field of another type ends in the
            // cast failure below.
            var field = typeof(db.cop_db).GetField(key, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
            if (field == null)
            {
                return null;
            }

            return (int[]?)field.GetValue(null) ?? [];
        }
        catch (InvalidCastException)
        {
            Log.Info("error copKey:" + key);
            return null;
        }
    }

    private static void hotfixAdvPointCnf(Dictionary<string, int[]> cds, Dictionary<string, int[]> counts)
    {
        Log.Info("---> hotfixAdvPointCnf");
        // New cells start with nextTime 0, so each rebuild also ends the point cool-downs that are
        // running.
        advPointCnf = new Dictionary<string, ADV_INFO>(StringComparer.Ordinal);
        var rows = db.get_adv_db_map();
        if (rows == null)
        {
            return;
        }

        foreach (var (name, row) in rows)
        {
            advPointCnf[name] = new ADV_INFO
            {
                enable = true,
                nextTime = 0,
                deltaTime = at(cds, row.copCdKey, row.copCdIndex),
                maxCount = at(counts, row.copCountKey, row.copCountIndex),
            };
        }
    }

    /// <summary>
    /// Picks one element, or 0 when the key or index leads nowhere. For index 2, [5, 10, 20] gives
    /// 20 and [5, 10] gives 0; as a deltaTime 0 means no cool-down, as a maxCount it means 10000.
    /// </summary>
    private static int at(Dictionary<string, int[]> map, string? key, int index) =>
        key != null && map.TryGetValue(key, out var a) && index >= 0 && index < a.Length ? a[index] : 0;

    private static void loadData()
    {
        // Emptied first, so a missing or unreadable record leaves all counts at 0.
        advData = new Dictionary<string, int>(StringComparer.Ordinal);
        var text = FileRecord.getData(KEY_ADV_DATA);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (JsonMapper.TryToObject<Dictionary<string, int>>(text, out var stored, out var error) && stored != null)
        {
            // Copied so that the map compares names ordinally, whatever comparer the parser used.
            advData = new Dictionary<string, int>(stored, StringComparer.Ordinal);
        }
        else
        {
            Log.Error("mgrAdv: " + KEY_ADV_DATA + " " + error);
        }
    }

    private static void saveData() => FileRecord.setData(KEY_ADV_DATA, JsonMapper.ToJson(advData));

    private static string text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
