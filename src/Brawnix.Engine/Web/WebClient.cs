using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Web;

public sealed class WebClientOptions
{
    /// <summary>Time-out of a request that sets none.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Use the system's proxy settings.</summary>
    public bool UseProxy { get; set; } = true;
}

/// <summary>
/// Sends <see cref="WebRequest"/>s on one <see cref="HttpClient"/>. <see cref="SendAsync"/> never
/// throws: every failure comes back as a response with an error. Work happens off the main thread;
/// game code waits for the task in a routine or uses <see cref="Send"/>, whose callback runs on the
/// engine's main thread inside the frame loop.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly HttpClient http;

    public WebClient(WebClientOptions? options = null)
    {
        var o = options ?? new WebClientOptions();
        DefaultTimeout = o.DefaultTimeout;
        var handler = new SocketsHttpHandler { UseProxy = o.UseProxy, AllowAutoRedirect = true };

        // Time-outs are per request (below), so the client's own limit is off.
        http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan DefaultTimeout { get; set; }

    /// <summary>The engine's shared client, made on first use and disposed when the engine shuts down.</summary>
    public static WebClient Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var existing = runtime.Services.Get<WebClient>();
        if (existing != null)
        {
            return existing;
        }

        var client = new WebClient();
        runtime.Services.Set(client);
        runtime.AddShutdownHook(client.Dispose);
        return client;
    }

    public async Task<WebResponse> SendAsync(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!WebRequest.IsAbsoluteHttpUrl(request.Url, out var uri))
        {
            return new WebResponse(0, "", "not an absolute http(s) URL: " + request.Url);
        }

        var timeout = request.Timeout ?? DefaultTimeout;
        if (timeout <= TimeSpan.Zero)
        {
            timeout = DefaultTimeout;
        }

        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var message = Build(request, uri!);
            using var answer = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var bytes = await answer.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            var text = DecodeText(bytes);
            var code = (int)answer.StatusCode;
            return answer.IsSuccessStatusCode
                ? new WebResponse(code, text, null, bytes: bytes)
                : new WebResponse(code, text, $"HTTP/1.1 {code} {answer.ReasonPhrase}", bytes: bytes);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return new WebResponse(0, "", $"Request timeout ({timeout.TotalSeconds:0.###} s)", timedOut: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException or ObjectDisposedException or OperationCanceledException)
        {
            return new WebResponse(0, "", e.Message);
        }
    }

    /// <summary>Sends and calls <paramref name="done"/> once, on <paramref name="runtime"/>'s main thread.</summary>
    public void Send(EngineRuntime runtime, WebRequest request, Action<WebResponse> done)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(done);
        _ = SendAsync(request).ContinueWith(
            t => runtime.MainThread.Post(() => done(t.Result)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public void Dispose() => http.Dispose();

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static HttpRequestMessage Build(WebRequest request, Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        if (request.Body != null)
        {
            message.Content = new ByteArrayContent(request.Body);
        }

        foreach (var (name, value) in request.Headers)
        {
            if (message.Content != null && name.StartsWith("content-", StringComparison.OrdinalIgnoreCase))
            {
                message.Content.Headers.Remove(name);
                if (string.Equals(name, "content-type", StringComparison.OrdinalIgnoreCase))
                {
                    // Kept as given (e.g. "...;charset=utf-8" without a space): services compare it as text.
                    message.Content.Headers.TryAddWithoutValidation("Content-Type", value);
                }
                else
                {
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }
}
