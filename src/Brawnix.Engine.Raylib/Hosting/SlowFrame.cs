using Brawnix.Engine.Diagnostics;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>A slow frame kept with what ran in it (fixed storage, filled in place).</summary>
public sealed class SlowFrame
{
    internal SlowFrame(int sections)
    {
        WallMs = new float[sections];
        CpuMs = new float[sections];
    }

    public bool Used { get; internal set; }

    internal float Rank { get; set; }

    /// <summary>Number of the frame in the run (0 = the first).</summary>
    public long Frame { get; internal set; }

    public float Ms { get; internal set; }

    public long AllocatedBytes { get; internal set; }

    /// <summary>Wall time of each section (NaN for the first frame, which is not split).</summary>
    public float[] WallMs { get; }

    /// <summary>The thread's CPU time in each section.</summary>
    public float[] CpuMs { get; }

    public TraceEvent[] Events { get; } = new TraceEvent[FrameTrace.MaxEventsPerFrame];

    public int EventCount { get; internal set; }
}
