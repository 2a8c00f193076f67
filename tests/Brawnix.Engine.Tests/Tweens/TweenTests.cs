/*
 * Checks tweens through the frames of a headless host whose frame lasts 0.1 s, so StepFrames(5)
 * means half a second. Tweens are created on UI nodes, on scene transforms or from a getter and
 * setter pair, and are set up by chained calls before the next step. They are not given a host,
 * but advance with the one that exists, so it is created first. TweenManager.For gives access to
 * the counts of active and pooled tweens.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tests.Tweens;

public class TweenTests
{
    private static HeadlessHost NewHost() => new(new HeadlessHostOptions { FrameDelta = 0.1 });

    [Fact]
    public void delay_and_duration_place_values_in_time_and_complete_once()
    {
        using var host = NewHost();
        var node = new GObject();
        var done = 0;
        node.TweenMoveX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);

        host.StepFrames(5);
        // At 0.5 s the delay has only just ended, so the value is still 0. Half of the 1 s
        // duration has passed at 1.0 s, and all of it at 1.5 s.
        Assert.Equal(0f, node.X, 3);
        host.StepFrames(5);
        Assert.Equal(50f, node.X, 2);
        host.StepFrames(5);
        Assert.Equal(100f, node.X, 3);
        host.StepFrames(5);
        // The five extra frames would reveal a second completion call.
        Assert.Equal(1, done);
        Assert.Equal(0, TweenManager.For(host.Runtime).ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadIn)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.ElasticOut)]
    [InlineData(Ease.BounceOut)]
    [InlineData(Ease.SineInOut)]
    public void every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        using var host = NewHost();
        var node = new GObject();
        // The duration is not a whole number of frames: the fourth step reaches 0.4 s, past the
        // end at 0.35 s. The exact comparison below therefore needs the final value to be set
        // precisely, not overshot.
        node.TweenScale(new Vector2(2, 3), 0.35f).SetEase(ease);
        host.StepFrames(5);
        Assert.Equal(new Vector2(2, 3), node.Scale);
    }

    [Fact]
    public void overshooting_eases_overshoot()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.BackOut, t) > 1.05f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.ElasticOut, t) > 1.05f);
        // QuadIn is t squared, 0.25 at the middle, and QuadOut mirrors it as 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.QuadOut, 0.5f), 4);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.QuadIn, 0.5f), 4);
    }

    [Fact]
    public void sequences_run_appended_joined_intervals_and_callbacks_in_order()
    {
        using var host = NewHost();
        var node = new GObject();
        var log = new List<string>();
        var s = Tween.Sequence();
        // The move runs from 0 to 0.2 s with the first fade beside it from 0 to 0.1 s, the
        // interval lasts until 0.5 s, the callback fires there, and the last fade ends at 0.7 s.
        // Join therefore adds nothing to the total length here.
        s.Append(node.TweenMoveY(-88, 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add($"moved {host.Runtime.Time.TotalSeconds:0.0}")))
         .Join(node.TweenFade(0.5f, 0.1f).OnComplete(() => log.Add("faded")))
         .AppendInterval(0.3f)
         .AppendCallback(() => log.Add($"callback {node.Y}"))
         .Append(node.TweenFade(0f, 0.2f));
        s.OnComplete(() => log.Add("done"));
        Assert.Equal(0.7f, s.Duration, 4);

        host.StepFrames(1);
        // After one frame the linear move is halfway to -88, while the joined fade has already
        // reached its end.
        Assert.Equal(-44f, node.Y, 2);
        Assert.Equal(0.5f, node.Alpha, 3);
        host.StepFrames(9);
        Assert.Equal(["faded", "moved 0.2", "callback -88", "done"], log);
        Assert.Equal(0f, node.Alpha, 3);

        // A kept sequence restarts with the start values it captured.
        log.Clear();
        node.Y = 0;
        node.Alpha = 1;
        // Ten frames have passed, so the replay begins at 1.0 s and the move ends at 1.2 s.
        s.Restart();
        host.StepFrames(10);
        Assert.Equal(["faded", "moved 1.2", "callback -88", "done"], log);
    }

    [Fact]
    public void chained_tweens_of_one_property_pick_up_where_the_last_ended()
    {
        using var host = NewHost();
        var node = new GObject();
        var s = Tween.Sequence();
        // Each tween lasts exactly one frame. After the first step the second tween stands at its
        // time zero, and the scale must read 1.05, not the 1 it had when that tween was created.
        s.Append(node.TweenScale(1.05f, 0.1f)).Append(node.TweenScale(0.95f, 0.1f)).Append(node.TweenScale(1f, 0.1f).SetEase(Ease.ElasticOut));
        host.StepFrames(1);
        Assert.Equal(1.05f, node.ScaleX, 3);
        host.StepFrames(1);
        Assert.Equal(0.95f, node.ScaleX, 3);
        host.StepFrames(2);
        Assert.Equal(1f, node.ScaleX, 3);
    }

    /// <summary>
    /// A yoyo turns round on each loop, so two loops go 0, 10, 0 and three end at 10 again. A
    /// restart always ends at 10.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 3, 10f)]
    [InlineData(2, LoopType.Yoyo, 2, 0f)]
    [InlineData(3, LoopType.Yoyo, 3, 10f)]
    public void loops_count_and_end_where_they_should(int loops, LoopType type, int steps, float end)
    {
        using var host = NewHost();
        var node = new GObject();
        var stepCount = 0;
        var done = 0;
        node.TweenMoveX(10, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => stepCount++).OnComplete(() => done++);
        // Two seconds outlast the longest case, three loops of 0.2 s.
        host.StepFrames(20);
        Assert.Equal((steps, 1), (stepCount, done));
        Assert.Equal(end, node.X, 3);
    }

    [Fact]
    public void endless_loops_keep_going_until_killed_by_target()
    {
        using var host = NewHost();
        var node = new GObject();
        var other = new GObject();
        var steps = 0;
        node.TweenScale(1.1f, 1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        other.TweenMoveX(5, 1f);
        // The extra 0.05 s puts the end clearly past the tenth loop and well short of the
        // eleventh, so rounding in the summed frame times cannot change the count.
        host.RunFor(10.05);
        Assert.Equal(10, steps);
        // Returns how many tweens were stopped, here the endless one of this node.
        Assert.Equal(1, Tween.Kill(node));
        var scale = node.ScaleX;
        host.RunFor(1);
        Assert.Equal(scale, node.ScaleX);
        Assert.Equal(5f, other.X, 3);
    }

    [Fact]
    public void kill_with_complete_jumps_to_the_end_and_disposed_nodes_stop_their_tweens()
    {
        using var host = NewHost();
        var a = new GObject();
        var done = false;
        var t = a.TweenMoveX(100, 5f).OnComplete(() => done = true);
        host.StepFrames(1);
        // Sets the end value and calls OnComplete at once, without another step, although only 0.1
        // s of 5 s has passed.
        t.Kill(complete: true);
        Assert.Equal((100f, true), (a.X, done));

        var b = new GObject();
        var bDone = false;
        b.TweenMoveX(100, 1f).OnComplete(() => bDone = true);
        host.StepFrames(2);
        var x = b.X;
        b.Dispose();
        host.StepFrames(20);
        // Disposing the node stops the tween where it is: no jump to the end and no completion
        // call.
        Assert.Equal((x, false), (b.X, bDone));
    }

    [Fact]
    public void scene_object_transforms_tween_and_stop_when_destroyed()
    {
        using var host = NewHost();
        var go = new GameObject("lifter");
        go.Transform.TweenLocalMove(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        go.Transform.TweenScale(new Vector3(2, 2, 2), 0.5f);
        go.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f);
        // After 0.5 s the move is halfway, at 5 of 10, while the scale and the rotation have just
        // finished.
        host.StepFrames(5);
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One * 2, go.Transform.LocalScale);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y, 2);
        host.Runtime.World.Destroy(go);
        host.StepFrames(10);
        Assert.Equal(0, TweenManager.For(host.Runtime).ActiveCount);
    }

    [Fact]
    public void finished_tweens_return_to_the_pool_and_are_reused()
    {
        using var host = NewHost();
        var manager = TweenManager.For(host.Runtime);
        manager.Reserve(8);
        Assert.Equal(8, manager.PooledCount);
        var value = 0f;
        var first = Tween.To(() => value, v => value = v, 1f, 0.1f);
        // One tween was taken from the eight in reserve, so no new one had to be made.
        Assert.Equal(7, manager.PooledCount);
        host.StepFrames(2);
        Assert.Equal(1f, value);
        Assert.Equal(8, manager.PooledCount);
        var second = Tween.To(() => value, v => value = v, 0f, 0.1f);
        // The finished object is handed out again, so a reference held past the end may come to
        // stand for a different tween. Code that wants to hold on to one calls Keep.
        Assert.Same(first, second);
        Assert.Equal(Ease.Default, second.Ease);

        // Kept tweens are not handed out again.
        var kept = Tween.To(() => value, v => value = v, 2f, 0.1f).Keep();
        // Long enough for both second and kept to finish; second goes back to the pool, kept must
        // not.
        host.StepFrames(3);
        Assert.NotSame(kept, Tween.To(() => value, v => value = v, 3f, 0.1f));
    }
}
