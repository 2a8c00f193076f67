/*
 * Drives TimerService by hand with chosen frame lengths, so firing times can be worked out
 * exactly. Add takes an interval in seconds, a repeat count where 0 means endless, and a callback,
 * with an optional parameter to pass to it. The callback delegate also serves as the key for
 * Exists, Remove and adding again. Step advances the timers, and BeginFrame marks the point after
 * which new timers wait for the next frame.
 */
using Brawnix.Engine.Timers;

namespace Brawnix.Engine.Tests.Timers;

public class TimerServiceTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void a_one_shot_fires_once_on_the_first_frame_at_which_its_time_has_passed()
    {
        var timers = new TimerService();
        var fired = new List<int>();
        var frame = 0;
        // Three frames of 1/60 s add up to 0.05 s, so frame 3 is the one expected. The callback
        // reads the outer variable at the moment it fires, which is why the loop below must reuse
        // it.
        timers.Add(0.05f, 1, _ => fired.Add(frame));
        for (frame = 1; frame <= 10; frame++)
        {
            timers.Step(Frame);
        }

        Assert.Equal([3], fired);
        Assert.Equal(0, timers.Count);
    }

    [Fact]
    public void a_throwing_callback_is_logged_and_the_other_timers_of_the_frame_still_fire()
    {
        var timers = new TimerService();
        var fired = new List<string>();
        // Added first so that it throws before the other timer has had its turn. It stays
        // scheduled afterwards, as the final count of 2 shows.
        timers.Add(0.01f, 0, _ => throw new InvalidOperationException("boom"));
        timers.Add(0.01f, 0, _ => fired.Add("after"));

        Assert.Null(Record.Exception(() => timers.Step(Frame)));
        Assert.Null(Record.Exception(() => timers.Step(Frame)));
        Assert.Equal(["after", "after"], fired);
        Assert.Equal(2, timers.Count);
    }

    [Fact]
    public void a_loop_fires_at_most_once_per_frame_and_drops_a_large_remainder()
    {
        var timers = new TimerService();
        var count = 0;
        timers.Add(0.1f, 0, _ => count++);

        // Half a second spans five intervals, yet only one call is made.
        timers.Step(0.5);
        Assert.Equal(1, count);

        // The 0.4 s left over was dropped: the next firing needs a full interval again.
        timers.Step(0.09);
        Assert.Equal(1, count);
        timers.Step(0.011);
        Assert.Equal(2, count);
    }

    /// <summary>
    /// After 0.12 s the 0.02 s left over is kept, and a step of 0.081 s reaches 0.101 s and fires.
    /// After 0.135 s the 0.035 s is dropped, so a step of 0.066 s falls short.
    /// </summary>
    [Theory]
    [InlineData(0.12, 0.02, true)]
    [InlineData(0.135, 0.035, false)]
    public void a_small_remainder_is_carried_and_one_above_30ms_is_dropped(double firstFrame, double carried, bool carries)
    {
        var timers = new TimerService();
        var count = 0;
        timers.Add(0.1f, 0, _ => count++);
        timers.Step(firstFrame);
        Assert.Equal(1, count);

        // With the carry, the next firing needs only interval - carry.
        timers.Step(0.1 - carried + 0.001);
        Assert.Equal(carries ? 2 : 1, count);
    }

    [Fact]
    public void repeat_counts_down_param_is_passed_and_re_adding_replaces_the_schedule()
    {
        var timers = new TimerService();
        var seen = new List<object?>();
        // Held in a variable because the service recognises a timer by its delegate; a new lambda
        // would count as another timer.
        ScheduledCallback cb = p => seen.Add(p);
        timers.Add(0.01f, 3, cb, "x");
        for (var i = 0; i < 10; i++)
        {
            timers.Step(Frame);
        }

        Assert.Equal(["x", "x", "x"], seen);
        Assert.False(timers.Exists(cb));

        seen.Clear();
        timers.Add(1f, 0, cb, "slow");
        timers.Step(0.5);
        // Replaces interval, count and parameter together. The endless schedule is gone, so after
        // this single firing the callback no longer exists.
        timers.Add(0.2f, 1, cb, "fast");
        timers.Step(0.25);
        Assert.Equal(["fast"], seen);
        Assert.False(timers.Exists(cb));
    }

    [Fact]
    public void removing_a_callback_from_inside_another_callback_stops_it_this_frame()
    {
        var timers = new TimerService();
        var log = new List<string>();
        ScheduledCallback second = _ => log.Add("second");
        ScheduledCallback first = _ =>
        {
            log.Add("first");
            timers.Remove(second);
        };
        // Added first, so it runs first and can remove second while that one is also due in the
        // same frame.
        timers.Add(0.01f, 0, first);
        timers.Add(0.01f, 0, second);
        timers.Step(Frame);
        timers.Step(Frame);
        Assert.Equal(["first", "first"], log);
    }

    [Fact]
    public void a_timer_added_by_a_callback_starts_counting_on_the_next_frame()
    {
        var timers = new TimerService();
        var log = new List<string>();
        // The inner interval is far shorter than a frame, so it would fire in the first step if it
        // were counted there.
        timers.Add(0.001f, 1, _ => timers.Add(0.001f, 1, _ => log.Add("inner")));
        timers.Step(Frame);
        Assert.Empty(log);
        timers.Step(Frame);
        Assert.Equal(["inner"], log);
    }

    [Fact]
    public void a_timer_added_earlier_in_a_frame_starts_counting_on_the_next_frame()
    {
        var timers = new TimerService();
        var fired = 0;

        // Added by a behaviour or a loader answer of a frame whose delta has already passed.
        timers.BeginFrame();
        // At 0.016 s this is just under one frame of about 0.0167 s, so counting the current frame
        // would fire it too early.
        timers.Add(0.016f, 1, _ => fired++);
        timers.Step(Frame);
        Assert.Equal(0, fired);
        timers.Step(Frame);
        Assert.Equal(1, fired);
    }
}
