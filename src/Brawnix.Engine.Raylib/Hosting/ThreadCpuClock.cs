using System.Runtime.InteropServices;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// CPU time the calling thread has used, in ticks of 100 ns: set against wall time it tells a frame
/// that worked long from one whose thread waited for a core (a loaded machine). Linux and macOS;
/// elsewhere it reads 0 and the figures say so.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTimeLinux = 3;
    private const int ClockThreadCpuTimeMac = 16;

    private static readonly int ClockId = OperatingSystem.IsLinux() ? ClockThreadCpuTimeLinux : ClockThreadCpuTimeMac;

    /// <summary>Whether the clock can be read on this system.</summary>
    public static readonly bool Available = Probe();

    /// <summary>CPU time of the calling thread in 100 ns ticks (0 without the clock).</summary>
    public static long Now()
    {
        if (!Available)
        {
            return 0;
        }

        return clock_gettime(ClockId, out var ts) == 0 ? (ts.Seconds * 10_000_000) + (ts.Nanoseconds / 100) : 0;
    }

    public static double TicksToMs(long ticks) => ticks / 10_000.0;

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }

        try
        {
            return clock_gettime(ClockId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
