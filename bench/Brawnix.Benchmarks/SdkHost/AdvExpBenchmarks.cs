/*
 * Times calcExp against NCalc on one rule per operator count. Setup builds a runtime over a
 * temporary folder, registers the rule keys and raises their counters to the numbers in Counts,
 * then gives NCalc the same numbers as parameters. Before anything is timed both must evaluate the
 * rule to true, so a mismatch stops the run instead of skewing it. Counters and settings live in
 * statics, which is why Setup resets them first.
 */
using BenchmarkDotNet.Attributes;
using Brawnix.core;
using Brawnix.sdkhost;
using Brawnix.Engine.Runtime;
using NCalc;

namespace Brawnix.Benchmarks.SdkHost;

/// <summary>
/// One ad rule check with SDK logging off, against the same arithmetic in NCalc (parsed once,
/// parameters fixed), at 1, 5 and 15 operators, inside a running engine with the system's wall
/// clock as the desktop game has. Goal: calcExp at least 5× faster than NCalc on every size.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class AdvExpBenchmarks
{
    /// <summary>
    /// Keyed by operator count. Both texts of a pair must state the same formula and come out true
    /// with Counts. For 5: 1 + 1 &lt; 3 * 4 and 5 &gt;= 2. For 15: 6 &lt; 3.75 fails the first
    /// group, 6 - 2 != 7 rescues it after the "||", and 9 &lt;= 3 * 2 + 5 holds.
    /// </summary>
    private static readonly Dictionary<int, (string Rule, string NCalcText)> Cases = new()
    {
        [1] = ("datypevideo.sc<datypevideo.rc", "[datypevideo.sc] < [datypevideo.rc]"),
        [5] = (
            "(datypevideo.sc+datypeinter.sc)<wtid1.cc*mtid1.cc&&dtid1.rc>=dtid1.sc",
            "([datypevideo.sc] + [datypeinter.sc] < [wtid1.cc] * [mtid1.cc]) && ([dtid1.rc] >= [dtid1.sc])"),
        // "&&" and "||" share one level in the rules, so NCalc gets the left-to-right grouping spelt out.
        [15] = (
            "(datypevideo.sc+datypeinter.sc)*wtid1.cc<mtid1.cc-dtid1.sc/ytid1.rc&&dtid1.rc>=dtid1.sc+dtid1.fc" +
            "||watypevideo.sc-watypevideo.cc!=matypevideo.rc&&yatypevideo.sc<=yatypevideo.rc*dtid1.mcc+ttid1.rc",
            "((([datypevideo.sc] + [datypeinter.sc]) * [wtid1.cc] < [mtid1.cc] - [dtid1.sc] / [ytid1.rc]" +
            " && [dtid1.rc] >= [dtid1.sc] + [dtid1.fc])" +
            " || [watypevideo.sc] - [watypevideo.cc] != [matypevideo.rc])" +
            " && [yatypevideo.sc] <= [yatypevideo.rc] * [dtid1.mcc] + [ttid1.rc]"),
    };

    /// <summary>
    /// Needs an entry for each name used in Cases, since both evaluators are filled from here.
    /// </summary>
    private static readonly Dictionary<string, int> Counts = new()
    {
        ["datypevideo.sc"] = 1, ["datypevideo.rc"] = 2, ["datypeinter.sc"] = 1, ["wtid1.cc"] = 3, ["mtid1.cc"] = 4,
        ["dtid1.rc"] = 5, ["dtid1.sc"] = 2, ["ytid1.rc"] = 8, ["dtid1.fc"] = 1, ["watypevideo.sc"] = 6,
        ["watypevideo.cc"] = 2, ["matypevideo.rc"] = 7, ["yatypevideo.sc"] = 9, ["yatypevideo.rc"] = 3,
        ["dtid1.mcc"] = 2, ["ttid1.rc"] = 5,
    };

    private string rule = "";
    private Expression ncalc = null!;
    private EngineRuntime runtime = null!;
    private string data = "";

    /// <summary>
    /// Each value must be a key of Cases, or the lookup in Setup throws.
    /// </summary>
    [Params(1, 5, 15)]
    public int Operators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        data = Directory.CreateTempSubdirectory("brawnix-bench-").FullName;
        runtime = new EngineRuntime(new EngineRuntimeConfig { PersistentDataPath = data });
        QXLog.isOpen = false;
        // Installed before the counters are raised, because raising them can trigger saves through
        // this delegate.
        QXStorageManager.storageDelegate = new MemoryStorage();
        QXAdvExpManager.updateExpKeys(QXAdvExpManager.buildExpKeys(["1"]));
        foreach (var (name, count) in Counts)
        {
            for (var i = 0; i < count; i++)
            {
                // Relies on one call adding one: three calls for wtid1.cc have to match the 3 that
                // NCalc is given.
                QXAdvExpManager.updateExpValue(name);
            }
        }

        (rule, var text) = Cases[Operators];
        ncalc = new Expression(text);
        foreach (var (name, count) in Counts)
        {
            // Doubles make the division fractional: 2 / 8 in the longest rule has to be 0.25, not
            // 0.
            ncalc.Parameters[name] = (double)count;
        }

        var ours = QXAdvExpManager.calcExp(rule);
        // This first evaluation also parses the text, so the timed calls reuse the parsed form. A
        // result that is not a boolean counts as false.
        var theirs = ncalc.Evaluate() is true;
        // Agreement alone is not enough: two false results are rejected as well.
        if (!ours || ours != theirs)
        {
            throw new InvalidOperationException($"rule and NCalc disagree at {Operators} operators: {ours} vs {theirs}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime is disposed first so that it is done with the folder before the folder goes.
        runtime.Dispose();
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Returning the result keeps the evaluation from being optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public object? NCalc() => ncalc.Evaluate();

    [Benchmark]
    public bool calcExp() => QXAdvExpManager.calcExp(rule);

    /// <summary>Keeps the periodic counter saves of the setup out of the user's data folder.</summary>
    private sealed class MemoryStorage : QXStorageInterface
    {
        private readonly Dictionary<string, string> values = [];

        public string? hook_getStorage(string key) => values.GetValueOrDefault(key);

        public void hook_setStorage(string key, string value) => values[key] = value;

        /// <summary>
        /// Answers at once, before returning, with null as for a file that does not exist.
        /// </summary>
        public void hook_readFile(string file, Action<string?>? callback) => callback?.Invoke(null);

        public void hook_writeFile(string file, string data)
        {
        }

        public void hook_deleteFile(string file)
        {
        }
    }
}
