namespace Brawnix.core;

/// <summary>An event handler; <paramref name="data"/> is the event's payload (may be none).</summary>
public delegate void IEventHander(object? data);
