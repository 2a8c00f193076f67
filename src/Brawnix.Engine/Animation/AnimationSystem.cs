/*
 * Keeps the animators and the levelling constraints of one runtime and runs them each frame,
 * animators first. Objects register through Add and AddConstraint; the remove methods only empty a
 * slot and set the compact flag, and the next Step drops the empty slots before it starts looping.
 * Of creates the system on first use and hooks it into the animation phase.
 */
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Animation;

/// <summary>Steps every active animator once per frame, in the frame's animation phase (after tweens).</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> animators = [];
    private readonly List<KeepLevel?> constraints = [];
    private bool compact;

    /// <summary>
    /// Still counts emptied slots until the next Step compacts the list.
    /// </summary>
    public int Count => animators.Count;

    public static AnimationSystem Of(EngineRuntime runtime)
    {
        var existing = runtime.Services.Get<AnimationSystem>();
        if (existing != null)
        {
            return existing;
        }

        var system = new AnimationSystem();
        runtime.Services.Set(system);
        runtime.AddSystem(FramePhase.Animation, system);
        return system;
    }

    public void Step(EngineRuntime runtime, double delta)
    {
        if (compact)
        {
            animators.RemoveAll(a => a == null);
            constraints.RemoveAll(c => c == null);
            compact = false;
        }

        var dt = (float)delta;
        // Count is read on each pass, so an animator added by a callback during the loop is
        // stepped in the same frame.
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a != null && a.Enabled && !a.IsDestroyed && a.GameObject.ActiveInHierarchy)
            {
                a.Step(dt);
            }
        }

        // Constraints run on the posed frame.
        for (var i = 0; i < constraints.Count; i++)
        {
            var c = constraints[i];
            if (c != null && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                c.Apply();
            }
        }
    }

    internal void AddConstraint(KeepLevel constraint) => constraints.Add(constraint);

    internal void RemoveConstraint(KeepLevel constraint)
    {
        var i = constraints.IndexOf(constraint);
        if (i >= 0)
        {
            constraints[i] = null;
            compact = true;
        }
    }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator)
    {
        var i = animators.IndexOf(animator);
        if (i >= 0)
        {
            // Removing the entry outright would shift later ones down and make a running Step loop
            // skip one, as when a state callback destroys an animator.
            animators[i] = null;
            compact = true;
        }
    }
}
