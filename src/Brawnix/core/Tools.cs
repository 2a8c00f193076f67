using System.Globalization;
using Brawnix.Engine.Runtime;

namespace Brawnix.core;

/// <summary>
/// Shared helpers. Clock seconds are local wall-clock ticks since 0001-01-01 divided by 10^7 (not
/// Unix time), read from the engine's wall clock so tests can move it.
/// </summary>
public static class Tools
{
    private static Random rng = new();

    static Tools() => GameStatics.Register(() => rng = new Random());

    /// <summary>Replaces the random source (tests seed it).</summary>
    public static void setRandomSeed(int seed) => rng = new Random(seed);

    public static DateTime localNow()
    {
        var clock = EngineRuntime.Current?.WallClock ?? TimeProvider.System;
        return clock.GetLocalNow().DateTime;
    }

    public static long nowSecond() => localNow().Ticks / TimeSpan.TicksPerSecond;

    public static long nowMillisecond() => localNow().Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Local calendar date of a clock-seconds value.</summary>
    public static DateTime toLocalDate(long clockSeconds)
    {
        var ticks = Math.Clamp(clockSeconds, 0, DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond) * TimeSpan.TicksPerSecond;
        return new DateTime(ticks, DateTimeKind.Local).Date;
    }

    public static bool isOneDay(long secondsA, long secondsB) => toLocalDate(secondsA) == toLocalDate(secondsB);

    /// <summary>Uniform integer in [min, max], both ends included.</summary>
    public static int random(int min, int max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        return (int)rng.NextInt64(min, (long)max + 1);
    }

    /// <summary>True when rate &gt; 0 and rate ≥ a uniform integer in 1..100.</summary>
    public static bool randomEnable(float rate) => rate > 0 && rate >= random(1, 100);

    /// <summary>"00:00" for 0 or less, else "mm:ss", with the whole hours and ":" in front from one hour on.</summary>
    public static string formatTime(double seconds)
    {
        if (seconds <= 0 || double.IsNaN(seconds))
        {
            return "00:00";
        }

        var total = (long)seconds;
        var hours = total / 3600;
        var minutes = total % 3600 / 60;
        var secs = total % 60;
        return hours > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{hours}:{minutes:00}:{secs:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{secs:00}");
    }
}
