/*
 * Checks how QXAdvManager picks and plays an ad for a request, using scripted units in place of a
 * real network. AdvFixture builds a tree in which a slot leads to schemes, a scheme to templates
 * and a template to ad units, and Open returns a list that receives the answer. An empty list
 * means the request is still waiting, so a test either sets autoShow or makes the unit's report
 * itself. A successful request keeps its ad id until closeAdv, which is why the tests close
 * between requests. Time moves only through the fixture's clock.
 */
using System.Text.Json.Nodes;
using Brawnix.sdkhost;
using static Brawnix.Tests.sdkhost.AdvFixture;

namespace Brawnix.Tests.sdkhost;

public class AdvSchedulingTests
{
    /// <summary>Slot "a1" with two schemes or two templates, each ending in its own interstitial unit ("x" or "y").</summary>
    private static JsonObject TwoWay(bool bySchemes, int w1, int w2) => Tree(
        new JsonObject
        {
            ["tx"] = Template(nameof(TestInterAd), ["x"]),
            ["ty"] = Template(nameof(TestInterAd), ["y"]),
        },
        new JsonObject
        {
            ["a1"] = bySchemes
                ? Slot([Scheme(["tx"], weight: w1), Scheme(["ty"], weight: w2)])
                : Slot([Scheme(["tx", "ty"], [w1, w2])]),
        });

    /// <summary>Runs <paramref name="draws"/> requests to their end and counts which unit played each.</summary>
    private static (int x, int y) Draw(AdvFixture adv, int draws)
    {
        // The units already exist because the fixture built the tree, and get fails unless exactly
        // one has that id. With autoShow the answer is in the list by the time Open returns.
        TestAd.get("x").autoShow = true;
        TestAd.get("y").autoShow = true;
        for (var i = 0; i < draws; i++)
        {
            var answer = adv.Open("a1");
            Assert.Equal(ItemState.success, Assert.Single(answer).state);
            // Without this close "a1" would stay busy and the second draw would be refused.
            QXAdvManager.closeAdv("a1", true);
        }

        // Only "play" entries are counted, since the units also record init and close.
        return (TestAd.get("x").calls.Count(c => c == "play"), TestAd.get("y").calls.Count(c => c == "play"));
    }

    /// <summary>
    /// Rows with 200 draws are certain and must match exactly. The others allow for chance: 30 to
    /// 30 over 2000 draws expects 1000 with a standard deviation near 22, and 25 to 75 expects 500
    /// with one near 19, so a margin of 100 is over four deviations. Without the "must" rule, 100
    /// to 50 would give x only about 133 of 200.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 200, 200, 200)] // nothing drawn: the first scheme
    [InlineData(true, 100, 0, 200, 200, 200)]
    [InlineData(false, 100, 50, 200, 200, 200)] // the capped draw makes 100 a "must" weight
    [InlineData(false, 30, 30, 2000, 900, 1100)]
    [InlineData(true, 30, 30, 2000, 900, 1100)]
    [InlineData(false, 25, 75, 2000, 400, 600)]
    public void weighted_picks_follow_the_weights(bool bySchemes, int w1, int w2, int draws, int minX, int maxX)
    {
        using var adv = new AdvFixture(TwoWay(bySchemes, w1, w2));

        var (x, y) = Draw(adv, draws);

        // No draw may be lost or play both units.
        Assert.Equal(draws, x + y);
        Assert.InRange(x, minX, maxX);
    }

    [Fact]
    public void a_failing_must_template_hands_over_to_the_next_and_a_full_failure_keeps_every_error_in_order()
    {
        using var adv = new AdvFixture(TwoWay(false, 100, 50));
        var x = TestAd.get("x");
        var y = TestAd.get("y");
        // A unit that is not ready is loaded first, which leaves the request open until the test
        // reports the outcome.
        x.ready = false;
        y.autoShow = true;

        var first = adv.Open("a1");
        Assert.Empty(first); // x is loading for the request
        // The failure report carries the request on to y within this call, and y shows at once, so
        // the answer is there on the next line.
        x.qx_loadFailed(new QXError(0, "no fill", "net"));

        Assert.Equal(ItemState.success, Assert.Single(first).state);
        Assert.Equal(["init", "load"], x.calls);
        Assert.Equal(["init", "play"], y.calls);

        QXAdvManager.closeAdv("a1", false);
        // An exception out of playAdv must count as a failure of that unit and not escape to the
        // caller of Open.
        y.throwOnPlay = true;
        var second = adv.Open("a1");
        x.qx_loadFailed(new QXError(0, "no fill again", "net"));

        var failed = Assert.Single(second);
        Assert.Equal(ItemState.fail, failed.state);
        // Errors are listed from the inside out: x fails and its template is exhausted, then the
        // same for y, and last the scheme, which has no template left.
        Assert.Equal(
            ["no fill again", "该模板 所有广告对象都不可用", "playAdv failed", "该模板 所有广告对象都不可用", "该策略 所有模板都不可用"],
            Errors(failed));
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

    /// <summary>
    /// A zero sum means nothing is drawn. With template weights 0 and 0, or -5 and 5, no template
    /// is reached and only the scheme reports. With unit weights 0 and 0 the template is chosen
    /// first, so its error comes before the scheme's. Scheme weights behave differently: there a
    /// zero sum takes the first scheme.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, new[] { 100 }, "该策略 所有模板都不可用")]
    [InlineData(new[] { 100 }, new[] { 0, 0 }, "该模板 所有广告对象都不可用|该策略 所有模板都不可用")]
    [InlineData(new[] { -5, 5 }, new[] { 100 }, "该策略 所有模板都不可用")]
    public void weights_that_sum_to_nothing_end_the_request_with_a_failure_and_free_the_ad_id(int[] tidWeights, int[] argWeights, string errors)
    {
        // The slices give the scheme and the template as many entries as the row has weights, so
        // names and weights stay paired.
        using var adv = new AdvFixture(Tree(
            new JsonObject { ["t1"] = Template(nameof(TestInterAd), new[] { "x", "x2" }[..argWeights.Length], argWeights), ["t2"] = Template(nameof(TestInterAd), ["z"]) },
            new JsonObject { ["a1"] = Slot([Scheme(new[] { "t1", "t2" }[..tidWeights.Length], tidWeights)]) }));

        // The second round shows that the id was freed; otherwise it would report a busy ad id in
        // place of the same errors.
        for (var i = 0; i < 2; i++)
        {
            var item = Assert.Single(adv.Open("a1"));
            Assert.Equal(ItemState.fail, item.state);
            Assert.Equal(errors.Split('|'), Errors(item));
        }

        Assert.DoesNotContain(TestAd.all, a => a.calls.Contains("play"));
    }

    [Fact]
    public void an_ad_id_is_busy_until_its_request_ends_while_sub_ids_of_the_slot_are_served_beside_it()
    {
        // One slot serves "main", "s1" and "s2" from a template with two units, so two requests
        // can run side by side.
        using var adv = new AdvFixture(Tree(
            new JsonObject { ["t1"] = Template(nameof(TestInterAd), ["x", "y"]) },
            new JsonObject { ["main"] = Slot([Scheme(["t1"])], ["s1", "s2"]) }));
        var x = TestAd.get("x");
        var y = TestAd.get("y");

        // No unit has autoShow here, so the first request stays open and holds x.
        var first = adv.Open("main");
        Assert.Empty(first);
        var second = adv.Open("main");
        Assert.Equal(["广告位【main】已有广告请求中或正在展示"], Errors(Assert.Single(second)));

        // The sub id finds x held by the first request and moves on to y.
        var sub = adv.Open("s1");
        Assert.Empty(sub);
        Assert.Equal(["init", "play"], y.calls);
        y.qx_showSuccess();
        Assert.Equal(ItemState.success, Assert.Single(sub).state);

        x.qx_showSuccess();
        Assert.Equal(ItemState.success, Assert.Single(first).state);
        // An accepted request would leave the list empty, because x does not show by itself; a
        // single entry at once is therefore a refusal.
        Assert.Single(adv.Open("main")); // still busy after the reward
        QXAdvManager.closeAdv("main", true);
        Assert.Single(first); // a close after the reward only frees the id
        Assert.Equal(["init", "play", "close"], x.calls);

        var third = adv.Open("main");
        Assert.Empty(third);
        // Once closed, x can be played again for the same id, which makes two plays in total.
        Assert.Equal(2, x.calls.Count(c => c == "play"));
    }

    [Fact]
    public void the_request_cool_down_is_shared_by_the_slot_ids_and_a_refused_request_does_not_move_it()
    {
        // rcd is in milliseconds, so the slot waits 30 s between requests.
        using var adv = new AdvFixture(Tree(
            new JsonObject { ["t1"] = Template(nameof(TestInterAd), ["x"]) },
            new JsonObject { ["main"] = Slot([Scheme(["t1"])], ["s1"], rcd: 30000) }));
        TestAd.get("x").autoShow = true;

        Assert.Equal(ItemState.success, Assert.Single(adv.Open("main")).state);
        // Frees the id, so the refusals below can come only from the cool-down.
        QXAdvManager.closeAdv("main", false);

        // Counted from the first request, the tries fall at 10 s, 29 s and 30.5 s. If the refusal
        // at 10 s had restarted the wait, the last one would still be refused.
        adv.Game.Host.Clock.AdvanceSeconds(10);
        Assert.Equal(["该广告位【s1】处在CD中"], Errors(Assert.Single(adv.Open("s1"))));
        adv.Game.Host.Clock.AdvanceSeconds(19);
        Assert.Equal(["该广告位【main】处在CD中"], Errors(Assert.Single(adv.Open("main"))));
        adv.Game.Host.Clock.AdvanceSeconds(1.5);
        Assert.Equal(ItemState.success, Assert.Single(adv.Open("s1")).state);
    }

    [Fact]
    public void the_launch_cool_down_of_an_ad_type_holds_its_units_back_until_it_has_passed()
    {
        using var adv = new AdvFixture();
        // Written into the view before Configure builds the tree; the value is 5000 ms.
        QXConfig.Inst.mergeJsonData!["i_sdk_adv_inter_launch_cd"] = 5000;
        adv.Configure(OneSlot(nameof(TestInterAd), ["x"]));
        TestAd.get("x").autoShow = true;

        // The cool-down is reported at the unit, and the template and the scheme then fail because
        // nothing else is left to try.
        Assert.Equal(["该广告对象暂时不允许播放", "该模板 所有广告对象都不可用", "该策略 所有模板都不可用"], Errors(Assert.Single(adv.Open("a1"))));
        adv.Game.Host.Clock.AdvanceSeconds(5);
        Assert.False(QXAdvManager.isAllowPlay(AdvType.inter)); // strictly after
        // The wait belongs to one ad type, so video is open while interstitials are still held
        // back.
        Assert.True(QXAdvManager.isAllowPlay(AdvType.video));
        adv.Game.Host.Clock.AdvanceSeconds(0.01);
        Assert.Equal(ItemState.success, Assert.Single(adv.Open("a1")).state);
    }

    [Fact]
    public void rules_decide_per_scheme_and_template_and_every_event_is_counted_per_period_on_both_families()
    {
        using var adv = new AdvFixture(Tree(
            new JsonObject
            {
                ["t1"] = Template(nameof(TestInterAd), ["x"], exp: "no"),
                ["t2"] = Template(nameof(TestInterAd), ["y"], exp: "yes"),
            },
            new JsonObject
            {
                ["a1"] = Slot([Scheme(["t1", "t2"])]),
                ["a2"] = Slot([Scheme(["t2"], exp: "never")]),
            }));
        // The recording rules accept expressions they do not know, so only the refusals are listed
        // and "yes" needs no entry.
        adv.Rules.verdicts["no"] = false;
        adv.Rules.verdicts["never"] = false;
        TestAd.get("y").autoShow = true;

        // Rule "no" removes t1, which leaves t2 and its unit y.
        Assert.Equal(ItemState.success, Assert.Single(adv.Open("a1")).state);
        // The scheme's rule is checked before its templates, so the refusal is the only error and
        // t2 is not touched.
        Assert.Equal(["该策略 calcExp false exp:never"], Errors(Assert.Single(adv.Open("a2"))));
        QXAdvManager.closeAdv("a1", true);

        // Three events times five periods times two key families makes 30 keys. The event changes
        // slowest and the family fastest, so the list starts ttidt2.sc, tatypeinter.sc, dtidt2.sc.
        string[] expected = [.. new[] { "sc", "rc", "mcc" }.SelectMany(e => new[] { "t", "d", "w", "m", "y" }.SelectMany(p => new[] { p + "tidt2." + e, p + "atypeinter." + e }))];
        // The refused template t1 and the refused slot a2 add no counts.
        Assert.Equal(expected, adv.Rules.counted);
        // The second term comes from the two templates of this tree, which brings the total to
        // 325.
        Assert.Equal(275 + 5 * 2 * 5, adv.Rules.keys.Count);
        Assert.Contains("wtidt2.mcc", adv.Rules.keys);
        // Keys exist for ad types that no template uses, such as icon here.
        Assert.Contains("yatypeicon.fc", adv.Rules.keys);
    }

    [Fact]
    public void a_configuration_change_rebuilds_the_tree_but_keeps_the_shared_ad_objects_and_requests_in_progress()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestInterAd), ["x"]));
        var x = TestAd.get("x");
        var first = adv.Open("a1");

        // Changing the merged parameters alone does not announce anything; the event below makes
        // the manager rebuild.
        QXCop.Inst.mergeJsonData![QXAdvManager.SHOW_LIST_KEY] = Tree(
            new JsonObject { ["n1"] = Template(nameof(TestInterAd), ["x", "w"]) },
            new JsonObject { ["b1"] = Slot([Scheme(["n1"])]) });
        QXSDKEventDispatcher.getInstance().dispatchEvent(QXConstant.QXCmd.CMD_SDK_COP_DID_CHANGE);

        // The new template asks for the same class and unit id, so it gets the existing object. A
        // fresh one would know nothing of the show in progress.
        Assert.Same(x, QXAdvManager.Inst.advTemplateCache["n1"].advObjectArray[0]);
        // The old slot is gone at once, although its request has not ended.
        Assert.False(QXAdvManager.Inst.advSlotCache.ContainsKey("a1"));
        x.qx_showSuccess();
        Assert.Equal(ItemState.success, Assert.Single(first).state); // finished on the tree it started with
        Assert.Equal(["该广告位【a1】未配置广告"], Errors(Assert.Single(adv.Open("a1"))));
    }
}
