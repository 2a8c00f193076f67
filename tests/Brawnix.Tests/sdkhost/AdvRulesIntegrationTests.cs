using System.Text.Json.Nodes;
using Brawnix.sdkhost;
using static Brawnix.Tests.sdkhost.AdvFixture;

namespace Brawnix.Tests.sdkhost;

/// <summary>The scheduler on the SDK's real rule expressions and counters, not the recording double.</summary>
public class AdvRulesIntegrationTests
{
    [Fact]
    public void a_once_a_day_rule_over_real_counters_refuses_the_second_show_until_the_next_day()
    {
        using var adv = new AdvFixture();
        QXAdvManager.rules = new QXAdvExpRules();
        adv.Configure(Tree(
            new JsonObject { ["t1"] = Template(nameof(TestInterAd), ["x"], exp: "datypesplash.rc>=dtidt1.sc") },
            new JsonObject { ["a1"] = Slot([Scheme(["t1"])]) }));
        TestAd.get("x").autoShow = true;

        // Rules compare counters with counters: no splash requests today (0) against this template's shows.
        Assert.Equal(ItemState.success, Assert.Single(adv.Open("a1")).state);
        QXAdvManager.closeAdv("a1", true);
        Assert.Equal(1, QXAdvExpManager.getExpValue("dtidt1.sc"));
        Assert.Contains("calcExp false", string.Join("|", Errors(Assert.Single(adv.Open("a1")))), StringComparison.Ordinal);

        // A new day resets the daily counter and the template serves again.
        adv.Game.Host.Clock.AdvanceSeconds(86400);
        Assert.Equal(ItemState.success, Assert.Single(adv.Open("a1")).state);
        Assert.Equal(1, QXAdvExpManager.getExpValue("dtidt1.sc"));
    }
}
