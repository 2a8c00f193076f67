namespace Brawnix.Engine.Timers;

/// <summary>A scheduled callback; the parameter given when it was added is passed back.</summary>
public delegate void ScheduledCallback(object? param);
