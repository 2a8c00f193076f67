/*
 * Carries the game's JSON messages to the Android host and keeps the game's files in one private
 * folder. Messages leave through QXAndroidBridge.sendToSdk and the host's messages come back
 * through the receiver given to initSDK, so initSDK has to run before an answer can arrive. The
 * file methods first turn a name into a full path with PathOf, which refuses names outside the
 * folder, and then work on the disk, mostly through StoredFile. Disk failures are logged here.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Storage;

namespace QXSDK.Reflecter;

/// <summary>
/// The phone build's transport: messages go through <see cref="QXAndroidBridge"/> to the Android
/// host; the host's private storage is plain files under the persistent data path + "/.rd/".
/// </summary>
public sealed class AndroidBridge : QXSDKBridge
{

    public static string record_path =>
        (EngineRuntime.Current?.PersistentDataPath ?? Brawnix.Engine.Storage.DataPaths.DefaultPersistentDataPath()) + "/.rd/";

    /// <summary>
    /// Creates the receiving object before reporting success, so a request sent from inside the
    /// callback can already be answered. The result is true even when no host class was opened;
    /// requests are then dropped. QXAndroidBridge.Init ignores a second call, so the first
    /// resCallback stays in place.
    /// </summary>
    public void initSDK(Action<bool> callback, Action<string> resCallback)
    {
        QXAndroidBridge.Init(resCallback);
        callback?.Invoke(true);
    }

    /// <summary>
    /// The callback is not called: answers arrive through the resCallback of initSDK.
    /// </summary>
    public void request(string json, Action<string>? callback) => QXAndroidBridge.sendToSdk(json);

    /// <summary>The file's text; "" when it is missing and also (logged) when it cannot be read.</summary>
    public void readFile(string file, Action<string>? callback) => readFileResult(file, result => callback?.Invoke(result.Text));

    /// <summary>
    /// Calls back before returning. A refused name is reported as Unreadable, so the caller can
    /// tell it from a missing file.
    /// </summary>
    public void readFileResult(string file, Action<FileReadResult> callback)
    {
        var path = PathOf(file);
        var result = path == null ? FileReadResult.Unreadable("file name outside the storage folder") : StoredFile.Read(path);
        if (result.Status == FileReadStatus.Unreadable)
        {
            Log.Error($"AndroidBridge.readFile {file}: {result.Error}");
        }

        callback?.Invoke(result);
    }

    public void writeFile(string file, string data) => tryWriteFile(file, data);

    /// <summary>
    /// False means a refused name or a failed write, both already logged. Null data is written as
    /// an empty text.
    /// </summary>
    public bool tryWriteFile(string file, string data)
    {
        var path = PathOf(file);
        if (path == null)
        {
            return false;
        }

        var error = StoredFile.TryWrite(path, data ?? "");
        if (error != null)
        {
            Log.Error($"AndroidBridge.writeFile {file}: {error}");
        }

        return error == null;
    }

    public bool tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8)
    {
        var path = PathOf(file);
        if (path == null)
        {
            return false;
        }

        var error = StoredFile.TryWrite(path, utf8);
        if (error != null)
        {
            Log.Error($"AndroidBridge.writeFile {file}: {error}");
        }

        return error == null;
    }

    /// <summary>
    /// Returns the last part of the path StoredFile reports as written, or null on failure; callers
    /// should use that name and not assume copyName.
    /// </summary>
    public string? copyFile(string file, string copyName)
    {
        var from = PathOf(file);
        var to = PathOf(copyName);
        if (from == null || to == null)
        {
            return null;
        }

        var written = StoredFile.CopyToNewFile(from, to, out var error);
        if (written == null)
        {
            Log.Error($"AndroidBridge.copyFile {file}: {error}");
            return null;
        }

        return Path.GetFileName(written);
    }

    /// <summary>
    /// A missing file counts as done. Only I/O and access errors are caught, and the caller learns
    /// of them just through the log.
    /// </summary>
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
            // Combine returns a rooted name unchanged and GetFullPath resolves "..", so the test
            // must run on the result: with root "/d/.rd/", "../x" becomes "/d/x" and is refused.
            // The root's closing separator keeps a sibling such as "/d/.rd2/x" from matching.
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
