using System.Text;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace QXSDK.Reflecter;

/// <summary>
/// The phone build's transport: messages go through <see cref="QXAndroidBridge"/> to the Android
/// host; the host's private storage is plain files under the persistent data path + "/.rd/".
/// </summary>
public sealed class AndroidBridge : QXSDKBridge
{

    public static string record_path =>
        (EngineRuntime.Current?.PersistentDataPath ?? Brawnix.Engine.Storage.DataPaths.DefaultPersistentDataPath()) + "/.rd/";

    public void initSDK(Action<bool> callback, Action<string> resCallback)
    {
        QXAndroidBridge.Init(resCallback);
        callback?.Invoke(true);
    }

    public void request(string json, Action<string>? callback) => QXAndroidBridge.sendToSdk(json);

    public void readFile(string file, Action<string>? callback)
    {
        var text = "";
        var path = PathOf(file);
        try
        {
            if (path != null && File.Exists(path))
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
        var path = PathOf(file);
        if (path == null)
        {
            return;
        }

        try
        {
            Brawnix.Engine.Storage.AtomicFile.WriteAllText(path, data ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AndroidBridge.writeFile {file}: {e.Message}");
        }
    }

    public void deleteFile(string file)
    {
        var path = PathOf(file);
        try
        {
            if (path != null && File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AndroidBridge.deleteFile {file}: {e.Message}");
        }
    }

    /// <summary>The file's path inside the storage folder; none (logged) for a name that would leave it.</summary>
    private static string? PathOf(string file)
    {
        var root = Path.GetFullPath(record_path);
        if (!string.IsNullOrEmpty(file))
        {
            var full = Path.GetFullPath(Path.Combine(root, file));
            if (full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length)
            {
                return full;
            }
        }

        Log.Error($"AndroidBridge: file name outside the storage folder: {file}");
        return null;
    }
}
