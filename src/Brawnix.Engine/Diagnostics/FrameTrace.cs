using System.Diagnostics;
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Diagnostics;

/// <summary>
/// Which pieces of work ran in the current frame, for the frame figures: each is a kind, a name
/// (the asset key, mesh or panel; a string the caller already holds) and its time. Storage is fixed
/// (<see cref="MaxEventsPerFrame"/> per frame, repeats of the same kind and name are folded into
/// one with a count), and nothing is recorded unless a window run asks for it. The host reads the
/// frame's events when the frame ends and clears them. It also carries the start-up boundary: the
/// code that makes a screen interactive calls <see cref="MarkInteractive"/>.
/// </summary>
public sealed class FrameTrace
{
    public const int MaxEventsPerFrame = 24;

    /// <summary>Name of the event that takes what no longer fits in a frame.</summary>
    public const string MoreName = "(more)";

    private static readonly double TickMs = 1000.0 / Stopwatch.Frequency;
    private static readonly int KindCount = Enum.GetValues<TraceKind>().Length;
    private readonly TraceEvent[] events = new TraceEvent[MaxEventsPerFrame];
    private readonly long[] totalCount = new long[KindCount];
    private readonly double[] totalMs = new double[KindCount];
    private int count;

    /// <summary>The engine of the calling context's trace, or none.</summary>
    public static FrameTrace? Current => EngineRuntime.Current?.Trace;

    /// <summary>Whether work is recorded (off unless a window run keeps frame figures).</summary>
    public bool Enabled { get; set; }

    /// <summary>Whether the first interactive screen has been reached (see <see cref="MarkInteractive"/>).</summary>
    public bool IsInteractive { get; private set; }

    /// <summary>What became interactive first (for the figures).</summary>
    public string? InteractiveWhat { get; private set; }

    /// <summary>Events recorded since the frame began.</summary>
    public ReadOnlySpan<TraceEvent> FrameEvents => events.AsSpan(0, count);

    /// <summary>Number of events of a kind recorded since <see cref="ResetTotals"/>.</summary>
    public long TotalCount(TraceKind kind) => totalCount[(int)kind];

    /// <summary>Time of the events of a kind since <see cref="ResetTotals"/>.</summary>
    public double TotalMs(TraceKind kind) => totalMs[(int)kind];

    /// <summary>Start-up is over: the frame that is running is the first a player can use. Later calls do nothing.</summary>
    public void MarkInteractive(string what)
    {
        if (!IsInteractive)
        {
            IsInteractive = true;
            InteractiveWhat = what;
        }
    }

    /// <summary>Times the work up to the scope's end; nothing when the trace is off.</summary>
    public TraceScope Begin(TraceKind kind, string? name) =>
        Enabled ? new TraceScope(this, kind, name, Stopwatch.GetTimestamp()) : default;

    /// <summary>Times a piece of work on the calling context's engine (none: nothing is timed).</summary>
    public static TraceScope Time(TraceKind kind, string? name) =>
        Current is { Enabled: true } trace ? new TraceScope(trace, kind, name, Stopwatch.GetTimestamp()) : default;

    /// <summary>Records a piece of work that took <paramref name="ms"/> milliseconds.</summary>
    public void Add(TraceKind kind, string? name, double ms, int times = 1)
    {
        if (!Enabled)
        {
            return;
        }

        totalCount[(int)kind] += times;
        totalMs[(int)kind] += ms;
        name ??= "";
        for (var i = 0; i < count; i++)
        {
            ref var e = ref events[i];
            if (e.Kind == kind && (ReferenceEquals(e.Name, name) || string.Equals(e.Name, name, StringComparison.Ordinal)))
            {
                e = e with { Count = e.Count + times, Ms = e.Ms + (float)ms };
                return;
            }
        }

        if (count < MaxEventsPerFrame - 1)
        {
            events[count++] = new TraceEvent(kind, name, (float)ms, times);
            return;
        }

        // The last slot takes everything past it, whatever it was.
        ref var last = ref events[MaxEventsPerFrame - 1];
        last = count < MaxEventsPerFrame
            ? new TraceEvent(kind, MoreName, (float)ms, times)
            : last with { Name = MoreName, Count = last.Count + times, Ms = last.Ms + (float)ms };
        count = MaxEventsPerFrame;
    }

    /// <summary>Forgets the frame's events (the host calls it as each frame ends).</summary>
    public void ClearFrame() => count = 0;

    /// <summary>Forgets the totals (at the start-up boundary, so they cover what came after).</summary>
    public void ResetTotals()
    {
        Array.Clear(totalCount);
        Array.Clear(totalMs);
    }

    internal void End(TraceKind kind, string? name, long started) =>
        Add(kind, name, (Stopwatch.GetTimestamp() - started) * TickMs);
}
