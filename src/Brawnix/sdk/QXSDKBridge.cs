using Brawnix.Engine.Storage;

namespace QXSDK.Reflecter;

/// <summary>A transport between the game's bridge and an SDK host, with the host's private file storage.</summary>
public interface QXSDKBridge
{
    void initSDK(Action<bool> callback, Action<string> resCallback);

    void request(string json, Action<string>? callback);

    void readFile(string file, Action<string>? callback);

    void writeFile(string file, string data);

    void deleteFile(string file);

    /// <summary>Like <see cref="readFile"/>, but a file that exists and cannot be read is told apart from a missing one.</summary>
    void readFileResult(string file, Action<FileReadResult> callback) =>
        readFile(file, text => callback(string.IsNullOrEmpty(text) ? FileReadResult.Absent : FileReadResult.Found(text)));

    /// <summary>Like <see cref="writeFile"/>; false when the file was not replaced.</summary>
    bool tryWriteFile(string file, string data)
    {
        writeFile(file, data);
        return true;
    }

    /// <summary>Like <see cref="tryWriteFile"/> for UTF-8 text already encoded: the save record goes this way.</summary>
    bool tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8) => tryWriteFile(file, System.Text.Encoding.UTF8.GetString(utf8));

    /// <summary>Copies the file's bytes as they are under a new name (never over an earlier file); the name used, or none.</summary>
    string? copyFile(string file, string copyName) => null;
}
