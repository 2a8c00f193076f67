/*
 * Checks how the ad scheduler reads its remote show list and what a request gets back when that
 * list is broken, mistyped or absent. A test builds an AdvFixture, which starts the scheduler on a
 * JSON tree through Configure, then sends a request with Open and looks at the item's state and
 * error texts. Log warnings, and the template and slot caches on QXAdvManager.Inst, show how the
 * tree was parsed. The scheduler is reached through static members, so the fixture must exist
 * before the request and stay undisposed until the asserts are done.
 */
using System.Text.Json.Nodes;
using Brawnix.sdkhost;
using static Brawnix.Tests.sdkhost.AdvFixture;

namespace Brawnix.Tests.sdkhost;

public class AdvConfigurationTests
{
    /// <summary>
    /// Minimal working tree: slot "a1" leads through one scheme to template "t1" with the single
    /// unit "x". It is built anew for each call because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Good() => OneSlot(nameof(TestInterAd), ["x"]);

    /// <summary>A broken show list, the warnings it must give, and the errors a request on "a1" then carries.</summary>
    public static TheoryData<string, string, string> BrokenTrees() => new()
    {
        { "[1,2]", "adv show list is null, please check", "该广告位【a1】未配置广告" },
        { "{\"advSlots\":{}}", "templates is null,please check", "该广告位【a1】未配置广告" },
        { "{\"templates\":{},\"advSlots\":7}", "advSlots is null,please check", "该广告位【a1】未配置广告" },
        {
            "{\"templates\":{\"t1\":{\"args\":[\"x\"]}},\"advSlots\":{\"a1\":{\"schemes\":[{\"tids\":[\"t1\"]}],\"subAids\":[]}}}",
            "【警告】广告模板【 t1 】缺少必配字段moduleName,或该字段格式非法",
            "该模板【t1】未初始化成功，请检查配置|该策略 所有模板都不可用"
        },
        {
            "{\"templates\":{\"t1\":{\"moduleName\":\"TestInterAd\",\"args\":\"x\"}},\"advSlots\":{\"a1\":{\"schemes\":[{\"tids\":[\"t1\"]}],\"subAids\":[]}}}",
            "【警告】广告模板【 t1 】缺少必配字段args,或该字段格式非法",
            "该模板【t1】未初始化成功，请检查配置|该策略 所有模板都不可用"
        },
        {
            "{\"templates\":{\"t1\":{\"moduleName\":\"Nope\",\"args\":[\"x\",3]}},\"advSlots\":{\"a1\":{\"schemes\":[{\"tids\":[\"t1\"]}],\"subAids\":[]}}}",
            "【警告】广告模板【 t1:x】创建广告实例对象错误",
            "该模板 所有广告对象都不可用|该策略 所有模板都不可用"
        },
        {
            "{\"templates\":{},\"advSlots\":{\"a1\":{\"subAids\":[]}}}",
            "【警告】广告位【 a1 】缺少必配字段schemes,或该字段格式非法",
            "该广告位【a1】未初始化成功，请检查配置"
        },
        {
            "{\"templates\":{},\"advSlots\":{\"a1\":{\"schemes\":[],\"subAids\":{}}}}",
            "【警告】广告位【 a1 】缺少必配字段subAids,或该字段格式非法",
            "该广告位【a1】未初始化成功，请检查配置"
        },
        {
            "{\"templates\":{},\"advSlots\":{\"a1\":{\"schemes\":[{\"tids\":\"t1\"},5],\"subAids\":[]}}}",
            "【警告】策略【 {\"tids\":\"t1\"} 】缺少必配字段tids,或该字段格式非法",
            "该广告位【a1】没有合适的策略"
        },
        {
            "{\"templates\":{},\"advSlots\":{\"a1\":{\"schemes\":[{\"tids\":[\"gone\",null]}],\"subAids\":[]}}}",
            "【警告】策略【 {\"tids\":[\"gone\",null]} 】缺少必配字段tids,或该字段格式非法",
            "该策略 所有模板都不可用"
        },
        { "{\"templates\":[],\"advSlots\":[]}", "templates is null,please check", "该广告位【a1】未配置广告" },
    };

    /// <summary>
    /// The last column of a row holds the expected errors joined by '|', in the order the item
    /// carries them. Where a template fails, its own error comes first and the scheme's "no
    /// template usable" error follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void broken_trees_are_warned_about_and_every_request_still_gets_its_answer(string tree, string warning, string errors)
    {
        using var adv = new AdvFixture();

        adv.Configure(JsonNode.Parse(tree));

        Assert.True(adv.Warned(warning), warning);
        // Assert.Single also proves that the callback ran exactly once, so a broken tree neither
        // swallows the request nor answers it twice.
        var item = Assert.Single(adv.Open("a1"));
        Assert.Equal(ItemState.fail, item.state);
        Assert.Equal(errors.Split('|'), Errors(item));
        Assert.Empty(QXAdvManager.Inst.playingADCache);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"templates\":{}}")]
    [InlineData("{\"advSlots\":{}}")]
    public void a_list_that_cannot_be_read_keeps_the_previous_tree(string tree)
    {
        using var adv = new AdvFixture(Good());
        // The unit must be told to show by itself; the success asserted below then proves that the
        // old slot, template and unit are still reachable.
        TestAd.get("x").autoShow = true;

        adv.Configure(JsonNode.Parse(tree));

        Assert.Equal(ItemState.success, Assert.Single(adv.Open("a1")).state);
    }

    [Fact]
    public void mistyped_numbers_take_their_defaults_and_texts_of_integers_count()
    {
        // Weights and load types are matched to args by their original index: 30 at index 2
        // belongs to the dropped 7, so "z" does not inherit it.
        using var adv = new AdvFixture(JsonNode.Parse("""
            {"templates":{"t1":{"moduleName":"TestInterAd","args":["x","y",7,"z"],"argWeightsData":["5",1.5,30],"loadTypes":[2,"2"]}},
             "advSlots":{"a1":{"rcd":"250","schemes":[{"tids":["t1"],"weight":"40","tidWeights":[true]},{"tids":["t1"],"weight":900},{"tids":["t1"],"weight":2.5}],"subAids":["s",12,false,null]}}}
            """)!.AsObject());
        var template = QXAdvManager.Inst.advTemplateCache["t1"];
        var slot = QXAdvManager.Inst.advSlotCache["a1"];

        Assert.Equal(["x", "y", "z"], template.args);
        Assert.Equal([100, 100, 100], template.argWeights); // "z" sits at index 3, past the weights
        // Only the number 2 is taken here; the text "2" falls back to 0, unlike the texts in rcd
        // and weight below.
        Assert.Equal([2, 0, 0], template.loadTypes);
        Assert.Equal(250, slot.rcd);
        // "40" is read as 40, while both 900 and the fraction 2.5 end up as 100.
        Assert.Equal([40, 100, 100], slot.schemes.Select(s => s.weight));
        Assert.Equal([100], slot.schemes[0].tidWeights);
        // The number 12 becomes the text "12" and then works as a slot key of its own; false and
        // null are left out.
        Assert.Equal(["s", "12"], slot.subAids);
        Assert.Same(slot, QXAdvManager.Inst.advSlotCache["12"]);
        Assert.Same(TestAd.get("x"), template.advObjectArray[0]);
    }

    [Fact]
    public void without_an_ad_list_every_request_fails_as_not_configured()
    {
        using var adv = new AdvFixture();
        // A null tree still writes the show list entry and starts the scheduler, so the request is
        // answered instead of being left waiting.
        adv.Configure(null);

        Assert.True(adv.Warned("adv show list is null, please check"));
        Assert.Equal(["该广告位【video】未配置广告"], Errors(Assert.Single(adv.Open("video"))));
    }
}
