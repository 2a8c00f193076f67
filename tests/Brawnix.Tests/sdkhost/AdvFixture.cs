/*
 * Sets up the ad scheduler for tests and builds the JSON trees it runs on. The constructor starts
 * a game, puts recording doubles into the scheduler's static hooks and, if given a tree, calls
 * Configure, which stores it and starts the scheduler. Open then sends requests and collects the
 * answers, while Logged, Warned and StatisEvents read what was recorded on the way. The static
 * builders nest as Tree, Slot, Scheme and Template. The hooks are static, so a test should hold
 * one fixture at a time.
 */
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdkhost;

/// <summary>
/// The ad scheduler on a headless game with the scripted ad platform loaded as the only module,
/// recording rules and statistics, and a configuration tree of the test's choosing.
/// </summary>
internal sealed class AdvFixture : IDisposable
{
    public AdvFixture(JsonObject? tree = null)
    {
        // The game comes first, and the rules, statistics and module are in place before Configure
        // runs, because startWork may already use them.
        Game = new GameHost();
        QXLog.isOpen = true;
        QXAdvManager.rules = Rules;
        QXSdkServices.statis = Statis;
        QXSdkServices.advBaseClass = typeof(QXAdvBase);
        QXSdkManager.Inst.moduleObjectCache.Add(new AdvTestModule());
        // A fixed seed makes random picks drawn through Tools repeat from run to run.
        Tools.setRandomSeed(7);
        if (tree != null)
        {
            Configure(tree);
        }
    }

    public GameHost Game { get; }

    public RecordingRules Rules { get; } = new();

    public RecordingStatis Statis { get; } = new();

    public List<QXAdvItem> Results { get; } = [];

    /// <summary>Puts <paramref name="tree"/> in the remote parameters and (re)starts the scheduler on it.</summary>
    public void Configure(JsonNode? tree)
    {
        var cop = QXCop.Inst;
        cop.mergeJsonData ??= [];
        // The clone is needed because a JsonNode can have only one parent; it also keeps the
        // caller's tree free for another call. A null tree stores a null entry, which stands for a
        // missing show list.
        cop.mergeJsonData[QXAdvManager.SHOW_LIST_KEY] = tree?.DeepClone();
        QXAdvManager.startWork();
    }

    /// <summary>One request; its answers land in <see cref="Results"/> (the returned list holds this request's only).</summary>
    public List<QXAdvItem> Open(string advId, JsonNode? data = null)
    {
        // The returned list is live: the callback keeps adding to it, so an answer that arrives
        // after Open has returned still shows up there.
        var mine = new List<QXAdvItem>();
        QXAdvManager.openAdv(advId, data ?? new JsonObject { ["userData"] = "u-" + advId }, item =>
        {
            mine.Add(item);
            Results.Add(item);
        });
        return mine;
    }

    /// <summary>
    /// Keeps the order in which the errors were added, so tests can compare whole sequences.
    /// </summary>
    public static string[] Errors(QXAdvItem item) => item.errList.Select(e => e.errMsg).ToArray();

    /// <summary>
    /// Matches only the end of a message, so any prefix the logger puts in front does not matter,
    /// but text after the expected part makes it fail.
    /// </summary>
    public bool Logged(string text) => Game.Log.Entries.Any(e => e.Message.EndsWith(text, StringComparison.Ordinal));

    public bool Warned(string text) => Game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.EndsWith(text, StringComparison.Ordinal));

    /// <summary>The event names of the ad statistics records, in order.</summary>
    public List<string> StatisEvents => Statis.Rows.Select(r => r[3]).ToList();

    public void Dispose() => Game.Dispose();

    public static JsonObject Tree(JsonObject templates, JsonObject slots) => new() { ["templates"] = templates, ["advSlots"] = slots };

    /// <summary>
    /// Optional fields are left out when null instead of being written as null, so the scheduler
    /// meets a truly absent field and applies its default.
    /// </summary>
    public static JsonObject Template(string moduleName, string[] args, int[]? weights = null, string? rewardType = null, string? exp = null, int[]? loadTypes = null)
    {
        var t = new JsonObject { ["moduleName"] = moduleName, ["args"] = Array(args) };
        if (weights != null)
        {
            t["argWeightsData"] = Array(weights);
        }

        if (rewardType != null)
        {
            t["rewardType"] = rewardType;
        }

        if (exp != null)
        {
            t["exp"] = exp;
        }

        if (loadTypes != null)
        {
            t["loadTypes"] = Array(loadTypes);
        }

        return t;
    }

    /// <summary>
    /// tids is written even when empty, because the scheduler warns about a scheme without a proper
    /// tids array.
    /// </summary>
    public static JsonObject Scheme(string[] tids, int[]? tidWeights = null, int? weight = null, string? exp = null)
    {
        var s = new JsonObject { ["tids"] = Array(tids) };
        if (tidWeights != null)
        {
            s["tidWeights"] = Array(tidWeights);
        }

        if (weight != null)
        {
            s["weight"] = weight.Value;
        }

        if (exp != null)
        {
            s["exp"] = exp;
        }

        return s;
    }

    public static JsonObject Slot(JsonObject[] schemes, string[]? subAids = null, int? rcd = null)
    {
        // subAids becomes an empty array when not given, since a slot whose subAids is not an
        // array is refused. The scheme objects become children of this slot and cannot be put into
        // a second one.
        var s = new JsonObject { ["schemes"] = new JsonArray(schemes.Select(x => (JsonNode)x).ToArray()), ["subAids"] = Array(subAids ?? []) };
        if (rcd != null)
        {
            s["rcd"] = rcd.Value;
        }

        return s;
    }

    /// <summary>Slot "a1" → one scheme → template "t1" of one class with the given units.</summary>
    public static JsonObject OneSlot(string moduleName, string[] args, int[]? weights = null, string? rewardType = null) =>
        Tree(new JsonObject { ["t1"] = Template(moduleName, args, weights, rewardType) }, new JsonObject { ["a1"] = Slot([Scheme(["t1"])]) });

    /// <summary>
    /// The cast gives Select the JsonNode element type that the JsonArray constructor expects.
    /// Inside this class the name Array means these helpers, not System.Array.
    /// </summary>
    public static JsonArray Array(IEnumerable<string> values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());

    public static JsonArray Array(IEnumerable<int> values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());
}
