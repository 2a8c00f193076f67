using System.Threading;
using Brawnix.Engine.Storage;
using QXSDK.Reflecter;

namespace Brawnix.Tests.data;

/// <summary>
/// The real file layer, counting the writes it is asked for; a test may make the next writes fail or
/// the next reads find the file unreadable.
/// </summary>
internal sealed class CountingFileBridge : QXSDKBridge
{
    private readonly QXSDKBridge inner;

    public CountingFileBridge(QXSDKBridge? inner = null) => this.inner = inner ?? new AndroidBridge();

    public Dictionary<string, int> Writes { get; } = [];

    /// <summary>Writes still to fail (each one counted, none reaching the file).</summary>
    public int FailWrites { get; set; }

    /// <summary>Writes wait until this is set (a slow disk); none: they go at once.</summary>
    public ManualResetEventSlim? Gate { get; set; }

    /// <summary>Reads still to answer "unreadable".</summary>
    public int UnreadableReads { get; set; }

    public int WritesOf(string file) => Writes.GetValueOrDefault(file);

    public void initSDK(Action<bool> callback, Action<string> resCallback) => inner.initSDK(callback, resCallback);

    public void request(string json, Action<string>? callback) => inner.request(json, callback);

    public void readFile(string file, Action<string>? callback) => inner.readFile(file, callback);

    public void writeFile(string file, string data) => tryWriteFile(file, data);

    public void deleteFile(string file) => inner.deleteFile(file);

    public void readFileResult(string file, Action<FileReadResult> callback)
    {
        if (UnreadableReads > 0)
        {
            UnreadableReads--;
            callback(FileReadResult.Unreadable("held by another program"));
            return;
        }

        inner.readFileResult(file, callback);
    }

    public bool tryWriteFile(string file, string data)
    {
        Gate?.Wait(TimeSpan.FromSeconds(10));
        Writes[file] = WritesOf(file) + 1;
        if (FailWrites > 0)
        {
            FailWrites--;
            return false;
        }

        return inner.tryWriteFile(file, data);
    }

    public string? copyFile(string file, string copyName) => inner.copyFile(file, copyName);

    public static CountingFileBridge Install(QXSDKBridge? inner = null)
    {
        var bridge = new CountingFileBridge(inner);
        QXSdkMiddleware.sdkBridge = bridge;
        return bridge;
    }
}
