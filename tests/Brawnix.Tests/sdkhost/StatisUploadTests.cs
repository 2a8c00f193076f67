/*
 * Drives the statistics manager and its stored queue against a local HTTP server and checks what
 * arrives, in what order, and what stays on disk. A test sets up server and host first, then reads
 * StatisHost.Manager, because the first read creates the manager, queues a start record when
 * collecting is on, and begins an upload. Later uploads come from a timer in game time or from the
 * pause event. A record stays in the queue and in its files while in flight and leaves only when
 * the server answers with success, so the tests compare cacheList, inFlightCount and StoredTexts
 * at each stage.
 */
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;
using Brawnix.Tests.Http;

namespace Brawnix.Tests.sdkhost;

/// <summary>Uploads to a real collection server on 127.0.0.1: batching, scrambling, failures, restarts, the queue bound.</summary>
public class StatisUploadTests
{
    private const string UploadPath = "/batchdataupload";

    /// <summary>
    /// Builds a record as the text the queue holds. The queue is an array of strings, each itself
    /// JSON, so a record gets escaped once more when Seed writes it to the file.
    /// </summary>
    private static string Record(string id) => "{\"typeid\":\"gid-7\",\"updata\":[\"" + id + "\"]}";

    /// <summary>
    /// Writes the array file as an earlier run would have left it. It has to run before the first
    /// use of StatisHost.Storage or Manager, since the storage reads its files when it is created.
    /// Elements are plain JSON nodes so that a test can mix in ones that are not records.
    /// </summary>
    private static void Seed(StatisHost host, params JsonNode?[] elements)
    {
        Directory.CreateDirectory(host.QXSdkDir);
        File.WriteAllText(host.StorageFile, new JsonArray(elements).ToJsonString());
    }

    [Fact]
    public void records_go_out_oldest_first_in_batches_of_at_most_100_one_per_tick_scrambled()
    {
        using var server = new LocalHttpServer(_ => (200, "ok"));
        using var host = new StatisHost(server.BaseUrl + UploadPath);
        _ = StatisHost.Manager;
        // Lets the start record's upload finish first, so that request 0 holds it alone and the
        // batches counted below contain only the 250 posts.
        host.WaitFor(() => StatisHost.Storage.cacheNum() == 0);
        Assert.True(host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: 加密上报成功"));
        for (var i = 0; i < 250; i++)
        {
            StatisHost.Post("commonEvent", "e" + i, "B", "C");
        }

        // Kept for comparison after the queue has drained, so this relies on cacheList handing out
        // a snapshot and not the live list. The single request seen next shows that posting alone
        // sends nothing.
        var queued = StatisHost.Storage.cacheList;
        Assert.Single(server.Requests);
        for (var tick = 0; tick < 3; tick++)
        {
            // 5.2 seconds of game time is enough for one timer tick. Waiting for the flight to end
            // before the next round keeps it to one batch per tick: 250 records go as 100, 100 and
            // 50.
            Assert.True(host.Game.RunUntil(() => StatisHost.Storage.inFlightCount > 0, 5.2));
            host.WaitFor(() => StatisHost.Storage.inFlightCount == 0);
        }

        var uploads = server.Requests.Skip(1).ToList();
        Assert.Equal([100, 100, 50], uploads.Select(u => CollectedBatches.Records(u).Count));
        Assert.Equal(queued, uploads.SelectMany(CollectedBatches.Records));
        Assert.All(uploads, u =>
        {
            Assert.Equal(("POST", UploadPath), (u.Method, u.Target));
            Assert.Equal("application/octet-stream", u.Headers["Content-Type"]);
            Assert.Equal("1", u.Headers["isEncrypt"]);
            // An unscrambled body would be a JSON array and start with '['. The XOR key is never
            // zero, so the first byte has to differ.
            Assert.NotEqual('[', (char)u.Body[0]);
        });
        Assert.Equal(0, StatisHost.Storage.cacheNum());
        Assert.Equal([], host.StoredTexts());
        Assert.True(host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: postString:[" + queued[0] + ","));
    }

    [Theory]
    [InlineData(500, "", false)]
    [InlineData(404, "not here", false)]
    [InlineData(0, "", false)] // down: the port refuses connections
    [InlineData(200, "<html>garbage\u0001", true)] // the answer is not read
    public void a_failed_upload_keeps_its_records_behind_the_newer_ones_and_a_later_upload_delivers_them(int status, string body, bool delivered)
    {
        // The handler reads this captured variable on each request, so assigning it later changes
        // the server's answer without restarting the host.
        var answer = (Status: status, Body: body);
        using var server = new LocalHttpServer(_ => answer);
        if (status == 0)
        {
            server.Stop();
        }

        using var host = new StatisHost(server.BaseUrl + UploadPath);
        _ = StatisHost.Manager;
        var startRecord = Assert.Single(StatisHost.Storage.cacheList);
        StatisHost.Post("commonEvent", "A", "B", "C");
        // Index 1, because the start record is still listed at index 0 while its upload is under
        // way.
        var newer = StatisHost.Storage.cacheList[1];
        host.WaitFor(() => StatisHost.Storage.inFlightCount == 0);
        if (delivered)
        {
            Assert.True(host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: 加密上报成功"));
            Assert.Equal([newer], StatisHost.Storage.cacheList);
            Assert.Equal([newer], host.StoredTexts());
            return;
        }

        // A failed batch is put back at the end of the queue: the start record was sent first,
        // failed, and now stands after the record posted meanwhile. The files have to show the
        // same order.
        List<string> expectedOrder = [newer, startRecord];
        Assert.True(host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: 加密上报失败"));
        Assert.Equal(expectedOrder, StatisHost.Storage.cacheList);
        Assert.Equal(expectedOrder, host.StoredTexts());

        // The service comes back: the next tick delivers everything once.
        answer = (200, "ok");
        server.Start();
        // One request if the server answered with an error, none if it was down, so the deliveries
        // are counted from here.
        var before = server.Requests.Count;
        // The upload timer runs on game time. The default frame length of zero would never reach
        // the next tick, hence 0.25 seconds per frame.
        host.WaitFor(() => StatisHost.Storage.cacheNum() == 0, frameDelta: 0.25);
        var got = server.Requests.Skip(before).SelectMany(CollectedBatches.Records).ToList();
        Assert.Equal(expectedOrder, got);
        Assert.Equal([], host.StoredTexts());
    }

    [Fact]
    public void without_scrambling_the_batch_goes_as_the_form_field_updata()
    {
        var status = 503;
        using var server = new LocalHttpServer(_ => (status, ""));
        using var host = new StatisHost(server.BaseUrl + UploadPath);
        // Has to be set before the manager is first read, because creating it already starts an
        // upload.
        QXChannelInfo.channelInfo.isSupportZentallyEncrypt = false;
        var manager = StatisHost.Manager;
        Assert.False(manager.isZentallyEncrypt);
        host.WaitFor(() => host.Game.Log.Contains("QXSDK/Statis/QXStatisManager: 普通上报失败"));
        // The space, '&', '=' and the non-ASCII character would break or split the form field if
        // the batch were not URL-encoded.
        StatisHost.Post("commonEvent", "一 &=", "B", "C");
        var queued = StatisHost.Storage.cacheList;

        status = 200;
        // The pause event sends at once, so no game time has to pass.
        QXSDKEventDispatcher.getInstance().dispatchEvent("/sdk/onGamePause");
        host.WaitFor(() => host.Game.Log.Contains("普通上报成功"));

        var last = server.Requests.Last();
        Assert.Equal("application/x-www-form-urlencoded;charset=utf-8", last.Headers["Content-Type"]);
        Assert.False(last.Headers.ContainsKey("isEncrypt"));
        Assert.Empty(StatisHost.Queued());
        // The pause adds a record of its own behind the queued ones, so only the leading part of
        // the batch is compared.
        Assert.Equal(queued, CollectedBatches.Records(last).Take(queued.Count));
    }

    [Fact]
    public void two_uploads_in_flight_never_carry_the_same_record()
    {
        using var gate = new System.Threading.SemaphoreSlim(0);
        // Holds each answer back until the test releases the gate, which keeps uploads in flight
        // for as long as needed. The ten-second limit stops a failed test from hanging.
        using var server = new LocalHttpServer(_ => gate.Wait(TimeSpan.FromSeconds(10)) ? (200, "ok") : (500, "late"));
        try
        {
            using var host = new StatisHost(server.BaseUrl + UploadPath);
            _ = StatisHost.Manager;
            host.WaitFor(() => server.Requests.Count == 1);
            StatisHost.Post("commonEvent", "A", "B", "C");
            StatisHost.Post("commonEvent", "D", "E", "F");
            var all = StatisHost.Storage.cacheList;

            QXSDKEventDispatcher.getInstance().dispatchEvent("/sdk/onGamePause");
            host.WaitFor(() => server.Requests.Count == 2);
            // The queue holds three records, the start record already in flight and two posts. The
            // pause adds one and sends the three that are not in flight, so 1 + 3 = 4 = all.Count
            // + 1.
            Assert.Equal(all.Count + 1, StatisHost.Storage.inFlightCount);
            gate.Release(2);
            host.WaitFor(() => StatisHost.Storage.cacheNum() == 0);

            var batches = server.Requests.Select(CollectedBatches.Records).ToList();
            Assert.Empty(batches[0].Intersect(batches[1]));
            Assert.Equal(all.Count + 1, batches.Sum(b => b.Count));
            Assert.Equal([], host.StoredTexts());
        }
        finally
        {
            // Frees handlers that still wait if an assertion failed. It runs before the server and
            // the gate are disposed, as both are declared outside the try.
            gate.Release(10);
        }
    }

    [Fact]
    public void a_kill_during_an_upload_loses_nothing_and_the_restart_sends_each_record_once_more_at_most()
    {
        // Shared by both hosts. StatisHost removes only its content folder on disposal, so this
        // one survives the first host and is deleted in the finally block.
        var dataDir = Path.Combine(Path.GetTempPath(), "brawnix-statis-" + Guid.NewGuid().ToString("N"));
        var stall = true;
        using var server = new LocalHttpServer(_ => stall ? null : (200, "ok"));
        try
        {
            List<string> before;
            using (var first = new StatisHost(server.BaseUrl + UploadPath, dataDir: dataDir))
            {
                _ = StatisHost.Manager;
                for (var i = 0; i < 150; i++)
                {
                    StatisHost.Post("commonEvent", "k" + i, "B", "C");
                }

                QXSDKEventDispatcher.getInstance().dispatchEvent("/sdk/onGamePause");
                first.WaitFor(() => server.Requests.Count == 2);
                before = StatisHost.Storage.cacheList;
                // The start record, 150 posts and the pause record make 152. In flight are the
                // start record alone and one full batch of 100, so 101, and the files still hold
                // all 152.
                Assert.Equal(152, before.Count);
                Assert.Equal(101, StatisHost.Storage.inFlightCount);
                Assert.Equal(before, first.StoredTexts());
            }

            // The process is gone with both uploads unanswered; the next run starts from the stored queue.
            stall = false;
            using var second = new StatisHost(server.BaseUrl + UploadPath, dataDir: dataDir);
            // Moves the clock on before the new start record is made. The checks below match
            // records by their text, so it must not equal the start record of the first run.
            second.Game.Host.Clock.AdvanceSeconds(60);
            _ = StatisHost.Manager;
            // The 152 stored records and the new start record.
            Assert.Equal(153, StatisHost.Storage.cacheNum());
            second.WaitFor(() => StatisHost.Storage.cacheNum() == 0, frameDelta: 0.25);

            var sent = server.Requests.Select(CollectedBatches.Records).ToList();
            // The first two requests belong to the killed run and were never answered, so only the
            // later ones count as delivered.
            var delivered = sent.Skip(2).SelectMany(b => b).ToList();
            Assert.All(before, r => Assert.Single(delivered, d => d == r));
            // The 101 records in flight at the kill reach the server twice, the other 51 once.
            Assert.All(before, r => Assert.InRange(sent.SelectMany(b => b).Count(d => d == r), 1, 2));
            Assert.Equal(153, delivered.Count);
        }
        finally
        {
            stall = false;
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void dropping_the_manager_mid_upload_and_reloading_keeps_the_stored_queue_whatever_the_old_upload_answers()
    {
        using var gate = new System.Threading.SemaphoreSlim(0);
        using var server = new LocalHttpServer(_ => gate.Wait(TimeSpan.FromSeconds(10)) ? (200, "ok") : (500, "late"));
        try
        {
            using var host = new StatisHost(server.BaseUrl + UploadPath);
            _ = StatisHost.Manager;
            StatisHost.Post("commonEvent", "A", "B", "C");
            host.WaitFor(() => server.Requests.Count == 1);
            var stored = host.StoredTexts();
            Assert.Equal(2, stored.Count);

            GameStatics.ResetAll();
            // Set again after the reset, because the wait below looks for a logged line.
            QXLog.isOpen = true;
            // Reading Storage alone reloads the queue from its files. No manager exists yet, so no
            // record is added and nothing is sent.
            Assert.Equal(stored, StatisHost.Storage.cacheList);

            // The dropped manager's upload succeeds now; the reloaded queue and its file stay as they are.
            gate.Release();
            host.WaitFor(() => host.Game.Log.Contains("加密上报成功"));
            Assert.Equal(stored, StatisHost.Storage.cacheList);
            Assert.Equal(stored, host.StoredTexts());

            // As after a restart, the clock moves so that the new manager's start record differs
            // in text from the stored one.
            host.Game.Host.Clock.AdvanceSeconds(1);
            _ = StatisHost.Manager;
            gate.Release();
            host.WaitFor(() => StatisHost.Storage.cacheNum() == 0);
            var again = CollectedBatches.Records(server.Requests.Last());
            // The two stored records come first, then the new start record. The one the old upload
            // had already delivered is sent again.
            Assert.Equal(3, again.Count);
            Assert.Equal(stored, again.Take(2));
        }
        finally
        {
            gate.Release(10);
        }
    }

    [Fact]
    public void a_full_queue_drops_its_oldest_records_with_one_warning_per_burst()
    {
        using var server = new LocalHttpServer(_ => (200, "ok"));
        using var host = new StatisHost(server.BaseUrl + UploadPath, c => c["i_sdk_zentally_max_cache_count"] = 5);
        _ = StatisHost.Manager;
        // Empties the queue so that the start record does not take one of the five places.
        host.WaitFor(() => StatisHost.Storage.cacheNum() == 0);
        const string warning = "QXSDK/Statis/QXStatisStorage: queue full (5 records): dropping the oldest";

        for (var i = 0; i < 8; i++)
        {
            StatisHost.Post("commonEvent", "r" + i, "B", "C");
        }

        // Eight posts into five places push out r0 to r2, hence three dropped but one warning.
        // Field 3 of a record is the first value passed after the event name.
        Assert.Equal(["r3", "r4", "r5", "r6", "r7"], StatisHost.Queued().Select(r => r.Fields[3]));
        Assert.Equal(StatisHost.Storage.cacheList, host.StoredTexts());
        Assert.Equal(3, StatisHost.Storage.droppedCount);
        Assert.Equal(1, host.Game.Log.Count(warning));

        // Draining the queue ends the burst, so the next overflow, where six posts push out s0,
        // warns a second time.
        host.WaitFor(() => StatisHost.Storage.cacheNum() == 0, frameDelta: 0.25);
        for (var i = 0; i < 6; i++)
        {
            StatisHost.Post("commonEvent", "s" + i, "B", "C");
        }

        Assert.Equal(["s1", "s2", "s3", "s4", "s5"], StatisHost.Queued().Select(r => r.Fields[3]));
        Assert.Equal(2, host.Game.Log.Count(warning));
    }

    [Fact]
    public void a_stored_queue_is_read_back_without_unreadable_elements_and_cut_to_the_bound()
    {
        using var host = new StatisHost(tweak: c => c["i_sdk_zentally_max_cache_count"] = 3);
        // Of six elements, the text that is not JSON and the number are skipped. Four records
        // remain for three places, so the oldest, "a", is dropped.
        Seed(host, Record("a"), "garbage", 5, Record("b"), Record("c"), Record("d"));

        var storage = StatisHost.Storage;

        Assert.Equal([Record("b"), Record("c"), Record("d")], storage.cacheList);
        Assert.Equal(storage.cacheList, host.StoredTexts());
        Assert.True(host.Game.Log.Contains(LogLevel.Warning, "stored queue: 2 unreadable records skipped"));
        Assert.True(host.Game.Log.Contains(LogLevel.Warning, "queue full (3 records)"));
    }

    [Fact]
    public void with_collecting_off_earlier_records_still_go_out_at_start_and_at_pause_but_not_in_a_loop()
    {
        using var server = new LocalHttpServer(_ => (200, "ok"));
        using var host = new StatisHost(server.BaseUrl + UploadPath, c => c["i_sdk_zentally_mode"] = 0);
        Seed(host, Record("a"), Record("b"));

        _ = StatisHost.Manager;
        host.WaitFor(() => StatisHost.Storage.cacheNum() == 0);
        // The batch holds exactly the seeded records: with collecting off, creating the manager
        // adds no start record, yet it still sends what was stored.
        Assert.Equal([Record("a"), Record("b")], CollectedBatches.Records(Assert.Single(server.Requests)));

        // Saved directly to the storage, past the manager's posting. Six seconds are longer than
        // the 5.2 in which a tick comes when collecting is on, so a running timer would show here.
        StatisHost.Storage.saveItem(Record("c"));
        host.Game.RunFor(6);
        Assert.Equal(0, StatisHost.Storage.inFlightCount);
        Assert.Single(server.Requests);

        QXSDKEventDispatcher.getInstance().dispatchEvent("/sdk/onGamePause");
        host.WaitFor(() => StatisHost.Storage.cacheNum() == 0);
        // Only "c" arrives, so the pause adds no record of its own while collecting is off.
        Assert.Equal([Record("c")], CollectedBatches.Records(server.Requests.Last()));
    }

    [Fact]
    public void without_an_address_uploads_fail_and_keep_their_records()
    {
        using var host = new StatisHost();
        _ = StatisHost.Manager;
        StatisHost.Post("commonEvent", "A", "B", "C");

        host.WaitFor(() => StatisHost.Storage.inFlightCount == 0);

        // The start record and the post: a failure before any request is made keeps records just
        // as a refused upload does.
        Assert.Equal(2, StatisHost.Storage.cacheNum());
        Assert.True(host.Game.Log.Contains(LogLevel.Error, "转 uri 失败"));
        Assert.True(host.Game.Log.Contains("加密上报失败"));
    }
}
