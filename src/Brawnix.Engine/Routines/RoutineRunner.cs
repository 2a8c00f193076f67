using System.Collections;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Time;

namespace Brawnix.Engine.Routines;

/// <summary>
/// Runs stepwise routines on the main thread. A routine runs to its first yield when started,
/// then resumes once per frame in start order. Yield null to wait a frame, a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitUntil"/>, a <see cref="Task"/> (resumes once it
/// has completed), another enumerator (runs it to its end first) or a <see cref="Routine"/>.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = [];
    private readonly EngineTime time;
    private bool stepping;

    internal RoutineRunner(EngineTime time) => this.time = time;

    public int Count => running.Count;

    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        var routine = new Routine(body, owner);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine != null)
        {
            routine.IsDone = true;
        }
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    public void StopAll()
    {
        foreach (var r in running)
        {
            r.IsDone = true;
        }

        // Inside a step the list is being walked; the step drops the finished ones itself.
        if (!stepping)
        {
            running.Clear();
        }
    }

    /// <summary>One frame: every routine that is ready is resumed once.</summary>
    internal void Step()
    {
        var count = running.Count;
        stepping = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = running[i];
                if (!r.IsDone && IsReady(r))
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            stepping = false;
        }

        running.RemoveAll(r => r.IsDone);
    }

    private bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return time.TotalSeconds + 1e-9 >= r.WaitEnd;
            case WaitUntil u:
                return SafeCondition(u);
            case Task t:
                return t.IsCompleted;
            case Routine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private static bool SafeCondition(WaitUntil u)
    {
        try
        {
            return u.Condition();
        }
        catch (Exception e)
        {
            Log.Error($"routine condition failed: {e}");
            return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        while (r.Stack.Count > 0)
        {
            if (r.IsDone || r.Owner is { IsDestroyed: true })
            {
                r.IsDone = true;
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine failed: {e}");
                r.IsDone = true;
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // The deadline belongs to the routine: one wait object may be yielded by several.
                    r.WaitEnd = time.TotalSeconds + w.Seconds;
                    r.Waiting = w;
                    return;
                case Task t when t.IsCompleted:
                    continue;
                case Routine other when other.IsDone:
                    continue;
                default:
                    r.Waiting = top.Current;
                    return;
            }
        }

        r.IsDone = true;
    }
}
