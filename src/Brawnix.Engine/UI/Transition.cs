/*
 * Plays a list of timed steps on a component's nodes as one tween sequence. The first Play calls
 * Build, which finds the target nodes and turns the steps into tweens and callbacks; later plays
 * restart the same sequence with new loops, delay and completion callback. Stop halts it but keeps
 * it for replay, while Release kills it and clears the state. Owner must be set before Play, which
 * otherwise does nothing.
 */
using System.Numerics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Tweens;

namespace Brawnix.Engine.UI;

public enum TransitionProperty
{
    XY,
    Scale,
    Alpha,
    Rotation,
    Size,
    Color,
    Visible,
}

/// <summary>One step of a transition: a property of a child (or of the component when the target is empty) over a time span.</summary>
public sealed record TransitionItem(
    float Time,
    string Target,
    TransitionProperty Property,
    float Duration,
    Vector4? Start,
    Vector4 End,
    Ease Ease);

/// <summary>A named animation authored in the package: steps on the component's children, played as one sequence.</summary>
public sealed class Transition(string name, IReadOnlyList<TransitionItem> items)
{
    /// <summary>
    /// Built on the first Play and kept, so nodes are looked up once; only after Release would they
    /// be looked up again.
    /// </summary>
    private Sequence? sequence;
    private Action? onComplete;

    public string Name { get; } = name;

    public IReadOnlyList<TransitionItem> Items { get; } = items;

    public GComponent? Owner { get; internal set; }

    public bool AutoPlay { get; init; }

    public int AutoPlayTimes { get; init; } = 1;

    public bool IsPlaying => sequence is { IsPlaying: true };

    public float TotalDuration
    {
        get
        {
            // The latest step end, not the sum: steps at 0 for 0.5 and at 0.3 for 0.4 give 0.7.
            // Loops and delay are not counted, and no items give 0.
            var d = 0f;
            foreach (var i in Items)
            {
                d = MathF.Max(d, i.Time + i.Duration);
            }

            return d;
        }
    }

    /// <summary>Plays <paramref name="times"/> times (−1 = endless) after <paramref name="delay"/> seconds.</summary>
    public void Play(Action? complete = null, int times = 1, float delay = 0f)
    {
        if (Owner == null || Owner.IsDisposed)
        {
            return;
        }

        if (EngineRuntime.Current == null)
        {
            Log.Warning($"transition {Name}: no engine to run on");
            return;
        }

        // Replaces the callback of any earlier play, and is set before the restart so that
        // completion finds the new one.
        onComplete = complete;
        sequence ??= Build();
        sequence.SetLoops(times);
        sequence.SetDelay(delay);
        sequence.Restart();
    }

    /// <summary>Stops; with <paramref name="setToComplete"/> every step jumps to its end first.</summary>
    public void Stop(bool setToComplete = true)
    {
        if (sequence == null || !sequence.IsPlaying)
        {
            return;
        }

        // Cleared before Complete, so a stopped transition does not run the caller's callback.
        onComplete = null;
        if (setToComplete)
        {
            sequence.Complete();
        }
        else
        {
            sequence.Pause();
        }
    }

    /// <summary>The owner is gone: the sequence leaves the tween manager for good.</summary>
    internal void Release()
    {
        sequence?.Kill();
        sequence = null;
        onComplete = null;
    }

    private Sequence Build()
    {
        var s = Tween.Sequence();
        // Held paused while steps are added; Play starts it once loops and delay are set.
        s.Pause();
        // Reads the field when the sequence completes, not now, so one sequence can serve a
        // different callback on each play.
        s.OnComplete(() => onComplete?.Invoke());
        foreach (var item in Items)
        {
            // An empty target means the owner itself. A direct child wins over a deeper node of
            // the same name.
            var node = item.Target.Length == 0 ? Owner : Owner!.GetChild(item.Target) ?? Owner.FindDeep(item.Target);
            if (node == null)
            {
                Log.Warning($"transition {Name}: no node '{item.Target}'");
                continue;
            }

            if (item.Property == TransitionProperty.Visible)
            {
                // The flag travels in End.X: 1 shows the node, 0 hides it. Start and Duration play
                // no part.
                var show = item.End.X > 0.5f;
                s.InsertCallback(item.Time, () => node.Visible = show);
                continue;
            }

            var e = item.End;
            // Only Color steps reach the last two arms. A node without a colour gets a fade to the
            // alpha it has at build time.
            Tweener t = item.Property switch
            {
                TransitionProperty.XY => node.TweenMove(new Vector2(e.X, e.Y), item.Duration),
                TransitionProperty.Scale => node.TweenScale(new Vector2(e.X, e.Y), item.Duration),
                TransitionProperty.Alpha => node.TweenFade(e.X, item.Duration),
                TransitionProperty.Rotation => node.TweenRotate(e.X, item.Duration),
                TransitionProperty.Size => node.TweenResize(new Vector2(e.X, e.Y), item.Duration),
                _ when node is IColored c => c.TweenColor(new Mathematics.Color((byte)e.X, (byte)e.Y, (byte)e.Z, (byte)e.W), item.Duration),
                _ => node.TweenFade(node.Alpha, item.Duration),
            };
            t.SetEase(item.Ease);
            // The sequence is replayed, so its tweens must outlast a single run.
            t.SetRecyclable(false);
            if (item.Start is { } start)
            {
                t.From(start);
            }

            s.Insert(item.Time, t);
        }

        s.SetTarget(this);
        return s;
    }
}
