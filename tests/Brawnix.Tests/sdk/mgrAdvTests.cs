/*
 * Checks when an ad point may be shown and what a video request does to the game, through the
 * static calls of mgrAdv. The tests change arrays in db.cop_db, call mgrAdv.hotfixCop where the
 * point settings must be rebuilt from them, then ask checkActive or dispatchAdv. No SDK answers,
 * so the tests play its part: game.Sent returns the outgoing messages and game.Answer hands in a
 * result. The state behind these calls is static, so each test starts its own AdGame and disposes
 * it.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;
using SdkStruct;

namespace Brawnix.Tests.sdk;

/// <summary>Ad points with no SDK behind the bridge: the test answers for it.</summary>
public sealed class mgrAdvTests : IDisposable
{
    /// <summary>
    /// Set in beforeStart so that the values are in place when the game starts, without a hotfixCop
    /// call. Ratios of 100 let points pass the probability check, so the results do not depend on
    /// chance.
    /// </summary>
    private readonly AdGame game = new(withSdk: false, beforeStart: () =>
    {
        db.cop_db.ad_banner_switchs = [1];
        db.cop_db.ad_banner_ratios = Enumerable.Repeat(100, 82).ToArray();
        db.cop_db.ad_interstitial_switchs = [1, 2];
        db.cop_db.ad_interstitial_ratios = Enumerable.Repeat(100, 82).ToArray();
        db.cop_db.ad_inst_cd = 30;
    });

    public void Dispose() => game.Dispose();

    public static TheoryData<string, string, string> OneCheckAtATime => new()
    {
        { "switch off", "banner_main", "banner广告没有开启" },
        { "probability 0", "auto_click", "广告概率无效" },
        { "point cool-down", "auto_click", "广告点CD中" },
        { "type cool-down", "inter_upgrade_close", "广告无次数或广告类型CD中" },
        { "lifetime count", "auto_click", "广告点无次数" },
    };

    [Theory]
    [MemberData(nameof(OneCheckAtATime))]
    public void each_check_alone_refuses_an_otherwise_eligible_point(string check, string point, string message)
    {
        // Proves the point eligible first, so that the later refusal can only come from the change
        // made in the switch.
        Assert.True(mgrAdv.checkActive(point, false));

        switch (check)
        {
            case "switch off":
                // No hotfixCop follows, yet the point must refuse: the switches are read at the
                // time of the check, not from rebuilt point settings.
                db.cop_db.ad_banner_switchs = [];
                break;
            case "probability 0":
                db.cop_db.ad_video_ratios = new int[22];
                mgrAdv.hotfixCop();
                break;
            case "point cool-down":
                db.cop_db.ad_video_cds = cell(5, 30);
                mgrAdv.hotfixCop();
                Assert.True(mgrAdv.dispatchAdv(point, null, false, false));
                // Code 0 ends the request as a failure, and the point must still refuse: a failed
                // video does not give back the cool-down its request started.
                game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = 0, userData = userData(point) });
                break;
            case "type cool-down":
                // Dispatches a different interstitial point from the one under test, since the 30
                // s of ad_inst_cd hold for the whole type.
                Assert.True(mgrAdv.dispatchAdv("inter_battle_result", null, false, false));
                break;
            case "lifetime count":
                db.cop_db.ad_video_counts = cell(5, 2);
                mgrAdv.hotfixCop();
                // With a limit of 2, the first request succeeds (count 1), the second fails (still
                // 1), so the third is let through and brings the count to 2. After that the point
                // refuses.
                for (var i = 0; i < 3; i++)
                {
                    Assert.True(mgrAdv.dispatchAdv(point, null, false, false));
                    game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = i == 1 ? 0 : 1, userData = userData(point) });
                }

                Assert.Equal(2, mgrAdv.getCount(point));
                break;
        }

        Assert.False(mgrAdv.checkActive(point, false));
        Assert.True(game.Game.Log.Contains(message), check);
        Assert.False(mgrAdv.dispatchAdv(point, null, false, false));
    }

    [Fact]
    public void cool_downs_start_at_the_request_and_elapse_with_game_time()
    {
        db.cop_db.ad_video_cds = cell(5, 30);
        mgrAdv.hotfixCop();
        // No result is answered, so the cool-down must run from the request itself. The other
        // point stays eligible because the 30 sits in the cell of auto_click alone.
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, true, false));
        Assert.False(mgrAdv.checkActive("auto_click", false));
        Assert.True(mgrAdv.checkActive("double_muscle", false));

        game.Game.RunFor(30.1);
        Assert.True(mgrAdv.checkActive("auto_click", false));
    }

    [Fact]
    public void a_banner_switch_found_at_a_position_takes_the_ratio_of_that_position()
    {
        // banner_skin has copIndex 2: it is switched on by the value 3, and reads the ratio where 3 sits.
        db.cop_db.ad_banner_switchs = [3];
        db.cop_db.ad_banner_ratios = [100, 0, 0];
        mgrAdv.hotfixCop();
        Assert.True(mgrAdv.checkActive("banner_skin", false));

        // The value 3 still sits at position 0, whose ratio is now 0. Reading by copIndex 2 would
        // give 100 and pass, so the refusal proves that the position counts.
        db.cop_db.ad_banner_ratios = [0, 100, 100];
        mgrAdv.hotfixCop();
        Assert.False(mgrAdv.checkActive("banner_skin", false));
        Assert.True(game.Game.Log.Contains("广告概率无效"));
    }

    [Fact]
    public void a_video_request_sends_the_point_and_pauses_clocks_and_music_until_its_result()
    {
        mItem.Inst!.subItem(ITEM_ID.AD_AUTO_CLICK, 1, -1);
        Assert.True(mgrAdv.dispatchAdv("auto_click", "p", false, false));

        var sent = Assert.Single(game.Sent(SDK_CMD.OPEN_ADV));
        // userData is JSON text inside the JSON message, hence the doubled escapes. The result
        // carries the same text back, which names the point it belongs to.
        Assert.Equal("{\"advId\":\"auto_click\",\"userData\":\"{\\\"advName\\\":\\\"auto_click\\\",\\\"param\\\":\\\"p\\\",\\\"bClick\\\":false}\",\"tag\":\"boost\"}", sent);
        Assert.True(game.ClocksPaused);
        Assert.False(game.MusicPlaying);
        Assert.Equal(["videoPointEvent", "boost", "2", "0"], lastRow());

        game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = 1, userData = userData("auto_click", "p") });

        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);
        Assert.Equal(["auto_click"], game.Names(EventName.ADV_SHOW_SUC));
        Assert.Equal([true, false], game.Events.Where(e => e.Name == EventName.SDK_VIDEO_VISIBLE).Select(e => (bool)e.Data!));
        Assert.Equal("{\"auto_click\":1}", FileRecord.getData(mgrAdv.KEY_ADV_DATA));
    }

    [Fact]
    public void a_failed_video_raises_its_failure_toasts_and_resumes_without_counting()
    {
        mItem.Inst!.subItem(ITEM_ID.AD_AUTO_CLICK, 1, -1);
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, false, false));

        game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = 0, userData = userData("auto_click") });

        Assert.Equal(["auto_click"], game.Names(EventName.ADV_SHOW_FAIL));
        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));
        Assert.Contains((EventName.UI_SHOW_TIP, (object?)mgrAdv.DEFAULT_FAIL_TIP), game.Events);
        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);
        Assert.Equal(0, mgrAdv.getCount("auto_click"));
    }

    [Fact]
    public void an_unknown_result_code_raises_no_ad_event_but_resumes_the_clocks_and_the_music()
    {
        mItem.Inst!.subItem(ITEM_ID.AD_AUTO_CLICK, 1, -1);
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, false, false));
        Assert.True(game.ClocksPaused);

        // Code 2 is neither success (1) nor failure (0). The clocks and the music must come back
        // all the same, or the game would stay frozen.
        game.Answer(SDK_CMD.OPEN_ADV_RESULT, new R_openAdvResult { code = 2, userData = userData("auto_click") });

        Assert.True(game.Game.Log.Contains("广告未知code:2"));
        Assert.DoesNotContain(game.EventNames, n => n is EventName.ADV_SHOW_SUC or EventName.ADV_SHOW_FAIL);
        Assert.False(game.ClocksPaused);
        Assert.True(game.MusicPlaying);
        Assert.False(mgrAdv.bSoundPaused);
        Assert.Equal(0, mgrAdv.getCount("auto_click"));
    }

    [Fact]
    public void stored_counts_are_read_back_and_a_damaged_value_starts_empty()
    {
        FileRecord.setData(mgrAdv.KEY_ADV_DATA, "{\"auto_click\":3}");
        game.Managers.AddComponent<mgrAdv>();
        Assert.Equal(3, mgrAdv.getCount("auto_click"));

        // Valid JSON, but a list and not an object of counts, so the new manager starts from zero
        // instead of failing.
        FileRecord.setData(mgrAdv.KEY_ADV_DATA, "[1,2]");
        game.Managers.AddComponent<mgrAdv>();
        Assert.Equal(0, mgrAdv.getCount("auto_click"));
    }

    /// <summary>
    /// Builds a 22-entry array with one value set. Index 5 is the cell that auto_click reads, which
    /// lets a test limit that point alone.
    /// </summary>
    private static int[] cell(int index, int value)
    {
        var a = new int[22];
        a[index] = value;
        return a;
    }

    /// <summary>
    /// Builds the text that the answer must carry, as advName tells mgrAdv which point the result
    /// is for.
    /// </summary>
    private static string userData(string advName, string? param = null) =>
        Brawnix.Engine.Json.JsonMapper.ToJson(new AdvUserData { advName = advName, param = param });

    private List<string> lastRow() =>
        Brawnix.Engine.Json.JsonMapper.ToObject<List<string>>(game.Sent(SDK_CMD.POST_ZENTALLY)[^1])!;
}

/// <summary>
/// Starts with zero ratios, which refuse a video outside debug mode, so an accepted request here is
/// owed to DEBUG_MODE. Nothing goes to the bridge; the success comes from game time alone.
/// </summary>
public sealed class mgrAdvDebugTests : IDisposable
{
    private readonly AdGame game = new(withSdk: false, beforeStart: () => db.cop_db.ad_video_ratios = new int[22]);

    public void Dispose() => game.Dispose();

    [Fact]
    public void in_debug_mode_videos_are_always_eligible_and_answered_locally_a_second_later()
    {
        build_config.DEBUG_MODE = true;
        Assert.True(mgrAdv.dispatchAdv("auto_click", null, false, false));
        Assert.Empty(game.Sent(SDK_CMD.OPEN_ADV));

        // 0.9 s and then 1.1 s in total lie on both sides of the one-second delay.
        game.Game.RunFor(0.9);
        Assert.Empty(game.Names(EventName.ADV_SHOW_SUC));
        game.Game.RunFor(0.2);
        Assert.Equal(["auto_click"], game.Names(EventName.ADV_SHOW_SUC));
        Assert.Contains((EventName.UI_SHOW_TIP, (object?)mgrAdv.DEBUG_THANKS_TIP), game.Events);
    }
}
