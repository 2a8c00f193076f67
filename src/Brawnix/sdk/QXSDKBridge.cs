namespace QXSDK.Reflecter;

/// <summary>A transport between the game's bridge and an SDK host, with the host's private file storage.</summary>
public interface QXSDKBridge
{
    void initSDK(Action<bool> callback, Action<string> resCallback);

    void request(string json, Action<string>? callback);

    void readFile(string file, Action<string>? callback);

    void writeFile(string file, string data);

    void deleteFile(string file);
}
