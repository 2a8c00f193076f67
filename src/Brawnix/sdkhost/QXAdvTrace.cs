using Brawnix.core;

namespace Brawnix.sdkhost;

/// <summary>
/// What the developer panel shows of the last ad requests: each step of the slot → scheme → template
/// → ad object walk, its outcome, and the last result of every rule text. Bounded; nothing is stored.
/// </summary>
public static class QXAdvTrace
{
    public const int MaxRequests = 6;
    public const int MaxStepsPerRequest = 24;
    public const int MaxRules = 24;

    private static readonly LinkedList<Request> requests = new();
    private static readonly Dictionary<string, bool> ruleResults = new(StringComparer.Ordinal);
    private static int nextId;

    static QXAdvTrace() => GameStatics.Register(() =>
    {
        requests.Clear();
        ruleResults.Clear();
        nextId = 0;
    });

    public sealed class Request(int id, string advId, QXAdvItem item)
    {
        public int id = id;
        public string advId = advId;
        public string outcome = "进行中";
        public List<string> steps = [];
        internal readonly QXAdvItem item = item;
    }

    /// <summary>The last requests, newest first.</summary>
    public static List<Request> recent() => [.. requests];

    /// <summary>The last result of every rule text seen, in the order first seen.</summary>
    public static List<(string rule, bool result)> rules() => [.. ruleResults.Select(p => (p.Key, p.Value))];

    internal static void begin(QXAdvItem item)
    {
        requests.AddFirst(new Request(++nextId, item.advId, item));
        while (requests.Count > MaxRequests)
        {
            requests.RemoveLast();
        }
    }

    internal static void step(QXAdvItem? item, string text)
    {
        if (find(item) is { } r && r.steps.Count < MaxStepsPerRequest)
        {
            r.steps.Add(text);
        }
    }

    internal static void end(QXAdvItem? item, string outcome)
    {
        if (find(item) is { } r)
        {
            r.outcome = outcome;
        }
    }

    /// <summary>Evaluates a rule through the current rules and remembers its result.</summary>
    internal static bool rule(QXAdvItem? item, string where, string exp)
    {
        var result = QXAdvManager.rules.calcExp(exp);
        if (ruleResults.Count < MaxRules || ruleResults.ContainsKey(exp))
        {
            ruleResults[exp] = result;
        }

        step(item, where + " 规则 " + (exp.Length == 0 ? "(无)" : exp) + " → " + (result ? "通过" : "不通过"));
        return result;
    }

    private static Request? find(QXAdvItem? item)
    {
        foreach (var r in requests)
        {
            if (ReferenceEquals(r.item, item))
            {
                return r;
            }
        }

        return null;
    }
}
