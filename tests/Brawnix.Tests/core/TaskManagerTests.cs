/*
 * Pins down how TaskManager works through a list: resources load first and in parallel, then the
 * added calls run one by one, each ending through the resolve callback it is given. Tests attach
 * their callbacks and add the work before loadAll, and most record the outcome in a Run. The first
 * call can run inside loadAll, but later ones wait for a timer, so the GameHost has to be stepped.
 * An empty list needs no frames and completes inside loadAll.
 */
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.core;

public class TaskManagerTests
{
    private sealed class Run
    {
        public readonly List<float> progress = [];
        /// <summary>
        /// Stays null until the list ends, which lets tests wait for the end and still tell success
        /// from failure.
        /// </summary>
        public bool? result;
        /// <summary>
        /// Counted separately because a second completion with the same value would not show in
        /// result.
        /// </summary>
        public int completions;

        public void Attach(TaskManager t) => t.setLoadingCallback(
            suc =>
            {
                result = suc;
                completions++;
            },
            progress.Add);
    }

    [Fact]
    public void unit_steps_report_each_fraction_before_the_step_then_one()
    {
        using var game = new GameHost();
        var t = new TaskManager("", false);
        var run = new Run();
        run.Attach(t);
        var stepFrames = new List<long>();
        var stepTimes = new List<double>();
        for (var i = 0; i < 39; i++)
        {
            t.addCall(resolve =>
            {
                stepFrames.Add(game.Host.Frame);
                stepTimes.Add(game.Runtime.Time.TotalSeconds);
                resolve(true);
            }, 1);
        }

        Assert.Equal(39, t.totalCallWeight);
        t.loadAll();
        Assert.True(game.RunUntil(() => run.result != null, 5));

        Assert.Equal(Enumerable.Range(0, 39).Select(i => i / 39f).Append(1f), run.progress);
        Assert.True(run.result);
        Assert.Equal(39, stepFrames.Distinct().Count());
        // Zipping the list with itself shifted by one pairs each step with the next; 1e-6 allows
        // for rounding in the clock's sums.
        Assert.All(stepTimes.Zip(stepTimes.Skip(1)), p => Assert.True(p.Second - p.First >= 0.016 - 1e-6));
        Assert.True(t.isLoaded);
        Assert.True(t.destroyed);
    }

    [Fact]
    public void a_step_resolved_by_a_loader_answer_waits_a_frame_before_the_next_step()
    {
        using var content = new TempContent(("Assets/a.prefab", "{\"objects\":[{\"id\":1,\"name\":\"a\"}]}"));
        using var game = content.StartGame();
        var t = new TaskManager("", false);
        var run = new Run();
        run.Attach(t);
        // -1 means not run yet. Without the later check that resolvedAt is at least 0, a callback
        // that never came would leave -1 here and make the gap look long enough.
        var resolvedAt = -1.0;
        var nextAt = -1.0;

        // Loader answers arrive early in a frame, before the timer service runs.
        t.addCall(resolve => Brawnix.services.ResLoader.preLoadAssets<Brawnix.Engine.Scene.GameObject>("Assets/a.prefab", () =>
        {
            resolvedAt = game.Runtime.Time.TotalSeconds;
            resolve(true);
        }), 1);
        t.addCall(resolve =>
        {
            nextAt = game.Runtime.Time.TotalSeconds;
            resolve(true);
        }, 1);
        t.loadAll();
        Assert.True(game.RunUntil(() => run.result != null, 5));
        Assert.True(resolvedAt >= 0);
        Assert.True(nextAt - resolvedAt >= TaskManager.StepGapSeconds - 1e-6, $"resolved at {resolvedAt}, next step at {nextAt}");
    }

    [Fact]
    public void an_empty_list_completes_at_once_with_progress_one_and_a_second_loadAll_does_nothing()
    {
        using var game = new GameHost();
        var t = new TaskManager("empty", false);
        var run = new Run();
        run.Attach(t);
        t.loadAll();
        t.loadAll();
        // No frame has been stepped, so both the progress value and the completion came from
        // within the first loadAll.
        Assert.Equal([1f], run.progress);
        Assert.True(run.result);
        Assert.Equal(1, run.completions);
    }

    [Fact]
    public void loadAll_twice_runs_each_step_once()
    {
        using var game = new GameHost();
        var t = new TaskManager("", false);
        var run = new Run();
        run.Attach(t);
        var n = 0;
        t.addCall(resolve =>
        {
            n++;
            resolve(true);
        }, 1);
        t.loadAll();
        // Comes before any frame is stepped, while the list still has its completion ahead of it.
        t.loadAll();
        game.StepFrames(10);
        Assert.Equal(1, n);
        Assert.Equal(1, run.completions);
    }

    [Fact]
    public void a_step_resolving_false_or_twice_does_not_change_the_course()
    {
        using var game = new GameHost();
        var t = new TaskManager("", false);
        var run = new Run();
        run.Attach(t);
        var ran = new List<int>();
        t.addCall(resolve =>
        {
            ran.Add(0);
            // The first resolve moves the list on whatever its value, so false does not end it;
            // the second is ignored and must not run the next step early or twice.
            resolve(false);
            resolve(true);
        }, 1);
        t.addCall(resolve =>
        {
            ran.Add(1);
            resolve(true);
        }, 1);
        t.loadAll();
        // Only the first step runs inside loadAll; the second needs frames.
        Assert.Equal([0], ran);
        game.StepFrames(10);
        Assert.Equal([0, 1], ran);
        Assert.True(run.result);
    }

    [Fact]
    public void a_throwing_step_ends_the_list_with_false_and_logs_it()
    {
        using var game = new GameHost();
        var t = new TaskManager("boot", false);
        var run = new Run();
        run.Attach(t);
        var later = false;
        t.addCall(resolve => resolve(true), 1);
        t.addCall(_ => throw new InvalidOperationException("step broke"), 1);
        t.addCall(_ => later = true, 1);
        t.loadAll();
        game.StepFrames(10);
        Assert.False(run.result);
        Assert.False(later);
        // The logged index counts from 0, so the second step, the one that throws, is index 1.
        Assert.True(game.Log.Contains(LogLevel.Error, "TaskManager(boot)._processCalls index:1 err:step broke"));
    }

    [Fact]
    public void a_throwing_completion_callback_is_logged_and_the_list_still_disposed()
    {
        using var game = new GameHost();
        var t = new TaskManager("x", false);
        t.setLoadingCallback(_ => throw new InvalidOperationException("sink broke"), null);
        // With no steps the callback runs inside this call, so an exception that was not caught
        // would come out here and fail the test.
        t.loadAll();
        Assert.True(game.Log.Contains(LogLevel.Error, "TaskManager(x).onComplete[True], err:sink broke"));
        Assert.True(t.destroyed);
    }

    [Fact]
    public void a_throwing_progress_callback_is_logged_and_the_list_still_runs_to_its_end()
    {
        using var game = new GameHost();
        var t = new TaskManager("bar", false);
        bool? result = null;
        // Throws on every report, yet neither the steps nor the true result may be affected.
        t.setLoadingCallback(suc => result = suc, _ => throw new InvalidOperationException("bar broke"));
        var steps = 0;
        t.addCall(resolve =>
        {
            steps++;
            resolve(true);
        }, 1);
        t.addCall(resolve =>
        {
            steps++;
            resolve(true);
        }, 1);

        t.loadAll();
        Assert.True(game.RunUntil(() => result != null, 2));
        Assert.True(result);
        Assert.Equal(2, steps);
        Assert.True(game.Log.Contains(LogLevel.Error, "bar broke"));
    }

    [Fact]
    public void resources_load_in_parallel_then_steps_and_late_or_cached_adds_are_ignored()
    {
        using var content = new TempContent(("Assets/a.txt", "A"), ("Assets/b.txt", "B"));
        using var game = content.StartGame();
        var t = new TaskManager("res", true);
        var run = new Run();
        run.Attach(t);
        t.addText("Assets/a.txt");
        t.addText("Assets/missing.txt");
        t.addText("");
        t.addCall(resolve => resolve(true), 1);
        t.addCall(resolve => resolve(true), 1);
        // Three adds leave two: the empty key is dropped, while the missing file counts because
        // its absence only shows on loading.
        Assert.Equal(2, t.resCount);
        t.loadAll();
        // The list has already started, so this add must leave the count at 2.
        t.addText("Assets/b.txt");
        Assert.Equal(2, t.resCount);
        Assert.True(game.RunUntil(() => run.result != null, 5));
        // Two resources and two calls of weight 1 make 4 units. The resources report 1/4 and 2/4
        // as they finish, the calls report 2/4 and 3/4 before they run, and completion reports 1.
        // The missing file moves the progress on like any other and does not turn the result
        // false.
        Assert.Equal([0.25f, 0.5f, 0.5f, 0.75f, 1f], run.progress);
        Assert.True(run.result);
        Assert.True(game.Log.Contains("TaskManager(res) add:Assets/a.txt"));
        Assert.True(game.Log.Contains("TaskManager(res) 资源加载结束:True，耗时："));
        Assert.True(game.Log.Contains("TaskManager(res)开始执行call!"));
        Assert.True(game.Log.Contains("TaskManager(res) 加载进度: [0.75]"));

        // Both keys were already requested by the first list, so a new list skips them, even the
        // one that was not found.
        var again = new TaskManager("", false);
        again.addText("Assets/a.txt");
        again.addText("Assets/missing.txt");
        Assert.True(again.isEmpty);
    }

    [Fact]
    public void a_child_list_reports_into_the_current_step_of_its_parent()
    {
        using var game = new GameHost();
        var parent = new TaskManager("p", true);
        var run = new Run();
        run.Attach(parent);
        var child = new TaskManager("c", false);
        child.setParent(parent);
        // The second call is refused with a warning and the first link stays in force.
        child.setParent(parent);
        Assert.True(game.Log.Contains(LogLevel.Warning, "TaskManager(c).setParent: parent already exists."));
        SuccessCallback? finishParentStep = null;
        parent.addCall(resolve => resolve(true), 1);
        parent.addCall(resolve =>
        {
            finishParentStep = resolve;
            child.addCall(r => r(true), 1);
            child.addCall(r => r(true), 1);
            // The parent's step ends only through the child's completion, so the parent cannot
            // finish before its child.
            child.setLoadingCallback(_ => finishParentStep(true), null);
            child.loadAll();
        }, 2);
        // In the progress below 1/3 and 1 appear twice, once from the parent's own report and once
        // from the child's 0 and 1 mapped into the step.
        parent.loadAll();
        Assert.True(game.RunUntil(() => run.result != null, 5));

        // Parent weights 1 + 2: the child's 0, 1/2 and 1 map into the second step as 1/3, 2/3 and 1.
        Assert.Equal([0f, 1 / 3f, 1 / 3f, 2 / 3f, 1f, 1f], run.progress);
        // The log rounds 2/3 to two decimals, while the callback gets the full value.
        Assert.True(game.Log.Contains("TaskManager(p) 加载进度: [0.67]"));
    }
}
