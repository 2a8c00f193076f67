namespace Brawnix.Engine.Timers;

/// <summary>
/// Frame-driven timers. Each frame a timer adds the frame delta to its elapsed time; when that
/// reaches the interval the interval is taken off and a remainder that is negative or above
/// 0.03 s is dropped, so a timer fires at most once a frame and never catches up. Repeat counts
/// down to removal (0 = forever). Adding a callback that is already scheduled replaces its schedule.
/// A timer added inside a frame (before or during the timer stage) begins counting on the next
/// frame: that frame's delta passed before it was added.
/// </summary>
public sealed class TimerService
{
    /// <summary>Largest remainder carried into the next period.</summary>
    public const double MaxCarry = 0.03;

    // Frame deltas summed in float drift a hair below exact multiples (3 × 1/60 against 0.05).
    private const double Tolerance = 1e-6;

    private readonly Dictionary<ScheduledCallback, Entry> byCallback = [];
    private readonly List<Entry> entries = [];
    private readonly Stack<Entry> pool = new();
    private bool stepping;
    private bool frameStarted;
    private bool compactNeeded;

    public int Count => byCallback.Count;

    public void Add(float interval, int repeat, ScheduledCallback callback, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (byCallback.TryGetValue(callback, out var existing))
        {
            existing.Interval = interval;
            existing.Repeat = repeat;
            existing.Param = param;
            existing.Elapsed = 0;
            existing.AddedDuringStep = stepping || frameStarted;
            return;
        }

        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Callback = callback;
        e.Interval = interval;
        e.Repeat = repeat;
        e.Param = param;
        e.Elapsed = 0;
        e.Alive = true;
        e.AddedDuringStep = stepping || frameStarted;
        byCallback[callback] = e;
        entries.Add(e);
    }

    public bool Exists(ScheduledCallback callback) => byCallback.ContainsKey(callback);

    public void Remove(ScheduledCallback callback)
    {
        if (!byCallback.Remove(callback, out var e))
        {
            return;
        }

        e.Alive = false;
        compactNeeded = true;
        if (!stepping)
        {
            Compact();
        }
    }

    public void Clear()
    {
        foreach (var e in entries)
        {
            e.Alive = false;
        }

        byCallback.Clear();
        compactNeeded = true;
        if (!stepping)
        {
            Compact();
        }
    }

    /// <summary>Marks the start of a frame whose timer stage comes later; timers added from now wait for the next frame.</summary>
    public void BeginFrame() => frameStarted = true;

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(double delta)
    {
        frameStarted = false;
        stepping = true;
        try
        {
            var count = entries.Count;
            for (var i = 0; i < count; i++)
            {
                var e = entries[i];
                if (!e.Alive)
                {
                    continue;
                }

                if (e.AddedDuringStep)
                {
                    // Timers added by a callback begin counting on the next frame.
                    e.AddedDuringStep = false;
                    continue;
                }

                e.Elapsed += delta;
                if (e.Elapsed + Tolerance < e.Interval)
                {
                    continue;
                }

                e.Elapsed -= e.Interval;
                if (e.Elapsed < 0 || e.Elapsed > MaxCarry)
                {
                    e.Elapsed = 0;
                }

                var callback = e.Callback!;
                var param = e.Param;
                if (e.Repeat > 0)
                {
                    e.Repeat--;
                    if (e.Repeat == 0)
                    {
                        Remove(callback);
                    }
                }

                try
                {
                    callback(param);
                }
                catch (Exception ex)
                {
                    // One failing callback must not cost the frame its other timers, tweens and animation.
                    Logging.Log.Error($"timer callback failed: {ex}");
                }
            }
        }
        finally
        {
            stepping = false;
            foreach (var e in entries)
            {
                e.AddedDuringStep = false;
            }

            if (compactNeeded)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        compactNeeded = false;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Alive)
            {
                entries.RemoveAt(i);
                e.Callback = null;
                e.Param = null;
                pool.Push(e);
            }
        }
    }

    private sealed class Entry
    {
        public ScheduledCallback? Callback;
        public double Interval;
        public int Repeat;
        public object? Param;
        public double Elapsed;
        public bool Alive;
        public bool AddedDuringStep;
    }
}
