namespace Brawnix.Engine.Diagnostics;

/// <summary>One piece of work of a frame (repeats folded: <paramref name="Count"/> times, <paramref name="Ms"/> in all).</summary>
public readonly record struct TraceEvent(TraceKind Kind, string Name, float Ms, int Count);
