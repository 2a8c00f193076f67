using QXSDK.Reflecter;

namespace Brawnix.Tests.data;

/// <summary>The real file layer, counting the writes it is asked for.</summary>
internal sealed class CountingFileBridge : QXSDKBridge
{
    private readonly AndroidBridge inner = new();

    public Dictionary<string, int> Writes { get; } = [];

    public int WritesOf(string file) => Writes.GetValueOrDefault(file);

    public void initSDK(Action<bool> callback, Action<string> resCallback) => inner.initSDK(callback, resCallback);

    public void request(string json, Action<string>? callback) => inner.request(json, callback);

    public void readFile(string file, Action<string>? callback) => inner.readFile(file, callback);

    public void writeFile(string file, string data)
    {
        Writes[file] = WritesOf(file) + 1;
        inner.writeFile(file, data);
    }

    public void deleteFile(string file) => inner.deleteFile(file);

    public static CountingFileBridge Install()
    {
        var bridge = new CountingFileBridge();
        QXSdkMiddleware.sdkBridge = bridge;
        return bridge;
    }
}
