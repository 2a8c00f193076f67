/*
 * Keeps a list of listeners per event name and runs them one after another inside the
 * dispatchEvent call. addListener puts each record at its sorted place, so a dispatch only walks
 * the list from the front. Once-listeners are marked through isCall before they run and swept out
 * of eventTable after the walk. getInstance hands the same table to the host, the statistics and
 * other users until the registered reset drops it.
 */
using System.Globalization;
using Brawnix.core;

namespace Brawnix.sdkhost;

/// <summary>
/// The SDK's one event table. Higher priorities run first, equal ones in registration order;
/// once-listeners run once; a listener may stop the rest of a dispatch.
/// </summary>
public sealed class QXSDKEventDispatcher
{
    public const string TAG = "QXSDKEventDispatcher";
    private static readonly object Gate = new();
    private static QXSDKEventDispatcher? _instance;

    public Dictionary<string, List<QXEventListener>> eventTable = new(StringComparer.Ordinal);

    /// <summary>
    /// The table goes with the instance, so after this reset the next getInstance starts without
    /// listeners.
    /// </summary>
    static QXSDKEventDispatcher() => GameStatics.Register(() =>
    {
        lock (Gate)
        {
            _instance = null;
        }
    });

    public static QXSDKEventDispatcher getInstance()
    {
        lock (Gate)
        {
            return _instance ??= new QXSDKEventDispatcher();
        }
    }

    public bool addListener(string eventName, int priority, QXEventCallBack listener, bool dispatchOnce)
    {
        if (priority <= 0)
        {
            QXLog.warning(TAG, string.Format(CultureInfo.InvariantCulture, "事件优先级必须为大于0的整数,{0}优先级{1}不符合规范,事件将无法注册。", eventName, priority));
            return false;
        }

        if (!eventTable.TryGetValue(eventName, out var list))
        {
            eventTable[eventName] = list = [];
        }

        // list.Count doubles as "no place found yet". With stored priorities 3, 2, 2, 1 a new 2
        // gets index 3: behind its equals and before the 1.
        var at = list.Count;
        for (var i = 0; i < list.Count; i++)
        {
            // Callbacks are compared by reference, so one method wrapped in two QXEventCallBack
            // objects counts as two listeners. The loop goes on after the place is found because a
            // duplicate may stand further back.
            if (ReferenceEquals(list[i].callBack, listener))
            {
                QXLog.warning(TAG, "相同事件" + eventName + "，不重复注册");
                return false;
            }

            if (at == list.Count && list[i].priority < priority)
            {
                at = i;
            }
        }

        list.Insert(at, new QXEventListener(eventName, priority, listener, dispatchOnce));
        return true;
    }

    public bool addEventListener(string eventName, int priority, QXEventCallBack eventCallBack) =>
        addListener(eventName, priority, eventCallBack, false);

    public bool addOnceEventListener(string eventName, int priority, QXEventCallBack eventCallBack) =>
        addListener(eventName, priority, eventCallBack, true);

    public bool dispatchEvent(string eventName, object? param = null) => dispatchEvent(new QXEvent(eventName, param));

    public bool dispatchEvent(QXEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!eventTable.TryGetValue(e.eventName, out var list) || list.Count == 0)
        {
            return false;
        }

        var called = false;

        // The length is read anew each step: a listener added behind the current one runs in this dispatch.
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record.isCall)
            {
                continue;
            }

            if (record.bOnce)
            {
                // Marked before the call, so a callback that dispatches the same event again does
                // not run itself a second time.
                record.isCall = true;
            }

            // Set before the call, so a listener that throws still makes the result true.
            called = true;
            try
            {
                record.callBack.invoke(e);
            }
            catch (Exception ex)
            {
                // One failing handler must not take the dispatch, or the game's request, down with it.
                QXLog.error(TAG, e.eventName + ": " + ex.Message);
            }

            if (e.isStopDispacth)
            {
                break;
            }
        }

        // Only once-listeners that ran are dropped. One that a stop kept from running still has
        // isCall false and waits for the next dispatch.
        var kept = list.Where(r => !r.isCall).ToList();
        if (kept.Count > 0)
        {
            eventTable[e.eventName] = kept;
        }
        else
        {
            eventTable.Remove(e.eventName);
        }

        return called;
    }

    /// <summary>None when nobody listens; else the event's return value after the dispatch.</summary>
    public object? dispatchWithReturn(string type, object? data)
    {
        if (!hasEvent(type))
        {
            return null;
        }

        var e = new QXEvent(type, data);
        dispatchEvent(e);
        return e.getReturnValue();
    }

    public bool removeEventListener(string eventName, QXEventListener listener)
    {
        if (!eventTable.TryGetValue(eventName, out var list))
        {
            return false;
        }

        // Matches the stored record from eventTable, not the callback that was given to
        // addListener.
        var removed = list.Remove(listener);
        if (list.Count == 0)
        {
            eventTable.Remove(eventName);
        }

        return removed;
    }

    public bool removeEvent(string eventName) => eventTable.Remove(eventName);

    public bool hasEvent(string eventName) => eventTable.TryGetValue(eventName, out var list) && list.Count > 0;
}
