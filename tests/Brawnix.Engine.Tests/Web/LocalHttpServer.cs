/*
 * Gives the web tests a real socket peer that records what reached it and answers from a delegate.
 * The constructor picks a free loopback port and starts listening; a background loop accepts
 * connections and hands each to its own task, which parses one request, queues it in Requests and
 * only then calls the handler. A test that has awaited its response can therefore read the request
 * at once. Each Start makes a new cancellation token shared by the loop and its connections, so
 * Stop ends both.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using CancellationToken = System.Threading.CancellationToken;
using CancellationTokenSource = System.Threading.CancellationTokenSource;
using Timeout = System.Threading.Timeout;

namespace Brawnix.Tests.Http;

/// <summary>One request as it reached the test server (the request target exactly as sent).</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests. The handler answers (status, body), or none to
/// stall the connection until the server stops. <see cref="Stop"/> closes the port (connections are
/// refused) and <see cref="Start"/> opens the same port again.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly Func<RecordedRequest, (int Status, string Body)?> handler;
    private TcpListener? listener;
    private CancellationTokenSource? cts;

    public LocalHttpServer(Func<RecordedRequest, (int Status, string Body)?> handler)
    {
        this.handler = handler;
        // Binding to port 0 lets the system choose a free port. The probe is closed again so that
        // Start can bind the same number, which keeps BaseUrl valid across Stop and Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Start();
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public void Start()
    {
        // The field doubles as the running flag: a second Start does nothing until Stop has set it
        // to null.
        if (listener != null)
        {
            return;
        }

        cts = new CancellationTokenSource();
        listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        // The locals tie the loop to the listener and token of this start, since Stop clears the
        // field and a later Start replaces both.
        var l = listener;
        var token = cts.Token;
        _ = Task.Run(() => AcceptLoop(l, token));
    }

    public void Stop()
    {
        // Stopping twice is harmless, as when a test calls Stop and its using block disposes the
        // server later.
        cts?.Cancel();
        listener?.Stop();
        listener = null;
    }

    public void Dispose() => Stop();

    private async Task AcceptLoop(TcpListener l, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await l.AcceptTcpClientAsync(token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Stop cancels the token and closes the listener; whichever the pending accept
                // notices first ends the loop here.
                return;
            }

            // Not awaited, so a stalled connection does not hold up the next accept. With no token
            // passed to Task.Run, Serve starts even after a Stop and disposes its client.
            _ = Task.Run(() => Serve(client, token), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                // Reading byte by byte stops exactly after the blank line, so no byte of the body
                // is taken into the head.
                while (!EndsWithBlankLine(head))
                {
                    if (await stream.ReadAsync(one, token) == 0)
                    {
                        return;
                    }

                    head.Add(one[0]);
                }

                var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
                var parts = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1).Where(x => x.Length > 0))
                {
                    var colon = line.IndexOf(':', StringComparison.Ordinal);
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }

                var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, System.Globalization.CultureInfo.InvariantCulture) : 0;
                var body = new byte[length];
                var read = 0;
                // One read may return only part of the body, so reading goes on until
                // Content-Length bytes have come or the peer closes.
                while (read < length)
                {
                    var n = await stream.ReadAsync(body.AsMemory(read), token);
                    if (n == 0)
                    {
                        break;
                    }

                    read += n;
                }

                var request = new RecordedRequest(parts[0], parts[1], headers, body);
                Requests.Enqueue(request);
                var reply = handler(request);
                if (reply == null)
                {
                    // Holds the connection open without sending a byte until Stop cancels the
                    // token; the resulting exception is swallowed below.
                    await Task.Delay(Timeout.Infinite, token);
                    return;
                }

                // Encoded before the header is built because Content-Length counts bytes, not
                // characters: "一" is one character but three bytes.
                var payload = Encoding.UTF8.GetBytes(reply.Value.Body);
                var status = $"HTTP/1.1 {reply.Value.Status} {(reply.Value.Status < 400 ? "OK" : "Error")}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(status), token);
                await stream.WriteAsync(payload, token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
