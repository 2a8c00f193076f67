/*
 * Queues asset requests by cache key and feeds them to ResLoader one after another. loadRes
 * answers cached keys at once and otherwise adds a DownloadQueneItem or joins an existing one. The
 * timer created in Start calls onTimerFrameLoop, which picks the best item and runs its action;
 * onItemLoaded then answers the waiting callbacks and frees the slot. Queue and flags are static,
 * so requests may arrive before the component starts, and they wait there until startDownload has
 * been called.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.core;

namespace Brawnix.services;

/// <summary>
/// Background loading: requests wait in a priority queue and load one at a time, polled every
/// 0.1 s, once <see cref="startDownload"/> has been called.
/// </summary>
public sealed class mgrDownload : Behaviour
{
    /// <summary>
    /// Running sequence number copied into each new item; it breaks ties between equal priorities.
    /// </summary>
    public static int RES_GLOBAL_LOAD_COUNT;
    public static float perDownloadGapSecond = 0.3f;
    public static float lastDownloadTime;
    public static bool bUseTimeGap;
    public static Dictionary<string, DownloadQueneItem> downloadQueneDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Key of the item being loaded; null means the slot is free. While it is set, the timer starts
    /// nothing else.
    /// </summary>
    public static string? currLoadingQueneItemCacheKey;
    public static bool bStartAutoDownload;

    private Timer? loopTimer;

    static mgrDownload() => GameStatics.Register(() =>
    {
        // These values repeat the field initialisers, so keep both in step. Items still queued are
        // dropped without a callback, and startDownload must be called again after a reset.
        RES_GLOBAL_LOAD_COUNT = 0;
        perDownloadGapSecond = 0.3f;
        lastDownloadTime = 0;
        bUseTimeGap = false;
        downloadQueneDict = new Dictionary<string, DownloadQueneItem>(StringComparer.Ordinal);
        currLoadingQueneItemCacheKey = null;
        bStartAutoDownload = false;
    });

    public static void loadRes<T>(string assetBundleKey, Action<T?> onLoaded, int priority = DownloadPriority.pri0)
        where T : class => loadRes(assetBundleKey, null, onLoaded, priority);

    public static void loadRes<T>(string assetBundleKey, string? assetName, Action<T?> onLoaded, int priority = DownloadPriority.pri0)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (string.IsNullOrEmpty(assetBundleKey) && string.IsNullOrEmpty(assetName))
        {
            onLoaded(null);
            return;
        }

        assetBundleKey ??= "";
        // A cached key skips the queue, even while downloading is stopped. A cached failure counts
        // too and answers null; reloadRes is the way to try again.
        if (ResLoader.isCached<T>(assetBundleKey, assetName))
        {
            ResLoader.loadRes(assetBundleKey, assetName, onLoaded);
            return;
        }

        var cacheKey = ResLoader.getObjectCacheKey(assetBundleKey, assetName);
        // An item stays in the dictionary while it loads, so a request arriving meanwhile joins
        // its callbacks instead of loading twice. The item keeps the priority of its first
        // request.
        if (!downloadQueneDict.TryGetValue(cacheKey, out var item))
        {
            var created = new DownloadQueneItem
            {
                priority = priority,
                assetBundleKey = assetBundleKey,
                assetName = assetName,
                resLoadedCount = ++RES_GLOBAL_LOAD_COUNT,
            };
            // Loads as object because callers sharing the item may ask for different types; each
            // callback casts for itself and gets null if the asset is not its T.
            created.action = () => ResLoader.loadRes<object>(created.assetBundleKey, created.assetName, obj => onItemLoaded(created, obj));
            downloadQueneDict[cacheKey] = created;
            item = created;
        }

        item.callbackList.Add(obj => onLoaded(obj as T));
    }

    /// <summary>As <see cref="loadRes{T}(string, Action{T}, int)"/>, but a load that failed before is tried again.</summary>
    public static void reloadRes<T>(string assetBundleKey, Action<T?> onLoaded, int priority = DownloadPriority.pri0)
        where T : class
    {
        // Only a cached null is forgotten. An asset that loaded well stays cached and is returned
        // directly.
        ResLoader.forgetFailedLoad(assetBundleKey ?? "");
        loadRes(assetBundleKey ?? "", null, onLoaded, priority);
    }

    public static bool isCached<T>(string assetBundleKey, string? assetName = null)
        where T : class => ResLoader.isCached<T>(assetBundleKey, assetName);

    public static T? getCache<T>(string assetBundleKey, string? assetName = null)
        where T : class => ResLoader.getCache<T>(assetBundleKey, assetName);

    public static void startDownload() => bStartAutoDownload = true;

    /// <summary>Pauses the queue; a load already running still completes.</summary>
    public static void stopDownload() => bStartAutoDownload = false;

    public static void onTimerFrameLoop(Timer? timer)
    {
        if (!bStartAutoDownload)
        {
            return;
        }

        // The gap runs from the end of the previous load: finished at 12.0 s with a gap of 0.3,
        // the next starts no earlier than 12.3 s.
        if (bUseTimeGap && engineTime() < lastDownloadTime + perDownloadGapSecond)
        {
            return;
        }

        if (!string.IsNullOrEmpty(currLoadingQueneItemCacheKey))
        {
            return;
        }

        var next = getNextLoadDownloadItem();
        if (next == null)
        {
            return;
        }

        // Must be set before the action runs: ResLoader may answer within the call, and
        // onItemLoaded then clears the key. Set afterwards, it would stay occupied and block the
        // queue.
        currLoadingQueneItemCacheKey = ResLoader.getObjectCacheKey(next.assetBundleKey, next.assetName);
        try
        {
            next.action();
        }
        catch (Exception e)
        {
            // The pump must not stop for good: the item answers none and the queue moves on.
            Log.Error($"mgrDownload: loading {next.assetBundleKey} failed: {e.Message}");
            // Still being in the dictionary means the item has not been answered yet, so its
            // callbacks run only once.
            if (downloadQueneDict.ContainsKey(currLoadingQueneItemCacheKey))
            {
                onItemLoaded(next, null);
            }
        }
    }

    /// <summary>Highest priority first; within one priority, the earliest request.</summary>
    public static DownloadQueneItem? getNextLoadDownloadItem()
    {
        // A linear scan, so new items need no sorting. With priorities 0, 5 and 5 requested in
        // that order, the second goes first, then the third, then the first.
        DownloadQueneItem? best = null;
        foreach (var item in downloadQueneDict.Values)
        {
            if (best == null || item.priority > best.priority
                || (item.priority == best.priority && item.resLoadedCount < best.resLoadedCount))
            {
                best = item;
            }
        }

        return best;
    }

    public static void onItemLoaded(DownloadQueneItem item, object? obj)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Removed before the callbacks run, so one that requests the same key again cannot add to
        // the list being walked.
        downloadQueneDict.Remove(ResLoader.getObjectCacheKey(item.assetBundleKey, item.assetName));
        foreach (var callback in item.callbackList)
        {
            try
            {
                callback(obj);
            }
            catch (Exception e)
            {
                Log.Error($"mgrDownload: callback for {item.assetBundleKey} failed: {e}");
            }
        }

        // The slot is freed only after every callback has run; exceptions are caught above so that
        // this point is reached.
        lastDownloadTime = engineTime();
        currLoadingQueneItemCacheKey = null;
    }

    protected override void Start() => loopTimer = Timer.callLoop(0.1f, onTimerFrameLoop, this);

    /// <summary>
    /// Stops only the polling; the static queue keeps its items.
    /// </summary>
    protected override void OnDestroy() => loopTimer?.stop();

    /// <summary>
    /// Engine time in seconds, or 0 when no engine is running.
    /// </summary>
    private static float engineTime() => EngineRuntime.Current?.Time.Time ?? 0f;
}
