using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brawnix.Tests.fuzz;

/// <summary>One boundary under test: takes one input text; an exception escaping it is a crash.</summary>
public interface IFuzzTarget : IDisposable
{
    void Run(string input);
}

/// <summary>An input that got through without a crash, but without the documented fallback either.</summary>
public sealed class FuzzInvariantException(string message) : Exception(message);

public sealed record FuzzFinding(string Kind, string Input, string Detail);

public sealed record FuzzReport(string Boundary, long Inputs, int Crashes, int Hangs, TimeSpan Duration, TimeSpan Slowest, IReadOnlyList<FuzzFinding> Findings)
{
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "{0}: {1} inputs, {2} crashes, {3} hangs, {4:F1} s ({5:F0} inputs/s), slowest input {6:F1} ms",
        Boundary, Inputs, Crashes, Hangs, Duration.TotalSeconds, Inputs / Math.Max(Duration.TotalSeconds, 1e-9), Slowest.TotalMilliseconds);
}

/// <summary>
/// Runs the kept corpus, then mutated and generated inputs, through a target; a fresh target every
/// so many inputs keeps logs and state from growing. An input slower than the bound is a hang; one that
/// never returns is caught by a watchdog, which writes it out and ends the process.
/// </summary>
public static class FuzzRunner
{
    public const int RecycleEvery = 2000;
    private const int KeptFindings = 20;

    public static FuzzReport Run(string boundary, Func<IFuzzTarget> factory, IReadOnlyList<string> corpus, FuzzDictionary dictionary,
        long inputs, int seed, TimeSpan bound, string? findingsDir)
    {
        var mutator = new FuzzMutator(seed, corpus, dictionary);
        var findings = new List<FuzzFinding>();
        int crashes = 0, hangs = 0;
        var slowest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        var current = new Watch();
        using var watchdog = new System.Threading.Timer(_ => current.CheckStuck(boundary, bound * 20, findingsDir), null, 1000, 1000);

        var target = factory();
        try
        {
            for (long i = 0; i < inputs + corpus.Count; i++)
            {
                var input = i < corpus.Count ? corpus[(int)i] : mutator.Next();
                if (i > 0 && i % RecycleEvery == 0)
                {
                    target.Dispose();
                    target = factory();
                }

                current.Begin(input);
                Exception? thrown = null;
                try
                {
                    target.Run(input);
                }
                catch (Exception e)
                {
                    thrown = e;
                }

                var took = current.End();
                if (took > slowest)
                {
                    slowest = took;
                }

                if (thrown != null)
                {
                    crashes++;
                    Keep(findings, findingsDir, boundary, new FuzzFinding(thrown is FuzzInvariantException ? "fallback" : "crash", input, thrown.ToString()));

                    // The state the failure left behind must not be blamed on the next input.
                    target.Dispose();
                    target = factory();
                }
                else if (took > bound)
                {
                    hangs++;
                    Keep(findings, findingsDir, boundary, new FuzzFinding("hang", input, took.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms"));
                }
            }
        }
        finally
        {
            target.Dispose();
        }

        return new FuzzReport(boundary, inputs + corpus.Count, crashes, hangs, total.Elapsed, slowest, findings);
    }

    private static void Keep(List<FuzzFinding> findings, string? dir, string boundary, FuzzFinding finding)
    {
        if (findings.Count < KeptFindings)
        {
            findings.Add(finding);
        }

        if (dir != null)
        {
            Directory.CreateDirectory(dir);
            var name = boundary + "-" + finding.Kind + "-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(finding.Input)))[..12];
            File.WriteAllText(Path.Combine(dir, name + ".txt"), finding.Input);
            File.WriteAllText(Path.Combine(dir, name + ".why"), finding.Detail);
        }
    }

    /// <summary>The input in flight and since when, read by the watchdog thread.</summary>
    private sealed class Watch
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private volatile string? input;
        private long startedAt;

        public void Begin(string text)
        {
            System.Threading.Interlocked.Exchange(ref startedAt, clock.ElapsedTicks);
            input = text;
        }

        public TimeSpan End()
        {
            input = null;
            return TimeSpan.FromSeconds((clock.ElapsedTicks - System.Threading.Interlocked.Read(ref startedAt)) / (double)Stopwatch.Frequency);
        }

        public void CheckStuck(string boundary, TimeSpan limit, string? dir)
        {
            var text = input;
            if (text == null)
            {
                return;
            }

            var running = TimeSpan.FromSeconds((clock.ElapsedTicks - System.Threading.Interlocked.Read(ref startedAt)) / (double)Stopwatch.Frequency);
            if (running < limit)
            {
                return;
            }

            var path = Path.Combine(dir ?? Path.GetTempPath(), boundary + "-stuck.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            Console.Error.WriteLine($"fuzz {boundary}: an input has run for {running.TotalSeconds:F0} s; it is in {path}");
            Environment.Exit(70);
        }
    }
}
