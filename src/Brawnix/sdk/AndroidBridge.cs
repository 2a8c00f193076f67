using System.Text;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace QXSDK.Reflecter;

/// <summary>
/// The phone build's transport. Its file operations work on plain files under the persistent data
/// path + "/.rd/"; messages go to the Android host, which a desktop build does not have.
/// </summary>
public sealed class AndroidBridge : QXSDKBridge
{
    public static string record_path =>
        (EngineRuntime.Current?.PersistentDataPath ?? Brawnix.Engine.Storage.DataPaths.DefaultPersistentDataPath()) + "/.rd/";

    public void initSDK(Action<bool> callback, Action<string> resCallback) => callback(true);

    public void request(string json, Action<string>? callback)
    {
        // No host to hand it to on this platform: the request is dropped.
    }

    public void readFile(string file, Action<string>? callback)
    {
        var text = "";
        var path = record_path + file;
        try
        {
            if (File.Exists(path))
            {
                text = File.ReadAllText(path, Encoding.UTF8);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AndroidBridge.readFile {file}: {e.Message}");
        }

        callback?.Invoke(text);
    }

    public void writeFile(string file, string data)
    {
        var path = record_path + file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, data, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AndroidBridge.writeFile {file}: {e.Message}");
        }
    }

    public void deleteFile(string file)
    {
        try
        {
            File.Delete(record_path + file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AndroidBridge.deleteFile {file}: {e.Message}");
        }
    }
}
