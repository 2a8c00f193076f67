/*
 * Evaluates ad rule texts with QXAdvExpManager.calcExp and compares the answers with each other
 * and with ReferenceRule. The constructor sets a few counters and records which names are
 * available. Run evaluates the text twice, then with white space added, and for balanced, shorter
 * texts asks ReferenceRule, which turns the rule into prefix tokens and evaluates them on a stack.
 * ReferenceRule takes its operators from the SYMBOL table and its values from getExpValue, so it
 * checks how a rule is parsed and ordered, not what an operator computes.
 */
using System.Text;
using Brawnix.sdkhost;
using Brawnix.Tests.sdkhost;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Ad rule texts through <see cref="QXAdvExpManager.calcExp"/> over counters with counts. Besides not
/// crashing: the same text answers the same from the rule cache, white space never changes the answer,
/// and a rule with balanced parentheses answers what the documented algorithm, written out plainly, answers.
/// </summary>
internal sealed class RuleFuzzTarget : IFuzzTarget
{
    private readonly AdvExpFixture fixture = new();
    private readonly HashSet<string> available;

    public RuleFuzzTarget()
    {
        fixture.Count("datypevideo.sc", 2);
        fixture.Count("datypevideo.rc", 3);
        fixture.Count("wtid1.cc", 1);
        fixture.Count("a", 4);
        fixture.Count("b", 1);
        // Taken once, after the counts are set; the reference treats a name outside this set as
        // unknown.
        available = [.. QXAdvExpManager.Inst.availableExpKeyArray];
    }

    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys = ["a", "b", "c", "datypevideo.sc", "datypevideo.rc", "wtid1.cc", "dtid1.sc", "ttid7.fc", "yatypeall.mcc", "dtid9.sc", "3", "0"],
        Texts = ["&&", "||", "==", "!=", ">=", "<=", ">", "<", "+", "-", "*", "/", "(", ")", "((", "))", "=", "&", "|", "!", " ", "\t", "\r\n", "datypevideo.sc", "a", "b"],
        Whole = m => Expression(m, 4),
    };

    /// <summary>
    /// Depth 4 gives at most 16 operands joined by 15 operators, since each level splits in two and
    /// depth 0 yields a key. Parentheses are added only as a pair around a whole subexpression.
    /// </summary>
    private static string Expression(FuzzMutator m, int depth)
    {
        if (depth == 0 || m.Chance(30))
        {
            return m.Key();
        }

        string[] ops = ["&&", "||", "==", "!=", ">=", "<=", ">", "<", "+", "-", "*", "/"];
        var left = Expression(m, depth - 1);
        var right = Expression(m, depth - 1);
        var text = left + m.Pick(ops) + right;
        return m.Chance(30) ? "(" + text + ")" : text;
    }

    public void Run(string input)
    {
        var first = QXAdvExpManager.calcExp(input);
        var again = QXAdvExpManager.calcExp(input);
        if (first != again)
        {
            throw new FuzzInvariantException($"the cached rule answers {again}, the first evaluation {first}");
        }

        if (input.Length > 0)
        {
            var spaced = Spaced(input);
            var withSpaces = QXAdvExpManager.calcExp(spaced);
            if (withSpaces != first)
            {
                throw new FuzzInvariantException($"white space changed the answer from {first} to {withSpaces}");
            }
        }

        // The reference builds strings by prepending and recurses into groups, and its time counts
        // towards the runner's bound, hence the limits on length and depth.
        if (Balanced(input) && input.Length < 4000)
        {
            var expected = ReferenceRule.Evaluate(input, name => available.Contains(name) ? QXAdvExpManager.getExpValue(name) : null);
            if (expected != first)
            {
                throw new FuzzInvariantException($"the rule answers {first}, the documented algorithm {expected}");
            }
        }

        fixture.Game.Log.Clear();
    }

    private static string Spaced(string input)
    {
        // Adds one character after index 1, 4, 7 and so on, cycling through tab, space, line feed
        // and carriage return. It may split an operator: in a>=b the tab lands between > and =.
        var sb = new StringBuilder(input.Length * 2);
        for (var i = 0; i < input.Length; i++)
        {
            sb.Append(input[i]);
            if (i % 3 == 1)
            {
                sb.Append(" \t\r\n"[i % 4]);
            }
        }

        return sb.ToString();
    }

    // Read from the end as the tokeniser does: the depth never drops below 0 and ends at 0, and groups stay shallow.
    private static bool Balanced(string input)
    {
        // Scanning from the end, ")(" fails at once because its "(" would take the depth to -1,
        // and an unmatched ")" leaves the depth above 0.
        var depth = 0;
        for (var i = input.Length - 1; i >= 0; i--)
        {
            if (input[i] == ')')
            {
                depth++;
                if (depth > 100)
                {
                    return false;
                }
            }
            else if (input[i] == '(' && --depth < 0)
            {
                return false;
            }
        }

        return depth == 0;
    }

    public void Dispose() => fixture.Dispose();
}

/// <summary>The rule algorithm as documented, written for clarity, not speed: the fuzzer's oracle.</summary>
internal static class ReferenceRule
{
    public static bool Evaluate(string exp, Func<string, double?> value)
    {
        var tokens = Tokenise(exp.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal)
            .Replace("\t", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal));
        // Tests the text before stripping: an empty rule is true, while one of white space alone
        // yields no tokens and ends false on the empty stack.
        if (exp.Length == 0)
        {
            return true;
        }

        var stack = new Stack<double>();
        for (var i = tokens.Count - 1; i >= 0; i--)
        {
            if (QXAdvExpManager.SYMBOL.TryGetValue(tokens[i], out var op))
            {
                if (stack.Count < 2)
                {
                    return false;
                }

                // Tokens are in prefix order and read from the end, so the left operand is on top.
                // For a-b the tokens are -, a, b: b is pushed, then a, and the handler gets (a,
                // b).
                var a = stack.Pop();
                var b = stack.Pop();
                stack.Push(op.handler(a, b));
            }
            else
            {
                var v = value(tokens[i]);
                if (v == null)
                {
                    return false;
                }

                stack.Push(v.Value);
            }
        }

        // The bottom of the stack.
        return stack.Count > 0 && stack.Last() > 0;
    }

    /// <summary>
    /// Scans right to left, collecting the tokens in reverse, and turns the list round at the end
    /// to give prefix order. A bracketed part is gathered as text and tokenised by recursion once
    /// its outer "(" is reached: (a+b)*c gives *, +, a, b, c.
    /// </summary>
    public static List<string> Tokenise(string exp)
    {
        string token = "", group = "";
        var output = new List<string>();
        var ops = new Stack<string>();
        var depth = 0;
        for (var i = exp.Length - 1; i >= 0; i--)
        {
            var c = exp[i];
            if (c == ')')
            {
                depth++;
                group = ")" + group;
            }
            else if (c == '(')
            {
                group = "(" + group;
                if (depth == 1)
                {
                    var inner = Tokenise(group[1..^1]);
                    // The inner result is already in prefix order; adding it backwards cancels the
                    // reversal at the end.
                    for (var j = inner.Count - 1; j >= 0; j--)
                    {
                        output.Add(inner[j]);
                    }

                    depth = 0;
                    group = "";
                }
                else
                {
                    depth--;
                }
            }
            else if (depth == 0)
            {
                string? op = null;
                // A two-character operator ending here wins over a one-character one, and i then
                // steps over its first character.
                if (i > 0 && QXAdvExpManager.SYMBOL.ContainsKey(exp[i - 1] + c.ToString()))
                {
                    op = exp[i - 1] + c.ToString();
                }
                else if (QXAdvExpManager.SYMBOL.ContainsKey(c.ToString()))
                {
                    op = c.ToString();
                }

                if (op == null)
                {
                    token = c + token;
                    continue;
                }

                if (op.Length == 2)
                {
                    i--;
                }

                if (token.Length > 0)
                {
                    output.Add(token);
                    token = "";
                }

                // Only operators of strictly higher order move out. Equal ones stay on the stack,
                // which groups them from the left: a-b-c becomes -, -, a, b, c, that is (a-b)-c.
                while (ops.Count > 0 && QXAdvExpManager.SYMBOL[ops.Peek()].order > QXAdvExpManager.SYMBOL[op].order)
                {
                    output.Add(ops.Pop());
                }

                ops.Push(op);
            }
            else
            {
                group = c + group;
            }
        }

        if (token.Length > 0)
        {
            output.Add(token);
        }

        output.RemoveAll(s => s.Length == 0);
        while (ops.Count > 0)
        {
            output.Add(ops.Pop());
        }

        output.Reverse();
        return output;
    }
}
