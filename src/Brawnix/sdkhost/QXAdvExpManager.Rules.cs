using System.Collections.Frozen;
using System.Globalization;
using System.Text;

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

    // ... and a bound on their total text, since one rule text can be arbitrarily long: a rule longer
    // than this is evaluated without being kept.
    internal const int MaxCachedRuleText = 256 * 1024;

    private readonly Dictionary<string, CompiledRule> ruleCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CompiledRule> rulesByReference = new(ReferenceEqualityComparer.Instance);
    private double[] valueStack = new double[16];
    private string? lastRuleText;
    private CompiledRule? lastRule;
    private long cachedRuleText;

    /// <summary>Characters of rule text the two caches keep alive.</summary>
    internal long cachedRuleTextLength => cachedRuleText;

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
    // The operand and group texts are built front-first; they are kept back to front and turned
    // round when used, so a long rule costs linear time.
    private static List<string> tokenise(string text, int nesting)
    {
        if (nesting > MaxGroupDepth)
        {
            throw new InvalidOperationException("括号嵌套过深");
        }

        var token = new StringBuilder();
        var output = new List<string>();
        var ops = new Stack<string>();
        var depth = 0;
        var group = new StringBuilder();
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var c = text[i];
            if (c == ')')
            {
                depth += 1;
                group.Append(')');
            }
            else if (c == '(')
            {
                group.Append('(');
                if (depth == 1)
                {
                    // The group without its first and last character.
                    var inner = tokenise(reversed(group, 1, group.Length - 2), nesting + 1);
                    for (var j = inner.Count - 1; j >= 0; j--)
                    {
                        output.Add(inner[j]);
                    }

                    depth = 0;
                    group.Clear();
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
                    token.Append(c);
                    continue;
                }

                if (op.Length == 2)
                {
                    i -= 1;
                }

                if (token.Length > 0)
                {
                    output.Add(reversed(token, 0, token.Length));
                    token.Clear();
                }

                var order = SYMBOL[op].order;
                while (ops.Count > 0 && SYMBOL[ops.Peek()].order > order)
                {
                    output.Add(ops.Pop());
                }

                ops.Push(op);
            }
            else if (depth > 0)
            {
                // Only inside a group: right of a stray "(" (depth below 0) a character is dropped.
                group.Append(c);
            }
        }

        if (token.Length > 0)
        {
            output.Add(reversed(token, 0, token.Length));
        }

        output.RemoveAll(string.IsNullOrEmpty);
        while (ops.Count > 0)
        {
            output.Add(ops.Pop());
        }

        output.Reverse();
        return output;
    }

    private static string reversed(StringBuilder backwards, int start, int length)
    {
        if (length <= 0)
        {
            return "";
        }

        var chars = new char[length];
        backwards.CopyTo(start, chars, length);
        Array.Reverse(chars);
        return new string(chars);
    }

    private bool calcExpInstance(string exp)
    {
        // The rule checked last, again, with logging off and the counters as they were: straight to evaluation.
        if (ReferenceEquals(exp, lastRuleText) && lastRule is { } last && !QXLog.isOpen && exp.Length != 0 && last.stamp == stateVersion)
        {
            return evaluate(last);
        }

        if (QXLog.isOpen)
        {
            QXLog.log(TAG, "calcExp：" + exp);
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
            QXLog.log(TAG, "calcExpResults exp规则错误：" + e.Message);
            return false;
        }

        if (QXLog.isOpen)
        {
            QXLog.log(TAG, "calcExpResults expArray:" + string.Join(",", rule.tokens));
        }

        if (exp.Length == 0)
        {
            return true;
        }

        if (rule.stamp != stateVersion)
        {
            resolve(rule);
        }

        return evaluate(rule);
    }

    private bool evaluate(CompiledRule rule)
    {
        refreshPeriods();
        var symbols = rule.symbols;

        // A lone comparison ("a<b"), the commonest rule, without the value stack; same order of reading.
        if (symbols.Length == 3 && symbols[0] is { } only && symbols[1] == null && symbols[2] == null)
        {
            if (!rule.available[2])
            {
                return false;
            }

            var right = operand(rule, 2);
            if (!rule.available[1])
            {
                return false;
            }

            var single = only.handler(operand(rule, 1), right);
            if (QXLog.isOpen)
            {
                QXLog.log(TAG, "calcExpResults：" + single.ToString(CultureInfo.InvariantCulture));
            }

            return single > 0;
        }

        var stack = valueStack.Length >= symbols.Length ? valueStack : new double[symbols.Length];
        var count = 0;
        for (var i = symbols.Length - 1; i >= 0; i--)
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
                continue;
            }

            if (!rule.available[i])
            {
                return false;
            }

            stack[count++] = operand(rule, i);
        }

        if (count == 0)
        {
            return evaluationFailed();
        }

        var result = stack[0];
        if (QXLog.isOpen)
        {
            QXLog.log(TAG, "calcExpResults：" + result.ToString(CultureInfo.InvariantCulture));
        }

        return result > 0;
    }

    /// <summary>An available counter's count in its current period.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int operand(CompiledRule rule, int i)
    {
        var item = rule.items[i];
        if (item == null)
        {
            return 0;
        }

        var period = periodTexts[rule.periodKinds[i]];
        if (ReferenceEquals(item.exp_time, period) || string.Equals(item.exp_time, period, StringComparison.Ordinal))
        {
            return item.exp_value;
        }

        // Same as reading it alone: a counter of a past period restarts in memory.
        item.exp_time = period;
        item.exp_value = 0;
        return 0;
    }

    // The message an empty value stack gives.
    private bool evaluationFailed()
    {
        QXLog.log(TAG, "calcExpResults exp规则错误：Stack empty.");
        return false;
    }

    private CompiledRule compile(string exp)
    {
        // Rule texts are usually the very strings of the configuration, so identity finds them without
        // hashing; a template checks the same rule again and again, so the last one is kept at hand.
        if (ReferenceEquals(exp, lastRuleText) && lastRule != null)
        {
            return lastRule;
        }

        if (rulesByReference.TryGetValue(exp, out var rule))
        {
            lastRuleText = exp;
            lastRule = rule;
            return rule;
        }

        if (!ruleCache.TryGetValue(exp, out rule))
        {
            var tokens = trimCalcExp(exp).ToArray();
            rule = new CompiledRule(tokens);
            if (exp.Length > MaxCachedRuleText)
            {
                // Too long to keep; its value stack is not kept either.
                return rule;
            }

            if (ruleCache.Count >= MaxCachedRules)
            {
                clearRuleCache();
            }

            makeRoomFor(exp);
            ruleCache[exp] = rule;
            if (valueStack.Length < tokens.Length)
            {
                valueStack = new double[tokens.Length];
            }
        }

        if (rulesByReference.Count >= MaxCachedRules)
        {
            rulesByReference.Clear();
            cachedRuleText = ruleCache.Keys.Sum(k => (long)k.Length);
        }

        makeRoomFor(exp);
        rulesByReference[exp] = rule;
        lastRuleText = exp;
        lastRule = rule;
        return rule;
    }

    // Every entry of either cache counts its text: equal texts held as different strings are each kept alive.
    private void makeRoomFor(string exp)
    {
        if (cachedRuleText + exp.Length > MaxCachedRuleText)
        {
            clearRuleCache();
        }

        cachedRuleText += exp.Length;
    }

    private void clearRuleCache()
    {
        ruleCache.Clear();
        rulesByReference.Clear();
        lastRuleText = null;
        lastRule = null;
        cachedRuleText = 0;
        valueStack = new double[16];
    }

    private void resolve(CompiledRule rule)
    {
        var tokens = rule.tokens;
        for (var i = 0; i < tokens.Length; i++)
        {
            if (rule.symbols[i] == null)
            {
                rule.available[i] = availableExpKeys.Contains(tokens[i]);
                rule.items[i] = rule.available[i] ? expValueCache.GetValueOrDefault(tokens[i]) : null;
            }
        }

        rule.stamp = stateVersion;
    }

    /// <summary>A tokenised rule with its operands looked up for one state of the counters.</summary>
    private sealed class CompiledRule
    {
        public CompiledRule(string[] tokens)
        {
            this.tokens = tokens;
            symbols = new QXAdvExpSymBolItem?[tokens.Length];
            periodKinds = new byte[tokens.Length];
            available = new bool[tokens.Length];
            items = new QXAdvExpCacheItem?[tokens.Length];
            for (var i = 0; i < tokens.Length; i++)
            {
                symbols[i] = SYMBOL.GetValueOrDefault(tokens[i]);
                periodKinds[i] = (byte)periodKind(tokens[i]);
            }
        }

        public readonly string[] tokens;
        public readonly QXAdvExpSymBolItem?[] symbols;
        public readonly byte[] periodKinds;
        public readonly bool[] available;
        public readonly QXAdvExpCacheItem?[] items;
        public int stamp = -1;
    }
}
