/*
 * Callers fill the list with resources and steps, set the callbacks, then call loadAll; resources
 * added after that are ignored. Each finished load calls onResLoaded, and the last one hands over
 * to _processCalls, which starts a step with a callback that leads through nextStep and the timer
 * service back to _processCalls. Past the last step, or when a step throws, onComplete reports the
 * result and disposes the list. Progress uses one scale: a resource counts 1, a step its weight. A
 * child list feeds its progress into its parent's running step.
 */
using System.Globalization;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.services;

namespace Brawnix.core;

/// <summary>
/// Work to finish before a scene enters or a panel shows: a resource stage loading in parallel,
/// then weighted steps run one after another, each started by the timer service at least
/// 0.016 s after the previous one resolved. Reports one progress from 0 to 1 and one result.
/// A list is used once and disposes itself when it completes.
/// </summary>
public sealed class TaskManager
{
    /// <summary>Pause between a step resolving and the next one starting.</summary>
    public const float StepGapSeconds = 0.016f;

    public bool destroyed;
    public bool isLoaded;
    public bool isLoading;
    public string taskName;
    public bool bLog;
    private List<Action> urls = [];
    private List<CallItem>? calls = [];
    /// <summary>
    /// Counts down as loads report back; the step stage starts when it reaches 0.
    /// </summary>
    private int leftLoadItemCount;
    private int curCallIndex;
    private float resStartTime;
    private float callStartTime;
    private TaskManager? parent;
    private Action<float>? progressCallback;
    private SuccessCallback? completeCallback;

    private readonly Engine.Timers.ScheduledCallback processCallsCallback;
    private EngineRuntime? runtime;
    /// <summary>
    /// Last step whose resolve was accepted. It blocks a second resolve during the gap, while
    /// curCallIndex still names the same step.
    /// </summary>
    private int resolvedIndex = -1;

    public TaskManager(string taskName = "", bool bLog = false)
    {
        this.taskName = string.IsNullOrEmpty(taskName) ? "" : "(" + taskName + ")";
        this.bLog = bLog;
        processCallsCallback = _processCalls;
    }

    /// <summary>
    /// Keeps the queued total while loads finish, so it can be part of the progress divisor;
    /// dispose brings it to 0.
    /// </summary>
    public int resCount => urls.Count;

    public int totalCallWeight
    {
        get
        {
            var sum = 0;
            if (calls != null)
            {
                foreach (var c in calls)
                {
                    sum += c.weight;
                }
            }

            return sum;
        }
    }

    /// <summary>
    /// Looks at resources only: a list holding nothing but steps is empty here.
    /// </summary>
    public bool isEmpty => resCount == 0;

    /// <summary>Time the step stage started (engine seconds).</summary>
    public float callStageStartTime => callStartTime;

    public void addPrefab(string url) => addRes<GameObject>(url);

    public void addText(string url) => addRes<Engine.Assets.TextAsset>(url);

    /// <summary>Materials come from the renderer's loaders, so the asset is taken whatever its type.</summary>
    public void addMaterail(string url) => addRes<object>(url);

    public void addRes<T>(string url)
        where T : class
    {
        // A cached resource needs no load, so it takes no share of the progress either.
        if (string.IsNullOrEmpty(url) || isLoading || ResLoader.isCached<T>(url))
        {
            return;
        }

        if (bLog)
        {
            Log.Info(fmt("TaskManager{0} add:{1}", taskName, url));
        }

        urls.Add(createAction<T>(url));
        leftLoadItemCount++;
    }

    public void addCall(Action<SuccessCallback> call, int weight = 1)
    {
        ArgumentNullException.ThrowIfNull(call);
        // After dispose calls is null, and the step is dropped silently.
        calls?.Add(new CallItem(call, weight));
    }

    public void addFguiPackage(string resKey) => addCall(resolve => ResLoader.loadFuiPackageAsync(resKey, suc => resolve(suc)), 1);

    public void addPrefabCall(string url) => addCall(resolve => ResLoader.preLoadAssets<GameObject>(url, () => resolve(true)), 1);

    public void addScene(string url) => addCall(resolve => ResLoader.preLoadSceneAsync(url, () => resolve(true)), 1);

    /// <summary>
    /// Weight 5 gives a download five times the stretch of the bar that a default step gets.
    /// </summary>
    public void addPreDownload(string url) => addCall(resolve => ResLoader.preDownload(url, () => resolve(true)), 5);

    public void setLoadingCallback(SuccessCallback? completeCallback, Action<float>? progressCallback)
    {
        this.completeCallback = completeCallback;
        this.progressCallback = progressCallback;
    }

    public void setParent(TaskManager loader)
    {
        if (parent != null)
        {
            Log.Warning(fmt("TaskManager{0}.setParent: parent already exists.", taskName));
        }

        parent = loader;
    }

    public void loadAll()
    {
        if (isLoading)
        {
            return;
        }

        // Not set back at the end, so a second loadAll does nothing even after the list has
        // completed.
        isLoading = true;
        runtime = EngineRuntime.Current;
        resStartTime = now();
        if (urls.Count == 0)
        {
            onResLoadComplete(true);
            return;
        }

        // Loops over a copy: a load that answers at once can bring the list to its end, and
        // dispose then clears urls during the loop.
        foreach (var start in urls.ToArray())
        {
            start();
        }
    }

    /// <summary>Ends the list without completing it; no further step runs.</summary>
    public void dispose()
    {
        // Loads and steps under way are not cancelled here; this flag makes their late callbacks
        // return without effect.
        destroyed = true;
        urls.Clear();
        calls = null;
        progressCallback = null;
        completeCallback = null;
        runtime?.Timers.Remove(processCallsCallback);
    }

    internal Action createAction<T>(string url)
        where T : class => () => ResLoader.preLoadAssets<T>(url, onResLoaded);

    internal void onResLoaded()
    {
        if (destroyed)
        {
            return;
        }

        leftLoadItemCount--;
        // With 2 resources and steps weighing 1 and 5 the whole is 8: the first load reports 1/8,
        // the second 2/8, and the second step starts at (1 + 2) / 8 = 0.375.
        onProgress((float)(resCount - leftLoadItemCount) / (totalCallWeight + resCount));
        if (leftLoadItemCount <= 0)
        {
            onResLoadComplete(true);
        }
    }

    internal void onResLoadComplete(bool suc)
    {
        if (bLog)
        {
            Log.Info(fmt("TaskManager{0} 资源加载结束:{1}，耗时：{2}", taskName, suc, Math.Round(now() - resStartTime, 2)));
        }

        if (suc)
        {
            if (bLog)
            {
                Log.Info("TaskManager" + taskName + "开始执行call!");
            }

            callStartTime = now();
            _processCalls(null);
        }
        else
        {
            onComplete(false);
        }
    }

    internal void _processCalls(object? param)
    {
        if (destroyed || calls == null)
        {
            return;
        }

        // null is the start from onResLoadComplete; later rounds get the index that nextStep gave
        // the timer.
        var index = param == null ? 0 : param is int i ? i : int.Parse(param.ToString()!, CultureInfo.InvariantCulture);
        curCallIndex = index;
        // Also reached at once by a list without steps; reporting a plain 1 avoids 0/0 when it has
        // no resources either.
        if (index >= calls.Count)
        {
            onProgress(1);
            onComplete(true);
            return;
        }

        onProgress((float)(weightBefore(index) + resCount) / (totalCallWeight + resCount));
        try
        {
            // The step's flag is not looked at: false moves on just like true. A step that never
            // resolves holds the list here, and the catch below sees only what is thrown before
            // the step returns.
            calls[index].fuc(_ => nextStep(index));
        }
        catch (Exception e)
        {
            Log.Error(fmt("TaskManager{0}._processCalls index:{1} err:{2}", taskName, index, e.Message));
            Log.Error(e.StackTrace ?? "");
            onComplete(false);
        }
    }

    /// <summary>A child list reports its own progress into this list's current step.</summary>
    internal void setCallProgress(float percent)
    {
        if (calls == null || curCallIndex >= calls.Count)
        {
            return;
        }

        // With 2 resources and steps weighing 1 and 5, a child at 0.5 in the second step gives (1
        // + 2.5 + 2) / 8 = 0.6875.
        onProgress((weightBefore(curCallIndex) + (calls[curCallIndex].weight * percent) + resCount) / (totalCallWeight + resCount));
    }

    internal void onProgress(float percent)
    {
        try
        {
            progressCallback?.Invoke(percent);
        }
        catch (Exception e)
        {
            // A broken progress bar must not stall the list.
            Log.Error(fmt("TaskManager{0}.onProgress[{1}], err:{2}", taskName, percent, e.Message));
        }

        // Only progress goes up. The parent's step still ends through its own resolve callback,
        // not through this list's completion.
        parent?.setCallProgress(percent);
        if (bLog)
        {
            Log.Info(fmt("TaskManager{0} 加载进度: [{1}]", taskName, Math.Round(percent, 2)));
        }
    }

    internal void onComplete(bool finish)
    {
        if (destroyed)
        {
            return;
        }

        // Set after a failed run too; the outcome itself is only in the callback's argument.
        isLoaded = true;
        try
        {
            completeCallback?.Invoke(finish);
        }
        catch (Exception e)
        {
            Log.Error(fmt("TaskManager{0}.onComplete[{1}], err:{2}", taskName, finish, e.Message));
            Log.Error(e.StackTrace ?? "");
        }
        finally
        {
            // Comes after the callback, because dispose clears it, and in finally, so that a
            // throwing callback still ends the list.
            dispose();
        }
    }

    private void nextStep(int index)
    {
        // A step that resolves twice, or late after the list moved on, must not run a step again.
        if (destroyed || index != curCallIndex || resolvedIndex >= index)
        {
            return;
        }

        resolvedIndex = index;
        var timers = (runtime ?? EngineRuntime.Current ?? throw new InvalidOperationException("TaskManager needs a running engine")).Timers;
        timers.Add(StepGapSeconds, 1, processCallsCallback, index + 1);
    }

    /// <summary>
    /// Sum of the weights ahead of the index: for weights 1, 5, 1 and index 2 it is 6.
    /// </summary>
    private int weightBefore(int index)
    {
        var sum = 0;
        for (var k = 0; k < index && calls != null; k++)
        {
            sum += calls[k].weight;
        }

        return sum;
    }

    private float now() => (runtime ?? EngineRuntime.Current)?.Time.Time ?? 0f;

    private static string fmt(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
