using System.Diagnostics;
using System.Globalization;
using Brawnix.autoplay;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.ui;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The whole game played by the bot on the headless host for hours of engine time (the wall clock
/// follows the frames, so boosts and refills run out as in play): every engine minute it samples
/// the mean cost of a frame, the bytes allocated per frame and the managed memory left after a full
/// collection, then fits a line through each series. Flat means the slopes stay near zero.
/// dotnet run -c Release --project bench/Brawnix.Benchmarks -- long-session [HOURS]
/// </summary>
public static class LongSession
{
    private const int FramesPerSample = 3600;

    public static void Run(double hours)
    {
        GameStatics.ResetAll();
        var data = Directory.CreateTempSubdirectory("brawnix-long-");
        var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = MainScreenFrameBenchmarks.FindContent(), DataDirectory = data.FullName });
        try
        {
            var root = GRoot.Install(host.Runtime);
            root.SetContentScale(GConst.designWidth, GConst.designHeight);
            var bot = new AutoPlayer();
            host.BeforeFrame += bot.Feed;
            BrawnixGame.Boot(host.Runtime);

            // The first minute (start-up, first loads) is not part of the steady state.
            host.StepFrames(FramesPerSample);
            var samples = (int)Math.Max(2, Math.Round(hours * 60));
            var minutes = new double[samples];
            var costs = new double[samples];
            var bytes = new double[samples];
            var memory = new double[samples];
            var watch = new Stopwatch();
            long logLines = 0;
            for (var s = 0; s < samples; s++)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.StepFrames(FramesPerSample);
                watch.Stop();
                minutes[s] = s + 1;
                costs[s] = watch.Elapsed.TotalMicroseconds / FramesPerSample;
                bytes[s] = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / FramesPerSample;
                // The host keeps every log line for tests; the game's memory is measured without them.
                logLines += host.Log.Entries.Count;
                host.Log.Clear();
                memory[s] = GC.GetTotalMemory(forceFullCollection: true) / 1024.0;
            }

            var tenth = Math.Max(1, samples / 10);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{samples} minutes of engine time after the first; bot: {bot.Taps} taps, {bot.Sales} sales, {bot.Purchases} purchases, {bot.Boosts} boosts, {bot.Upgrades} upgrades, {bot.Battles} battles, {bot.SkinSwitches} skin switches, {logLines} log lines"));
            report("frame cost (us)", minutes, costs, tenth, 60);
            report("allocated (B/frame)", minutes, bytes, tenth, 60);
            report("managed memory after GC (KB)", minutes, memory, tenth, 60);
        }
        finally
        {
            host.Dispose();
            GameStatics.ResetAll();
            data.Delete(recursive: true);
        }
    }

    private static void report(string what, double[] x, double[] y, int tenth, double perHour)
    {
        var first = y.Take(tenth).Average();
        var last = y.Skip(y.Length - tenth).Average();
        var slope = Slope(x, y) * perHour;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: first tenth {first:0.0}, last tenth {last:0.0}, min {y.Min():0.0}, max {y.Max():0.0}, slope {slope:+0.00;-0.00} per hour ({(first != 0 ? slope / first * 100 : 0):+0.0;-0.0}% of the start per hour)"));
    }

    /// <summary>Least-squares slope of y over x.</summary>
    public static double Slope(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        var mx = x.Average();
        var my = y.Average();
        double num = 0, den = 0;
        for (var i = 0; i < x.Count; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }

        return den == 0 ? 0 : num / den;
    }
}
