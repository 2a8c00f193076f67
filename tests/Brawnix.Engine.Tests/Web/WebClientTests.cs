/*
 * Checks WebClient over real HTTP against a loopback server: what goes out on the wire, how
 * failures come back and where a callback runs. The SendAsync tests await a response and compare
 * it with the server's answer or its recorded requests. The Send test needs a HeadlessHost, whose
 * frames it steps by hand. Failures are expected as response values rather than exceptions, so
 * they are awaited without a try block.
 */
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Web;
using Brawnix.Tests.Http;

namespace Brawnix.Engine.Tests.Web;

public class WebClientTests
{
    /// <summary>
    /// The proxy is off so that requests go straight to the loopback server whatever the machine's
    /// settings are.
    /// </summary>
    private static WebClient NewClient(double timeoutSeconds = 5) =>
        new(new WebClientOptions { DefaultTimeout = TimeSpan.FromSeconds(timeoutSeconds), UseProxy = false });

    [Fact]
    public async Task get_form_post_and_raw_post_reach_the_server_with_their_bodies_and_headers()
    {
        using var server = new LocalHttpServer(r => (200, "echo " + r.Method));
        using var client = NewClient();

        var get = await client.SendAsync(WebRequest.Get(server.BaseUrl + "/a?x=1&y=a b"));
        var form = await client.SendAsync(WebRequest.PostForm(server.BaseUrl + "/f", [new("updata", "[\"一\",1]"), new("k", "a&b")], "application/x-www-form-urlencoded;charset=utf-8"));
        var raw = await client.SendAsync(WebRequest.Post(server.BaseUrl + "/r", [1, 2, 250], "application/octet-stream").SetHeader("isEncrypt", "1"));

        Assert.True(get.IsSuccess);
        Assert.Equal("echo GET", get.Text);
        Assert.Equal("echo GET"u8.ToArray(), get.Bytes);
        Assert.Equal(200, get.StatusCode);
        // The sends were awaited one after another, so the queue holds them in order: 0 is the
        // GET, 1 the form, 2 the raw post.
        var requests = server.Requests.ToArray();
        Assert.Equal("/a?x=1&y=a%20b", requests[0].Target);
        Assert.Equal("POST", requests[1].Method);
        Assert.Equal("application/x-www-form-urlencoded;charset=utf-8", requests[1].Headers["Content-Type"]);
        // The "&" inside the value "a&b" must arrive as %26, or it would read as the start of
        // another field.
        Assert.Equal("updata=" + System.Net.WebUtility.UrlEncode("[\"一\",1]") + "&k=a%26b", requests[1].BodyText);
        Assert.True(form.IsSuccess);
        Assert.Equal([1, 2, 250], requests[2].Body);
        Assert.Equal("application/octet-stream", requests[2].Headers["Content-Type"]);
        Assert.Equal("1", requests[2].Headers["isEncrypt"]);
        Assert.True(raw.IsSuccess);
    }

    [Fact]
    public async Task error_status_refused_connection_and_bad_address_are_failures_with_a_text()
    {
        using var server = new LocalHttpServer(_ => (500, "boom"));
        using var client = NewClient();

        var status = await client.SendAsync(WebRequest.Get(server.BaseUrl + "/"));
        // The 500 answer is already in hand; from here the same URL meets a closed port.
        server.Stop();
        var refused = await client.SendAsync(WebRequest.Get(server.BaseUrl + "/"));
        var relative = await client.SendAsync(WebRequest.Get("/h5/getdata/?a=1"));

        Assert.Equal((false, 500, "boom"), (status.IsSuccess, status.StatusCode, status.Text));
        Assert.Contains("500", status.Error, StringComparison.Ordinal);
        Assert.False(refused.IsSuccess);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.False(relative.IsSuccess);
        Assert.Contains("not an absolute", relative.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task a_stalled_answer_ends_at_the_time_out_as_a_failure()
    {
        using var server = new LocalHttpServer(_ => null);
        // The three limits are spaced on purpose: the request's 300 ms must win over the client's
        // 30 s, and the 10 s guard below fails the test if it does not.
        using var client = NewClient(timeoutSeconds: 30);
        var request = WebRequest.Get(server.BaseUrl + "/slow");
        request.Timeout = TimeSpan.FromMilliseconds(300);

        var send = client.SendAsync(request);
        var first = await Task.WhenAny(send, Task.Delay(TimeSpan.FromSeconds(10)));

        Assert.Same(send, first);
        var response = await send;
        Assert.True(response.TimedOut);
        Assert.False(response.IsSuccess);
        Assert.Contains("timeout", response.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void the_completion_callback_runs_inside_a_frame_of_the_engine()
    {
        using var server = new LocalHttpServer(_ => (200, "ok"));
        using var host = new HeadlessHost();
        using var client = NewClient();
        var frames = new List<long>();

        // Storing the frame number, or -1 on failure, lets one assertion check success, the frame
        // and that the callback ran once.
        client.Send(host.Runtime, WebRequest.Get(server.BaseUrl + "/"), r => frames.Add(r.IsSuccess ? host.Frame : -1));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Waits without stepping until the completion is queued for the main thread; the deadline
        // keeps a lost one from hanging the test.
        while (host.Runtime.MainThread.Pending == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // Still empty although the answer has arrived: the callback waits for Step and does not
        // run on the network thread.
        Assert.Empty(frames);
        host.Step();

        Assert.Equal([1L], frames);
    }
}
