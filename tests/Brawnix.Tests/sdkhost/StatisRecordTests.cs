/*
 * Checks how a row posted by name or number becomes a queued statistics record, and how the
 * manager's state shapes it. A row goes through StatisHost.Post or the manager, which refuses it
 * or merges it with the SDK's own fields and queues it; the tests then read it back from the
 * queue. Creating the manager already queues a start record, so new records are looked up at the
 * end or by type id. Time comes from a clock the tests advance, which makes time stamps and
 * durations exact.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

/// <summary>How records are built: the SDK's fields woven into the caller's, levels, online time, remote-parameter reports.</summary>
public class StatisRecordTests
{
    // $T time, $U device id, $V cop version, $S SDK version, $C cop channel id (values of the test configuration).
    private static List<string> Expand(IEnumerable<string> fields, string time) => fields.Select(f => f switch
    {
        "$T" => time,
        "$U" => StatisHost.Uuid,
        "$V" => "v1",
        "$S" => "2.0",
        "$C" => "ch",
        _ => f,
    }).ToList();

    private static void AssertRecord(string typeId, List<string> fields, (string TypeId, List<string> Fields) actual)
    {
        Assert.Equal(typeId, actual.TypeId);
        Assert.Equal(fields, actual.Fields);
    }

    /// <summary>
    /// Each entry gives the posted row, the type id and the merged fields. The row's first text
    /// only picks the type; the rest are the caller's fields. Time, device id and an empty text
    /// lead, then a number of caller fields that depends on the kind, then the SDK's versions. For
    /// levelStart, "12" and "0" come before $V, $S and $C, and the third caller field "0" lands
    /// after them.
    /// </summary>
    public static TheoryData<string[], string, string[]> Rows => new()
    {
        { ["commonEvent", "A", "B", "C"], "gid-7", ["$T", "$U", "", "A", "B", "C", "$V", "$S", "$C"] },
        // Caller fields beyond the last stance follow at the end.
        { ["commonEvent", "A", "B", "C", "D", "E"], "gid-7", ["$T", "$U", "", "A", "B", "C", "$V", "$S", "$C", "D", "E"] },
        {
            ["advInfo", "net", "video", "success", "fail", "", "ad1", "tag1", "", "arg", ""], "gid-3",
            ["$T", "$U", "", "net", "video", "success", "fail", "$V", "$S", "", "ad1", "tag1", "", "arg", ""]
        },
        { ["payInfo", "p1", "p2", "p3", "p4"], "gid-2", ["$T", "$U", "", "p1", "p2", "p3", "p4", "$V", "$S"] },
        { ["copRequest", "copRequest", "success"], "gid-4", ["$T", "$U", "", "copRequest", "success", "$V", "$S"] },
        { ["coinChange", "2", "1", "50", "sell", "0"], "gid-5", ["$T", "$U", "", "2", "1", "50", "sell", "$V", "$S", "$C", "0"] },
        { ["itemBuy", "", "3", "r", "0"], "gid-10", ["$T", "$U", "", "", "3", "r", "$V", "$S", "$C", "0"] },
        { ["buyAction", "r", "shop", "ok", "1"], "gid-11", ["$T", "$U", "", "r", "shop", "ok", "$V", "$S", "$C", "1"] },
        { ["videoPointEvent", "8001", "2", "0"], "gid-12", ["$T", "$U", "", "8001", "2", "$V", "$S", "$C", "0"] },
        { ["levelStart", "12", "0", "0"], "gid-8", ["$T", "$U", "", "12", "0", "$V", "$S", "$C", "0"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void each_kind_weaves_the_sdk_fields_in_at_its_stance_positions(string[] row, string typeId, string[] expected)
    {
        using var host = new StatisHost();
        // Can be read before posting, as the clock stands still until a test advances it.
        var time = StatisHost.Now;

        Assert.True(StatisHost.Post(row));

        // Takes the last record, because the manager's own start record is ahead of it in the
        // queue.
        var (gotType, fields) = StatisHost.Queued()[^1];
        Assert.Equal(typeId, gotType);
        Assert.Equal(Expand(expected, time), fields);
        // The queue on disk must match the one in memory as soon as Post returns, without a
        // separate save.
        Assert.Equal(StatisHost.Storage.cacheList, host.StoredTexts());
    }

    /// <summary>
    /// A null warning means that only the refusal is checked. startGame and onlineTime are kinds
    /// the SDK records itself and are refused from a caller. commonEvent with only "A" lacks two of
    /// its three fields, and levelComplete with "L" alone is reported as having no level name. The
    /// last row is long enough but names a level that was never started.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "startGame", "2026-01-05 09:00:00" }, null)]
    [InlineData(new[] { "onlineTime", "a", "5" }, null)]
    [InlineData(new[] { "nope", "a" }, null)]
    [InlineData(new[] { "commonEvent", "A" }, "GAME上传占位出错")]
    [InlineData(new[] { "commonEvent" }, "GAME上传占位出错")]
    [InlineData(new[] { "levelStart" }, "没有关卡名")]
    [InlineData(new[] { "levelComplete", "L" }, "没有关卡名")]
    [InlineData(new[] { "levelComplete", "L", "1", "", "", "", "", "", "0" }, "该关卡并未开始")]
    public void malformed_rows_are_refused_with_their_text_and_store_nothing(string[] row, string? warning)
    {
        using var host = new StatisHost();
        // Creates the manager up front, so its start record and its log entries are not mistaken
        // for effects of the refused row.
        _ = StatisHost.Manager;
        host.Game.Log.Clear();
        var before = StatisHost.Storage.cacheNum();

        Assert.False(StatisHost.Post(row));

        Assert.Equal(before, StatisHost.Storage.cacheNum());
        if (warning != null)
        {
            Assert.True(host.Game.Log.Contains(LogLevel.Warning, "QXSDK/Statis/QXStatisManager: " + warning));
        }

        Assert.False(host.Game.Log.Contains("数据验证成功"));
    }

    [Fact]
    public void numbered_records_accept_every_kind_and_refuse_numbers_outside_them()
    {
        using var host = new StatisHost();
        var manager = StatisHost.Manager;
        var time = StatisHost.Now;

        // The first text is the type number, so "6" yields gid-6, and the remaining texts are the
        // caller's fields.
        Assert.True(manager.postZenTally(["6", "start", "30"]));
        AssertRecord("gid-6", Expand(["$T", "$U", "", "start", "30", "$V", "$S"], time), StatisHost.Queued()[^1]);
        Assert.False(manager.postZenTally(["13", "a", "b", "c"]));
        Assert.False(manager.postZenTally(["0", "a"]));
        Assert.False(manager.postZenTally(["x"]));
        // The enum does not count like the type numbers: its value 12 is refused as a type,
        // although records of type gid-12 exist.
        Assert.False(manager.postZentallyWithType((QXStatisReportType)12, ["a", "b", "c"]));
        // One entry for each of the four refusals above, including the text "x" that is no number.
        Assert.Equal(4, host.Game.Log.Count("QXStatisReportType type错误"));
    }

    [Fact]
    public void the_start_record_carries_the_process_start_and_the_channel_description()
    {
        using var host = new StatisHost();
        // The description must be filled in before the manager is first used, because creating the
        // manager builds the start record from it at once.
        var info = QXChannelInfo.channelInfo;
        info.appName = "demo";
        info.osVersionMessage = "os 1";
        info.equipmentModel = "model 2";
        QXStatisManager.deviceUniqueIdentifier = "dev-3";
        var time = StatisHost.Now;

        var manager = StatisHost.Manager;

        Assert.Equal(time, manager.gameStartTimeFormattedStr);
        // Assert.Single also shows that creation queues nothing besides the start record.
        var (typeId, fields) = Assert.Single(StatisHost.Queued());
        Assert.Equal("gid-1", typeId);
        Assert.Equal(
            [time, StatisHost.Uuid, "", "dev-3", "", "Brawnix", "g1", "", "ch", "v1", "os 1", "gameStart", "", "2.0", "model 2", "", "demo"],
            fields);
        Assert.True(host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: QXStatisManager Init"));
        manager.startWork();
        Assert.True(host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: QXStatisManager startWork:True"));
    }

    [Fact]
    public void a_pause_closes_the_online_period_and_pauses_each_level_which_then_restarts_its_clock_on_resume()
    {
        using var host = new StatisHost();
        var dispatcher = QXSDKEventDispatcher.getInstance();
        var manager = StatisHost.Manager;
        // The last field, "1", is remembered for the level and comes back in the pause record the
        // SDK builds by itself.
        Assert.True(StatisHost.Post("levelStart", "L", "0", "1"));
        // A level that is already running cannot be started again, and its first start time stays
        // in force.
        Assert.False(StatisHost.Post("levelStart", "L", "0", "1"));
        Assert.True(host.Game.Log.Contains(LogLevel.Warning, "该关卡已经开始"));

        // The fraction is dropped from the reports: 20.4 s appears as "20" in both the online
        // record and the level record.
        host.Game.Host.Clock.AdvanceSeconds(20.4);
        var pauseTime = StatisHost.Now;
        dispatcher.dispatchEvent("/sdk/onGamePause");
        // The repeated pause must add nothing. The two Assert.Single calls below would fail on a
        // second online or level record.
        dispatcher.dispatchEvent("/sdk/onGamePause");

        var online = Assert.Single(StatisHost.Queued(), r => r.TypeId == "gid-6");
        Assert.Equal(Expand(["$T", "$U", "", manager.gameStartTimeFormattedStr, "20", "$V", "$S"], pauseTime), online.Fields);
        var paused = Assert.Single(StatisHost.Queued(), r => r.TypeId == "gid-9");
        // The SDK fills in the caller's eight fields here: the level, "pause", five empty texts
        // and the remembered "1". The duration follows them.
        Assert.Equal(Expand(["$T", "$U", "", "L", "pause", "", "", "", "", "", "1", "20", "$V", "$S", "$C"], pauseTime), paused.Fields);
        // A pause leaves the level open so that it can be completed after the resume.
        Assert.True(manager.levelStartMsgList.ContainsKey("L"));

        // Time in the background must not count. The level clock restarts at the resume, so the
        // completion reports 5 s and not 305 or 325.
        host.Game.Host.Clock.AdvanceSeconds(300);
        dispatcher.dispatchEvent("/sdk/onGameResume");
        host.Game.Host.Clock.AdvanceSeconds(5);
        var endTime = StatisHost.Now;
        // Any caller field after the eighth goes behind the SDK's fields, which is why "g" ends
        // the record while the duration sits before the versions.
        Assert.True(StatisHost.Post("levelComplete", "L", "1", "0", "0", "0", "0", "0", "0", "g"));

        var done = StatisHost.Queued().Where(r => r.TypeId == "gid-9").Select(r => r.Fields).Last();
        Assert.Equal(Expand(["$T", "$U", "", "L", "1", "0", "0", "0", "0", "0", "0", "5", "$V", "$S", "$C", "g"], endTime), done);
        // A real result closes the level, so the same completion posted again is refused.
        Assert.False(manager.levelStartMsgList.ContainsKey("L"));
        Assert.False(StatisHost.Post("levelComplete", "L", "1", "0", "0", "0", "0", "0", "0", "g"));
        Assert.True(host.Game.Log.Contains(LogLevel.Warning, "该关卡并未开始"));

        // The second online period starts at the resume (5 s + 7 s).
        host.Game.Host.Clock.AdvanceSeconds(7);
        dispatcher.dispatchEvent("/sdk/onGamePause");
        Assert.Equal("12", StatisHost.Queued().Last(r => r.TypeId == "gid-6").Fields[4]);
    }

    /// <summary>
    /// 1000 s is still reported as it is, while 1200 s is too long. The negative case sets the
    /// clock back and must not give a negative duration.
    /// </summary>
    [Theory]
    [InlineData(1200, "0")]
    [InlineData(1000, "1000")]
    [InlineData(-30, "0")]
    public void a_level_duration_outside_0_to_1000_s_reports_0(double seconds, string duration)
    {
        using var host = new StatisHost();
        Assert.True(StatisHost.Post("levelStart", "L", "0", "0"));
        host.Game.Host.Clock.AdvanceSeconds(seconds);

        Assert.True(StatisHost.Post("levelComplete", "L", "pause", "", "", "", "", "", "0"));

        // Index 11 is the duration: three leading SDK fields plus the caller's eight come before
        // it.
        Assert.Equal(duration, StatisHost.Queued()[^1].Fields[11]);
        // A pause posted as a row keeps the level open, just like one caused by the pause event.
        Assert.True(StatisHost.Manager.levelStartMsgList.ContainsKey("L"));
    }

    [Fact]
    public void an_online_period_longer_than_a_day_reports_0()
    {
        using var host = new StatisHost();
        _ = StatisHost.Manager;
        // One second more than a day, which has 24 * 3600 = 86400 s.
        host.Game.Host.Clock.AdvanceSeconds(86401);

        QXSDKEventDispatcher.getInstance().dispatchEvent("/sdk/onGamePause");

        // Field 4 holds the seconds, after time, device id, the empty text and the start of the
        // period.
        Assert.Equal("0", StatisHost.Queued().Single(r => r.TypeId == "gid-6").Fields[4]);
    }

    [Fact]
    public void short_level_rows_still_do_their_bookkeeping_before_the_merge_refuses_them()
    {
        using var host = new StatisHost();
        var manager = StatisHost.Manager;

        // The level is noted as started before the merge counts the fields, so a refusal does not
        // undo it. The missing third field is remembered as "0".
        Assert.False(StatisHost.Post("levelStart", "L"));
        Assert.True(manager.levelStartMsgList.ContainsKey("L"));
        Assert.Equal("0", manager.level_2_isGuide["L"]);

        // The same order applies at the end: the level is closed although its record is refused.
        Assert.False(StatisHost.Post("levelComplete", "L", "1"));
        Assert.False(manager.levelStartMsgList.ContainsKey("L"));
        Assert.Equal(2, host.Game.Log.Count("GAME上传占位出错"));
        // Only the start record is left in the queue; neither refused row was stored.
        Assert.Single(StatisHost.Queued());
    }

    [Fact]
    public void remote_parameter_results_are_cut_to_120_characters_and_each_failure_text_is_reported_5_times()
    {
        using var host = new StatisHost();
        var manager = StatisHost.Manager;
        // The text has 208 characters: 200 x plus 8 for the JSON around them. The report keeps
        // only its first 120.
        var longCop = "{\"s\":\"" + new string('x', 200) + "\"}";
        var time = StatisHost.Now;

        manager.reportCopResultWithFailMsg(longCop, null);
        // Eight equal failures lead to five records, as the limit applies to each failure text
        // separately.
        for (var i = 0; i < 8; i++)
        {
            manager.reportCopResultWithFailMsg(null, "timeout");
        }

        // An empty parameter text counts as a failure just like null, and the failure text is cut
        // to 120 characters too.
        manager.reportCopResultWithFailMsg("", new string('e', 130));
        manager.reportCopResultWithFailMsg(null, null);

        var cops = StatisHost.Queued().Where(r => r.TypeId == "gid-4").Select(r => r.Fields).ToList();
        // One success, five of the eight timeouts, one long failure and one without a text make 8.
        Assert.Equal(8, cops.Count);
        Assert.Equal(Expand(["$T", "$U", "", "copRequest", "success", "$V", "$S", "", longCop[..120]], time), cops[0]);
        Assert.All(cops.Skip(1).Take(5), c => Assert.Equal(Expand(["$T", "$U", "", "copRequest", "failed", "$V", "$S", "timeout", ""], time), c));
        // Record 6 follows the success and the five timeouts; field 7 is the failure text, right
        // after the two versions.
        Assert.Equal(new string('e', 120), cops[6][7]);
        Assert.Equal(Expand(["$T", "$U", "", "copRequest", "failed", "$V", "$S", "", ""], time), cops[7]);
        // The counter goes on past the limit of 5, so it shows how often the failure happened and
        // not how often it was reported.
        Assert.Equal(8, manager.copFailMsgCountMap["timeout"]);
    }

    [Fact]
    public void with_collecting_off_records_are_checked_then_dropped_and_remote_parameters_switch_it_on_at_run_time()
    {
        using var host = new StatisHost(tweak: c => c["i_sdk_zentally_mode"] = 0);
        var manager = StatisHost.Manager;
        Assert.False(manager.isStartStatis);
        Assert.Null(manager.timer);

        // Post returns true although nothing is stored: its result tells whether the row was well
        // formed, not whether it was queued.
        Assert.True(StatisHost.Post("commonEvent", "A", "B", "C"));
        Assert.False(StatisHost.Post("commonEvent", "A"));
        Assert.Equal(0, StatisHost.Storage.cacheNum());
        Assert.Equal(2, host.Game.Log.Count("QXStatisManager 未开启"));

        // The assignment itself switches collecting on, with no frame stepped. The remote mode may
        // be the text "1" where the local configuration used a number.
        QXCop.Inst.serviceJsonData = new JsonObject { ["i_sdk_zentally_mode"] = "1", ["s_sdk_zentally_game_id"] = "g2" };
        Assert.True(manager.isStartStatis);
        Assert.True(manager.timer!.isRunning);
        Assert.True(StatisHost.Post("commonEvent", "A", "B", "C"));
        // The new game id forms the prefix at once, giving g2-7. The record posted while
        // collecting was off does not reappear.
        Assert.Equal("g2-7", Assert.Single(StatisHost.Queued()).TypeId);

        // Switching off at run time also drops the timer, which returns to null as it was at the
        // beginning.
        QXCop.Inst.serviceJsonData = new JsonObject { ["i_sdk_zentally_mode"] = "0" };
        Assert.False(manager.isStartStatis);
        Assert.Null(manager.timer);
    }

    [Fact]
    public void the_game_command_reaches_the_manager_and_names_it_does_not_accept_are_ignored()
    {
        var config = SdkHostFixture.BaseConfig();
        // The base configuration has neither setting. Mode 1 turns collecting on, and the game id
        // gives the prefix in gid-1 and gid-7.
        config["i_sdk_zentally_mode"] = 1;
        config["s_sdk_zentally_game_id"] = "gid";
        using var sdk = new SdkHostFixture(config);
        sdk.Start();
        var time = StatisHost.Now;

        sdk.Send("/c/postZentally", "[\"commonEvent\",\"A\",\"B\",\"C\"]");
        sdk.Send("/c/postZentally", "[\"startGame\",\"x\"]");
        sdk.Send("/c/postZentally", "[\"onlineTime\",\"x\",\"1\"]");
        sdk.Send("/c/postZentally", "[\"commonEvent\",\"A\"]");

        var queued = StatisHost.Queued();
        // Of the four commands only the complete commonEvent is queued, behind the start record;
        // the two reserved names and the short row leave no record.
        Assert.Equal(["gid-1", "gid-7"], queued.Select(r => r.TypeId));
        Assert.Equal(Expand(["$T", "$U", "", "A", "B", "C", "$V", "$S", "$C"], time), queued[1].Fields);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "GAME上传占位出错"));
        Assert.Empty(sdk.Answers);
    }

    [Fact]
    public void ad_events_use_the_eleven_text_row()
    {
        using var host = new StatisHost();
        var time = StatisHost.Now;

        // The helper arranges its seven arguments as an advInfo row, leaving the slots it has no
        // argument for empty. The kind "inter" is first translated to "interstitial".
        Assert.True(QXStatisManager.postAdvInfo("net", QXStatisManager.advTypeStatisName("inter"), "failed", "no fill", "ad1", "t1", "a9"));

        AssertRecord(
            "gid-3",
            Expand(["$T", "$U", "", "net", "interstitial", "failed", "no fill", "$V", "$S", "", "ad1", "t1", "", "a9", ""], time),
            StatisHost.Queued()[^1]);
        Assert.Equal(["embedded", "fullscreen", "video"], new[] { "embed", "intervideo", "video" }.Select(QXStatisManager.advTypeStatisName));
    }
}
