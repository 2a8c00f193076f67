using System.Net;
using System.Text;

namespace Brawnix.Engine.Web;

/// <summary>One HTTP request to send through <see cref="WebClient"/>: GET, or POST of a form or a raw body, with headers.</summary>
public sealed class WebRequest
{
    private readonly List<KeyValuePair<string, string>> headers = [];

    private WebRequest(string method, string url, byte[]? body)
    {
        Method = method;
        Url = url ?? "";
        Body = body;
    }

    public string Method { get; }

    public string Url { get; }

    public byte[]? Body { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>Ends the request as a failure when no answer has come within this time; none = the client's default.</summary>
    public TimeSpan? Timeout { get; set; }

    public static WebRequest Get(string url) => new("GET", url, null);

    /// <summary>POST of a raw body with its content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new WebRequest("POST", url, body ?? []).SetHeader("Content-Type", contentType);

    /// <summary>POST of a text sent as it is (UTF-8).</summary>
    public static WebRequest PostText(string url, string body, string contentType) =>
        Post(url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    /// <summary>POST of form fields, each name and value form-encoded, joined with "&amp;".</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, string contentType = "application/x-www-form-urlencoded")
    {
        ArgumentNullException.ThrowIfNull(fields);
        var body = string.Join("&", fields.Select(f => WebUtility.UrlEncode(f.Key) + "=" + WebUtility.UrlEncode(f.Value ?? "")));
        return PostText(url, body, contentType);
    }

    /// <summary>Sets a header, replacing an earlier one of the same name (names compare without case).</summary>
    public WebRequest SetHeader(string name, string value)
    {
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new KeyValuePair<string, string>(name, value ?? ""));
        return this;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsAbsoluteHttpUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}

/// <summary>How a request ended. <see cref="Error"/> is set for every failure (transport, time-out, HTTP error status, bad address).</summary>
public sealed class WebResponse
{
    public WebResponse(int statusCode, string text, string? error, bool timedOut = false, byte[]? bytes = null)
    {
        StatusCode = statusCode;
        Text = text;
        Error = error;
        TimedOut = timedOut;
        Bytes = bytes ?? [];
    }

    public bool IsSuccess => Error == null;

    /// <summary>0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>The body as UTF-8 text ("" when none).</summary>
    public string Text { get; }

    /// <summary>The body as it came (images and other binary downloads).</summary>
    public byte[] Bytes { get; }

    public string? Error { get; }

    public bool TimedOut { get; }
}
