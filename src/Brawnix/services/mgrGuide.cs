/*
 * Runs one tutorial step at a time from static state. startGuide records the id and, if the step's
 * node and prerequisite events are there, calls createGuide; otherwise the id stays recorded and
 * registerGuideNode retries it through tryResumeGuide. createGuide opens the mask and starts
 * waiting, and onGuideMsgEvent collects reported events until firstMissing finds none left. It
 * then clears the step with resetStep, saves the id if the row asks for it, and starts the row's
 * nextId. Start must run first, because it loads the saved ids and registers the event listener.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.ui;
using Brawnix.ui.guide;

namespace Brawnix.services;

/// <summary>
/// Data-driven tutorial steps from guide_db: a step highlights a node that a screen registered,
/// behind <see cref="PanelGuide"/>, and completes once all of its finishing events have been
/// reported through "MSG_GUIDE_EVENT"; it may be remembered and may chain to the next step.
/// Dormant in this game: no screen starts a guide, so none is ever running.
/// </summary>
public sealed class mgrGuide : Behaviour, IEventListener
{
    public const string RECORD_KEY = "mgrGuide";

    public static Dictionary<string, string> finishedGuideIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Set while a step is shown and also while it waits for its node or prerequisites; null when
    /// no step is held.
    /// </summary>
    public static string? curExecutingGuideId;
    /// <summary>
    /// True once createGuide has run for the current id, which separates a shown step from a
    /// waiting one.
    /// </summary>
    public static bool bStartGuide;
    /// <summary>
    /// A name can be present with a null value after unregisterGuideNode, so finding the key does
    /// not mean there is a node.
    /// </summary>
    public static Dictionary<string, GObject?> bindedGuideNode = new(StringComparer.Ordinal);
    public static Dictionary<string, string> finisedEventIds = new(StringComparer.Ordinal);
    public static PanelGuide? guideMaskDialog;
    public static bool bWaittingFinishEvent;

    static mgrGuide() => GameStatics.Register(() =>
    {
        finishedGuideIds = new Dictionary<string, string>(StringComparer.Ordinal);
        curExecutingGuideId = null;
        bStartGuide = false;
        bindedGuideNode = new Dictionary<string, GObject?>(StringComparer.Ordinal);
        finisedEventIds = new Dictionary<string, string>(StringComparer.Ordinal);
        guideMaskDialog = null;
        bWaittingFinishEvent = false;
    });

    public bool isListenerValid() => true;

    protected override void Start()
    {
        curExecutingGuideId = null;
        bStartGuide = false;
        bindedGuideNode.Clear();
        finisedEventIds.Clear();
        loadRecord();
        QXEventDispatcher.RegisterEvent(EventName.MSG_GUIDE_EVENT, this, onGuideMsgEvent);
    }

    /// <summary>
    /// Starts from an empty map, so an absent or unreadable record leaves no guide finished.
    /// </summary>
    public void loadRecord()
    {
        finishedGuideIds = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = FileRecord.getData(RECORD_KEY);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (JsonMapper.TryToObject<Dictionary<string, string>>(text, out var map, out var error))
        {
            foreach (var (k, v) in map)
            {
                finishedGuideIds[k] = v;
            }
        }
        else
        {
            Log.Error("mgrDeployStage.loadRecord error" + error);
        }
    }

    public static void saveRecord() => FileRecord.setData(RECORD_KEY, JsonMapper.ToJson(finishedGuideIds));

    /// <summary>
    /// When this is on, isFinished is true for every id and startGuide returns at once.
    /// </summary>
    private static bool defaultUnlock => db.cop_db.b_defaultUnlock == 1;

    public static bool isFinished(string guideId) => defaultUnlock || finishedGuideIds.ContainsKey(guideId);

    /// <summary>A step has been started and not completed.</summary>
    public static bool isGuiding() => !string.IsNullOrEmpty(curExecutingGuideId);

    /// <summary>The game has no compulsory guide: always true.</summary>
    public static bool isAllGuideFinished() => true;

    public static void startGuide(string guideId, bool bForce)
    {
        if (defaultUnlock)
        {
            return;
        }

        Log.Info("调用引导:" + guideId);
        if (isFinished(guideId))
        {
            Log.Info("引导已完成:" + guideId + ",请勿重复触发!");
            return;
        }

        // Forcing comes after the finished check, so a finished guide does not interrupt the
        // running step. endGuide also clears the reported events, so preEventId is then tested
        // against an empty set.
        if (bForce)
        {
            endGuide();
        }

        if (isGuiding())
        {
            Log.Info("正在执行新手引导" + curExecutingGuideId);
            return;
        }

        // Recorded before the checks below, so that an early return leaves a waiting step that
        // tryResumeGuide can pick up.
        curExecutingGuideId = guideId;
        var row = db.get_guide_db(guideId);
        if (!string.IsNullOrEmpty(row?.bindNodeName))
        {
            if (!bindedGuideNode.TryGetValue(row.bindNodeName, out var node))
            {
                Log.Info("当前引导" + guideId + "所需要的绑定节点尚未注册, 等待...");
                return;
            }

            if (node == null || node.IsDisposed)
            {
                Log.Info("当前引导" + guideId + "所需要的绑定节点已失效, 等待...");
                return;
            }
        }

        if (firstMissing(row?.preEventId) is { } missing)
        {
            Log.Info("当前引导的前置事件尚未完成:" + missing);
            return;
        }

        createGuide();
    }

    public static void registerGuideNode(string name, GObject? node)
    {
        var had = bindedGuideNode.TryGetValue(name, out var previous);
        bindedGuideNode[name] = node;
        // Retry only when the name had no live node before; swapping one live node for another
        // just updates the map.
        if (!had || previous == null || previous.IsDisposed)
        {
            tryResumeGuide();
        }
    }

    public static void unregisterGuideNode(string name) => bindedGuideNode[name] = null;

    public static void tryResumeGuide()
    {
        // Only a waiting step whose row names a node can be resumed here; bStartGuide means it is
        // already shown.
        if (!isGuiding() || bStartGuide || db.get_guide_db(curExecutingGuideId) is not { } row || string.IsNullOrEmpty(row.bindNodeName))
        {
            return;
        }

        if (!alive(row.bindNodeName))
        {
            Log.Info("尝试恢复失败" + curExecutingGuideId + ":" + row.bindNodeName + "所需要的绑定节点尚未注册");
            return;
        }

        foreach (var drag in row.dragNodeName ?? [])
        {
            if (!alive(drag))
            {
                Log.Info("尝试恢复失败" + curExecutingGuideId + ":" + drag + "所需要的拖动绑定节点尚未注册");
                return;
            }
        }

        if (firstMissing(row.preEventId) is { } missing)
        {
            Log.Info("当前引导的前置事件尚未完成" + missing);
            return;
        }

        createGuide();
    }

    public static void createGuide()
    {
        if (bStartGuide || curExecutingGuideId == null)
        {
            return;
        }

        var id = curExecutingGuideId;
        var row = db.get_guide_db(id) ?? new guide_db { id = id };
        // Raised before any event goes out, so a listener that registers a node cannot create the
        // same step twice.
        bStartGuide = true;
        // The prerequisites have been checked by now; after this, only events reported from here
        // on count towards finishEventId.
        finisedEventIds.Clear();
        Log.Info("创建新手引导:" + id);
        if (row.statisPoint != 0)
        {
            GameStatistics.statisCommonEvent(row.statisPoint.ToString(CultureInfo.InvariantCulture), "0", "0", null);
        }

        if (!string.IsNullOrEmpty(row.startGuideEvent))
        {
            QXEventDispatcher.DispatchEventImm(row.startGuideEvent, null);
        }

        var target = string.IsNullOrEmpty(row.bindNodeName) ? null : bindedGuideNode.GetValueOrDefault(row.bindNodeName);
        GObject?[]? dragTargets = row.dragNodeName is { Length: > 0 } drags ? [.. drags.Select(d => bindedGuideNode.GetValueOrDefault(d))] : null;
        // A step with neither a node nor a tip opens no mask and just waits for its events.
        if (target != null || !string.IsNullOrEmpty(row.tipContent))
        {
            Log.Info("打开mask弹框:" + id);
            guideMaskDialog = Director.openPanel<PanelGuide>(
                new PanelGuideContext
                {
                    target = target,
                    dragTargets = dragTargets,
                    extraArena = row.nodeExtArena,
                    content = row.tipContent ?? "",
                    widget = new Vector2(row.tipWidgetX, row.tipWidgetY),
                    type = row.tipStyle,
                    tipDelayTime = row.tipDelayTime,
                    bScene = row.bScene,
                    maskType = row.maskType,
                },
                null);
        }

        if (!string.IsNullOrEmpty(row.soundId))
        {
            var sound = row.soundId;
            if (row.tipDelayTime > 0)
            {
                Timer.callLater(row.tipDelayTime, () => mgrSound.playSoundById(sound));
            }
            else
            {
                mgrSound.playSoundById(sound);
            }
        }

        // Set last: an event reported while the step is being created is recorded but cannot
        // complete it yet.
        bWaittingFinishEvent = true;
    }

    public static void sendGuideMsg(string id) => QXEventDispatcher.DispatchEventImm(EventName.MSG_GUIDE_EVENT, id);

    public void onGuideMsgEvent(object? data)
    {
        var e = data as string ?? data?.ToString() ?? "";
        // Recorded even when no step is running, because a later step may list it in preEventId.
        finisedEventIds.TryAdd(e, e);
        if (!isGuiding() || !bWaittingFinishEvent)
        {
            return;
        }

        if (!bStartGuide)
        {
            tryResumeGuide();
            return;
        }

        var id = curExecutingGuideId!;
        var row = db.get_guide_db(id);
        // With finish events "a" and "b", reporting "a" stops here with "b" missing, and reporting
        // "b" then completes the step. With no finish events, the next message of any kind
        // completes it.
        if (firstMissing(row?.finishEventId, finisedEventIds) is { } missing)
        {
            Log.Info("尝试完成引导:" + id + "事件" + missing + "尚未完成!");
            return;
        }

        // Cleared before the completion event and the chain, since startGuide refuses to run while
        // an id is held. The id was copied above because this sets it to null.
        resetStep();
        if (row?.bSave == true)
        {
            finishedGuideIds[id] = id;
            saveRecord();
        }

        if (!string.IsNullOrEmpty(row?.completeGuideEvent))
        {
            QXEventDispatcher.DispatchEventImm(row.completeGuideEvent, null);
        }

        // If nextId is already finished, startGuide returns and the chain stops there.
        if (!string.IsNullOrEmpty(row?.nextId))
        {
            startGuide(row.nextId, false);
        }
    }

    /// <summary>Closes the mask and forgets the running step; nothing is saved.</summary>
    public static void endGuide() => resetStep();

    public static void resetGuide(string guideId) => walkChain(guideId, id => finishedGuideIds.Remove(id));

    public static void forceFinishGuide(string guideId) => walkChain(guideId, id => finishedGuideIds[id] = id);

    /// <summary>
    /// Applies the action along nextId and saves once at the end. The seen set ends a circular
    /// chain: a → b → a handles a and b, then stops.
    /// </summary>
    private static void walkChain(string guideId, Action<string> apply)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var id = guideId; !string.IsNullOrEmpty(id) && seen.Add(id); id = db.get_guide_db(id)?.nextId)
        {
            apply(id);
        }

        saveRecord();
    }

    private static void resetStep()
    {
        guideMaskDialog?.close(true);
        guideMaskDialog = null;
        bStartGuide = false;
        bWaittingFinishEvent = false;
        curExecutingGuideId = null;
        finisedEventIds.Clear();
    }

    /// <summary>
    /// False for an unregistered name, a null entry and a disposed node alike.
    /// </summary>
    private static bool alive(string name) => bindedGuideNode.GetValueOrDefault(name) is { IsDisposed: false };

    /// <summary>
    /// Returns the first non-empty event, in row order, that has not been reported, or null if none
    /// is missing; a null list counts as satisfied.
    /// </summary>
    private static string? firstMissing(string[]? events, Dictionary<string, string>? reported = null)
    {
        reported ??= finisedEventIds;
        foreach (var e in events ?? [])
        {
            if (!string.IsNullOrEmpty(e) && !reported.ContainsKey(e))
            {
                return e;
            }
        }

        return null;
    }
}
