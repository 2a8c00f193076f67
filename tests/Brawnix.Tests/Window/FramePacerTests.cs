using System.Diagnostics;
using Brawnix.Engine.Raylib.Hosting;

namespace Brawnix.Tests.Window;

public class FramePacerTests
{
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // Frames of these lengths of work at 50 fps (20 ms a frame): when each next frame starts, from the first frame's start.
    [Theory]
    [InlineData(new[] { 5.0, 5, 5 }, new[] { 20.0, 40, 60 })]
    // A frame 4 ms late is made up by the next: the beat stays on 20 ms steps.
    [InlineData(new[] { 5.0, 24, 5, 5 }, new[] { 20.0, 44, 60, 80 })]
    // More than a frame late (a loading frame): the beat starts again where it ended.
    [InlineData(new[] { 5.0, 70, 5 }, new[] { 20.0, 90, 110 })]
    public void frames_start_on_a_fixed_beat_and_a_long_one_starts_it_again(double[] work, double[] starts)
    {
        var pacer = new FramePacer();
        var origin = Ticks(1000);
        Assert.Equal(origin, pacer.EndFrame(50, origin, wait: false));
        var start = origin;
        for (var i = 0; i < work.Length; i++)
        {
            start = pacer.EndFrame(50, start + Ticks(work[i]), wait: false);
            Assert.Equal(starts[i], Ms(start - origin), 1);
        }
    }

    [Fact]
    public void uncapped_frames_start_at_once_and_a_wait_ends_on_the_beat()
    {
        var pacer = new FramePacer();
        Assert.Equal(Ticks(500), pacer.EndFrame(0, Ticks(500), wait: false));
        Assert.Equal(Ticks(503), pacer.EndFrame(0, Ticks(503), wait: false));

        // A real wait of one 100 fps frame: never shorter than the beat, nor off by a unit of time.
        var real = new FramePacer();
        var before = Stopwatch.GetTimestamp();
        real.EndFrame(100);
        real.EndFrame(100);
        var waited = Ms(Stopwatch.GetTimestamp() - before);
        Assert.InRange(waited, 10, 100);
    }
}
