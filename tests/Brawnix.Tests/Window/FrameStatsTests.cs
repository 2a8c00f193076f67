/*
 * Checks the frame statistics and the work trace on made-up clocks, so the expected figures are
 * exact and no window is needed. Feed and FeedTraced play the part of the frame loop: BeginFrame,
 * one Mark for each section in order, and a single Finish after the last frame. Feed treats just
 * the first frame as start-up and can vary the allocated bytes; FeedTraced attaches a trace and
 * lets start-up last until a frame is marked interactive. The tests then read the results from the
 * properties, or from the JSON that Write produces.
 */
using System.Diagnostics;
using System.Text.Json;
using Brawnix.Engine.Diagnostics;
using Brawnix.Engine.Raylib.Hosting;

namespace Brawnix.Tests.Window;

public class FrameStatsTests
{
    /// <summary>
    /// The marks are in Stopwatch ticks, whose rate depends on the machine; at 10,000,000 a second,
    /// 16 ms is 160,000 ticks.
    /// </summary>
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Feeds frames of the given lengths (the first is start-up) with the given bytes allocated in each.</summary>
    private static FrameStats Feed(double[] frameMs, long[]? bytes = null)
    {
        var stats = new FrameStats(["update", "Ui", "present"]);
        // Both counters start above zero, so a figure comes out right only if it is taken as a
        // difference between two readings.
        long now = 1_000_000, alloc = 5_000;
        for (var i = 0; i < frameMs.Length; i++)
        {
            stats.BeginFrame(now, alloc);
            // Marks are points in time, not lengths, and their index refers to the names given to
            // the constructor. The last one falls on the frame's end, where the next frame begins
            // without a gap.
            stats.Mark(0, now + Ticks(frameMs[i] * 0.1));
            stats.Mark(1, now + Ticks(frameMs[i] * 0.3));
            stats.Mark(2, now + Ticks(frameMs[i]));
            now += Ticks(frameMs[i]);
            // The bytes are added after the frame's marks, so they first show in the reading given
            // to the next BeginFrame, or to Finish for the last frame.
            alloc += bytes?[i] ?? 0;
        }

        stats.Finish(now, alloc);
        return stats;
    }

    /// <summary>
    /// Builds the start-up frame followed by runs of equal frames: Frames(50, (99, 16), (1, 40))
    /// has 101 entries, of which 100 are counted.
    /// </summary>
    private static double[] Frames(double first, params (int Count, double Ms)[] runs) =>
        [first, .. runs.SelectMany(r => Enumerable.Repeat(r.Ms, r.Count))];

    /// <summary>
    /// The columns are the frame lengths, then the expected count, median, 99th percentile and
    /// worst. For 100 counted frames the percentile is the 99th value in ascending order and the
    /// median the 50th, which is why 50 frames of 10 ms and 50 of 20 ms give a median of 10, not
    /// 15.
    /// </summary>
    public static TheoryData<double[], long, float, float, float> Cases => new()
    {
        // Start-up is left out: a 900 ms first frame is neither the worst nor in the percentiles.
        { Frames(900, (100, 16)), 100, 16, 16, 16 },
        // One frame in a hundred may be slow without moving the 99th percentile (nearest rank).
        { Frames(50, (99, 16), (1, 40)), 100, 16, 16, 40 },
        // Two in a hundred do.
        { Frames(50, (98, 16), (2, 40)), 100, 16, 40, 40 },
        { Frames(16, (50, 10), (50, 20)), 100, 10, 20, 20 },
        { Frames(16, (1, 25)), 1, 25, 25, 25 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void frame_figures_leave_start_up_out(double[] frameMs, long frames, float median, float p99, float worst)
    {
        var stats = Feed(frameMs);
        Assert.Equal(frames, stats.Frames);
        var (m, p, w) = stats.Recent((int)frames);
        Assert.Equal(median, m, 0.01f);
        Assert.Equal(p99, p, 0.01f);
        Assert.Equal(worst, w, 0.01f);
        Assert.Equal(worst, stats.WorstMs, 0.01f);
        Assert.Equal((float)frameMs[0], stats.FirstFrameMs, 0.01f);
    }

    [Fact]
    public void bytes_are_counted_per_frame_and_the_start_up_frame_apart()
    {
        var stats = Feed(Frames(16, (5, 16)), [4096, 0, 64, 0, 0, 0]);
        Assert.Equal(4096, stats.FirstFrameAllocatedBytes);
        Assert.Equal(64, stats.AllocatedBytes);
        // The 64 bytes belong to entry 2 of the array, but numbering starts at 0 after the
        // start-up frame, so the answer is 1. With no later allocation it is -1, even though
        // start-up allocated.
        Assert.Equal(1, stats.LastFrameThatAllocated);
        Assert.Equal(64 / 5.0, stats.RecentAllocatedPerFrame(5), 6);
        Assert.Equal(-1, Feed(Frames(16, (5, 16)), [4096, 0, 0, 0, 0, 0]).LastFrameThatAllocated);
    }

    [Fact]
    public void the_file_holds_every_figure_and_each_section()
    {
        var stats = Feed(Frames(100, (98, 10), (2, 50)), [.. Enumerable.Repeat(0L, 101)]);
        // The "sub" folder doesn't exist yet, so Write has to create it. The clean-up therefore
        // climbs two levels to reach the temp directory.
        var path = Path.Combine(Directory.CreateTempSubdirectory("brawnix-stats-").FullName, "sub", "stats.json");
        try
        {
            stats.Write(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            Assert.Equal(100, root.GetProperty("frames").GetInt64());
            Assert.Equal(10, root.GetProperty("medianMs").GetDouble(), 2);
            Assert.Equal(50, root.GetProperty("p99Ms").GetDouble(), 2);
            Assert.Equal(50, root.GetProperty("worstMs").GetDouble(), 2);
            // The 100 ms start-up frame is also over 33 ms but isn't counted; the two are the 50
            // ms frames.
            Assert.Equal(2, root.GetProperty("framesOver33Ms").GetInt32());
            Assert.Equal(0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
            var cpu = root.GetProperty("cpuMs");
            Assert.Equal(["update", "Ui", "present"], cpu.EnumerateObject().Select(p => p.Name));

            // Each section runs from the mark before it: 10 %, 20 % and 70 % of a 10 ms frame.
            Assert.Equal(1, cpu.GetProperty("update").GetProperty("median").GetDouble(), 2);
            Assert.Equal(2, cpu.GetProperty("Ui").GetProperty("median").GetDouble(), 2);
            Assert.Equal(7, cpu.GetProperty("present").GetProperty("median").GetDouble(), 2);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, true);
        }
    }

    /// <summary>Frames of the given lengths on a trace: <paramref name="interactiveAt"/> is the frame whose update marks the screen interactive, <paramref name="work"/> what ran in which frame.</summary>
    private static FrameStats FeedTraced(double[] frameMs, int interactiveAt, params (int Frame, TraceKind Kind, string Name, double Ms)[] work)
    {
        // A trace is off unless enabled, and would then record nothing.
        var trace = new FrameTrace { Enabled = true };
        var stats = new FrameStats(["update", "Ui", "present"], trace, untilInteractive: true);
        long now = 1_000_000;
        for (var i = 0; i < frameMs.Length; i++)
        {
            stats.BeginFrame(now, 0);
            foreach (var w in work.Where(w => w.Frame == i))
            {
                // Work is added after BeginFrame and before the first mark, so it is booked to the
                // frame in progress.
                trace.Add(w.Kind, w.Name, w.Ms);
            }

            // An index of -1 matches no frame, which gives a run that never becomes interactive.
            if (i == interactiveAt)
            {
                trace.MarkInteractive("main screen");
            }

            stats.Mark(0, now + Ticks(frameMs[i] * 0.5));
            stats.Mark(1, now + Ticks(frameMs[i] * 0.6));
            stats.Mark(2, now + Ticks(frameMs[i]));
            now += Ticks(frameMs[i]);
        }

        stats.Finish(now, 0);
        return stats;
    }

    /// <summary>
    /// The marked frame itself still belongs to start-up. With index 3, frames 0 to 3 make four
    /// start-up frames, and 105 of the 109 are left to count.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(3, 4, 4)]
    [InlineData(9, 10, 10)]
    public void start_up_runs_to_the_frame_marked_interactive_and_is_reported_apart(int interactiveAt, long startupFrames, long interactiveFrame)
    {
        // Loading frames of 120 ms; the screen, once it takes play, runs at 16 ms with one 30 ms frame.
        double[] frames = [.. Enumerable.Range(0, 10).Select(i => i <= interactiveAt ? 120.0 : 16.0), .. Enumerable.Repeat(16.0, 98), 30];
        var stats = FeedTraced(frames, interactiveAt);
        Assert.Equal(startupFrames, stats.StartupFrames);
        Assert.Equal(interactiveFrame, stats.InteractiveFrame);
        Assert.Equal(frames.Length - startupFrames, stats.Frames);
        Assert.Equal(30, stats.WorstMs, 0.01f);
        Assert.Equal(16, stats.Recent((int)stats.Frames).Median, 0.01f);
    }

    [Fact]
    public void a_run_that_never_becomes_interactive_is_all_start_up()
    {
        var stats = FeedTraced([.. Enumerable.Repeat(40.0, 20)], interactiveAt: -1);
        Assert.Equal(20, stats.StartupFrames);
        Assert.Equal(-1, stats.InteractiveFrame);
        Assert.Equal(0, stats.Frames);
    }

    [Fact]
    public void slow_frames_keep_what_ran_in_them_and_the_work_after_start_up_is_totalled()
    {
        // Start-up covers frames 0 and 1. Of the rest, the 45 ms and 25 ms frames are kept as slow
        // and the 16 ms ones are not; their numbers 3 and 6 count from the start of the run, not
        // from the end of start-up.
        var stats = FeedTraced(
            [200, 16, 16, 45, 16, 16, 25, 16],
            interactiveAt: 1,
            (0, TraceKind.Template, "Assets/Game/res/stage/stage01.prefab", 150),
            (3, TraceKind.Glyphs, "金币不足!", 20),
            (3, TraceKind.MeshUpload, "body", 0.5),
            (3, TraceKind.MeshUpload, "body", 0.5),
            (6, TraceKind.Texture, "ad.png", 6));

        var slow = stats.SlowFrames.ToList();
        Assert.Equal([3L, 6L], slow.Select(f => f.Frame));
        Assert.Equal(45, slow[0].Ms, 0.01f);
        // The first section ends at half of the frame, so 45 ms gives 22.5.
        Assert.Equal(22.5f, slow[0].WallMs[0], 0.01f);
        var events = slow[0].Events.Take(slow[0].EventCount).ToList();
        // Two uploads of the same kind and name fold into one event with their times added: 0.5 +
        // 0.5 = 1 ms, count 2. Only the first EventCount entries are read.
        Assert.Equal([new TraceEvent(TraceKind.Glyphs, "金币不足!", 20, 1), new TraceEvent(TraceKind.MeshUpload, "body", 1, 2)], events);

        // The loading frame is start-up's, with its template.
        var startup = Assert.Single(stats.StartupSlowFrames);
        Assert.Equal(0, startup.Frame);
        Assert.Equal(TraceKind.Template, startup.Events[0].Kind);

        var path = Path.Combine(Directory.CreateTempSubdirectory("brawnix-stats-").FullName, "stats.json");
        try
        {
            stats.Write(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            Assert.Equal(2, root.GetProperty("startup").GetProperty("frames").GetInt64());
            var start = root.GetProperty("startup");
            Assert.Equal("main screen", start.GetProperty("endsAt").GetString());

            // Start-up's own frames one by one, its work by kind, and the wait from process start.
            Assert.Equal([200.0, 16.0], start.GetProperty("frameMs").EnumerateArray().Select(f => Math.Round(f.GetDouble())));
            Assert.Equal(["template"], start.GetProperty("work").EnumerateObject().Select(p => p.Name));
            Assert.Equal(150, start.GetProperty("work").GetProperty("template").GetProperty("ms").GetDouble(), 0.01);
            Assert.True(start.GetProperty("sinceProcessStartMs").GetDouble() > 0);
            var work = root.GetProperty("workAfterStartup");
            // The glyphs were recorded before the meshes, so this order isn't the order of
            // occurrence. The template is absent because it ran during start-up.
            Assert.Equal(["meshUpload", "glyphs", "texture"], work.EnumerateObject().Select(p => p.Name));
            Assert.Equal(2, work.GetProperty("meshUpload").GetProperty("count").GetInt64());
            Assert.Equal("金币不足!", root.GetProperty("slowFrames")[0].GetProperty("events")[0].GetProperty("name").GetString());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void a_frame_keeps_a_bounded_number_of_events_and_folds_the_rest()
    {
        var trace = new FrameTrace { Enabled = true };
        // The names all differ, so none fold by name and the limit itself is tested.
        var names = Enumerable.Range(0, 40).Select(i => "mesh" + i).ToArray();
        foreach (var name in names)
        {
            trace.Add(TraceKind.MeshUpload, name, 1);
        }

        Assert.Equal(FrameTrace.MaxEventsPerFrame, trace.FrameEvents.Length);
        var last = trace.FrameEvents[^1];
        Assert.Equal(FrameTrace.MoreName, last.Name);
        // All but one of the places keep their own event, and the last gathers the rest. If the
        // limit were 16, 15 would be kept and the last would count 25; the total still covers all
        // 40.
        Assert.Equal(40 - (FrameTrace.MaxEventsPerFrame - 1), last.Count);
        Assert.Equal(40, trace.TotalCount(TraceKind.MeshUpload));

        // Off, nothing is kept.
        var off = new FrameTrace();
        // Begin must return something that can be disposed even when the trace is off.
        using (off.Begin(TraceKind.Template, "x"))
        {
        }

        off.Add(TraceKind.Glyphs, "y", 3);
        Assert.Equal(0, off.FrameEvents.Length);
        Assert.Equal(0, off.TotalCount(TraceKind.Glyphs));
    }

    [Fact]
    public void past_the_capacity_the_oldest_frames_give_way_but_totals_cover_the_run()
    {
        // After the start-up frame come one of 90 ms and a full capacity of 10 ms frames, one more
        // than can be held. The 90 ms frame is dropped from the recent figures, yet the count and
        // WorstMs still include it.
        var stats = Feed(Frames(16, (1, 90), (FrameStats.Capacity, 10)));
        Assert.Equal(FrameStats.Capacity + 1, stats.Frames);
        Assert.Equal(90, stats.WorstMs, 0.01f);
        Assert.Equal(10, stats.Recent(FrameStats.Capacity).Worst, 0.01f);
    }
}
