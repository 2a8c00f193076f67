/*
 * Supplies test replacements for the transport and for the phone's host class, which record calls
 * in lists so that tests can check their order and arguments.
 */
using QXSDK.Reflecter;

namespace Brawnix.Tests.sdk;

/// <summary>A transport that records what the bridge hands it.</summary>
internal sealed class RecordingTransport : QXSDKBridge
{
    /// <summary>
    /// Requests, writes and deletes share one list, the latter two with a prefix such as "write
    /// f=d", so a test can compare the order across all three.
    /// </summary>
    public List<string> Sent { get; } = [];

    public Action<string>? Receiver { get; private set; }

    public bool ReadyResult { get; set; } = true;

    /// <summary>
    /// Reports readiness before it returns, so no frame has to run; set ReadyResult to false
    /// beforehand to play a failed start.
    /// </summary>
    public void initSDK(Action<bool> callback, Action<string> resCallback)
    {
        Receiver = resCallback;
        callback(ReadyResult);
    }

    public void request(string json, Action<string>? callback) => Sent.Add(json);

    public void readFile(string file, Action<string>? callback) => callback?.Invoke("content of " + file);

    public void writeFile(string file, string data) => Sent.Add("write " + file + "=" + data);

    public void deleteFile(string file) => Sent.Add("delete " + file);
}

/// <summary>A stand-in for the phone's host class: records every static call.</summary>
internal sealed class FakeHostClass : IHostClass
{
    public List<(string Method, object?[] Args)> Calls { get; } = [];

    public bool Disposed { get; private set; }

    public Exception? ThrowOnCall { get; set; }

    public void CallStatic(string method, params object?[] args)
    {
        Calls.Add((method, args));
        // The call is recorded before the throw, and setReceiver is exempt, so the opening
        // handshake works even for a host set to fail.
        if (ThrowOnCall != null && method != "setReceiver")
        {
            throw ThrowOnCall;
        }
    }

    public void Dispose() => Disposed = true;
}

internal sealed class FakeHostClassProvider : IHostClassProvider
{
    public List<string> Opened { get; } = [];

    public List<FakeHostClass> Handles { get; } = [];

    /// <summary>
    /// Every call yields a new handle, which lets a test tell a first opening from a second.
    /// </summary>
    public IHostClass? Open(string className)
    {
        Opened.Add(className);
        var handle = new FakeHostClass();
        Handles.Add(handle);
        return handle;
    }
}
