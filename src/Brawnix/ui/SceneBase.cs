using Brawnix.core;

namespace Brawnix.ui;

/// <summary>
/// A scene run by the <see cref="Director"/>: the work to finish before it enters, then entering and
/// leaving. The Director creates scenes with their parameterless constructor.
/// </summary>
public abstract class SceneBase
{
    /// <summary>The work to do before the scene enters; none = enter at once.</summary>
    public virtual TaskManager? getTaskManager() => null;

    /// <summary>The task list has completed; <paramref name="param"/> is what was given to runScene.</summary>
    public virtual void onEnter(object? param)
    {
    }

    /// <summary>The next scene starts loading.</summary>
    public virtual void onExit()
    {
    }
}
