using Brawnix.Engine.Logging;

namespace Brawnix.core;

/// <summary>
/// Named events with immediate and queued delivery. Subscriptions of dead listeners are unlinked
/// lazily when their event is next delivered. With <c>sync</c> false every operation is locked.
/// </summary>
public sealed class Dispatcher
{
    public readonly CommonLisener Instance = new();
    private readonly object m_LockObject = new();
    private GQueue<(string? id, object? data)> m_Events = new();
    private GQueue<(string? id, object? data)> m_EventsMid = new();
    private readonly Dictionary<string, EventList> m_EventListeners = new(StringComparer.Ordinal);
    private readonly bool isSync;

    // Event names are mostly the same string objects on every raise (constants, table texts), so a
    // small open-addressed table by reference skips hashing the text. It is bounded (half full at
    // most) so names built per raise cannot grow it; those fall back to the map.
    private const int ReferenceSlots = 512;
    private readonly string?[] refKeys = new string?[ReferenceSlots];
    private readonly EventList?[] refLists = new EventList?[ReferenceSlots];
    private int refCount;
    // The last name raised and its list; the name starts as a text of its own that no caller holds,
    // so the list is set whenever the name matches (a null name never does).
    private string lastEventId = new('\0', 1);
    private EventList lastList = new();

    public Dispatcher(bool sync) => isSync = sync;

    public void RegisterEvent(string eventId, IEventListener listener, IEventHander handler)
    {
        if (isSync)
        {
            _RegisterEvent(eventId, listener, handler);
            return;
        }

        lock (m_EventListeners)
        {
            _RegisterEvent(eventId, listener, handler);
        }
    }

    public void _RegisterEvent(string eventId, IEventListener listener, IEventHander handler)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_EventListeners.TryGetValue(eventId, out var list))
        {
            list = new EventList();
            m_EventListeners[eventId] = list;
        }

        list.Append(new EventNode(listener, handler) { owner = list });
    }

    public void RegisterCommonEvent(string eventId, IEventHander handler) => RegisterEvent(eventId, Instance, handler);

    public void RemoveEvent(IEventListener listener)
    {
        if (isSync)
        {
            _RemoveEvent(listener);
            return;
        }

        lock (m_EventListeners)
        {
            _RemoveEvent(listener);
        }
    }

    /// <summary>Stops the first registration of <paramref name="listener"/> in every event list.</summary>
    public void _RemoveEvent(IEventListener listener)
    {
        foreach (var list in m_EventListeners.Values)
        {
            for (var node = list.head; node != null; node = node.next)
            {
                if (ReferenceEquals(node.listener, listener))
                {
                    node.stoped = true;
                    break;
                }
            }
        }
    }

    public void RemoveCommonEvent() => RemoveEvent(Instance);

    /// <summary>Queues the event for the next <see cref="Update"/>.</summary>
    public void DispatchEvent(string eventId, object? data)
    {
        if (isSync)
        {
            m_Events.enqueue((eventId, data));
            return;
        }

        lock (m_LockObject)
        {
            m_Events.enqueue((eventId, data));
        }
    }

    // Kept free of exception handling (the lock lives in its own method) so it inlines into the raiser.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void DispatchEventImm(string eventId, object? data)
    {
        if (isSync)
        {
            HandleEvent(eventId, data);
            return;
        }

        DispatchLocked(eventId, data);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void DispatchLocked(string eventId, object? data)
    {
        lock (m_EventListeners)
        {
            HandleEvent(eventId, data);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void HandleEvent(string eventId, object? data)
    {
        // The same event is often raised many times in a row (clicks, progress): its list is kept at
        // hand, and only a different name writes the cache (an unchanged one costs no store).
        var list = lastList;
        if (!ReferenceEquals(eventId, lastEventId))
        {
            list = Find(eventId);
            if (list == null)
            {
                return;
            }
        }

        Deliver(list.head, data);
    }

    // A name not raised just before: by reference, then by text. An event without a name reaches nobody.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private EventList? Find(string? eventId)
    {
        if (eventId == null)
        {
            return null;
        }

        var list = FindByReference(eventId);
        if (list == null)
        {
            if (!m_EventListeners.TryGetValue(eventId, out list))
            {
                return null;
            }

            RememberReference(eventId, list);
        }

        lastEventId = eventId;
        lastList = list;
        return list;
    }

    // The whole walk is guarded once: a throwing handler ends this delivery, as it always has. Only the
    // node and the payload live across the calls (a dead node finds its list through its owner link),
    // which keeps the walk's frame small: it runs for every raise.
    private static void Deliver(EventNode? node, object? data)
    {
        try
        {
            while (node != null)
            {
                var listener = node.listener;
                if (node.stoped || listener == null || !listener.isListenerValid())
                {
                    node = Drop(node);
                    continue;
                }

                node.handler!(data);

                // Read the successor after the call so nodes appended by the handler are reached.
                node = node.next;
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    // Unlinks a dead or stopped node; its successor, where the walk goes on.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static EventNode? Drop(EventNode node)
    {
        var next = node.next;
        node.stoped = true;
        node.listener = null;
        node.handler = null;
        (node.owner as EventList)?.Unlink(node);
        return next;
    }

    /// <summary>Delivers every event queued before this call, in order.</summary>
    public void Update()
    {
        SwitchEvents();
        while (m_EventsMid.size() > 0)
        {
            var (id, data) = m_EventsMid.dequeue();
            if (id != null)
            {
                DispatchEventImm(id, data);
            }
        }
    }

    public void SwitchEvents()
    {
        if (isSync)
        {
            (m_Events, m_EventsMid) = (m_EventsMid, m_Events);
            return;
        }

        lock (m_LockObject)
        {
            (m_Events, m_EventsMid) = (m_EventsMid, m_Events);
        }
    }

    private EventList? FindByReference(string eventId)
    {
        const int mask = ReferenceSlots - 1;
        var i = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(eventId) & mask;
        while (true)
        {
            var key = refKeys[i];
            if (ReferenceEquals(key, eventId))
            {
                return refLists[i];
            }

            if (key == null)
            {
                return null;
            }

            i = (i + 1) & mask;
        }
    }

    private void RememberReference(string eventId, EventList list)
    {
        if (refCount >= ReferenceSlots / 2)
        {
            return;
        }

        const int mask = ReferenceSlots - 1;
        var i = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(eventId) & mask;
        while (refKeys[i] != null)
        {
            i = (i + 1) & mask;
        }

        refKeys[i] = eventId;
        refLists[i] = list;
        refCount++;
    }

    /// <summary>Number of live or not yet unlinked subscriptions of an event.</summary>
    internal int nodeCount(string eventId) => m_EventListeners.TryGetValue(eventId, out var list) ? list.count : 0;

    private sealed class EventList
    {
        public EventNode? head;
        public EventNode? tail;
        public int count;

        public void Append(EventNode node)
        {
            node.prev = tail;
            node.next = null;
            node.linked = true;
            if (tail == null)
            {
                head = node;
            }
            else
            {
                tail.next = node;
            }

            tail = node;
            count++;
        }

        public void Unlink(EventNode node)
        {
            if (!node.linked)
            {
                return;
            }

            node.linked = false;
            if (node.prev == null)
            {
                head = node.next;
            }
            else
            {
                node.prev.next = node.next;
            }

            if (node.next == null)
            {
                tail = node.prev;
            }
            else
            {
                node.next.prev = node.prev;
            }

            // node.next is kept so an outer delivery standing on this node can go on.
            node.prev = null;
            count--;
        }
    }
}
