using System.Numerics;

namespace Brawnix.Engine.UI;

/// <summary>Event dispatch: bubbling from a node up through its parents, or to one node only.</summary>
public static class UIEvents
{
    [ThreadStatic]
    private static Stack<EventContext>? pool;

    /// <summary>Runs the event on <paramref name="target"/> and then each parent until a listener stops it; returns the context's capture request.</summary>
    public static bool Bubble(GObject target, string type, Vector2 position, object? data = null, List<GObject>? reached = null, List<GObject>? capturers = null)
    {
        var ctx = Rent();
        ctx.Type = type;
        ctx.Initiator = target;
        ctx.Position = position;
        ctx.Data = data;
        var captured = false;
        try
        {
            for (GObject? n = target; n != null; n = n.Parent)
            {
                if (n.IsDisposed)
                {
                    break;
                }

                ctx.Sender = n;
                ctx.CaptureRequested = false;
                reached?.Add(n);
                n.OnInternalEvent(type, ctx);
                n.GetListener(type)?.Invoke(ctx);
                if (ctx.CaptureRequested)
                {
                    captured = true;
                    capturers?.Add(n);
                }

                if (ctx.Stopped)
                {
                    break;
                }
            }
        }
        finally
        {
            Return(ctx);
        }

        return captured;
    }

    /// <summary>Runs the event on one node only (no bubbling).</summary>
    public static void DispatchDirect(GObject node, string type, object? data = null, Vector2 position = default, bool internalToo = false)
    {
        if (node.IsDisposed)
        {
            return;
        }

        var listener = node.GetListener(type);
        if (listener == null && !internalToo)
        {
            return;
        }

        var ctx = Rent();
        ctx.Type = type;
        ctx.Initiator = node;
        ctx.Sender = node;
        ctx.Position = position;
        ctx.Data = data;
        try
        {
            if (internalToo)
            {
                node.OnInternalEvent(type, ctx);
            }

            listener?.Invoke(ctx);
        }
        finally
        {
            Return(ctx);
        }
    }

    /// <summary>Simulates a tap on a node: touch-begin, touch-end and click, bubbling as a real one would.</summary>
    public static void SimulateClick(GObject node)
    {
        var p = node.LocalToGlobal(node.Size / 2f);
        var reached = new List<GObject>();
        Bubble(node, EventTypes.TouchBegin, p, null, reached);
        foreach (var n in reached)
        {
            DispatchDirect(n, EventTypes.TouchEnd, null, p, true);
        }

        Bubble(node, EventTypes.Click, p);
    }

    private static EventContext Rent()
    {
        pool ??= new Stack<EventContext>();
        var ctx = pool.Count > 0 ? pool.Pop() : new EventContext();
        ctx.Stopped = false;
        ctx.CaptureRequested = false;
        return ctx;
    }

    private static void Return(EventContext ctx)
    {
        ctx.Data = null;
        ctx.Sender = null!;
        ctx.Initiator = null!;
        pool!.Push(ctx);
    }
}
