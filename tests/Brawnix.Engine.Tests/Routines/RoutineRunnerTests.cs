/*
 * Tests the runner that advances iterator routines with the frame loop. Starting a routine runs it
 * at once up to its first yield; later frames resume it when the yielded null, wait, task or
 * nested routine allows. Most tests write to a shared log or counter from inside the routines,
 * step the host and compare. Others stop routines through their owner, from within themselves or
 * all together, and check that none is left counted.
 */
using System.Collections;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Routines;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Routines;

public class RoutineRunnerTests
{
    [Fact]
    public void routines_run_to_their_first_yield_then_resume_once_per_frame_in_start_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Body(string name)
        {
            for (var i = 0; i < 3; i++)
            {
                log.Add($"{name}{i}");
                yield return null;
            }
        }

        host.Runtime.Routines.Start(Body("a"));
        host.Runtime.Routines.Start(Body("b"));
        Assert.Equal(["a0", "b0"], log);
        host.Step();
        host.Step();
        Assert.Equal(["a0", "b0", "a1", "b1", "a2", "b2"], log);
        // After the third yield the loop still has to run off its end, so it takes one more frame
        // for both routines to finish and leave the count.
        host.Step();
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void waits_for_seconds_for_a_task_and_for_a_nested_routine()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var tcs = new TaskCompletionSource();
        IEnumerator Nested()
        {
            yield return null;
            log.Add("nested");
        }

        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add($"waited@{host.Runtime.Time.TotalSeconds:0.00}");
            yield return tcs.Task;
            log.Add("task");
            yield return Nested();
            log.Add("after");
        }

        host.Runtime.Routines.Start(Body());
        // At 0.45 s the half second is not up; the next 0.1 s passes it, and the log shows the
        // resume at 0.50.
        host.RunFor(0.45);
        Assert.Empty(log);
        host.RunFor(0.1);
        Assert.Equal(["waited@0.50"], log);
        // The task is still pending, so frames go by without resuming the routine.
        host.StepFrames(3);
        Assert.Single(log);
        tcs.SetResult();
        // Three frames are enough for the finished task to be noticed, the nested routine to run
        // through its own yield and the outer one to continue.
        host.StepFrames(3);
        Assert.Equal(["waited@0.50", "task", "nested", "after"], log);
    }

    [Fact]
    public void a_routine_owned_by_a_destroyed_behaviour_stops()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Idle>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        // Started through the behaviour and not the runner, which ties the routine's life to that
        // owner.
        owner.StartCoroutine(Forever());
        host.StepFrames(2);
        host.Runtime.World.Destroy(owner.GameObject);

        // Destruction lands at the end of the next frame; after that the routine never resumes.
        host.Step();
        var atDestroy = ticks;
        host.StepFrames(3);
        Assert.Equal(atDestroy, ticks);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    public static TheoryData<string> SelfStops => ["nested", "done-task"];

    [Theory]
    [MemberData(nameof(SelfStops))]
    public void a_routine_that_stops_itself_runs_no_further(string nextYield)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Assigned only when Start returns, and the body runs to its first yield inside Start. The
        // routine therefore yields once before using it; otherwise it would pass null to Stop.
        Routine? self = null;
        IEnumerator Nested()
        {
            log.Add("nested");
            yield return null;
        }

        IEnumerator Body()
        {
            yield return null;
            // Stopping cannot interrupt the iterator in mid-step, so it still reaches the next
            // yield. What it yields there must be ignored: the nested routine may not start, and
            // the completed task may not resume the body.
            host.Runtime.Routines.Stop(self);
            yield return nextYield == "nested" ? Nested() : Task.CompletedTask;
            log.Add("after stop");
        }

        self = host.Runtime.Routines.Start(Body());
        host.StepFrames(3);
        Assert.Empty(log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void stopping_every_routine_from_inside_one_ends_the_frame_cleanly()
    {
        using var host = new HeadlessHost();
        var ticks = 0;
        IEnumerator Stopper()
        {
            yield return null;
            host.Runtime.Routines.StopAll();
        }

        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        // The stopper is started first and so resumes first; it removes the ticker before that has
        // its turn in the same frame. The ticker's count stays at the 1 it made on starting.
        host.Runtime.Routines.Start(Stopper());
        host.Runtime.Routines.Start(Ticker());
        host.StepFrames(3);
        Assert.Equal(1, ticks);
        Assert.Equal(0, host.Runtime.Routines.Count);
        // A runner upset by its list being emptied during the walk might log the failure and carry
        // on, so the log is checked as well.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == Brawnix.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void one_wait_object_yielded_by_two_routines_times_each_from_its_own_yield()
    {
        using var host = new HeadlessHost();
        // The wait object holds only the duration as far as the routines are concerned: b yields
        // it at 0.2 s and resumes at 0.7 s, unaffected by a's earlier start.
        var wait = new WaitForSeconds(0.5f);
        var log = new List<string>();
        IEnumerator Body(string name)
        {
            yield return wait;
            log.Add($"{name}@{host.Runtime.Time.TotalSeconds:0.0}");
        }

        host.Runtime.Routines.Start(Body("a"));
        host.RunFor(0.2);
        host.Runtime.Routines.Start(Body("b"));
        host.RunFor(0.8);
        Assert.Equal(["a@0.5", "b@0.7"], log);
    }

    /// <summary>
    /// Needs no behaviour of its own; it exists to own a routine and be destroyed.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }
}
