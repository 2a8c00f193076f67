using System.Text;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Storage;

namespace Brawnix.sdkhost;

/// <summary>Storage delegate: key/value texts and the game's files.</summary>
public interface QXStorageInterface
{
    string? hook_getStorage(string key);

    void hook_setStorage(string key, string value);

    void hook_readFile(string file, Action<string?>? callback);

    void hook_writeFile(string file, string data);

    void hook_deleteFile(string file);

    /// <summary>Like <see cref="hook_readFile"/>, telling a file that cannot be read from a missing one.</summary>
    void hook_readFileResult(string file, Action<FileReadResult> callback) =>
        hook_readFile(file, text => callback(string.IsNullOrEmpty(text) ? FileReadResult.Absent : FileReadResult.Found(text)));

    /// <summary>Like <see cref="hook_writeFile"/>; false when the file was not replaced.</summary>
    bool hook_tryWriteFile(string file, string data)
    {
        hook_writeFile(file, data);
        return true;
    }

    /// <summary>Like <see cref="hook_tryWriteFile"/> for UTF-8 text already encoded (the save record's own path).</summary>
    bool hook_tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8) => hook_tryWriteFile(file, Encoding.UTF8.GetString(utf8));

    /// <summary>Copies a game file's bytes as they are under a new name, never over an earlier file; the name used, or none.</summary>
    string? hook_copyFile(string file, string copyName) => null;
}

/// <summary>
/// What a storage delegate may add: appending to a stored value without rewriting it, and keeping a
/// stored value's bytes under a new key before it is replaced. Without it the front falls back to
/// plain reads and writes.
/// </summary>
public interface QXStorageFileInterface
{
    /// <summary>Appends <paramref name="text"/> to the value of <paramref name="key"/> (made when absent); false when it could not.</summary>
    bool hook_appendStorage(string key, string text);

    /// <summary>Copies the stored bytes of <paramref name="key"/> as they are to <paramref name="copyKey"/>, which must not exist yet; false when it exists or the copy failed.</summary>
    bool hook_copyStorage(string key, string copyKey);
}

/// <summary>The SDK's storage front; every call goes to the current delegate (a channel module may take over once).</summary>
public sealed class QXStorageManager : QXSingleton<QXStorageManager>
{
    public const string TAG = "Tools/QXStorageManager";

    private QXStorageInterface _storageDelegate = new QXCacheStorage();

    /// <summary>Offers a delegate: it replaces the current one only while that is the default file storage.</summary>
    public static QXStorageInterface storageDelegate
    {
        get => Inst._storageDelegate;
        set
        {
            var m = Inst;
            if (value == null || m._storageDelegate is not QXCacheStorage)
            {
                return;
            }

            m._storageDelegate = value;
            QXLog.log(TAG, "设置存档module:" + value.GetType().Name);
        }
    }

    /// <summary>The stored text, or <paramref name="def"/> when there is none or it is empty.</summary>
    public static string getStorage(string key, string def)
    {
        var v = storageDelegate.hook_getStorage(key);
        return string.IsNullOrEmpty(v) ? def : v;
    }

    public static void setStorage(string key, string value) => storageDelegate.hook_setStorage(key, value);

    /// <summary>Appends to a stored value; false when the delegate cannot append (then rewrite the value).</summary>
    public static bool appendStorage(string key, string text) =>
        storageDelegate is QXStorageFileInterface files && files.hook_appendStorage(key, text);

    /// <summary>
    /// Keeps the value stored under <paramref name="key"/> as a damaged copy under a new key
    /// (key + ".damaged-" + local time, plus a number when that exists), never over an earlier copy;
    /// <paramref name="text"/> is what was read, stored when the delegate cannot copy bytes. Answers the copy's key.
    /// </summary>
    public static string? keepDamagedCopy(string key, string text)
    {
        var stamp = key + ".damaged-" + Brawnix.core.Tools.localNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 1; n <= 1000; n++)
        {
            var copyKey = n == 1 ? stamp : stamp + "-" + n;
            if (storageDelegate.hook_getStorage(copyKey) != null)
            {
                continue;
            }

            if (storageDelegate is not QXStorageFileInterface files || !files.hook_copyStorage(key, copyKey))
            {
                setStorage(copyKey, text);
            }

            QXLog.warning(TAG, "kept the damaged value of " + key + " as " + copyKey);
            return copyKey;
        }

        QXLog.error(TAG, "no damaged copy of " + key + " could be kept");
        return null;
    }

    public static void readFile(string file, Action<string?>? callback) => storageDelegate.hook_readFile(file, callback);

    public static void writeFile(string file, string data) => storageDelegate.hook_writeFile(file, data);

    public static void deleteFile(string file) => storageDelegate.hook_deleteFile(file);

    public static void readFileResult(string file, Action<FileReadResult> callback) => storageDelegate.hook_readFileResult(file, callback);

    public static bool tryWriteFile(string file, string data) => storageDelegate.hook_tryWriteFile(file, data);

    public static bool tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8) => storageDelegate.hook_tryWriteFileBytes(file, utf8);

    public static string? copyFile(string file, string copyName) => storageDelegate.hook_copyFile(file, copyName);
}

/// <summary>
/// Plain files under the persistent data path: a key's value is the whole file "/qxsdk/" + key; the
/// game's files are "/game/" + name. A key or name that would leave its folder is refused.
/// </summary>
public sealed class QXCacheStorage : QXStorageInterface, QXStorageFileInterface
{
    public const string TAG = "Tools/QXCacheStorage";
    public const string KEY_FOLDER = "qxsdk";
    public const string GAME_FOLDER = "game";

    private static readonly char[] Forbidden = ['/', '\\', ':', '\0'];

    public static string persistentPath => EngineRuntime.Current?.PersistentDataPath ?? DataPaths.DefaultPersistentDataPath();

    public string? hook_getStorage(string key) => read(KEY_FOLDER, key);

    public void hook_setStorage(string key, string value) => write(KEY_FOLDER, key, value);

    public void hook_readFile(string file, Action<string?>? callback)
    {
        var text = read(GAME_FOLDER, file);
        callback?.Invoke(text);
    }

    public void hook_writeFile(string file, string data) => write(GAME_FOLDER, file, data);

    public void hook_readFileResult(string file, Action<FileReadResult> callback)
    {
        var path = pathOf(GAME_FOLDER, file);
        var result = path == null ? FileReadResult.Unreadable("refused storage name") : StoredFile.Read(path);
        if (result.Status == FileReadStatus.Unreadable)
        {
            Log.Error(QXLog.format(TAG, "read " + file + ": " + result.Error));
        }

        callback?.Invoke(result);
    }

    public bool hook_tryWriteFile(string file, string data) => write(GAME_FOLDER, file, data);

    public bool hook_tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8)
    {
        var path = cachedPathOf(GAME_FOLDER, file);
        if (path == null)
        {
            return false;
        }

        var error = StoredFile.TryWrite(path, utf8);
        if (error != null)
        {
            Log.Error(QXLog.format(TAG, "write " + file + ": " + error));
        }

        return error == null;
    }

    public string? hook_copyFile(string file, string copyName)
    {
        var from = pathOf(GAME_FOLDER, file);
        var to = pathOf(GAME_FOLDER, copyName);
        if (from == null || to == null)
        {
            return null;
        }

        var written = StoredFile.CopyToNewFile(from, to, out var error);
        if (written == null)
        {
            Log.Error(QXLog.format(TAG, "copy " + file + ": " + error));
            return null;
        }

        return Path.GetFileName(written);
    }

    public void hook_deleteFile(string file)
    {
        var path = pathOf(GAME_FOLDER, file);
        try
        {
            if (path != null && File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(QXLog.format(TAG, "deleteFile " + file + ": " + e.Message));
        }
    }

    public bool hook_appendStorage(string key, string text)
    {
        var path = pathOf(KEY_FOLDER, key);
        if (path == null)
        {
            return false;
        }

        try
        {
            // Handed to the system at once: a killed process keeps what it appended.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
            stream.Write(Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(QXLog.format(TAG, "append " + key + ": " + e.Message));
            return false;
        }
    }

    public bool hook_copyStorage(string key, string copyKey)
    {
        var from = pathOf(KEY_FOLDER, key);
        var to = pathOf(KEY_FOLDER, copyKey);
        if (from == null || to == null || File.Exists(to) || !File.Exists(from))
        {
            return false;
        }

        try
        {
            File.Copy(from, to, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(QXLog.format(TAG, "copy " + key + ": " + e.Message));
            return false;
        }
    }

    // The save record and its journal are written under the same few names all the time: their paths are worked out once.
    private const int CachedPaths = 8;
    private static readonly (string folder, string name, string root, string path)?[] pathCache = new (string, string, string, string)?[CachedPaths];
    private static int nextPathSlot;

    /// <summary><see cref="pathOf"/> remembered for the last few names (a refused name is not remembered).</summary>
    public static string? cachedPathOf(string folder, string name)
    {
        var root = persistentPath;
        lock (pathCache)
        {
            foreach (var entry in pathCache)
            {
                if (entry is { } e && string.Equals(e.name, name, StringComparison.Ordinal) && string.Equals(e.folder, folder, StringComparison.Ordinal) && string.Equals(e.root, root, StringComparison.Ordinal))
                {
                    return e.path;
                }
            }

            var path = pathOf(folder, name);
            if (path != null)
            {
                pathCache[nextPathSlot] = (folder, name, root, path);
                nextPathSlot = (nextPathSlot + 1) % CachedPaths;
            }

            return path;
        }
    }

    /// <summary>The path of <paramref name="name"/> inside the folder, or none (with a warning) for a name that would leave it.</summary>
    public static string? pathOf(string folder, string? name)
    {
        var root = Path.GetFullPath(Path.Combine(persistentPath, folder)) + Path.DirectorySeparatorChar;
        if (!string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(Forbidden) < 0 && !Path.IsPathRooted(name))
        {
            var full = Path.GetFullPath(Path.Combine(root, name));
            if (full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length)
            {
                return full;
            }
        }

        // Keys can come from remote parameters; nothing outside the folder is ever touched.
        Log.Warning(QXLog.format(TAG, "refused storage name outside /" + folder + "/: " + name));
        return null;
    }

    private static string? read(string folder, string name)
    {
        var path = pathOf(folder, name);
        try
        {
            return path != null && File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(QXLog.format(TAG, "read " + name + ": " + e.Message));
            return null;
        }
    }

    private static bool write(string folder, string name, string data)
    {
        var path = pathOf(folder, name);
        if (path == null)
        {
            return false;
        }

        // The save record goes through here on the desktop: never leave half a file.
        var error = StoredFile.TryWrite(path, data ?? "");
        if (error != null)
        {
            Log.Error(QXLog.format(TAG, "write " + name + ": " + error));
        }

        return error == null;
    }
}
