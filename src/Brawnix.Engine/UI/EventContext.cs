using System.Numerics;

namespace Brawnix.Engine.UI;

/// <summary>One UI event on its way from the node it happened on up through the parents. Reused, so do not keep it.</summary>
public sealed class EventContext
{
    internal bool Stopped { get; set; }

    internal bool CaptureRequested { get; set; }

    /// <summary>The node whose listener runs now.</summary>
    public GObject Sender { get; internal set; } = null!;

    /// <summary>The node the event happened on (the deepest one).</summary>
    public GObject Initiator { get; internal set; } = null!;

    public string Type { get; internal set; } = "";

    /// <summary>Pointer position in root (design canvas) coordinates.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Extra data: the clicked item of a list, the typed text of an input ...</summary>
    public object? Data { get; internal set; }

    public bool IsPropagationStopped => Stopped;

    /// <summary>No parent hears this event after the current listener.</summary>
    public void StopPropagation() => Stopped = true;

    /// <summary>From a touch-begin listener: the sender gets every move and the end of this touch, wherever the pointer goes.</summary>
    public void CaptureTouch() => CaptureRequested = true;
}

/// <summary>The listeners of one event type on one node.</summary>
public sealed class EventListener
{
    private readonly List<Action<EventContext>> callbacks = [];
    private readonly List<Action> plainCallbacks = [];
    private int dispatching;

    public EventListener(GObject owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    public GObject Owner { get; }

    public string Type { get; }

    public bool IsEmpty => callbacks.Count == 0 && plainCallbacks.Count == 0;

    public void Add(Action<EventContext> callback)
    {
        if (!callbacks.Contains(callback))
        {
            callbacks.Add(callback);
        }
    }

    public void Add(Action callback)
    {
        if (!plainCallbacks.Contains(callback))
        {
            plainCallbacks.Add(callback);
        }
    }

    public void Remove(Action<EventContext> callback) => callbacks.Remove(callback);

    public void Remove(Action callback) => plainCallbacks.Remove(callback);

    /// <summary>Replaces all listeners with this one.</summary>
    public void Set(Action<EventContext> callback)
    {
        Clear();
        callbacks.Add(callback);
    }

    public void Set(Action callback)
    {
        Clear();
        plainCallbacks.Add(callback);
    }

    public void Clear()
    {
        callbacks.Clear();
        plainCallbacks.Clear();
    }

    internal void Invoke(EventContext context)
    {
        if (IsEmpty || dispatching > 4)
        {
            return;
        }

        dispatching++;
        try
        {
            // Count fixed up front: listeners added while dispatching run from the next event on.
            var n = callbacks.Count;
            for (var i = 0; i < n && i < callbacks.Count; i++)
            {
                callbacks[i](context);
            }

            var m = plainCallbacks.Count;
            for (var i = 0; i < m && i < plainCallbacks.Count; i++)
            {
                plainCallbacks[i]();
            }
        }
        finally
        {
            dispatching--;
        }
    }
}
