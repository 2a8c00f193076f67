/*
 * Tests Timer's one-shot, looping, counted and per-frame forms on a GameHost, using RunFor to move
 * time on and counters to see how often each callback ran.
 */
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.core;

public class TimerTests
{
    [Fact]
    public void callLater_fires_once_after_its_time()
    {
        using var game = new GameHost();
        var n = 0;
        Timer.callLater(0.5f, () => n++);
        // The two runs bracket the 0.5 second mark: nothing at 0.45, one call by 0.55.
        game.RunFor(0.45);
        Assert.Equal(0, n);
        game.RunFor(0.1);
        Assert.Equal(1, n);
        game.RunFor(2);
        Assert.Equal(1, n);
    }

    [Fact]
    public void callLoop_fires_until_stopped_and_can_start_again()
    {
        using var game = new GameHost();
        var n = 0;
        var t = Timer.callLoop(0.05f, () => n++);
        game.RunFor(1.0);
        // One second holds 20 intervals of 0.05; 19 is accepted because the last may fall just
        // past the end.
        Assert.InRange(n, 19, 20);
        t.stop();
        var stoppedAt = n;
        game.RunFor(1.0);
        Assert.Equal(stoppedAt, n);
        t.start();
        game.RunFor(0.5);
        Assert.True(n > stoppedAt);
    }

    [Fact]
    public void a_repeat_count_ends_the_loop_and_the_timer_form_can_stop_itself()
    {
        using var game = new GameHost();
        var counted = 0;
        Timer.callLoop(0.05f, 3, () => counted++);
        var self = 0;
        Timer.callLoopFrame(timer =>
        {
            // Stopping inside the fourth call must take effect at once, so the count stays at 4.
            if (++self == 4)
            {
                timer.stop();
            }
        });
        game.RunFor(2);
        Assert.Equal(3, counted);
        Assert.Equal(4, self);
    }

    [Fact]
    public void a_timer_whose_caller_is_destroyed_stops_and_cannot_start_again()
    {
        using var game = new GameHost();
        var owner = new GameObject("owner");
        var n = 0;
        var t = Timer.callLoop(0.05f, () => n++, owner);
        game.RunFor(0.2);
        Assert.True(n > 0);
        game.Runtime.World.Destroy(owner);
        game.Step();
        // Taken after the step that follows the destroy, so a call made in that frame is not held
        // against the timer.
        var atDestroy = n;
        game.RunFor(0.5);
        Assert.Equal(atDestroy, n);
        Assert.True(t.isInvalid);
        t.start();
        Assert.True(game.Log.Contains(LogLevel.Warning, "Timer已失效"));
        game.RunFor(0.5);
        Assert.Equal(atDestroy, n);
    }
}
