using System.Collections.Frozen;
using System.Globalization;

namespace Brawnix.sdkhost;

public sealed partial class QXAdvExpManager
{
    /// <summary>Operator text → operator. "&&" and "||" share one level, so a mix of them groups left to right.</summary>
    public static readonly FrozenDictionary<string, QXAdvExpSymBolItem> SYMBOL = new Dictionary<string, QXAdvExpSymBolItem>(StringComparer.Ordinal)
    {
        ["*"] = new(3, static (a, b) => a * b),
        ["/"] = new(3, static (a, b) => a / b),
        ["+"] = new(2, static (a, b) => a + b),
        ["-"] = new(2, static (a, b) => a - b),
        [">="] = new(1, static (a, b) => a >= b ? 1 : 0),
        [">"] = new(1, static (a, b) => a > b ? 1 : 0),
        ["<="] = new(1, static (a, b) => a <= b ? 1 : 0),
        ["<"] = new(1, static (a, b) => a < b ? 1 : 0),
        ["=="] = new(0, static (a, b) => a == b ? 1 : 0),
        ["!="] = new(0, static (a, b) => a == b ? 0 : 1),
        ["&&"] = new(-1, static (a, b) => a > 0 && b > 0 ? 1 : 0),
        ["||"] = new(-1, static (a, b) => a > 0 || b > 0 ? 1 : 0),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Operator lengths tried, longest first.</summary>
    public static readonly IReadOnlyList<int> SYMBOLKeys = [2, 1];

    // Remote rules nest a handful of levels; a runaway text must not exhaust the stack.
    private const int MaxGroupDepth = 128;

    // Rules come from the ad configuration, so a few dozen texts repeat; a bound keeps odd input from growing it.
    private const int MaxCachedRules = 512;

    private readonly Dictionary<string, CompiledRule> ruleCache = new(StringComparer.Ordinal);
    private double[] valueStack = new double[16];

    /// <summary>The rule in prefix order: each operator before its two operands. White space never separates tokens.</summary>
    public static List<string> trimCalcExp(string? exp)
    {
        var text = exp ?? "";
        if (text.AsSpan().IndexOfAny(" \t\r\n") >= 0)
        {
            text = string.Concat(text.Where(c => c is not (' ' or '\t' or '\r' or '\n')));
        }

        return tokenise(text, 0);
    }

    // Reads from the end so that, with the strict "greater order" test, equal levels group left to right.
    private static List<string> tokenise(string text, int nesting)
    {
        if (nesting > MaxGroupDepth)
        {
            throw new InvalidOperationException("括号嵌套过深");
        }

        var token = "";
        var output = new List<string>();
        var ops = new Stack<string>();
        var depth = 0;
        var group = "";
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var c = text[i];
            if (c == ')')
            {
                depth += 1;
                group = ")" + group;
            }
            else if (c == '(')
            {
                group = "(" + group;
                if (depth == 1)
                {
                    var inner = tokenise(group[1..^1], nesting + 1);
                    for (var j = inner.Count - 1; j >= 0; j--)
                    {
                        output.Add(inner[j]);
                    }

                    depth = 0;
                    group = "";
                }
                else
                {
                    depth -= 1;
                }
            }
            else if (depth == 0)
            {
                string? op = null;
                if (i > 0)
                {
                    var two = string.Concat(text[i - 1].ToString(), c.ToString());
                    if (SYMBOL.ContainsKey(two))
                    {
                        op = two;
                    }
                }

                if (op == null)
                {
                    var one = c.ToString();
                    if (SYMBOL.ContainsKey(one))
                    {
                        op = one;
                    }
                }

                if (op == null)
                {
                    token = c + token;
                    continue;
                }

                if (op.Length == 2)
                {
                    i -= 1;
                }

                if (token.Length > 0)
                {
                    output.Add(token);
                    token = "";
                }

                var order = SYMBOL[op].order;
                while (ops.Count > 0 && SYMBOL[ops.Peek()].order > order)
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

        output.RemoveAll(string.IsNullOrEmpty);
        while (ops.Count > 0)
        {
            output.Add(ops.Pop());
        }

        output.Reverse();
        return output;
    }

    private bool calcExpInstance(string exp)
    {
        if (env.logOn)
        {
            env.log(TAG, "calcExp：" + exp);
        }

        return calcExpResults(exp);
    }

    private bool calcExpResults(string exp)
    {
        CompiledRule rule;
        try
        {
            rule = compile(exp);
        }
        catch (InvalidOperationException e)
        {
            env.log(TAG, "calcExpResults exp规则错误：" + e.Message);
            return false;
        }

        if (env.logOn)
        {
            env.log(TAG, "calcExpResults expArray:" + string.Join(",", rule.tokens));
        }

        if (exp.Length == 0)
        {
            return true;
        }

        var tokens = rule.tokens;
        var symbols = rule.symbols;
        if (valueStack.Length < tokens.Length)
        {
            valueStack = new double[tokens.Length];
        }

        var stack = valueStack;
        var count = 0;
        var now = env.localNow();
        for (var i = tokens.Length - 1; i >= 0; i--)
        {
            var symbol = symbols[i];
            if (symbol != null)
            {
                if (count < 2)
                {
                    return evaluationFailed();
                }

                var a = stack[--count];
                var b = stack[--count];
                stack[count++] = symbol.handler(a, b);
            }
            else
            {
                var name = tokens[i];
                if (!availableExpKeys.Contains(name))
                {
                    return false;
                }

                stack[count++] = readValue(name, now);
            }
        }

        if (count == 0)
        {
            return evaluationFailed();
        }

        var value = stack[0];
        if (env.logOn)
        {
            env.log(TAG, "calcExpResults：" + value.ToString(CultureInfo.InvariantCulture));
        }

        return value > 0;
    }

    // The message an empty value stack gives.
    private bool evaluationFailed()
    {
        env.log(TAG, "calcExpResults exp规则错误：Stack empty.");
        return false;
    }

    private CompiledRule compile(string exp)
    {
        if (ruleCache.TryGetValue(exp, out var rule))
        {
            return rule;
        }

        var tokens = trimCalcExp(exp).ToArray();
        var symbols = new QXAdvExpSymBolItem?[tokens.Length];
        for (var i = 0; i < tokens.Length; i++)
        {
            symbols[i] = SYMBOL.GetValueOrDefault(tokens[i]);
        }

        if (ruleCache.Count >= MaxCachedRules)
        {
            ruleCache.Clear();
        }

        rule = new CompiledRule(tokens, symbols);
        ruleCache[exp] = rule;
        return rule;
    }

    private sealed record CompiledRule(string[] tokens, QXAdvExpSymBolItem?[] symbols);
}
