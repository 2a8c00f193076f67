/*
 * Plays child tweens and callbacks by position: the base class turns elapsed time into a time
 * within one loop, and GotoLoopTime places each child at that time less its start. The building
 * calls only record entries, keep callbacks sorted and stretch the end, which serves as the loop's
 * duration. Adopted children leave the manager's active list, so their completion is reported from
 * here. Killing empties the time line.
 */
namespace Brawnix.Engine.Tweens;

/// <summary>
/// Tweens and callbacks on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> runs it alongside the last appended one, intervals and callbacks sit in between.
/// Not recyclable by default, so a screen can build one once and <see cref="TweenBase.Restart"/> it.
/// </summary>
public sealed class Sequence : TweenBase
{
    private readonly List<Entry> entries = [];
    private readonly List<(float Time, Action Action)> callbacks = [];
    private float end;
    private float lastAppendStart;
    private float lastTime;
    /// <summary>
    /// Index of the first callback not yet fired; it relies on the list being sorted by time.
    /// </summary>
    private int nextCallback;

    public Sequence() => SetRecyclable(false);

    public override float Duration => end;

    public int Count => entries.Count;

    public Sequence Append(TweenBase tween)
    {
        lastAppendStart = end;
        return Insert(end, tween);
    }

    public Sequence Join(TweenBase tween) => Insert(lastAppendStart, tween);

    public Sequence Insert(float time, TweenBase tween)
    {
        Adopt(tween);
        time = MathF.Max(0f, time);
        entries.Add(new Entry(time, tween));
        // The child's length is read once, here, so set its delay and loops before adding it. An
        // endless child counts as one loop.
        end = MathF.Max(end, time + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // A Join after an interval starts with the interval: after a 1 s tween and a 0.5 s
        // interval it starts at 1 s.
        lastAppendStart = end;
        end += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(end, action);

    public Sequence InsertCallback(float time, Action action)
    {
        var i = callbacks.Count;
        // The strict comparison keeps callbacks of equal time in the order they were added.
        while (i > 0 && callbacks[i - 1].Time > time)
        {
            i--;
        }

        callbacks.Insert(i, (time, action));
        end = MathF.Max(end, time);
        return this;
    }

    internal override void GotoLoopTime(float time, bool fireCallbacks)
    {
        // Tweens not reached yet go back to their start, latest first, so the earliest one's start value wins;
        // then the reached ones in order, so a later tween of the same property has the last word.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (time < e.Start && e.Tween.HasStarted)
            {
                e.Tween.GotoTotalTime(0f, false);
            }
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (time >= e.Start)
            {
                e.Tween.GotoTotalTime(time - e.Start, fireCallbacks);
                if (time >= e.Start + e.Tween.FullDuration)
                {
                    // Children are only positioned, never finished by their own Advance, so
                    // completion is reported here, once until time moves back before the child's
                    // end.
                    if (!e.Done && fireCallbacks)
                    {
                        e.Done = true;
                        e.Tween.InvokeCompleteCallback();
                    }
                }
                else
                {
                    e.Done = false;
                }

                // A child's callback may have killed the sequence; going on would write lastTime
                // over the state OnKilled cleared.
                if (IsKilled)
                {
                    return;
                }
            }
            else
            {
                e.Done = false;
            }
        }

        // Moving back re-arms the callbacks passed: from 1.2 to 0.7, one at 1 can fire again but
        // one at 0.5 cannot. At zero even callbacks at time 0 are re-armed.
        if (time < lastTime || time <= 0f)
        {
            while (nextCallback > 0 && (time <= 0f || callbacks[nextCallback - 1].Time > time))
            {
                nextCallback--;
            }
        }

        if (fireCallbacks)
        {
            while (nextCallback < callbacks.Count && callbacks[nextCallback].Time <= time)
            {
                var cb = callbacks[nextCallback++].Action;
                cb();
                if (IsKilled)
                {
                    return;
                }
            }
        }

        lastTime = time;
    }

    internal override void RewindForLoop(int loopIndex)
    {
        // A yoyo loop turns round where it stands, so only a restarting loop jumps back, without
        // firing callbacks.
        if (LoopType == LoopType.Restart)
        {
            nextCallback = 0;
            lastTime = 0f;
            GotoLoopTime(0f, false);
        }
    }

    internal override void OnKilled()
    {
        foreach (var e in entries)
        {
            e.Tween.ParentSequence = null;
            // Non-recyclable children are only detached, so whoever kept them can still use them.
            if (e.Tween.Recyclable)
            {
                e.Tween.Kill();
            }
        }

        entries.Clear();
        callbacks.Clear();
        end = lastAppendStart = lastTime = 0f;
        nextCallback = 0;
        base.OnKilled();
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        // The base reset makes the object recyclable, and the constructor does not run again for a
        // pooled one.
        SetRecyclable(false);
    }

    internal override bool HasStarted => lastTime > 0f || nextCallback > 0 || entries.Exists(e => e.Tween.HasStarted);

    private void Adopt(TweenBase tween)
    {
        if (tween.InActiveList)
        {
            tween.Manager?.Deactivate(tween);
        }

        tween.ParentSequence = this;
        tween.StartPlaying();
        // A sequence made with new has no manager until its first child supplies one.
        Manager ??= tween.Manager;
    }

    private sealed class Entry(float start, TweenBase tween)
    {
        public float Start { get; } = start;

        public TweenBase Tween { get; } = tween;

        public bool Done { get; set; }
    }
}
