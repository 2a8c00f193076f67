namespace Brawnix.core;

/// <summary>One step of a task list: <see cref="fuc"/> is called with a resolve callback and must call it once.</summary>
public readonly record struct CallItem(Action<SuccessCallback> fuc, int weight);
