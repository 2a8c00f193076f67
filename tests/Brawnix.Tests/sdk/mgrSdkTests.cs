/*
 * Covers how mgrSdk and mgrVideoRecorder handle traffic with the platform bridge: remote
 * parameters, channel information, gift codes, paid orders, shortcuts and clip sharing. The tests
 * act as the bridge, either calling a handler directly or delivering a reply with game.Answer, and
 * read the outgoing JSON with game.Sent. Effects show in db.cop_db, item amounts, stored values
 * and the event log, which is cleared first where exact events are compared. Replies may be
 * loosely typed or malformed, and such a reply must end in a tip or a log entry, not in an
 * exception.
 */
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;
using Brawnix.sdk;
using SdkStruct;

namespace Brawnix.Tests.sdk;

public sealed class mgrSdkTests : IDisposable
{
    private readonly AdGame game = new(withSdk: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Built from the event log on each read, in the order raised, so comparing the whole list also
    /// catches a repeated tip.
    /// </summary>
    private List<object?> Tips => game.Events.Where(e => e.Name == EventName.UI_SHOW_TIP).Select(e => e.Data).ToList();

    [Fact]
    public void remote_parameters_are_converted_by_field_type_then_the_ad_cells_are_rebuilt_and_the_change_announced()
    {
        var before = db.cop_db.isShareEnabled;
        game.Events.Clear();

        // Values take the type of their field: "10;20;x" becomes 10, 20 and 0 for the unreadable
        // part, empty text gives an empty array, "abc" gives 0 in a number field, and the number 5
        // becomes text. "yes" in a bool field is logged and leaves the old value, and not_a_field
        // is passed over. Neither stops the rest from being applied.
        mgrSdk.hotfixCop_V6("""
            {"ad_inst_cd":"30","ad_video_cds":"10;20;x","ad_video_counts":"","native_insert_mode":"abc",
             "b_word_continue_close_ui":1,"url_notice":5,"isShareEnabled":"yes","isThirdExit":true,"not_a_field":"1"}
            """);

        Assert.Equal(30f, db.cop_db.ad_inst_cd);
        Assert.Equal([10, 20, 0], db.cop_db.ad_video_cds);
        Assert.Empty(db.cop_db.ad_video_counts);
        Assert.Equal(0, db.cop_db.native_insert_mode);
        Assert.Equal(1, db.cop_db.b_word_continue_close_ui);
        Assert.Equal("5", db.cop_db.url_notice);
        Assert.True(db.cop_db.isThirdExit);
        Assert.Equal(before, db.cop_db.isShareEnabled);
        Assert.True(game.Game.Log.Contains("解析cop字段[isShareEnabled]失败"));

        // The cells follow at once: point cool-downs from the array, the interstitial type cool-down.
        Assert.Equal(20f, mgrAdv.advPointCnf["upgrade_lifting_income"].deltaTime);
        Assert.Equal(30f, mgrAdv.advCnf[AdvType.interstitial].deltaTime);
        // One event for the whole text, not one per field, even though a field failed.
        Assert.Equal([EventName.SDK_COP_CHANGED], game.EventNames);
    }

    /// <summary>
    /// Empty text is passed over silently, while a list, a repeated key and lone surrogate escapes
    /// are logged. In the last two cases ad_inst_cd comes before the bad part and must still not be
    /// applied: the text counts as a whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("[1,2]", true)]
    [InlineData("{\"a\":1,\"a\":2}", true)]
    [InlineData("{\"ad_inst_cd\":\"30\",\"b\\udfffx\":5}", true)]
    [InlineData("{\"ad_inst_cd\":\"30\",\"b\":\"\\ud800\"}", true)]
    public void text_that_is_no_object_applies_nothing_but_still_rebuilds_and_announces(string text, bool logged)
    {
        // Set without hotfixCop, so a 7 in advCnf later proves that the rebuild ran, while a 30
        // would show a half-applied text.
        db.cop_db.ad_inst_cd = 7;
        game.Events.Clear();

        mgrSdk.hotfixCop_V6(text);

        Assert.Equal(7f, mgrAdv.advCnf[AdvType.interstitial].deltaTime);
        Assert.Equal([EventName.SDK_COP_CHANGED], game.EventNames);
        Assert.Equal(logged, game.Game.Log.Contains("hot fix cop ["));
    }

    [Fact]
    public void the_channel_information_sets_flags_channel_and_id_and_applies_its_parameters()
    {
        // copInfo is itself JSON text with remote parameters. appName ends up in h5_channel in
        // lower case, so Desktop is read back as desktop.
        mgrSdk.onChannelInfoResult_V6(new R_channelInfoResult
        {
            isShareEnabled = true,
            isSupportRecordShare = true,
            ageLevelInfo = "8+",
            appName = "Desktop",
            uuid = "u-9",
            copInfo = "{\"some_function\":\"1;0\"}",
        });

        Assert.True(mgrSdk.isChnResult);
        Assert.Equal(("desktop", "u-9", "8+"), (mgrSdk.h5_channel, mgrSdk.uuid, db.cop_db.ageLevelInfo));
        Assert.True(mgrSdk.canShare());
        Assert.True(mgrVideoRecorder.isCopOpenVideoRecord());
    }

    [Fact]
    public void a_gift_code_answer_grants_each_listed_item_once_and_reports_them()
    {
        var granted = new List<List<ItemInfo>>();
        QXEventDispatcher.RegisterCommonEvent(EventName.SDK_USE_CDK_SUC, d => granted.Add((List<ItemInfo>)d!));
        var money = mItem.Inst!.getItemAmount(ITEM_ID.COIN, false);
        var diamonds = mItem.Inst.getItemAmount(ITEM_ID.DIAMOND, false);
        // uuid has to be set before sendCDK, which puts it into the request as userId.
        mgrSdk.uuid = "u-1";
        mgrSdk.sendCDK("GIFT");
        Assert.Equal("{\"userId\":\"u-1\",\"cdkStr\":\"GIFT\",\"channelId\":\"0\"}", Assert.Single(game.Sent(SDK_CMD.USE_CDKEY)));

        // Counts arrive both as a number and as text. goodsid 2 is the coin and 1 the diamond, so
        // coins rise by 500 and diamonds by 3.
        game.Answer(SDK_CMD.USE_CDKEY_RESULT, JsonNode.Parse("""{"code":"1","data":[{"goodsid":"2","count":500},{"goodsid":"1","count":"3"}]}""")!);

        Assert.Equal(money + 500, mItem.Inst.getItemAmount(ITEM_ID.COIN, false));
        Assert.Equal(diamonds + 3, mItem.Inst.getItemAmount(ITEM_ID.DIAMOND, false));
        var list = Assert.Single(granted);
        Assert.Equal([("2", 500), ("1", 3)], list.Select(i => (i.itemId, i.count)));
        Assert.Equal([mgrSdk.CDK_SUC_TIP], Tips);
    }

    /// <summary>
    /// Text in data is shown as the reason. Code 0 grants nothing even though goods are listed, and
    /// falls back to the default tip. JsonNode.Parse returns null for the text null, so the last
    /// case hands over a null answer.
    /// </summary>
    [Theory]
    [InlineData("""{"code":-1,"data":"兑换码已过期"}""", "兑换码已过期")]
    [InlineData("""{"code":"0","data":[{"goodsid":"2","count":500}]}""", mgrSdk.CDK_FAIL_TIP)]
    [InlineData("null", mgrSdk.CDK_FAIL_TIP)]
    public void a_refused_gift_code_grants_nothing_and_says_why(string answer, string tip)
    {
        var money = mItem.Inst!.getItemAmount(ITEM_ID.COIN, false);

        game.Answer(SDK_CMD.USE_CDKEY_RESULT, JsonNode.Parse(answer)!);

        Assert.Equal(money, mItem.Inst.getItemAmount(ITEM_ID.COIN, false));
        Assert.Equal([tip], Tips);
    }

    /// <summary>
    /// A list or a bare text in place of the object counts as a refusal. Inside an accepted answer
    /// the entries 7 and null are skipped, and the 5 coins after them are still granted.
    /// </summary>
    [Theory]
    [InlineData("""[{"code":"1","data":[{"goodsid":"2","count":5}]}]""", mgrSdk.CDK_FAIL_TIP, 0)]
    [InlineData("\"1\"", mgrSdk.CDK_FAIL_TIP, 0)]
    [InlineData("""{"code":"1","data":[7,null,{"goodsid":"2","count":5}]}""", mgrSdk.CDK_SUC_TIP, 5)]
    public void a_gift_code_answer_of_another_shape_is_answered_without_a_handler_failure(string answer, string tip, double gained)
    {
        var money = mItem.Inst!.getItemAmount(ITEM_ID.COIN, false);

        game.Answer(SDK_CMD.USE_CDKEY_RESULT, JsonNode.Parse(answer)!);

        Assert.Equal(money + gained, mItem.Inst.getItemAmount(ITEM_ID.COIN, false));
        Assert.Equal([tip], Tips);
    }

    [Fact]
    public void an_empty_gift_code_is_not_sent()
    {
        mgrSdk.sendCDK("");
        Assert.Empty(game.Sent(SDK_CMD.USE_CDKEY));
        Assert.Equal([mgrSdk.CDK_EMPTY_TIP], Tips);
    }

    [Fact]
    public void an_order_reported_at_start_is_held_until_the_game_is_ready_and_later_ones_go_at_once()
    {
        var paid = new List<object?>();
        QXEventDispatcher.RegisterCommonEvent(EventName.SDK_PAY_GOODS_SUC, paid.Add);

        // These arrive before startAllLaterMsg: the orders with code 1 are held in sequence, and
        // the refused one is dropped.
        game.Answer(SDK_CMD.PRE_PAY_RESULT, new R_PrePayResult { code = 1, userData = "first" });
        game.Answer(SDK_CMD.PRE_PAY_RESULT, new R_PrePayResult { code = 0, userData = "refused" });
        game.Answer(SDK_CMD.PRE_PAY_RESULT, new R_PrePayResult { code = 1, userData = "second" });
        Assert.Empty(paid);

        mgrSdk.startAllLaterMsg();
        Assert.Equal(["first", "second"], paid);

        game.Answer(SDK_CMD.PRE_PAY_RESULT, new R_PrePayResult { code = 1, userData = "third" });
        // The second call shows that held orders are not raised again, which would announce a
        // purchase twice.
        mgrSdk.startAllLaterMsg();
        Assert.Equal(["first", "second", "third"], paid);
    }

    /// <summary>
    /// Codes 1 and 2 both count as success. Code 0 shows a tip but sets no flag and raises no
    /// event.
    /// </summary>
    [Theory]
    [InlineData(1, true, "添加桌面成功~")]
    [InlineData(2, true, "添加桌面成功~")]
    [InlineData(0, false, "添加桌面失败~")]
    public void a_shortcut_result_is_remembered_only_on_success(int code, bool installed, string tip)
    {
        var done = new List<object?>();
        QXEventDispatcher.RegisterCommonEvent(EventName.SDK_INSTALL_SHORTCUT_SUC, done.Add);
        game.Answer(SDK_CMD.INSTALL_SHORTCUT_RESULT, new R_installShortcutResult { code = code, userData = "u" });

        Assert.Equal(installed, mgrSdk.isInstallShortcut());
        Assert.Equal([tip], Tips);
        Assert.Equal(installed ? ["u"] : [], done);
    }

    [Fact]
    public void sharing_a_clip_needs_a_finished_recording_of_five_seconds()
    {
        // Record support is set before the component is added, and one step lets the recorder
        // start up before it is used.
        db.cop_db.isSupportRecordShare = true;
        game.Managers.AddComponent<mgrVideoRecorder>();
        game.Game.Step();
        mgrVideoRecorder.startRecordGameVideo();
        game.Game.RunFor(4.05);
        mgrVideoRecorder.stopRecordGameVideo();
        // 4.05 s count as 4 whole seconds, under the 5 needed, so the share below is refused
        // without a message.
        Assert.Equal(4, mgrVideoRecorder.lastRecordVideoTime);

        mgrSdk.shareVideo("", "");
        Assert.Empty(game.Sent(SDK_CMD.SHARE_GAME_VIDEO));
        Assert.Equal(["视频分享失败"], Tips);

        mgrVideoRecorder.startRecordGameVideo();
        // The test does not call stop here: the recorder ends by itself at 60 s and sends its own
        // stop message, although durationTime says 120.
        game.Game.RunFor(70);
        Assert.Equal((RECORD_STATUS.RECORD_FINISH, 60, false), (mgrVideoRecorder.recordStatus, mgrVideoRecorder.lastRecordVideoTime, mgrVideoRecorder.isStartRecording));
        Assert.Equal(
            ["{\"action\":\"start\",\"durationTime\":120}", "{\"action\":\"stop\",\"durationTime\":120}", "{\"action\":\"start\",\"durationTime\":120}", "{\"action\":\"stop\",\"durationTime\":120}"],
            game.Sent(SDK_CMD.RECORDER_GAME_VIDEO));

        mgrSdk.shareVideo("u", "t");
        Assert.Equal("{\"userData\":\"u\",\"videoTag\":\"t\"}", Assert.Single(game.Sent(SDK_CMD.SHARE_GAME_VIDEO)));
        // Sharing uses up the clip, and the recorder goes back to its ready state.
        Assert.Equal(RECORD_STATUS.PRE_RECORD, mgrVideoRecorder.recordStatus);
    }

    [Fact]
    public void without_record_support_the_recorder_stays_ready_and_sends_nothing()
    {
        db.cop_db.isSupportRecordShare = false;
        game.Managers.AddComponent<mgrVideoRecorder>();
        game.Game.Step();

        mgrVideoRecorder.startRecordGameVideo();
        game.Game.RunFor(2);
        mgrVideoRecorder.stopRecordGameVideo();

        Assert.Equal(RECORD_STATUS.PRE_RECORD, mgrVideoRecorder.recordStatus);
        Assert.Empty(game.Sent(SDK_CMD.RECORDER_GAME_VIDEO));
        Assert.Equal("1", FileRecord.getData(mgrVideoRecorder.RECORD_VIDEO_KEY));
    }
}
