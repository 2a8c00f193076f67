using System.Diagnostics;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// Holds the window to its frame rate. Frames start on a fixed beat (one period after the last
/// beat), so a frame that ran a little late is made up by the next instead of pushing every later
/// frame back; a frame more than a period late starts a new beat. The wait sleeps until shortly
/// before the beat and spins the rest: a sleeping thread on a busy machine wakes milliseconds late,
/// which would show as a long frame.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The end of each wait that is spun rather than slept.</summary>
    public const double SpinMs = 1.5;

    private long beat;

    /// <summary>Called as a frame ends: waits for the next beat (none when <paramref name="fps"/> is 0, uncapped).</summary>
    public void EndFrame(int fps) => EndFrame(fps, Stopwatch.GetTimestamp(), wait: true);

    /// <summary>The beat after a frame that ended at <paramref name="now"/>; with <paramref name="wait"/>, waits for it.</summary>
    /// <returns>When the next frame starts, as a <see cref="Stopwatch"/> timestamp.</returns>
    public long EndFrame(int fps, long now, bool wait)
    {
        if (fps <= 0 || beat == 0)
        {
            beat = now;
            return now;
        }

        var period = Stopwatch.Frequency / fps;
        var next = beat + period;
        if (now - next > period)
        {
            // Far behind (a loading frame): the beat starts again from here.
            beat = now;
            return now;
        }

        beat = next;
        if (wait)
        {
            WaitUntil(next);
        }

        return Math.Max(next, now);
    }

    private static void WaitUntil(long target)
    {
        var spin = (long)(SpinMs * Stopwatch.Frequency / 1000.0);
        while (true)
        {
            var left = target - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            if (left > spin + (Stopwatch.Frequency / 1000))
            {
                Thread.Sleep(TimeSpan.FromTicks((left - spin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
            else
            {
                Thread.SpinWait(32);
            }
        }
    }
}
