/*
 * Tests the path of an ad request in the SDK host: from a slot down through a scheme and a
 * template to one ad unit, and back up as an answer. AdvFixture configures such a tree, adv.Open
 * starts a request and returns the list its answers go to, and TestAd.get fetches a unit by id.
 * The tests then act as the ad network by calling the qx_ methods of the unit in a chosen order. A
 * request must be answered once, whatever reports follow, so the tests count the answers as well
 * as checking their state.
 */
using System.Text.Json.Nodes;
using Brawnix.sdkhost;
using static Brawnix.Tests.sdkhost.AdvFixture;

namespace Brawnix.Tests.sdkhost;

public class AdvChainTests
{
    /// <summary>Template type, unit class, the reports the unit makes one by one, and after which report the request answers (-1: only a failure at the end).</summary>
    public static TheoryData<string, string, string[], int, ItemState> RewardCases() => new()
    {
        { "show", nameof(TestInterAd), ["show", "show", "click"], 0, ItemState.success },
        { "show", nameof(TestVideoAd), ["show", "click", "closed"], 2, ItemState.success },
        { "show", nameof(TestVideoAd), ["show", "skip", "closed"], 2, ItemState.fail },
        { "show", nameof(TestVideoAd), ["closed"], 0, ItemState.fail }, // never shown, nothing watched
        { "click", nameof(TestInterAd), ["show", "click", "click"], 1, ItemState.success },
        { "click", nameof(TestInterAd), ["show", "closed"], 1, ItemState.fail },
        { "show", nameof(TestInterAd), ["failed"], 0, ItemState.fail },
    };

    /// <summary>
    /// With type show, an interstitial answers at its first show, while a video waits for its close
    /// and succeeds if it was shown and not skipped. With type click, the show earns nothing: show,
    /// click, click answers at index 1, and a close without a click fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardCases))]
    public void the_reward_type_decides_which_report_answers_the_request(string rewardType, string unitClass, string[] reports, int answeredAt, ItemState state)
    {
        using var adv = new AdvFixture(OneSlot(unitClass, ["u"], rewardType: rewardType));
        var unit = TestAd.get("u");
        var answer = adv.Open("a1");

        for (var i = 0; i < reports.Length; i++)
        {
            switch (reports[i])
            {
                case "show": unit.qx_showSuccess(); break;
                case "click": unit.qx_didClicked(); break;
                case "skip": unit.qx_didSkip(); break;
                case "closed": unit.qx_didClosed(); break;
                case "failed": unit.qx_showFailed(new QXError(0, "boom", "net")); break;
            }

            // Checked after each report: nothing before answeredAt, and still one answer after it,
            // so a repeated show or click does not answer again.
            Assert.Equal(i >= answeredAt ? 1 : 0, answer.Count);
        }

        Assert.Equal(state, Assert.Single(answer).state);
        if (reports.Contains("closed") || reports.Contains("failed"))
        {
            Assert.Empty(QXAdvManager.Inst.playingADCache);
        }
    }

    [Fact]
    public void a_skipped_video_fails_with_the_close_message_and_its_statistics_say_why()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestVideoAd), ["v"]));
        var unit = TestAd.get("v");
        var answer = adv.Open("a1", new JsonObject { ["tag"] = "boost", ["userData"] = "u" });
        unit.qx_showSuccess();
        unit.qx_didSkip();
        unit.qx_didClosed();

        // The caller learns only that the ad was closed; the skip itself is named in the failed
        // row of the statistics.
        Assert.Equal(["广告已经关闭"], Errors(Assert.Single(answer)));
        // Position 3 holds the event, 4 the message, 6 the slot, 7 the tag and 9 the unit. The
        // first row has no network, type or unit, because none is chosen yet.
        Assert.Equal(
            [
                ["advInfo", "", "", "totalAdvRequest", "", "", "a1", "boost", "", "", ""],
                ["advInfo", "testnet", "video", "branchAdvRequest", "", "", "a1", "boost", "", "v", ""],
                ["advInfo", "testnet", "video", "playStart", "", "", "a1", "boost", "", "v", ""],
                ["advInfo", "testnet", "video", "failed", "跳过了广告", "", "a1", "boost", "", "v", ""],
            ],
            adv.Statis.Rows);
    }

    [Fact]
    public void a_watched_video_reports_start_completion_and_success_and_an_interstitial_reports_its_type_name()
    {
        using var adv = new AdvFixture(Tree(
            new JsonObject { ["tv"] = Template(nameof(TestVideoAd), ["v"]), ["ti"] = Template(nameof(TestInterAd), ["i"]) },
            new JsonObject { ["video"] = Slot([Scheme(["tv"])]), ["inter"] = Slot([Scheme(["ti"])]) }));
        adv.Open("video");
        TestAd.get("v").qx_showSuccess();
        TestAd.get("v").qx_didClosed();
        adv.Open("inter");
        TestAd.get("i").qx_showSuccess();
        TestAd.get("i").qx_didClicked();

        // The video gives playStart at its show, then playCompletion and success at its close. The
        // interstitial succeeds at its show without either of the play events, and its click is
        // added afterwards.
        Assert.Equal(["totalAdvRequest", "branchAdvRequest", "playStart", "playCompletion", "success", "totalAdvRequest", "branchAdvRequest", "success", "clicked"], adv.StatisEvents);
        Assert.Equal("interstitial", adv.Statis.Rows[^1][2]);
        Assert.Equal([ItemState.success, ItemState.success], adv.Results.Select(r => r.state));
    }

    [Fact]
    public void an_ordinary_unit_that_is_not_ready_loads_for_the_waiting_request_and_a_failed_load_moves_on()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestInterAd), ["slow", "other"], [100, 100]));
        var slow = TestAd.get("slow");
        var other = TestAd.get("other");
        slow.ready = false;

        // The unit is not ready, so the request starts a load and waits. loadWillShow marks that
        // the load has to go on to play, which qx_loadSuccess then does.
        var first = adv.Open("a1");
        Assert.Equal(["init", "load"], slow.calls);
        Assert.True(slow.loadWillShow && slow.isloading);
        slow.qx_loadSuccess();
        Assert.Equal(["init", "load", "play"], slow.calls);
        slow.qx_showSuccess();
        Assert.Equal(ItemState.success, Assert.Single(first).state);
        // The show answered the request but did not end it, so the slot is closed before a1 is
        // opened again.
        QXAdvManager.closeAdv("a1", false);

        // autoShow lets this unit report its show when played, so the failed load of the first
        // unit leads to an answer within the same call.
        other.autoShow = true;
        var second = adv.Open("a1");
        slow.qx_loadFailed(new QXError(0, "no fill", "net"));

        Assert.Equal(ItemState.success, Assert.Single(second).state);
        Assert.Equal(["init", "play"], other.calls);
        Assert.Contains("loadAdvFailed", adv.StatisEvents);
        Assert.Equal("no fill", adv.Statis.Rows.Last(r => r[3] == "failed")[4]);
    }

    [Fact]
    public void a_preload_unit_loads_when_ready_refuses_while_loading_and_retries_a_failed_load_20_s_later()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestPreloadVideoAd), ["p"]));
        var unit = TestAd.get("p");
        Assert.Equal(LoadType.preload, unit.loadType);
        Assert.Equal(["init", "load"], unit.calls);

        // Unlike an ordinary unit, a preload unit does not keep the request waiting for its load.
        // The errors run from the inside out: unit, template, scheme.
        Assert.Equal(["该广告对象未准备好", "该模板 所有广告对象都不可用", "该策略 所有模板都不可用"], Errors(Assert.Single(adv.Open("a1"))));

        unit.qx_loadFailed(new QXError(0, "no fill", "net"));
        // 19 s fall short of the 20 s retry and 20.5 s are past it, so the second load must come
        // in between.
        adv.Game.RunFor(19);
        Assert.Single(unit.calls, c => c == "load");
        adv.Game.RunFor(1.5);
        Assert.Equal(2, unit.calls.Count(c => c == "load"));
        unit.qx_loadSuccess();

        var answer = adv.Open("a1");
        Assert.Equal(["init", "load", "load", "play"], unit.calls);
        unit.qx_showSuccess();
        unit.qx_didClosed();
        Assert.Equal(ItemState.success, Assert.Single(answer).state);
    }

    /// <summary>
    /// Supported 1 means ordinary, 2 preload and 3 both. With 3, a requested 2 gives preload while
    /// 1 and 0 give ordinary. With 1 or 2 the request has no say: supported 2 with requested 0
    /// stays preload.
    /// </summary>
    [Theory]
    [InlineData(3, 2, LoadType.preload)]
    [InlineData(3, 1, LoadType.ordinary)]
    [InlineData(3, 0, LoadType.ordinary)]
    [InlineData(2, 0, LoadType.preload)]
    [InlineData(1, 2, LoadType.ordinary)]
    public void the_load_type_is_the_configured_one_only_when_the_class_supports_both(int supported, int requested, LoadType expected) =>
        Assert.Equal(expected, QXAdvObjectBase.resolveLoadType(supported, requested));

    [Fact]
    public void a_request_after_one_closed_while_its_load_ran_asks_for_the_load_again_and_gets_its_answer()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestInterAd), ["slow"]));
        var slow = TestAd.get("slow");
        slow.ready = false;

        var first = adv.Open("a1");
        // The close fails the waiting request at once, but the load it started goes on, so
        // isloading stays true.
        QXAdvManager.closeAdv("a1", true);
        Assert.Equal(ItemState.fail, Assert.Single(first).state);
        Assert.True(slow.isloading);

        var second = adv.Open("a1");
        // The second load is asked for although the first still runs; otherwise the new request
        // could wait on a load whose request is gone.
        Assert.Equal(["init", "load", "close", "load"], slow.calls);
        slow.qx_loadSuccess();
        slow.qx_showSuccess();

        Assert.Equal(ItemState.success, Assert.Single(second).state);
    }

    [Fact]
    public void a_video_closed_without_being_shown_records_the_close_statistics_but_earns_nothing()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestVideoAd), ["v"]));
        var answer = adv.Open("a1");
        TestAd.get("v").qx_didClosed();

        Assert.Equal(ItemState.fail, Assert.Single(answer).state);
        // These rows follow the close report, not the answer: completion and success are written
        // although the caller gets a failure. playStart is missing because nothing was shown.
        Assert.Equal(["totalAdvRequest", "branchAdvRequest", "playCompletion", "success"], adv.StatisEvents);
    }

    [Fact]
    public void close_and_click_walk_down_to_the_unit_and_a_user_close_is_counted()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestInterAd), ["n"], rewardType: "click"));
        var unit = TestAd.get("n");
        var answer = adv.Open("a1");
        unit.qx_showSuccess();

        // The reward type is click, so the show has not answered yet and the click passed down to
        // the unit is what earns the reward.
        QXAdvManager.clickAdv("a1");
        Assert.Equal(ItemState.success, Assert.Single(answer).state);
        QXAdvManager.closeAdv("a1", true);

        Assert.Equal(["init", "play", "click", "close"], unit.calls);
        Assert.Null(unit.dele);
        Assert.False(unit.isPlaying);
        Assert.Contains("ttidt1.mcc", adv.Rules.counted);
        Assert.True(adv.Logged("onClose advId:a1 isUserClose:True"));
        // The slot is free by now, so the calls find no ad to act on and add no answer.
        QXAdvManager.closeAdv("a1", true);
        QXAdvManager.clickAdv("a1");
        Assert.True(adv.Logged("该广告位【a1】并未播放广告"));
        Assert.Single(answer);
    }

    [Fact]
    public void an_unit_that_is_not_configured_or_throws_fails_over_without_anything_thrown()
    {
        using var adv = new AdvFixture();
        // Set before Configure creates the units, which then stay unconfigured until the test
        // marks them.
        TestAdvBase.unitsReadyOnInit = false;
        adv.Configure(OneSlot(nameof(TestInterAd), ["cold", "bad", "good"]));
        TestAd.get("bad").configSuccess = true;
        TestAd.get("bad").throwOnPlay = true;
        TestAd.get("good").configSuccess = true;
        TestAd.get("good").autoShow = true;

        // cold fails as not initialised, bad throws in play, which is caught and logged, and good
        // answers. The caller sees one success and no exception.
        var item = Assert.Single(adv.Open("a1"));

        Assert.Equal(ItemState.success, item.state);
        Assert.Equal("广告对象未初始化好", adv.Statis.Rows.First(r => r[3] == "failed")[4]);
        Assert.True(adv.Logged("TestInterAd_bad playAdv: network down"));
    }

    [Fact]
    public void reports_out_of_order_twice_or_without_a_request_are_logged_and_never_answer_again()
    {
        using var adv = new AdvFixture(OneSlot(nameof(TestInterAd), ["u", "next"]));
        var unit = TestAd.get("u");
        var next = TestAd.get("next");

        unit.qx_showSuccess(); // no request yet
        unit.qx_loadSuccess(); // no load in progress
        Assert.True(adv.Logged("TestInterAd_u qx_showSuccess without a request"));
        Assert.True(adv.Warned("TestInterAd_u qx_loadSuccess without a load in progress"));

        var closedFirst = adv.Open("a1");
        // Closed before it was shown, so the request fails here. The show and the close after it
        // reach an ended request and must change nothing.
        unit.qx_didClosed();
        unit.qx_showSuccess();
        unit.qx_didClosed();
        Assert.Equal(["广告已经关闭"], Errors(Assert.Single(closedFirst)));
        Assert.True(adv.Warned("TestInterAd_u qx_showSuccess after the request ended here"));

        // A failure after the reward neither tries the next unit nor answers a second time; it frees the id.
        var rewarded = adv.Open("a1");
        unit.qx_showSuccess();
        unit.qx_showFailed(new QXError(0, "late", "net"));
        Assert.Equal(ItemState.success, Assert.Single(rewarded).state);
        Assert.DoesNotContain("play", next.calls);
        Assert.Empty(QXAdvManager.Inst.playingADCache);
        Assert.Equal(2, adv.Results.Count);
    }

    [Fact]
    public void a_replaced_child_no_longer_climbs_and_failures_hand_their_errors_to_the_first_level_that_handles_them()
    {
        // Links delegates by hand, without any unit. bindSupDele ties a child to the level above
        // it, and a level keeps one child, so binding fresh cuts old loose.
        var item = new QXAdvItem("a", null);
        var top = new QXAdvDelegate(item);
        var middle = new QXAdvDelegate(item);
        var old = new QXAdvDelegate(item);
        var fresh = new QXAdvDelegate(item);
        List<QXError>? handled = null;
        top.onError = errs => handled = errs;
        middle.bindSupDele(top);
        old.bindSupDele(middle);
        fresh.bindSupDele(middle);

        old.isShowed = true;
        Assert.False(middle.isShowed);
        Assert.Null(old.supDele);
        Assert.Same(fresh, middle.childDele);

        // The child's error is added first, yet e0 comes out ahead: a level puts its own errors
        // before those from below. middle has no onError, so the failure climbs on to top.
        fresh.addError(new QXError(0, "e1", "x"));
        middle.addError(new QXError(0, "e0", "x"));
        fresh.isfail = true;
        Assert.Equal(["e0", "e1"], handled!.Select(e => e.errMsg));
        Assert.True(middle.isfail && top.isfail);

        fresh.isShowed = true;
        Assert.True(top.isShowed && top.isReward && fresh.isReward);
        // Destroying the top also unbinds the levels below it: fresh loses its link although it
        // hangs on middle.
        top.destroy();
        Assert.Null(top.childDele);
        Assert.Null(fresh.supDele);
        Assert.Null(top.onError);
    }

    [Fact]
    public void an_ad_base_keeps_the_first_unit_per_class_and_id_and_starts_its_units_once_it_is_ready()
    {
        using var adv = new AdvFixture();
        // Set before Configure so that the base is not ready when its units are bound; they are
        // kept without an init call.
        TestAdvBase.readyAtOnce = false;
        adv.Configure(OneSlot(nameof(TestInterAd), ["u", "u"]));
        var advBase = TestAdvBase.last!;
        var unit = TestAd.get("u");
        Assert.Empty(unit.calls);
        // The id u is listed twice, so the one unit is tried twice and its error appears twice.
        Assert.Equal(["该广告对象未初始化好", "该广告对象未初始化好", "该模板 所有广告对象都不可用", "该策略 所有模板都不可用"], Errors(Assert.Single(adv.Open("a1"))));

        // Same class and id as the unit already bound, so twin is not taken in and never gets an
        // init call.
        var twin = new TestInterAd();
        twin.arg = "u";
        advBase.bindSubAdvObject(twin);
        Assert.Same(unit, advBase.getAdvObject(typeof(TestInterAd), "u"));
        Assert.Empty(twin.calls);

        // Setting this flag starts the units held so far. A unit bound afterwards, such as late,
        // is started as soon as it is bound.
        advBase.configSuccess = true;
        Assert.Equal(["init"], unit.calls);
        Assert.True(unit.configSuccess && unit.isLoaded);
        var late = new TestInterAd();
        late.arg = "late";
        advBase.bindSubAdvObject(late);
        Assert.Equal(["init"], late.calls);
    }
}
