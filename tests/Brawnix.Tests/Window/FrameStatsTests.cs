using System.Diagnostics;
using System.Text.Json;
using Brawnix.Engine.Raylib.Hosting;

namespace Brawnix.Tests.Window;

public class FrameStatsTests
{
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Feeds frames of the given lengths (the first is start-up) with the given bytes allocated in each.</summary>
    private static FrameStats Feed(double[] frameMs, long[]? bytes = null)
    {
        var stats = new FrameStats(["update", "Ui", "present"]);
        long now = 1_000_000, alloc = 5_000;
        for (var i = 0; i < frameMs.Length; i++)
        {
            stats.BeginFrame(now, alloc);
            stats.Mark(0, now + Ticks(frameMs[i] * 0.1));
            stats.Mark(1, now + Ticks(frameMs[i] * 0.3));
            stats.Mark(2, now + Ticks(frameMs[i]));
            now += Ticks(frameMs[i]);
            alloc += bytes?[i] ?? 0;
        }

        stats.Finish(now, alloc);
        return stats;
    }

    private static double[] Frames(double first, params (int Count, double Ms)[] runs) =>
        [first, .. runs.SelectMany(r => Enumerable.Repeat(r.Ms, r.Count))];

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
        Assert.Equal(1, stats.LastFrameThatAllocated);
        Assert.Equal(64 / 5.0, stats.RecentAllocatedPerFrame(5), 6);
        Assert.Equal(-1, Feed(Frames(16, (5, 16)), [4096, 0, 0, 0, 0, 0]).LastFrameThatAllocated);
    }

    [Fact]
    public void the_file_holds_every_figure_and_each_section()
    {
        var stats = Feed(Frames(100, (98, 10), (2, 50)), [.. Enumerable.Repeat(0L, 101)]);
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

    [Fact]
    public void past_the_capacity_the_oldest_frames_give_way_but_totals_cover_the_run()
    {
        var stats = Feed(Frames(16, (1, 90), (FrameStats.Capacity, 10)));
        Assert.Equal(FrameStats.Capacity + 1, stats.Frames);
        Assert.Equal(90, stats.WorstMs, 0.01f);
        Assert.Equal(10, stats.Recent(FrameStats.Capacity).Worst, 0.01f);
    }
}
