using Brawnix.core;
using Brawnix.Engine.Assets;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.services;
using System.Globalization;

namespace Brawnix.data;

/// <summary>Loads the configuration asset once and makes its tables available through <see cref="db"/>.</summary>
public static class CfgLoader
{
    public const string CFG_ASSET_KEY = "Assets/Game/cfg/allCfgDb.json";

    public static bool merged_cfg = true;
    public static bool compress_cfg;
    public static bool loaded;

    // The result of the one load of this process, and the callers waiting for it while it runs.
    private static bool loadSucceeded;
    private static List<SuccessCallback?>? waiting;
    private static readonly System.Reflection.FieldInfo[] TableFields = typeof(db.AllDbType).GetFields();

    static CfgLoader() => GameStatics.Register(() =>
    {
        merged_cfg = true;
        compress_cfg = false;
        loaded = false;
        loadSucceeded = false;
        waiting = null;
    });

    /// <summary>
    /// Loads the tables (once per process), raises "CFG_LOAD_FINISH" and calls back with the result.
    /// Calls made while the load runs wait for it; later calls answer its result at once.
    /// </summary>
    public static void init(SuccessCallback? callback)
    {
        if (loaded)
        {
            QXEventDispatcher.DispatchEventImm(EventName.CFG_LOAD_FINISH, null);
            callback?.Invoke(loadSucceeded);
            return;
        }

        if (waiting != null)
        {
            waiting.Add(callback);
            return;
        }

        waiting = [callback];
        if (!merged_cfg)
        {
            // Start-up would wait for ever on a loader that never answers: answer false instead.
            Log.Error("暂时未接入非合并配置表的读取方式!!!");
            completion(false);
            return;
        }

        if (compress_cfg)
        {
            loadFromText(completion);
            return;
        }

        loadFromJson(completion);
    }

    private static void completion(bool suc)
    {
        loaded = true;
        loadSucceeded = suc;
        var callers = waiting ?? [];
        waiting = null;
        QXEventDispatcher.DispatchEventImm(EventName.CFG_LOAD_FINISH, null);
        foreach (var callback in callers)
        {
            try
            {
                callback?.Invoke(suc);
            }
            catch (Exception e)
            {
                Log.Error("CfgLoader.init callback: " + e);
            }
        }
    }

    public static void loadFromJson(SuccessCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ResLoader.loadRes<TextAsset>(CFG_ASSET_KEY, asset =>
        {
            if (asset == null)
            {
                Log.Error("CfgLoader.loadFromJson 配置表不存在: " + CFG_ASSET_KEY);
                callback(false);
                return;
            }

            callback(loadFromJsonText(asset.Text));
        });
    }

    /// <summary>The compressed form of the tables is not shipped; the merged JSON asset is the only source.</summary>
    public static void loadFromText(SuccessCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Error("CfgLoader.loadFromText 不支持压缩配置表");
        callback(false);
    }

    /// <summary>Parses the configuration text and installs its tables; false (logged) when it is not a valid table set.</summary>
    public static bool loadFromJsonText(string? text)
    {
        var start = Tools.nowMillisecond();
        if (!JsonMapper.TryToObject<db.AllDbType>(text, out var all, out var error))
        {
            Log.Error("CfgLoader.loadFromJson 配置表解析失败: " + error);
            return false;
        }

        if (Array.TrueForAll(TableFields, f => f.GetValue(all) == null))
        {
            // "{}", only unknown members or null tables: the game cannot run on that any more than on no asset.
            Log.Error("CfgLoader.loadFromJson 配置表解析失败: no tables");
            return false;
        }

        foreach (var key in JsonMapper.FindRepeatedKeys(text))
        {
            Log.Warning("CfgLoader.loadFromJson 配置表重复的键, 保留最后一个: " + key);
        }

        db._allDbs = all;
        Log.Info("decode cfg cost time:" + Seconds(Tools.nowMillisecond() - start));
        var initStart = Tools.nowMillisecond();
        initCfg();
        Log.Info("init cfg cost time:" + Seconds(Tools.nowMillisecond() - initStart));
        return true;
    }

    public static void initCfg() => processCfg();

    /// <summary>
    /// Banner and interstitial points live in their own sheet; merge them into the ad table so every ad
    /// point is found through <see cref="db.get_adv_db"/>. A point already in the ad table keeps its row.
    /// </summary>
    public static void processCfg()
    {
        var all = db._allDbs;
        if (all?.adv_banner_int_db == null)
        {
            return;
        }

        all.adv_db ??= [];
        foreach (var (key, row) in all.adv_banner_int_db)
        {
            if (row == null)
            {
                continue;
            }

            // A null row in the ad table is no row: it must not hide the banner sheet's point.
            if (all.adv_db.TryGetValue(key, out var existing) && existing != null)
            {
                Log.Warning("CfgLoader.processCfg adv_banner_int_db 重复的广告点，保留 adv_db 的配置: " + key);
                continue;
            }

            all.adv_db[key] = row;
        }
    }

    private static string Seconds(long milliseconds) => (milliseconds / 1000.0).ToString(CultureInfo.InvariantCulture);
}
