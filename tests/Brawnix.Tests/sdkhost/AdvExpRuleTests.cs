/*
 * Tests the small expression language that decides whether an ad may be offered. trimCalcExp turns
 * a rule into tokens in prefix order, and calcExp evaluates those over the available counters and
 * returns whether the result is non-zero. Tokenising is tested without a game, while evaluation
 * needs an AdvExpFixture for counters and log. A rule can be false in three ways that the log
 * tells apart: a zero result, an unknown name, or a broken expression. The second class checks the
 * limit on cached rule text.
 */
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

public class AdvExpRuleTests
{
    /// <summary>
    /// The expected texts fix precedence and grouping. "&amp;&amp;" and "||" rank equally and group
    /// from the left, so "a||b&amp;&amp;c" means (a||b)&amp;&amp;c. Whitespace is removed even
    /// inside a name, a single "=" or "|" is part of a name, and a missing ")" is tolerated.
    /// </summary>
    [Theory]
    [InlineData("a-b-c", "-,-,a,b,c")]
    [InlineData("a+b*c", "+,a,*,b,c")]
    [InlineData("a*(b+c)", "*,a,+,b,c")]
    [InlineData("(a+b)*c", "*,+,a,b,c")]
    [InlineData("a||b&&c", "&&,||,a,b,c")]
    [InlineData("a&&b||c", "||,&&,a,b,c")]
    [InlineData("a<=b==c", "==,<=,a,b,c")]
    [InlineData("a >= b", ">=,a,b")]
    [InlineData("a!=b", "!=,a,b")]
    [InlineData("a b\t\r\nc", "abc")]
    [InlineData("((a))", "a")]
    [InlineData("a=b", "a=b")]
    [InlineData("a|b", "a|b")]
    [InlineData("x(a)y", "xy,a")]
    [InlineData("(a+b", "+,a,b")]
    [InlineData("(x)y)z(", "y")] // text right of a stray "(" is outside every group
    [InlineData("(a)+b)<c(", "+,b")]
    [InlineData("dtid1.sc*(datypevideo.sc-(watypeinter.cc+b))/c", "/,*,dtid1.sc,-,datypevideo.sc,+,watypeinter.cc,b,c")]
    [InlineData("", "")]
    [InlineData(" \t ", "")]
    public void rules_tokenise_into_prefix_order(string rule, string expected) =>
        Assert.Equal(expected, string.Join(",", QXAdvExpManager.trimCalcExp(rule)));

    public static TheoryData<string, string, bool> Rules => new()
    {
        // counters (name=count, ...), rule, expected
        { "", "", true },
        { "a=1,b=0,c=0", "a||b&&c", false },
        { "a=0,b=0,c=1", "a&&b||c", true },
        { "a=5,b=3,c=2", "a-b-c", false },
        { "a=5,b=3,c=2", "a-(b-c)", true },
        { "a=1,b=2,c=3", "a+b*c==c+c+a", true },
        { "datypevideo.sc=1,datypeinter.sc=1,wtid1.cc=1", "(datypevideo.sc+datypeinter.sc)<wtid1.cc", false },
        { "datypevideo.sc=1,datypeinter.sc=1,wtid1.cc=3", "(datypevideo.sc+datypeinter.sc)<wtid1.cc", true },
        { "datypevideo.sc=1,datypevideo.rc=2", "datypevideo.sc<datypevideo.rc", true },
        { "datypevideo.sc=2,datypevideo.rc=2", "datypevideo.sc<datypevideo.rc", false },
        { "dtid1.sc=2", "dtid1.sc", true },
        { "dtid1.sc=2", "dtid1.sc<3", false },
        { "dtid1.sc=2", "3", false },
        { "", "dtid9.sc", false },
        { "dtid1.sc=2", "dtid1.sc>=dtid1.zz", false },
        { "a=1,b=0", "a/b", true },
        { "a=1,b=0", "b/b", false },
        { "a=1,b=0", "b/b==b/b", false },
        { "a=1,b=0", "b/b!=b/b", true },
        { "a=1,b=0", "b-a/b<b", true },
        { "a=1,b=0", "a>b&&a/a>=a", true },
    };

    /// <summary>
    /// Some rows go against habit. With a=1, b=0, c=0 the rule "a||b&amp;&amp;c" is
    /// (1||0)&amp;&amp;0, hence false. A digit such as "3" is looked up as a counter name, so any
    /// rule using it is false. Division follows floating point: 1/0 is Infinity and true, while 0/0
    /// is NaN, which is false and unequal to itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void rules_evaluate_over_the_available_counters(string counters, string rule, bool expected)
    {
        using var fx = new AdvExpFixture();
        foreach (var pair in counters.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            // A count of 0 records nothing; a, b and c still read as 0 because the fixture makes
            // their names available.
            fx.Count(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, QXAdvExpManager.calcExp(rule));
        // Even rows that are false through an unknown name must not be reported as broken rules.
        Assert.False(fx.Game.Log.Contains("exp规则错误"));
    }

    /// <summary>
    /// An operator short of operands empties the evaluation stack. A blank rule fails the same way,
    /// although the empty rule is true.
    /// </summary>
    [Theory]
    [InlineData(" ")]
    [InlineData("\t\r\n")]
    [InlineData("a+")]
    [InlineData("&&")]
    [InlineData("a+b)")]
    public void broken_rules_are_false_with_the_error_line(string rule)
    {
        using var fx = new AdvExpFixture();
        fx.Count("a", 3);
        fx.Count("b", 3);
        Assert.False(QXAdvExpManager.calcExp(rule));
        Assert.True(fx.Game.Log.Contains("QXSDK/Base/Ad/QXAdvExpManager: calcExpResults exp规则错误：Stack empty."));
    }

    [Fact]
    public void unknown_counter_is_false_with_only_the_token_line()
    {
        using var fx = new AdvExpFixture();
        Assert.False(QXAdvExpManager.calcExp("dtid1.sc<dtid9.sc"));
        Assert.True(fx.Game.Log.Contains("QXSDK/Base/Ad/QXAdvExpManager: calcExp：dtid1.sc<dtid9.sc"));
        Assert.True(fx.Game.Log.Contains("QXSDK/Base/Ad/QXAdvExpManager: calcExpResults expArray:<,dtid1.sc,dtid9.sc"));
        Assert.False(fx.Game.Log.Contains("exp规则错误"));
        // The full-width colon marks the result line. It must be absent, because evaluation stops
        // at the unknown name; the token line uses a plain colon and does not match.
        Assert.False(fx.Game.Log.Contains("calcExpResults："));
    }

    [Fact]
    public void evaluated_rule_logs_its_value_and_nothing_is_logged_while_sdk_logging_is_off()
    {
        using var fx = new AdvExpFixture();
        fx.Count("a", 1);
        // 1/0 gives Infinity, which counts as true.
        Assert.True(QXAdvExpManager.calcExp("a/b"));
        Assert.True(fx.Game.Log.Contains("calcExpResults：Infinity"));

        QXLog.isOpen = false;
        fx.Game.Log.Clear();
        Assert.True(QXAdvExpManager.calcExp("a/b"));
        // This rule is broken, yet with logging off even the error line must be missing.
        Assert.False(QXAdvExpManager.calcExp(" "));
        Assert.Empty(fx.Game.Log.Entries);
    }

    [Fact]
    public void counters_outside_the_available_names_are_neither_counted_nor_read()
    {
        using var fx = new AdvExpFixture();
        fx.Count("dtid9.sc", 3);
        Assert.Equal(0, QXAdvExpManager.getExpValue("dtid9.sc"));

        fx.Count("dtid1.sc", 2);
        QXAdvExpManager.updateExpKeys(QXAdvExpManager.buildExpKeys(["7"]));
        // Removing a name hides its count without deleting it: the value reads 0 now and 2 again
        // once template "1" is back.
        Assert.Equal(0, QXAdvExpManager.getExpValue("dtid1.sc"));
        Assert.False(QXAdvExpManager.calcExp("dtid1.sc"));
        QXAdvExpManager.updateExpKeys(QXAdvExpManager.buildExpKeys(["1"]));
        Assert.Equal(2, QXAdvExpManager.getExpValue("dtid1.sc"));
    }

    [Fact]
    public void runaway_nesting_is_a_broken_rule_not_a_crash()
    {
        using var fx = new AdvExpFixture();
        fx.Count("a", 1);
        var rule = new string('(', 5000) + "a" + new string(')', 5000);
        // 5000 levels must end as an ordinary rule error, since a stack overflow would kill the
        // whole test process. The 50 levels further down must still evaluate.
        Assert.False(QXAdvExpManager.calcExp(rule));
        Assert.True(fx.Game.Log.Contains("exp规则错误"));
        Assert.True(QXAdvExpManager.calcExp(new string('(', 50) + "a" + new string(')', 50)));
    }
}

public class AdvExpRuleCacheTests
{
    [Fact]
    public void the_rule_cache_is_bounded_by_its_total_text_and_long_rules_still_evaluate()
    {
        using var fx = new AdvExpFixture();
        // calcExp logs the rule text, so logging is turned off to keep these very long rules out
        // of the log.
        QXLog.isOpen = false;
        fx.Count("a", 3);

        // 60 distinct rules of 40 kB each ("a+b+b...>b" with b never counted), each true.
        for (var i = 0; i < 60; i++)
        {
            Assert.True(QXAdvExpManager.calcExp("a" + string.Concat(Enumerable.Repeat("+b", 20_000 + i)) + ">b"));
            // Checked after every rule, so that even a brief overshoot of the limit is caught. The
            // varying repeat count makes each text different and thus a separate cache candidate.
            Assert.InRange(QXAdvExpManager.Inst.cachedRuleTextLength, 0, QXAdvExpManager.MaxCachedRuleText);
        }

        // At two characters per "+b" this rule alone is longer than the whole limit, so it cannot
        // be held within it. It is evaluated twice to show that the repeat works too.
        var huge = "a" + string.Concat(Enumerable.Repeat("+b", QXAdvExpManager.MaxCachedRuleText / 2 + 1)) + ">b";
        Assert.True(QXAdvExpManager.calcExp(huge));
        Assert.True(QXAdvExpManager.calcExp(huge));
        Assert.InRange(QXAdvExpManager.Inst.cachedRuleTextLength, 0, QXAdvExpManager.MaxCachedRuleText);
        Assert.False(QXAdvExpManager.calcExp("a<b"));
    }
}
