/*
 * Checks the SDK's HTTP helper against a local server and its timers against hand-stepped frames.
 * The HTTP tests share a Setup that starts the service and collects each callback's success flag
 * and text; answers arrive only as frames run, so a test sends first and then steps or waits. The
 * timer tests choose the frame lengths themselves, which makes the number of firings exact.
 */
using System.Text;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.sdkhost;
using Brawnix.Tests.Http;

namespace Brawnix.Tests.sdkhost;

public class QXHttpTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. A deconstructed tuple cannot be
    /// declared with using, so each test binds the fixture again for that purpose.
    /// </summary>
    private static (SdkHostFixture Sdk, List<(bool, string)> Got, Action<bool, string> Callback) Setup()
    {
        var sdk = new SdkHostFixture();
        QXHttp.Init();
        var got = new List<(bool, string)>();
        return (sdk, got, (ok, text) => got.Add((ok, text)));
    }

    [Fact]
    public void every_request_kind_sends_its_url_body_and_headers_and_answers_in_a_later_frame()
    {
        using var server = new LocalHttpServer(r => (200, "ok " + r.Target));
        var (sdk, got, cb) = Setup();
        using var _ = sdk;
        var http = QXHttp.Inst!;
        var url = server.BaseUrl + "/p";

        http.GetRequest(url, new Dictionary<string, string>(), cb);
        // The pairs are joined unescaped, so the value x&y gives ?a=x&y&b=2.
        http.GetRequest(url, new List<KeyValuePair<string, string>> { new("a", "x&y"), new("b", "2") }, cb);
        http.PostRequest(url, "updata=%5B%22a%22%5D", cb);
        http.PostRequest(url, new List<KeyValuePair<string, string>> { new("updata", "[\"一\"]") }, cb);
        http.PostEncryption(url, "abc一", cb);
        // No callback may run inside the sending call, so the list is still empty until frames are
        // stepped.
        Assert.Empty(got);
        sdk.WaitFor(() => got.Count == 5);

        Assert.Contains(server.Requests, r => r.Target == "/p" && r.Method == "GET");
        Assert.Contains(server.Requests, r => r.Target == "/p?a=x&y&b=2");
        var posts = server.Requests.Where(r => r.Method == "POST").ToList();
        Assert.Equal(2, posts.Count(p => p.Headers["Content-Type"] == "application/x-www-form-urlencoded;charset=utf-8"));
        Assert.Contains(posts, p => p.BodyText == "updata=%5B%22a%22%5D");
        // The overload taking pairs URL-encodes the value itself, while the one taking a string
        // sends its body untouched.
        Assert.Contains(posts, p => p.BodyText == "updata=" + System.Net.WebUtility.UrlEncode("[\"一\"]"));
        var scrambled = Assert.Single(posts, p => p.Headers.TryGetValue("isEncrypt", out var v) && v == "1");
        Assert.Equal("application/octet-stream", scrambled.Headers["Content-Type"]);
        var plain = Encoding.UTF8.GetBytes("abc一");
        // The text is 6 bytes in UTF-8, three for abc and three for the last character, so each
        // byte is XORed with 6: 0x61 becomes 0x67.
        Assert.Equal(plain.Select(b => (byte)(b ^ plain.Length)).ToArray(), scrambled.Body);
        Assert.All(got, g => Assert.True(g.Item1));
    }

    /// <summary>
    /// The key is the byte count modulo the modulus, and the modulus itself when that leaves 0: 3
    /// bytes give 3, and 4 bytes give 1. Empty text yields no bytes, so its key has no effect.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, 3)]
    [InlineData("abcd", 3, 1)]
    [InlineData("", 3, 0)]
    public void the_scrambling_key_is_the_length_modulo_or_the_modulus_itself(string content, int modulus, int key)
    {
        var plain = Encoding.UTF8.GetBytes(content);
        Assert.Equal(plain.Select(b => (byte)(b ^ key)).ToArray(), QXHttp.encrypt(content, modulus));
    }

    [Fact]
    public void a_relative_address_and_an_error_status_are_reported_once_as_failures_with_a_text()
    {
        using var server = new LocalHttpServer(_ => (404, "gone"));
        var (sdk, got, cb) = Setup();
        using var _ = sdk;
        var http = QXHttp.Inst!;

        // A bad address fails without a request, yet it is still reported through the callback in
        // a later frame, like a real answer.
        http.GetRequest("h5/getdata/?a=1", cb);
        http.PostRequest("", "x", cb);
        Assert.Empty(got);
        sdk.Game.Step(0);
        // The two string overloads log their own error lines instead of this one; it appears twice
        // later, for the pair overload and PostEncryption.
        Assert.Equal(0, sdk.Game.Log.Count("QXSDK/Tools/QXHttp: 转 uri 失败"));
        http.PostRequest("up", new List<KeyValuePair<string, string>> { new("a", "1") }, cb);
        http.PostEncryption("up", "abc", cb);
        http.GetRequest(server.BaseUrl + "/missing", cb);
        sdk.WaitFor(() => got.Count == 5);
        // Extra frames give a callback delivered twice the chance to appear before the count of 5
        // is checked.
        sdk.Game.StepFrames(3, 0);

        Assert.Equal((false, "not an absolute URL: h5/getdata/?a=1"), got[0]);
        Assert.Equal((false, "not an absolute URL: "), got[1]);
        Assert.Equal([(false, "not an absolute URL: up"), (false, "not an absolute URL: up")], got.Skip(2).Take(2));
        Assert.False(got[4].Item1);
        Assert.Contains("404", got[4].Item2, StringComparison.Ordinal);
        Assert.Equal(5, got.Count);
        Assert.Equal(2, sdk.Game.Log.Count("QXSDK/Tools/QXHttp: 转 uri 失败"));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Tools/QXHttp: _GetRequest Error:not an absolute URL: h5/getdata/?a=1"));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Tools/QXHttp: _PostRequest1 Error:not an absolute URL: "));
        Assert.Equal(["/missing"], server.Requests.Select(r => r.Target));
    }

    [Fact]
    public void init_once_attaches_to_a_persistent_Main_object()
    {
        using var sdk = new SdkHostFixture();
        QXHttp.Init();
        // The second call must keep the existing component and only log that the service is
        // already initialised.
        QXHttp.Init();

        Assert.Same(QXHttp.Inst, GameObject.Find("Main")!.GetComponent<QXHttp>());
        Assert.True(sdk.Game.Log.Contains("QXSDK/Tools/QXHttp: QXHttp 已初始化"));
        Assert.True(GameObject.Find("Main")!.KeepAlive);
    }
}

public class QXTimerTests
{
    [Fact]
    public void a_one_shot_fires_once_on_the_first_frame_its_time_has_passed()
    {
        using var sdk = new SdkHostFixture();
        var fired = new List<long>();
        // The frame number is recorded rather than a count, so the expected [3] fixes the moment
        // and, with the frames that follow, the single firing.
        QXTimer.callLater(0.05f, () => fired.Add(sdk.Game.Host.Frame));

        sdk.Game.StepFrames(10);

        Assert.Equal([3L], fired);
    }

    [Fact]
    public void a_loop_fires_once_in_a_long_frame_and_a_counted_loop_stops_by_itself()
    {
        using var sdk = new SdkHostFixture();
        var loop = 0;
        var counted = 0;
        QXTimer.callLoop(0.1f, () => loop++);
        var twice = QXTimer.callLoop(0.1f, 2, () => counted++);

        // This frame covers five intervals of 0.1 s but gives one firing, with no catching up.
        // Three more long frames bring the open loop to 4, while the counted one stops at 2.
        sdk.Game.Step(0.5);
        sdk.Game.StepFrames(3, 0.5);

        Assert.Equal(4, loop);
        Assert.Equal(2, counted);
        Assert.False(twice.isRunning);
    }

    [Fact]
    public void a_timer_whose_caller_is_gone_dies_without_firing_and_cannot_start_again()
    {
        using var sdk = new SdkHostFixture();
        var owner = new GameObject("owner");
        var fired = 0;
        var timer = QXTimer.callLoop(0.1f, t => fired++, owner);
        sdk.Game.Step(0.1);
        // Destroying the owner ends the timer: the one firing before this stays the only one,
        // although two more intervals pass.
        owner.World!.Destroy(owner);
        sdk.Game.Step(0.1);
        sdk.Game.Step(0.1);

        Assert.Equal(1, fired);
        Assert.True(timer.isDead);
        timer.start();
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "Timer已失效"));
        // Stopping a dead timer must do no harm; an exception here would fail the test.
        timer.stop();
    }
}
