using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brawnix.Engine.Diagnostics;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// Frame-time figures of the window: for every frame its length (start to next start, what the
/// player sees), the time of the engine step and of each render pass and present (wall time, and
/// the thread's own CPU time beside it: a section whose wall time is far above its CPU time waited
/// for a core), and the bytes the game thread allocated. Start-up is reported apart: it runs to the
/// first interactive frame (<see cref="FrameTrace.MarkInteractive"/>; without a trace, or when no
/// screen marks it, only the first frame). The slowest frames keep what ran in them (the trace's
/// events: loads, uploads, atlas growth, collections). Storage is fixed up front so that recording
/// costs no allocation; past <see cref="Capacity"/> frames the oldest are overwritten (counts, worst
/// frame and allocation totals still cover the whole run).
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 16;

    /// <summary>Frames the overlay's figures cover (two seconds at 60 fps).</summary>
    public const int RecentFrames = 120;

    /// <summary>Frames over this length are kept as slow frames, with what ran in them.</summary>
    public const float SlowFrameMs = 17f;

    /// <summary>Slow frames kept after start-up (the slowest win when there are more).</summary>
    public const int SlowFramesKept = 40;

    /// <summary>Frames whose traced work took this long are kept too, however long the frame was.</summary>
    public const float WorkFrameMs = 4f;

    /// <summary>Slow frames kept of start-up.</summary>
    public const int StartupSlowFramesKept = 8;

    /// <summary>Start-up frames whose lengths are listed one by one (the first ones).</summary>
    public const int StartupFramesListed = 600;

    private readonly string[] sections;
    private readonly float[] frameMs = new float[Capacity];
    private readonly float[] frameCpuMs = new float[Capacity];
    private readonly float[][] sectionMs;
    private readonly float[][] sectionCpuMs;
    private readonly FrameTrace? trace;
    private readonly bool waitForMark;
    private readonly SlowFrame[] slow;
    private readonly SlowFrame[] startupSlow;
    private readonly int[] gcSeen = new int[3];
    private TimeSpan gcPauseSeen;
    private long cpuSectionStart;
    private long framesRun;
    private float startupMs;
    private float startupWorstMs;
    private int startupOver33;
    private double sinceProcessStartMs = -1;
    private readonly long[] startupWorkCount = new long[Enum.GetValues<TraceKind>().Length];
    private readonly double[] startupWorkMs = new double[Enum.GetValues<TraceKind>().Length];
    private readonly float[] startupFrameMs = new float[StartupFramesListed];
    private readonly long[] allocated = new long[Capacity];
    private readonly float[] scratch = new float[Capacity];
    private readonly double tickMs = 1000.0 / Stopwatch.Frequency;
    private readonly int[] gcAtStart = new int[3];
    private long frameStart;
    private long sectionStart;
    private long allocAtFrameStart;
    private long allocTotal;
    private long allocMax;
    private long framesThatAllocated;
    private float worstMs;
    private int over17;
    private int over33;
    private int cpuOver17;
    private int cpuOver33;
    private int current;
    private bool inFrame;

    /// <param name="sections">What each frame is split into, in order (e.g. "update", then the passes, then "present").</param>
    /// <param name="trace">The engine's trace: what ran in each frame (none: nothing of the kind is kept).</param>
    /// <param name="untilInteractive">Start-up runs until the trace is marked interactive (else it is the first frame alone).</param>
    public FrameStats(IReadOnlyList<string> sections, FrameTrace? trace = null, bool untilInteractive = false)
    {
        this.sections = [.. sections];
        this.trace = trace;
        waitForMark = untilInteractive && trace != null;
        sectionMs = new float[this.sections.Length][];
        sectionCpuMs = new float[this.sections.Length][];
        for (var i = 0; i < sectionMs.Length; i++)
        {
            sectionMs[i] = new float[Capacity];
            sectionCpuMs[i] = new float[Capacity];
        }

        slow = MakeSlow(SlowFramesKept, this.sections.Length);
        startupSlow = MakeSlow(StartupSlowFramesKept, this.sections.Length);
    }

    /// <summary>Frames of start-up, the first frame included.</summary>
    public long StartupFrames { get; private set; }

    /// <summary>Number (0 = the first frame of the run) of the first frame after start-up; −1 while start-up runs.</summary>
    public long InteractiveFrame { get; private set; } = -1;

    /// <summary>The slow frames kept after start-up, slowest first.</summary>
    public IEnumerable<SlowFrame> SlowFrames => slow.Where(f => f.Used).OrderByDescending(f => f.Ms);

    /// <summary>The slow frames kept of start-up, slowest first.</summary>
    public IEnumerable<SlowFrame> StartupSlowFrames => startupSlow.Where(f => f.Used).OrderByDescending(f => f.Ms);

    public IReadOnlyList<string> Sections => sections;

    /// <summary>Frames recorded after start-up.</summary>
    public long Frames { get; private set; }

    public float FirstFrameMs { get; private set; }

    public long FirstFrameAllocatedBytes { get; private set; }

    public float WorstMs => worstMs;

    /// <summary>Bytes allocated by the game thread over the recorded frames (start-up frame excluded).</summary>
    public long AllocatedBytes => allocTotal;

    /// <summary>Number (0 = the first after start-up) of the last recorded frame that allocated; -1 when none did.</summary>
    public long LastFrameThatAllocated { get; private set; } = -1;

    /// <summary>Bytes allocated by the game thread in the last finished frame.</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    private int Stored => (int)Math.Min(Frames, Capacity);

    /// <summary>Marks the start of a frame (and the end of the one before).</summary>
    public void BeginFrame() => BeginFrame(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>As <see cref="BeginFrame()"/>, at a <see cref="Stopwatch"/> timestamp and a reading of the thread's allocated-bytes counter.</summary>
    public void BeginFrame(long now, long alloc)
    {
        if (inFrame)
        {
            EndFrame(now, alloc);
        }
        else
        {
            for (var g = 0; g < 3; g++)
            {
                gcAtStart[g] = gcSeen[g] = GC.CollectionCount(g);
            }

            gcPauseSeen = GC.GetTotalPauseDuration();
        }

        frameStart = now;
        sectionStart = now;
        cpuSectionStart = ThreadCpuClock.Now();
        allocAtFrameStart = alloc;
        inFrame = true;
        if (FirstFrameDone)
        {
            current = (int)(Frames % Capacity);
            for (var s = 0; s < sectionMs.Length; s++)
            {
                sectionMs[s][current] = 0;
                sectionCpuMs[s][current] = 0;
            }
        }
    }

    /// <summary>Ends section <paramref name="index"/> of this frame: its time runs from the previous mark.</summary>
    public void Mark(int index) => Mark(index, Stopwatch.GetTimestamp());

    /// <summary>As <see cref="Mark(int)"/>, at a <see cref="Stopwatch"/> timestamp.</summary>
    public void Mark(int index, long now)
    {
        var cpu = ThreadCpuClock.Now();
        if (FirstFrameDone && (uint)index < (uint)sectionMs.Length)
        {
            sectionMs[index][current] += (float)((now - sectionStart) * tickMs);
            sectionCpuMs[index][current] += (float)ThreadCpuClock.TicksToMs(cpu - cpuSectionStart);
        }

        sectionStart = now;
        cpuSectionStart = cpu;
    }

    /// <summary>Closes the last frame (call once the loop ends).</summary>
    public void Finish() => Finish(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>As <see cref="Finish()"/>, at a <see cref="Stopwatch"/> timestamp and allocated-bytes reading.</summary>
    public void Finish(long now, long alloc)
    {
        if (inFrame)
        {
            EndFrame(now, alloc);
            inFrame = false;
        }
    }

    private bool FirstFrameDone { get; set; }

    private void EndFrame(long now, long alloc)
    {
        var ms = (float)((now - frameStart) * tickMs);
        var bytes = alloc - allocAtFrameStart;
        LastFrameAllocatedBytes = bytes;
        TraceCollections();
        var frameNumber = framesRun++;
        if (!FirstFrameDone)
        {
            FirstFrameDone = true;
            FirstFrameMs = ms;
            FirstFrameAllocatedBytes = bytes;
            StartupFrames = 1;
            startupFrameMs[0] = ms;
            startupMs = startupWorstMs = ms;
            startupOver33 = ms > 33f ? 1 : 0;
            KeepIfSlow(startupSlow, frameNumber, ms, bytes, firstFrame: true);
            if (!waitForMark || trace!.IsInteractive)
            {
                EndStartup(frameNumber + 1);
            }

            trace?.ClearFrame();
            return;
        }

        if (InteractiveFrame < 0)
        {
            // Still starting up: the frame counts there, and the figures after it start afresh.
            if (StartupFrames < StartupFramesListed)
            {
                startupFrameMs[StartupFrames] = ms;
            }

            StartupFrames++;
            startupMs += ms;
            startupWorstMs = MathF.Max(startupWorstMs, ms);
            startupOver33 += ms > 33f ? 1 : 0;
            KeepIfSlow(startupSlow, frameNumber, ms, bytes, firstFrame: false);
            if (trace!.IsInteractive)
            {
                EndStartup(frameNumber + 1);
            }

            trace.ClearFrame();
            return;
        }

        KeepIfSlow(slow, frameNumber, ms, bytes, firstFrame: false);
        trace?.ClearFrame();

        frameMs[current] = ms;
        float cpu = 0;
        for (var s = 0; s < sectionCpuMs.Length; s++)
        {
            cpu += sectionCpuMs[s][current];
        }

        // The frame's own work, whatever the machine's load did to its wall time.
        frameCpuMs[current] = cpu;
        cpuOver17 += cpu > 17f ? 1 : 0;
        cpuOver33 += cpu > 33f ? 1 : 0;
        allocated[current] = bytes;
        allocTotal += bytes;
        allocMax = Math.Max(allocMax, bytes);
        if (bytes > 0)
        {
            framesThatAllocated++;
            LastFrameThatAllocated = Frames;
        }

        worstMs = MathF.Max(worstMs, ms);
        if (ms > 17f)
        {
            over17++;
        }

        if (ms > 33f)
        {
            over33++;
        }

        Frames++;
    }

    private void EndStartup(long nextFrame)
    {
        InteractiveFrame = nextFrame;
        sinceProcessStartMs = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        if (trace != null)
        {
            foreach (var kind in Enum.GetValues<TraceKind>())
            {
                startupWorkCount[(int)kind] = trace.TotalCount(kind);
                startupWorkMs[(int)kind] = trace.TotalMs(kind);
            }
        }

        trace?.ResetTotals();
    }

    // A collection since the last frame end goes into the frame's events, with the pause it cost.
    private void TraceCollections()
    {
        if (trace is not { Enabled: true })
        {
            return;
        }

        var pause = GC.GetTotalPauseDuration();
        for (var g = 2; g >= 0; g--)
        {
            var n = GC.CollectionCount(g);
            if (n != gcSeen[g])
            {
                trace.Add(TraceKind.Gc, GcNames[g], (pause - gcPauseSeen).TotalMilliseconds, n - gcSeen[g]);
                pause = gcPauseSeen;
            }
        }

        for (var g = 0; g < 3; g++)
        {
            gcSeen[g] = GC.CollectionCount(g);
        }

        gcPauseSeen = GC.GetTotalPauseDuration();
    }

    private static readonly string[] GcNames = ["gen0", "gen1", "gen2"];

    private void KeepIfSlow(SlowFrame[] table, long frameNumber, float ms, long bytes, bool firstFrame)
    {
        float work = 0;
        if (trace != null)
        {
            foreach (var e in trace.FrameEvents)
            {
                work += e.Ms;
            }
        }

        // A frame that did loading work is kept even when it was not slow this time (on a quicker machine it may not hide).
        if (ms <= SlowFrameMs && work < WorkFrameMs && !firstFrame)
        {
            return;
        }

        // A free slot, or else the lowest-ranked kept one if this frame ranks higher; work ranks
        // a frame above an equally slow one that only waited (a loaded machine).
        var rank = ms + (10 * work);
        var slot = -1;
        for (var i = 0; i < table.Length; i++)
        {
            if (!table[i].Used)
            {
                slot = i;
                break;
            }

            if (table[i].Rank < rank && (slot < 0 || table[i].Rank < table[slot].Rank))
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            return;
        }

        var f = table[slot];
        f.Used = true;
        f.Rank = rank;
        f.Frame = frameNumber;
        f.Ms = ms;
        f.AllocatedBytes = bytes;
        for (var s = 0; s < sections.Length; s++)
        {
            f.WallMs[s] = firstFrame ? float.NaN : sectionMs[s][current];
            f.CpuMs[s] = firstFrame ? float.NaN : sectionCpuMs[s][current];
        }

        f.EventCount = 0;
        if (trace != null)
        {
            foreach (var e in trace.FrameEvents)
            {
                f.Events[f.EventCount++] = e;
            }
        }
    }

    private static SlowFrame[] MakeSlow(int count, int sectionCount)
    {
        var table = new SlowFrame[count];
        for (var i = 0; i < count; i++)
        {
            table[i] = new SlowFrame(sectionCount);
        }

        return table;
    }

    /// <summary>Median, 99th percentile and worst frame time over the last <paramref name="count"/> recorded frames.</summary>
    public (float Median, float P99, float Worst) Recent(int count) => Percentiles(frameMs, count);

    /// <summary>Median, 99th percentile and worst time of one section over the last <paramref name="count"/> frames.</summary>
    public (float Median, float P99, float Worst) RecentSection(int section, int count) => Percentiles(sectionMs[section], count);

    /// <summary>Mean bytes allocated per frame over the last <paramref name="count"/> recorded frames.</summary>
    public double RecentAllocatedPerFrame(int count)
    {
        var n = Math.Min(count, Stored);
        if (n == 0)
        {
            return 0;
        }

        long sum = 0;
        for (var i = 0; i < n; i++)
        {
            sum += allocated[Index(i)];
        }

        return sum / (double)n;
    }

    private int Index(int back) => (int)((Frames - 1 - back) % Capacity);

    private (float Median, float P99, float Worst) Percentiles(float[] source, int count)
    {
        var n = Math.Min(count, Stored);
        if (n == 0)
        {
            return (0, 0, 0);
        }

        for (var i = 0; i < n; i++)
        {
            scratch[i] = source[Index(i)];
        }

        Array.Sort(scratch, 0, n);
        return (Rank(n, 0.5), Rank(n, 0.99), scratch[n - 1]);
    }

    // Nearest rank: the smallest value with at least the fraction of frames at or below it.
    private float Rank(int n, double fraction) => scratch[Math.Clamp((int)Math.Ceiling(fraction * n) - 1, 0, n - 1)];

    /// <summary>Writes every figure as JSON (times in milliseconds).</summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var n = Stored;
        var (median, p99, _) = Recent(n);
        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            sum += frameMs[Index(i)];
        }

        json.WriteStartObject();
        json.WriteNumber("frames", Frames);
        json.WriteNumber("firstFrameMs", Round(FirstFrameMs));
        json.WriteNumber("firstFrameAllocatedBytes", FirstFrameAllocatedBytes);
        json.WriteNumber("fps", n > 0 && sum > 0 ? Math.Round(n * 1000.0 / sum, 1) : 0);
        json.WriteNumber("medianMs", Round(median));
        json.WriteNumber("p99Ms", Round(p99));
        json.WriteNumber("worstMs", Round(worstMs));
        json.WriteNumber("framesOver17Ms", over17);
        json.WriteNumber("framesOver33Ms", over33);
        json.WriteNumber("allocatedBytesPerFrame", Frames > 0 ? Math.Round(allocTotal / (double)Frames, 1) : 0);
        json.WriteNumber("allocatedBytesWorstFrame", allocMax);
        json.WriteNumber("framesThatAllocated", framesThatAllocated);
        json.WriteNumber("lastFrameThatAllocated", LastFrameThatAllocated);

        // A game's start-up (splash, loading) takes many frames: the later half of the kept frames is its running state.
        long lateBytes = 0;
        var lateAllocating = 0;
        var late = n - (n / 2);
        for (var i = 0; i < late; i++)
        {
            // Index counts back from the newest frame.
            var b = allocated[Index(i)];
            lateBytes += b;
            lateAllocating += b > 0 ? 1 : 0;
        }

        json.WriteNumber("allocatedBytesPerFrameSecondHalf", late > 0 ? Math.Round(lateBytes / (double)late, 1) : 0);
        json.WriteNumber("framesThatAllocatedSecondHalf", lateAllocating);
        json.WriteStartObject("gcCollections");
        for (var g = 0; g < 3; g++)
        {
            json.WriteNumber("gen" + g.ToString(CultureInfo.InvariantCulture), GC.CollectionCount(g) - gcAtStart[g]);
        }

        json.WriteEndObject();
        WriteSections(json, "cpuMs", sectionMs, n);
        if (ThreadCpuClock.Available)
        {
            WriteSections(json, "threadCpuMs", sectionCpuMs, n);
            var (cm, cp, cw) = Percentiles(frameCpuMs, n);
            json.WriteStartObject("threadCpuFrameMs");
            json.WriteNumber("median", Round(cm));
            json.WriteNumber("p99", Round(cp));
            json.WriteNumber("worst", Round(cw));
            json.WriteNumber("framesOver17Ms", cpuOver17);
            json.WriteNumber("framesOver33Ms", cpuOver33);
            json.WriteEndObject();
        }

        json.WriteStartObject("startup");
        json.WriteNumber("frames", StartupFrames);
        json.WriteNumber("ms", Round(startupMs));
        json.WriteNumber("worstMs", Round(startupWorstMs));
        json.WriteNumber("framesOver33Ms", startupOver33);
        json.WriteNumber("interactiveFrame", InteractiveFrame);
        json.WriteString("endsAt", !waitForMark ? "first frame" : InteractiveFrame < 0 ? "never (no screen became interactive)" : trace!.InteractiveWhat);

        // Process start to the end of the first interactive frame: what a player waits at launch.
        json.WriteNumber("sinceProcessStartMs", Math.Round(sinceProcessStartMs, 1));
        json.WriteStartArray("frameMs");
        for (var i = 0; i < Math.Min(StartupFrames, StartupFramesListed); i++)
        {
            json.WriteNumberValue(Round(startupFrameMs[i]));
        }

        json.WriteEndArray();
        if (trace != null)
        {
            json.WriteStartObject("work");
            foreach (var kind in Enum.GetValues<TraceKind>())
            {
                if (startupWorkCount[(int)kind] > 0)
                {
                    json.WriteStartObject(KindName(kind));
                    json.WriteNumber("count", startupWorkCount[(int)kind]);
                    json.WriteNumber("ms", Math.Round(startupWorkMs[(int)kind], 3));
                    json.WriteEndObject();
                }
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
        if (trace != null)
        {
            // What the frames after start-up still loaded, built or uploaded.
            json.WriteStartObject("workAfterStartup");
            foreach (var kind in Enum.GetValues<TraceKind>())
            {
                if (trace.TotalCount(kind) > 0)
                {
                    json.WriteStartObject(KindName(kind));
                    json.WriteNumber("count", trace.TotalCount(kind));
                    json.WriteNumber("ms", Math.Round(trace.TotalMs(kind), 3));
                    json.WriteEndObject();
                }
            }

            json.WriteEndObject();
        }

        WriteSlow(json, "slowFrames", SlowFrames);
        WriteSlow(json, "startupSlowFrames", StartupSlowFrames);
        json.WriteEndObject();
    }

    private void WriteSections(Utf8JsonWriter json, string name, float[][] source, int n)
    {
        json.WriteStartObject(name);
        for (var s = 0; s < sections.Length; s++)
        {
            var (sm, sp, sw) = Percentiles(source[s], n);
            double total = 0;
            for (var i = 0; i < n; i++)
            {
                total += source[s][Index(i)];
            }

            json.WriteStartObject(sections[s]);
            json.WriteNumber("mean", n > 0 ? Round((float)(total / n)) : 0);
            json.WriteNumber("median", Round(sm));
            json.WriteNumber("p99", Round(sp));
            json.WriteNumber("worst", Round(sw));
            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    private void WriteSlow(Utf8JsonWriter json, string name, IEnumerable<SlowFrame> frames)
    {
        json.WriteStartArray(name);
        foreach (var f in frames)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", f.Frame);
            json.WriteNumber("ms", Round(f.Ms));
            json.WriteNumber("allocatedBytes", f.AllocatedBytes);
            if (!float.IsNaN(f.WallMs[0]))
            {
                json.WriteStartObject("wallMs");
                for (var s = 0; s < sections.Length; s++)
                {
                    json.WriteNumber(sections[s], Round(f.WallMs[s]));
                }

                json.WriteEndObject();
                if (ThreadCpuClock.Available)
                {
                    json.WriteStartObject("threadCpuMs");
                    for (var s = 0; s < sections.Length; s++)
                    {
                        json.WriteNumber(sections[s], Round(f.CpuMs[s]));
                    }

                    json.WriteEndObject();
                }
            }

            json.WriteStartArray("events");
            for (var i = 0; i < f.EventCount; i++)
            {
                var e = f.Events[i];
                json.WriteStartObject();
                json.WriteString("kind", KindName(e.Kind));
                json.WriteString("name", e.Name);
                json.WriteNumber("ms", Round(e.Ms));
                json.WriteNumber("count", e.Count);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>One line per slow frame (slowest first, at most <paramref name="max"/>): its time, each section's wall and CPU time, and what ran in it.</summary>
    public IEnumerable<string> DescribeSlowFrames(int max)
    {
        foreach (var f in SlowFrames.Take(max))
        {
            var b = new System.Text.StringBuilder();
            b.Append(CultureInfo.InvariantCulture, $"slow frame {f.Frame}: {f.Ms:0.0} ms:");
            for (var s = 0; s < sections.Length; s++)
            {
                if (f.WallMs[s] >= 0.5f)
                {
                    b.Append(CultureInfo.InvariantCulture, $" {sections[s]} {f.WallMs[s]:0.0}");
                    if (ThreadCpuClock.Available)
                    {
                        b.Append(CultureInfo.InvariantCulture, $" (cpu {f.CpuMs[s]:0.0})");
                    }
                }
            }

            for (var i = 0; i < f.EventCount; i++)
            {
                var e = f.Events[i];
                b.Append(i == 0 ? "; " : ", ").Append(KindName(e.Kind)).Append(' ').Append(e.Name);
                b.Append(CultureInfo.InvariantCulture, $" {e.Ms:0.0} ms");
                if (e.Count > 1)
                {
                    b.Append(CultureInfo.InvariantCulture, $" x{e.Count}");
                }
            }

            yield return b.ToString();
        }
    }

    /// <summary>A kind's name in the figures ("meshUpload").</summary>
    public static string KindName(TraceKind kind) => KindNames[(int)kind];

    private static readonly string[] KindNames = [.. Enum.GetNames<TraceKind>().Select(n => char.ToLowerInvariant(n[0]) + n[1..])];

    private static double Round(float ms) => Math.Round(ms, 4);
}
