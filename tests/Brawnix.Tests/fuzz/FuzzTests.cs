/*
 * Runs one theory case per boundary name: Target maps the name to a target factory, a dictionary
 * and a default input count, and FuzzRunner.Run feeds the corpus and then the seeded inputs
 * through it. Environment variables choose the boundary, the count, the seed and the findings
 * directory. The summary goes to the test output and, with a findings directory set, to a shared
 * reports.txt. The case passes when the report counts no crash and no hang.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Every outside boundary, fuzzed: the kept corpus, then seeded mutations and generated inputs. CI runs a
/// short, deterministic run; BRAWNIX_FUZZ_INPUTS sets the inputs per boundary for a long run (see the README).
/// </summary>
[Trait("Category", "Fuzz")]
public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each name here needs an arm in Target, which throws for a name it does not know; the same
    /// name also picks the corpus.
    /// </summary>
    public static TheoryData<string> Boundaries => ["bridge", "game-bridge", "command-api", "remote-parameters", "rules", "save-record", "config"];

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void a_boundary_takes_its_corpus_and_mutations_without_crash_or_hang(string boundary)
    {
        // A long run may take one boundary at a time, each in a process of its own.
        var only = Environment.GetEnvironmentVariable("BRAWNIX_FUZZ_ONLY");
        if (!string.IsNullOrEmpty(only) && only != boundary)
        {
            return;
        }

        var (factory, dictionary, shortRun) = Target(boundary);
        // A missing or unparsable variable falls back to the boundary's own short count, and the
        // seed below to 19. Corpus entries run on top of this count: 5000 inputs with 12 entries
        // make 5012 runs.
        var inputs = long.TryParse(Environment.GetEnvironmentVariable("BRAWNIX_FUZZ_INPUTS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : shortRun;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("BRAWNIX_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 19;
        var findings = Environment.GetEnvironmentVariable("BRAWNIX_FUZZ_FINDINGS");

        var report = FuzzRunner.Run(boundary, factory, FuzzCorpus.Load(boundary), dictionary, inputs, seed, TimeSpan.FromSeconds(1), findings);

        output.WriteLine(report.ToString());
        if (findings != null)
        {
            File.AppendAllText(Path.Combine(findings, "reports.txt"), report + Environment.NewLine);
        }

        Assert.True(report.Crashes == 0 && report.Hangs == 0, report + "\n" + string.Join("\n---\n", report.Findings.Select(f => f.Kind + ": " + f.Input + "\n" + f.Detail)));
    }

    private static (Func<IFuzzTarget> Factory, FuzzDictionary Dictionary, long ShortRun) Target(string boundary) => boundary switch
    {
        "bridge" => (() => new BridgeFuzzTarget(), BridgeFuzzTarget.Dictionary, 20000),
        "game-bridge" => (() => new GameBridgeFuzzTarget(), GameBridgeFuzzTarget.Dictionary, 3000),
        "command-api" => (() => new CommandApiFuzzTarget(), CommandApiFuzzTarget.Dictionary, 3000),
        "remote-parameters" => (() => new CopFuzzTarget(), CopFuzzTarget.Dictionary, 1500),
        "rules" => (() => new RuleFuzzTarget(), RuleFuzzTarget.Dictionary, 5000),
        "save-record" => (() => new SaveRecordFuzzTarget(), SaveRecordFuzzTarget.Dictionary, 1500),
        "config" => (() => new CfgFuzzTarget(), CfgFuzzTarget.Dictionary, 5000),
        _ => throw new ArgumentOutOfRangeException(nameof(boundary)),
    };
}
