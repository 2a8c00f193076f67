/*
 * Exercises two statistics paths against a game started without an SDK. GameStatistics builds each
 * row as a list of strings and sends it through the bridge, where Rows reads it back, while
 * GameStatisticsHttp queues rows in _postCachedList and posts them to a server in batches. Both
 * keep state in static members and in FileRecord: the ids of one-time events for the first, the
 * unsent rows for the second. The direct uploader takes rows only after setUploadParams has
 * received a complete set of parameters.
 */
using System.Net;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.sdk;
using Brawnix.Tests.Http;

namespace Brawnix.Tests.sdk;

public sealed class GameStatisticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own game and Dispose ends it.
    /// </summary>
    private readonly AdGame game = new(withSdk: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Evaluated anew on each access: it parses what has been sent up to that moment, so a test may
    /// read it before and after an action.
    /// </summary>
    private List<List<string>> Rows => game.Sent(SDK_CMD.POST_ZENTALLY).Select(t => JsonMapper.ToObject<List<string>>(t)!).ToList();

    /// <summary>
    /// Each case pairs a call with the full row it must produce. The event name comes first and the
    /// guide flag, here "0", follows the fixed columns. Extras come last, as in "r", "0", "x"; null
    /// or empty extras add nothing. A null id becomes an empty string, the bought count -3 is
    /// written as "3", and coinChange writes "1" for an addition and "0" for a subtraction.
    /// </summary>
    public static TheoryData<Action, string[]> Layouts => new()
    {
        { () => GameStatistics.statisOnStageStart("12", "0", null), ["levelStart", "12", "0", "0"] },
        { () => GameStatistics.statisOnStageEnd("12", "0", "0", null), ["levelComplete", "12", "0", "0", "0", "0", "0", "0", "0", "0"] },
        { () => GameStatistics.statisOnItemBought(null, -3, "r", null), ["itemBuy", "", "3", "r", "0"] },
        { () => GameStatistics.statisOnAddItemAmount("2", 50, "r", ["x"]), ["coinChange", "2", "1", "50", "r", "0", "x"] },
        { () => GameStatistics.statisOnSubItemAmount("2", 5, "r", []), ["coinChange", "2", "0", "5", "r", "0"] },
        { () => GameStatistics.statisOnBuyAction("r", "shop", "ok", null), ["buyAction", "r", "shop", "ok", "0"] },
        { () => GameStatistics.statisCommonEvent("3001", "0", "0", null), ["commonEvent", "3001", "0", "0", "0"] },
        { () => GameStatistics.statisVideoPointEvent("boost", "1", null), ["videoPointEvent", "boost", "1", "0"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void each_row_has_its_layout_with_the_guide_flag_before_the_extras(Action send, string[] row)
    {
        send();
        Assert.Equal(row, Assert.Single(Rows));
        // test_data counts rows under their columns joined by "-", for example
        // "levelStart-12-0-0", so one send must leave a count of 1.
        Assert.Equal(1, GameStatistics.test_data[string.Join("-", row)]);
    }

    [Fact]
    public void rows_are_dropped_while_disabled_and_a_one_time_event_goes_out_once_for_good()
    {
        GameStatistics.enable = false;
        GameStatistics.statisCommonEvent("1", "0", "0", null);
        Assert.Empty(Rows);
        // A disabled call must not touch the counters either, so the check for sending has to come
        // before the counting.
        Assert.Empty(GameStatistics.test_data);

        GameStatistics.enable = true;
        GameStatistics.statisCommonEventOnce("1001");
        GameStatistics.statisCommonEventOnce("1001");
        Assert.Single(Rows);
        // The id is saved with the first send, which is what lets the event stay suppressed after
        // a restart.
        Assert.Equal("{\"1001\":1}", FileRecord.getData(GameStatistics.KEY_STATISTICS));

        // Imitates a restart: the ids in memory are dropped and init has to read them back from
        // the save record. The row count staying at one shows that 1001 was restored.
        GameStatistics.onceEventId.Clear();
        GameStatistics.init();
        GameStatistics.statisCommonEventOnce("1001");
        Assert.Single(Rows);
    }

    [Fact]
    public void the_direct_uploader_drops_rows_until_its_parameters_are_complete()
    {
        GameStatisticsHttp.onCommonEvent(1, "a", "b", false);
        Assert.True(game.Game.Log.Contains("统计不可用"));
        // One empty parameter, here the second, is enough to keep the uploader disabled.
        GameStatisticsHttp.setUploadParams("s", "", "u", "m");
        Assert.False(GameStatisticsHttp.enable);

        GameStatisticsHttp.setUploadParams("s", "c", "u", "m");
        Assert.True(GameStatisticsHttp.enable);
        GameStatisticsHttp.onVideoPointEvent("boost", "2", true);
        // Single also shows that the common event sent before the parameters were complete was
        // dropped, not queued for later.
        var item = Assert.Single(GameStatisticsHttp._postCachedList);
        Assert.Equal("s-12", item.typeid);
        // The first element is left out of the comparison. The event's own values therefore start
        // at index 3, which the batch test relies on to read its row numbers, and the true flag is
        // written last as "1".
        Assert.Equal(["u", "m", "boost", "2", "1.0.0", "sdk.ver", "c", "1"], item.updata![1..]);
    }

    [Fact]
    public void rows_leave_the_cache_in_batches_of_a_hundred_only_after_their_upload_succeeded()
    {
        // The server's lambda captures this variable and reads it on every request, so changing it
        // later switches the replies from 500 to 200 without a new server.
        var fail = true;
        using var server = new LocalHttpServer(_ => fail ? (500, "no") : (200, "ok"));
        GameStatisticsHttp.serverUrl = server.BaseUrl;
        game.Managers.AddComponent<QXWebRequest>();
        GameStatisticsHttp.setUploadParams("s", "c", "u", "m");
        // The eleventh row starts an upload; rows on their way stay in the cache and in the save record.
        for (var i = 0; i < 250; i++)
        {
            GameStatisticsHttp.onCommonEvent(i, "", "", false);
        }

        Assert.Equal(250, GameStatisticsHttp._postCachedList.Count);
        Assert.Equal(250, JsonMapper.ToObject<List<CachedItem>>(FileRecord.getData(GameStatisticsHttp.KEY_ARR_DATA)!)!.Count);

        // After the failed upload all 250 rows must still be there in their old order, so a
        // failure may neither remove nor requeue the batch.
        game.Game.WaitForReal(() => game.Game.Log.Contains("mega fail."));
        Assert.Equal(Enumerable.Range(0, 250).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), GameStatisticsHttp._postCachedList.Select(r => r.updata![3]));

        fail = false;
        // Remembers how many requests had already failed, so that only those made after the switch
        // are counted as batches.
        var before = server.Requests.Count;
        game.Game.WaitForReal(() => GameStatisticsHttp._postCachedList.Count == 0, frameDelta: 1.0 / 60);
        // The body is a form field: the "updata=" prefix is cut off, the rest is URL-decoded, and
        // the result is a JSON array of rows.
        var batches = server.Requests.Skip(before).Select(r => JsonMapper.ToObject<List<CachedItem>>(WebUtility.UrlDecode(r.BodyText["updata=".Length..]))!).ToList();
        // 250 rows leave as 100 + 100 + 50, oldest first: row 0 opens the first batch and row 249
        // closes the third.
        Assert.Equal([100, 100, 50], batches.Select(b => b.Count));
        Assert.Equal("0", batches[0][0].updata![3]);
        Assert.Equal("249", batches[2][^1].updata![3]);
        Assert.All(server.Requests, r => Assert.Equal("/batchdataupload", r.Target));
        Assert.Equal("[]", FileRecord.getData(GameStatisticsHttp.KEY_ARR_DATA));
    }

    [Fact]
    public void the_cache_keeps_the_newest_rows_when_uploads_keep_failing()
    {
        GameStatisticsHttp.setUploadParams("s", "c", "u", "m");
        var extra = 5;
        for (var i = 0; i < GameStatisticsHttp.MAX_CACHE_COUNT + extra; i++)
        {
            // Filling the list directly skips the trimming that onCommonEvent does, so the cache
            // can start five rows over its limit.
            GameStatisticsHttp._postCachedList.Add(new CachedItem { typeid = "s-7", updata = [i.ToString(System.Globalization.CultureInfo.InvariantCulture)] });
        }

        GameStatisticsHttp.onCommonEvent(1, "", "", false);

        Assert.Equal(GameStatisticsHttp.MAX_CACHE_COUNT, GameStatisticsHttp._postCachedList.Count);
        // The list held MAX_CACHE_COUNT + 5 rows and the call adds one, so six must go. Rows "0"
        // to "5" are the oldest, which leaves "6" in front.
        Assert.Equal("6", GameStatisticsHttp._postCachedList[0].updata![0]);
    }
}
