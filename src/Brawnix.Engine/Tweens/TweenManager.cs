using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Tweens;

/// <summary>
/// Runs every playing tween once per frame (in the frame's tween phase) and pools finished ones, so
/// a game that keeps tweening allocates nothing once the pools have grown to its working set.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<TweenBase> active = [];
    private readonly Stack<Tweener> tweenerPool = new();
    private bool stepping;

    /// <summary>Tweens playing or waiting (top level; tweens inside sequences are counted by their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
            {
                if (!t.IsKilled)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public int PooledCount => tweenerPool.Count;

    /// <summary>The manager of an engine, created and registered in the tween phase on first use.</summary>
    public static TweenManager For(EngineRuntime runtime) => runtime.Services.GetOrAdd(() =>
    {
        var manager = new TweenManager();
        runtime.AddSystem(FramePhase.Tweens, manager);
        return manager;
    });

    /// <summary>Grows the pool and the active list ahead of time so the first busy frames do not allocate.</summary>
    public void Reserve(int tweens)
    {
        if (active.Capacity < tweens)
        {
            active.Capacity = tweens;
        }

        while (tweenerPool.Count < tweens)
        {
            tweenerPool.Push(new Tweener { Manager = this });
        }
    }

    public Tweener CreateTweener()
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        t.Manager = this;
        t.StartPlaying();
        Activate(t);
        return t;
    }

    public Sequence CreateSequence()
    {
        var s = new Sequence { Manager = this };
        s.StartPlaying();
        Activate(s);
        return s;
    }

    /// <summary>Kills every top-level tween of <paramref name="target"/> (and tweens of it inside sequences are left to their sequence); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsKilled && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in active)
        {
            if (!t.IsKilled && !t.IsComplete && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void KillAll()
    {
        for (var i = 0; i < active.Count; i++)
        {
            active[i].Kill();
        }
    }

    public void Step(EngineRuntime runtime, double delta) => Step((float)delta);

    public void Step(float dt)
    {
        stepping = true;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.IsKilled && t.ParentSequence == null)
            {
                t.Advance(dt);
            }
        }

        stepping = false;
        Compact();
    }

    internal void Activate(TweenBase tween)
    {
        if (!tween.InActiveList && tween.ParentSequence == null)
        {
            tween.InActiveList = true;
            active.Add(tween);
        }
    }

    internal void Deactivate(TweenBase tween)
    {
        var i = active.IndexOf(tween);
        if (i >= 0)
        {
            if (stepping)
            {
                // Removing now would shift the list under the running loop; the slot is skipped because the parent is set.
                return;
            }

            active.RemoveAt(i);
            tween.InActiveList = false;
        }
    }

    internal void Release(TweenBase tween)
    {
        if (!tween.InActiveList)
        {
            Recycle(tween);
        }
        else if (!stepping)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (!t.IsKilled && !t.IsComplete && t.ParentSequence == null)
            {
                active[w++] = t;
                continue;
            }

            // Completed sequences leave the list but stay usable for Restart; killed tweeners go back to the pool.
            t.InActiveList = false;
            if (t.IsKilled && t.ParentSequence == null)
            {
                Recycle(t);
            }
        }

        active.RemoveRange(w, active.Count - w);
    }

    private void Recycle(TweenBase t)
    {
        if (t.Recyclable && t.IsKilled && t is Tweener tw)
        {
            tw.ResetForReuse();
            tw.Manager = this;
            tweenerPool.Push(tw);
        }
    }
}
