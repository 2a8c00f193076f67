namespace Brawnix.Engine.Diagnostics;

/// <summary>Ends a timed piece of work of a <see cref="FrameTrace"/> when disposed.</summary>
public readonly struct TraceScope : IDisposable
{
    private readonly FrameTrace? trace;
    private readonly TraceKind kind;
    private readonly string? name;
    private readonly long started;

    internal TraceScope(FrameTrace trace, TraceKind kind, string? name, long started)
    {
        this.trace = trace;
        this.kind = kind;
        this.name = name;
        this.started = started;
    }

    public void Dispose() => trace?.End(kind, name, started);
}
