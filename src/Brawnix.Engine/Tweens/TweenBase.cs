namespace Brawnix.Engine.Tweens;

public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// What tweens and sequences share: delay, loops, callbacks and the play state. Tweens are pooled by
/// their manager: once a recyclable tween has completed or been killed it may be reused, so keep a
/// reference only to a tween you made non-recyclable (<see cref="SetRecyclable"/>), as sequences are by default.
/// </summary>
public abstract class TweenBase
{
    private Action? onComplete;
    private Action? onUpdate;
    private Action? onStepComplete;

    internal TweenManager? Manager { get; set; }

    internal Sequence? ParentSequence { get; set; }

    internal bool InActiveList { get; set; }

    /// <summary>Seconds before the first loop starts (only once, not per loop).</summary>
    public float Delay { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Number of loops; −1 = endless.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    public bool Recyclable { get; private set; } = true;

    /// <summary>Whatever the tween animates; <see cref="TweenManager.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; protected set; }

    /// <summary>Seconds played since start, delay included.</summary>
    public float Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    public TweenBase SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public TweenBase SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public TweenBase SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public TweenBase SetRecyclable(bool recyclable)
    {
        Recyclable = recyclable;
        return this;
    }

    public TweenBase OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public TweenBase OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public TweenBase OnStepComplete(Action? action)
    {
        onStepComplete = action;
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsKilled && !IsComplete)
        {
            IsPlaying = true;
            Manager?.Activate(this);
        }
    }

    /// <summary>Back to the start (values and time) and playing; the tween keeps the start values it captured.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled)
        {
            return;
        }

        Elapsed = includeDelay ? 0f : Delay;
        CompletedLoops = 0;
        IsComplete = false;
        GotoLoopTime(0f, false);
        IsPlaying = true;
        Manager?.Activate(this);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end values and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            Complete();
            if (IsKilled)
            {
                return;
            }
        }

        IsKilled = true;
        IsPlaying = false;
        OnKilled();
    }

    /// <summary>Jumps to the end of the last loop and reports completion (endless tweens end their current loop).</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }

        var endsReversed = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        GotoLoopTime(endsReversed ? 0f : Duration, true);
        FinishNow();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once the tween is finished or killed.</summary>
    internal bool Advance(float dt)
    {
        if (IsKilled)
        {
            return false;
        }

        if (!IsPlaying || IsComplete)
        {
            return !IsComplete;
        }

        if (!TargetAlive())
        {
            Kill();
            return false;
        }

        Elapsed += dt;
        var t = Elapsed - Delay;
        if (t < 0f)
        {
            return true;
        }

        var d = Duration;
        if (d <= 0f)
        {
            GotoLoopTime(0f, true);
            FinishNow();
            return false;
        }

        var loopIndex = (int)(t / d);
        while (CompletedLoops < loopIndex && (Loops < 0 || CompletedLoops < Loops))
        {
            // Close the loop that just ended exactly at its end, so callbacks inside it all fire.
            GotoLoopTime(IsReversedLoop(CompletedLoops) ? 0f : d, true);
            CompletedLoops++;
            onStepComplete?.Invoke();
            if (Loops > 0 && CompletedLoops >= Loops)
            {
                FinishNow();
                return false;
            }

            if (IsKilled || !IsPlaying)
            {
                return !IsKilled;
            }

            RewindForLoop(CompletedLoops);
        }

        var local = t - (loopIndex * d);
        GotoLoopTime(IsReversedLoop(loopIndex) ? d - local : local, true);
        onUpdate?.Invoke();
        return true;
    }

    /// <summary>Puts the animated values at <paramref name="time"/> seconds into one loop.</summary>
    internal abstract void GotoLoopTime(float time, bool fireCallbacks);

    /// <summary>A loop starts: sequences reset their callback cursors.</summary>
    internal virtual void RewindForLoop(int loopIndex)
    {
    }

    internal virtual bool TargetAlive() => true;

    /// <summary>The tween has put values on its target at least once.</summary>
    internal abstract bool HasStarted { get; }

    /// <summary>Seconds from start to the end of the last loop, delay included (endless: one loop).</summary>
    internal float FullDuration => Delay + (Duration * (Loops < 0 ? 1 : Loops));

    /// <summary>Inside a sequence: puts the values at <paramref name="t"/> seconds from this tween's own start.</summary>
    internal void GotoTotalTime(float t, bool fireCallbacks)
    {
        t -= Delay;
        var d = Duration;
        if (t < 0f)
        {
            t = 0f;
        }

        if (d <= 0f)
        {
            GotoLoopTime(0f, fireCallbacks);
            return;
        }

        var loops = Loops < 0 ? 1 : Loops;
        var loopIndex = Math.Min((int)(t / d), loops - 1);
        var local = Math.Min(t - (loopIndex * d), d);
        GotoLoopTime(IsReversedLoop(loopIndex) ? d - local : local, fireCallbacks);
    }

    internal virtual void OnKilled() => Manager?.Release(this);

    /// <summary>Clears every setting so the pool can hand the object out again.</summary>
    internal virtual void ResetForReuse()
    {
        onComplete = onUpdate = onStepComplete = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsPlaying = false;
        IsKilled = false;
        IsComplete = false;
        Recyclable = true;
        Target = null;
        Elapsed = 0f;
        CompletedLoops = 0;
        ParentSequence = null;
    }

    internal void StartPlaying() => IsPlaying = true;

    /// <summary>A tween inside a sequence has been played to its end.</summary>
    internal void InvokeCompleteCallback() => onComplete?.Invoke();

    private bool IsReversedLoop(int loopIndex) => LoopType == LoopType.Yoyo && loopIndex % 2 == 1;

    private void FinishNow()
    {
        IsComplete = true;
        IsPlaying = false;
        onUpdate?.Invoke();
        var done = onComplete;
        done?.Invoke();
        if (ParentSequence == null && Recyclable && !IsKilled)
        {
            IsKilled = true;
            OnKilled();
        }
    }
}
