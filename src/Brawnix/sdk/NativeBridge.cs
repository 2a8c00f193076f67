using Brawnix.sdkhost;

namespace QXSDK.Reflecter;

/// <summary>
/// The desktop transport: the in-process SDK answers the requests, and the game's files live in
/// its storage (the persistent data path + "/game/").
/// </summary>
public sealed class NativeBridge : QXSDKBridge
{
    public void initSDK(Action<bool> callback, Action<string> resCallback) => QXSdkManager.Init(callback, resCallback);

    public void request(string json, Action<string>? callback) => QXSdkManager.JsonAPI(json);

    /// <summary>A file that is missing (or refused) reads as "": the save record store expects a text.</summary>
    public void readFile(string file, Action<string>? callback) =>
        QXStorageManager.readFile(file, text => callback?.Invoke(text ?? ""));

    public void writeFile(string file, string data) => QXStorageManager.writeFile(file, data);

    public void deleteFile(string file) => QXStorageManager.deleteFile(file);

    public void readFileResult(string file, Action<Brawnix.Engine.Storage.FileReadResult> callback) => QXStorageManager.readFileResult(file, callback);

    public bool tryWriteFile(string file, string data) => QXStorageManager.tryWriteFile(file, data);

    public bool tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8) => QXStorageManager.tryWriteFileBytes(file, utf8);

    public string? copyFile(string file, string copyName) => QXStorageManager.copyFile(file, copyName);
}
