/*
 * Checks Tools' time formatting, its clock readings against the host's adjustable clock, and its
 * random helpers.
 */
using Brawnix.core;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.core;

public class ToolsTests
{
    /// <summary>
    /// Negative input is treated as zero. Hours appear only from 3600, without padding, and are not
    /// split into days: 90061 = 25 x 3600 + 60 + 1 gives 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(90061, "25:01:01")]
    public void formatTime_table(double seconds, string expected) => Assert.Equal(expected, Tools.formatTime(seconds));

    [Fact]
    public void clock_seconds_follow_the_engine_wall_clock_from_year_one()
    {
        using var game = new GameHost();
        var expected = new DateTime(2026, 1, 5, 9, 0, 0).Ticks / TimeSpan.TicksPerSecond;
        Assert.Equal(expected, Tools.nowSecond());
        game.Host.Clock.AdvanceSeconds(86400);
        Assert.Equal(expected + 86400, Tools.nowSecond());
        Assert.Equal((expected + 86400) * 1000, Tools.nowMillisecond());
        Assert.False(Tools.isOneDay(expected, expected + 86400));
        // The base time is 09:00, so 14 hours 59 minutes later is 23:59, still the same calendar
        // day.
        Assert.True(Tools.isOneDay(expected, expected + (14 * 3600) + 59 * 60));
    }

    [Fact]
    public void random_includes_both_ends_and_randomEnable_respects_zero()
    {
        // The fixed seed makes the 2000 draws repeatable, so seeing all three values does not
        // depend on luck.
        Tools.setRandomSeed(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = Tools.random(1, 3);
            Assert.InRange(v, 1, 3);
            seen.Add(v);
        }

        Assert.Equal(3, seen.Count);
        Assert.False(Tools.randomEnable(0));
        Assert.True(Tools.randomEnable(100));
    }
}
