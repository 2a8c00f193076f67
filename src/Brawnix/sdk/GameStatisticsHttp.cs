/*
 * Queues statistics rows, keeps them in the save record and posts them to a server in batches. The
 * on... methods build a row's columns for insertToCacheList, which adds the common columns, saves
 * the cache and either flushes at once or starts _uploadTimer. A flush leads to uploadToServer,
 * which sends the oldest rows, and uploadDone then removes them or keeps them for another try.
 * inFlight links these steps, so that one batch is under way at a time. setUploadParams must have
 * received complete parameters before rows are accepted.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace Brawnix.sdk;

/// <summary>
/// A self-contained statistics uploader: rows wait in the save record and are posted in batches of
/// 100 to the statistics server. It stays idle until <see cref="setUploadParams"/> gets complete
/// parameters. A row leaves the cache only once the upload that carried it succeeded; the cache
/// holds at most <see cref="MAX_CACHE_COUNT"/> rows, the oldest dropped first.
/// </summary>
public static class GameStatisticsHttp
{
    public const string KEY_ARR_DATA = "key_game_statistics";
    public const string UPLOAD_PATH = "/batchdataupload";
    public const int BATCH_SIZE = 100;
    /// <summary>
    /// Compared with "&gt;", so ten waiting rows still rely on the timer and the eleventh triggers
    /// an upload at once.
    /// </summary>
    public const int FLUSH_AT = 10;
    public const int MAX_CACHE_COUNT = 20000;

    /// <summary>
    /// The type numbers form the second half of a row's typeid: with statisticsId "77", a custom
    /// event is sent as "77-7".
    /// </summary>
    public const int TYPE_GAME_START = 1;
    public const int TYPE_PAY_INFO = 2;
    public const int TYPE_ADV_INFO = 3;
    public const int TYPE_COP_LOG = 4;
    public const int TYPE_CURRENCY_INFO = 5;
    public const int TYPE_USER_ONLINE_INFO = 6;
    public const int TYPE_CUSTOM_EVENT = 7;
    public const int TYPE_LEVEL_START = 8;
    public const int TYPE_LEVEL_COMPLETE = 9;
    public const int TYPE_BUY_INFO = 10;
    public const int TYPE_BUY_ACTION = 11;
    public const int TYPE_VIDEO_POINT_SWITCH_INFO = 12;

    public static bool enable;
    public static string updataUid = "";
    public static string channelId = "";
    public static string statisticsId = "";
    public static string updataMd5 = "";

    /// <summary>The statistics server's address (scheme and host); a setting, empty by default.</summary>
    public static string serverUrl = "";

    /// <summary>
    /// Rows in order of arrival, oldest first; dropOldest and uploadToServer both rely on that
    /// order. Rows being uploaded stay in it until they succeed.
    /// </summary>
    public static List<CachedItem> _postCachedList = [];
    public static Timer? _uploadTimer;
    public static Dictionary<string, int> test_data = new(StringComparer.Ordinal);

    /// <summary>The rows of the upload on its way, or none.</summary>
    private static List<CachedItem>? inFlight;

    /// <summary>
    /// Registers the reset of the static state. Clearing _uploadTimer also makes the next complete
    /// setUploadParams run init again and reload the stored rows.
    /// </summary>
    static GameStatisticsHttp() => GameStatics.Register(() =>
    {
        enable = false;
        updataUid = "";
        channelId = "";
        statisticsId = "";
        updataMd5 = "";
        serverUrl = "";
        _postCachedList = [];
        _uploadTimer = null;
        test_data = new Dictionary<string, int>(StringComparer.Ordinal);
        inFlight = null;
    });

    /// <summary>
    /// Needs the first three values to be non-empty; md5 may be missing. The values are stored
    /// before init runs because init may flush stored rows at once, and flushCache needs updataUid.
    /// For the same reason serverUrl should be set before this call.
    /// </summary>
    public static void setUploadParams(string? statisticsId, string? channelId, string? uid, string? md5)
    {
        GameStatisticsHttp.statisticsId = statisticsId ?? "";
        GameStatisticsHttp.channelId = channelId ?? "";
        updataUid = uid ?? "";
        updataMd5 = md5 ?? "";
        if (GameStatisticsHttp.statisticsId.Length > 0 && GameStatisticsHttp.channelId.Length > 0 && updataUid.Length > 0)
        {
            if (_uploadTimer == null)
            {
                init();
            }

            enable = true;
        }
    }

    public static void init()
    {
        // Created before the stored rows are flushed, because uploadDone starts this timer when
        // rows remain or the upload fails.
        _uploadTimer = new Timer(1f, 1, flushCache, null, false);
        var text = FileRecord.getData(KEY_ARR_DATA);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (JsonMapper.TryToObject<List<CachedItem>>(text, out var stored, out var error) && stored != null)
        {
            // Null entries in the stored list are skipped, and the limit is applied again because
            // the record may hold more rows than allowed.
            _postCachedList = stored.Where(i => i != null).ToList();
            dropOldest();
            flushCache();
        }
        else
        {
            Log.Error("GameStatisticsHttp: " + KEY_ARR_DATA + " " + error);
        }
    }

    /// <summary>
    /// Saves the whole cache, including rows on their way, so a restart during an upload sends
    /// those rows again instead of losing them.
    /// </summary>
    public static void saveData() => FileRecord.setData(KEY_ARR_DATA, JsonMapper.ToJson(_postCachedList));

    /// <summary>
    /// While enable is false the row is dropped, not kept for later. Otherwise it is saved before
    /// any upload starts, so it survives a restart.
    /// </summary>
    public static void insertToCacheList(int type, string[] data)
    {
        if (!enable)
        {
            Log.Info("统计不可用");
            return;
        }

        // Time, uid and md5 lead each row and are fixed at this moment, so a row uploaded later
        // still carries the time of its event.
        var row = new List<string>(data.Length + 3)
        {
            Tools.localNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            updataUid,
            updataMd5,
        };
        row.AddRange(data.Select(s => s ?? ""));
        // Built from the caller's columns only; with the time included, equal events would not be
        // counted together.
        var key = string.Join("-", data);
        test_data[key] = test_data.GetValueOrDefault(key) + 1;
        _postCachedList.Add(new CachedItem
        {
            typeid = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", statisticsId, type),
            updata = row.ToArray(),
        });
        dropOldest();
        saveData();
        // During a running upload this flush does nothing, but the row is not forgotten:
        // uploadDone starts the timer when rows are left.
        if (_postCachedList.Count > FLUSH_AT)
        {
            flushCache();
        }
        else
        {
            _uploadTimer?.start();
        }
    }

    /// <summary>
    /// Called by the timer, by init and by insertToCacheList. It checks the uid and not enable,
    /// since init flushes before enable is set.
    /// </summary>
    public static void flushCache()
    {
        if (string.IsNullOrEmpty(updataUid))
        {
            Log.Warning("未设置上传参数.");
            return;
        }

        uploadToServer();
    }

    public static void uploadToServer()
    {
        // One batch at a time: the rows of the batch on its way are still in the cache.
        if (_postCachedList.Count == 0 || inFlight != null)
        {
            return;
        }

        // Takes the oldest rows without removing them. A cache of 250 rows needs three successful
        // uploads, of 100, 100 and 50 rows.
        var batch = _postCachedList.Take(BATCH_SIZE).ToList();
        // Set before the request starts, and cleared only by uploadDone or a reset. Every path
        // from here must therefore end in uploadDone, or no further batch would start.
        inFlight = batch;
        var web = QXWebRequest.Inst;
        if (web == null)
        {
            // Without a web component the batch counts as failed, which frees inFlight and starts
            // the timer for another try.
            uploadDone(batch, false);
            return;
        }

        var form = new[] { new KeyValuePair<string, string>("updata", JsonMapper.ToJson(batch)) };
        web.PostRequest(serverUrl + UPLOAD_PATH, form, (ok, _) => uploadDone(batch, ok));
    }

    /// <summary>
    /// channelId is read when the row is built, so a later change does not affect rows already
    /// waiting.
    /// </summary>
    public static void onGameStart() =>
        insertToCacheList(TYPE_GAME_START, ["IMSI", "ICCID", build_config.GAME_ID, build_config.GAME_ID, "", channelId, "1.0.0", "android.ver", "gameStart"]);

    public static void onCommonEvent(int eventId, string? p1, string? p2, bool bGuiding) =>
        insertToCacheList(TYPE_CUSTOM_EVENT, [num(eventId), p1 ?? "", p2 ?? "", "1.0.0", "sdk.ver", channelId, flag(bGuiding)]);

    public static void onVideoPointEvent(string? statisId, string? state, bool bGuiding) =>
        insertToCacheList(TYPE_VIDEO_POINT_SWITCH_INFO, [statisId ?? "", state ?? "", "1.0.0", "sdk.ver", channelId, flag(bGuiding)]);

    /// <summary>
    /// The second column gives the direction, "1" here and "0" in onSubItemAmount; the amount is
    /// sent with the sign it has.
    /// </summary>
    public static void onAddItemAmount(string? itemId, int amountDelta, string? reason, bool bGuiding) =>
        insertToCacheList(TYPE_CURRENCY_INFO, [itemId ?? "", "1", num(amountDelta), reason ?? "", "1.0.0", "sdk.ver", channelId, flag(bGuiding)]);

    public static void onSubItemAmount(string? itemId, int amountDelta, string? reason, bool bGuiding) =>
        insertToCacheList(TYPE_CURRENCY_INFO, [itemId ?? "", "0", num(amountDelta), reason ?? "", "1.0.0", "sdk.ver", channelId, flag(bGuiding)]);

    /// <summary>Logs the diagnostic counts and writes them to "statistics.txt" in the data folder.</summary>
    public static void logAllData()
    {
        var lines = GameStatistics.dumpLines(test_data);
        foreach (var line in lines)
        {
            Log.Info(line);
        }

        // The log lines are written in any case; the file needs a running engine for its folder
        // and is replaced at each call.
        var dir = EngineRuntime.Current?.PersistentDataPath;
        if (dir == null)
        {
            return;
        }

        try
        {
            File.WriteAllLines(Path.Combine(dir, "statistics.txt"), lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("statistics.txt: " + e.Message);
        }
    }

    /// <summary>
    /// Clears inFlight first, so the next flush can start a new batch whatever the outcome. On
    /// failure the rows stay in the cache and the timer brings the next try.
    /// </summary>
    private static void uploadDone(List<CachedItem> batch, bool ok)
    {
        inFlight = null;
        if (ok)
        {
            // Rows dropped as oldest meanwhile are already gone; the rest of the batch leaves now.
            var sent = new HashSet<CachedItem>(batch, ReferenceEqualityComparer.Instance);
            // Removes by identity, not by count, because dropOldest may have shifted the list.
            // With 20000 rows cached and 100 on their way, five new rows push out five of the
            // batch; removing the first 100 would then delete five unsent rows, while this removes
            // the remaining 95.
            _postCachedList.RemoveAll(sent.Contains);
            saveData();
            if (_postCachedList.Count > 0)
            {
                _uploadTimer?.start();
            }

            return;
        }

        saveData();
        _uploadTimer?.start();
        Log.Warning("mega fail.");
    }

    /// <summary>
    /// New rows are appended at the end, so cutting from the front removes the oldest: 20003 rows
    /// lose the first three.
    /// </summary>
    private static void dropOldest()
    {
        if (_postCachedList.Count > MAX_CACHE_COUNT)
        {
            _postCachedList.RemoveRange(0, _postCachedList.Count - MAX_CACHE_COUNT);
        }
    }

    private static string flag(bool b) => b ? "1" : "0";

    private static string num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One row waiting for the direct upload.</summary>
public sealed class CachedItem
{
    /// <summary>
    /// The statistics id and the type number joined by "-".
    /// </summary>
    public string? typeid;
    /// <summary>
    /// Time, uid and md5, then the event's own columns in the order the caller gave them.
    /// </summary>
    public string[]? updata;
}
