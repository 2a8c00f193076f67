using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// Frame-time figures of the window: for every frame its length (start to next start, what the
/// player sees), the CPU time of the engine step and of each render pass and present, and the bytes
/// the game thread allocated. The first frame is start-up and is reported apart. Storage is fixed
/// up front so that recording costs no allocation; past <see cref="Capacity"/> frames the oldest
/// are overwritten (counts, worst frame and allocation totals still cover the whole run).
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 16;

    /// <summary>Frames the overlay's figures cover (two seconds at 60 fps).</summary>
    public const int RecentFrames = 120;

    private readonly string[] sections;
    private readonly float[] frameMs = new float[Capacity];
    private readonly float[][] sectionMs;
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
    private int current;
    private bool inFrame;

    /// <param name="sections">What each frame is split into, in order (e.g. "update", then the passes, then "present").</param>
    public FrameStats(IReadOnlyList<string> sections)
    {
        this.sections = [.. sections];
        sectionMs = new float[this.sections.Length][];
        for (var i = 0; i < sectionMs.Length; i++)
        {
            sectionMs[i] = new float[Capacity];
        }
    }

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
                gcAtStart[g] = GC.CollectionCount(g);
            }
        }

        frameStart = now;
        sectionStart = now;
        allocAtFrameStart = alloc;
        inFrame = true;
        if (FirstFrameDone)
        {
            current = (int)(Frames % Capacity);
            for (var s = 0; s < sectionMs.Length; s++)
            {
                sectionMs[s][current] = 0;
            }
        }
    }

    /// <summary>Ends section <paramref name="index"/> of this frame: its time runs from the previous mark.</summary>
    public void Mark(int index) => Mark(index, Stopwatch.GetTimestamp());

    /// <summary>As <see cref="Mark(int)"/>, at a <see cref="Stopwatch"/> timestamp.</summary>
    public void Mark(int index, long now)
    {
        if (FirstFrameDone && (uint)index < (uint)sectionMs.Length)
        {
            sectionMs[index][current] += (float)((now - sectionStart) * tickMs);
        }

        sectionStart = now;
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
        if (!FirstFrameDone)
        {
            FirstFrameDone = true;
            FirstFrameMs = ms;
            FirstFrameAllocatedBytes = bytes;
            return;
        }

        frameMs[current] = ms;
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
        json.WriteStartObject("cpuMs");
        for (var s = 0; s < sections.Length; s++)
        {
            var (sm, sp, sw) = Percentiles(sectionMs[s], n);
            double total = 0;
            for (var i = 0; i < n; i++)
            {
                total += sectionMs[s][Index(i)];
            }

            json.WriteStartObject(sections[s]);
            json.WriteNumber("mean", n > 0 ? Round((float)(total / n)) : 0);
            json.WriteNumber("median", Round(sm));
            json.WriteNumber("p99", Round(sp));
            json.WriteNumber("worst", Round(sw));
            json.WriteEndObject();
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static double Round(float ms) => Math.Round(ms, 4);
}
