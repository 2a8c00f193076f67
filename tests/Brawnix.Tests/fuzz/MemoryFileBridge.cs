/*
 * Keeps the files of the SDK bridge in a dictionary from name to bytes, so that code written
 * against QXSDKBridge runs without a disk. Reads and the init call answer before they return,
 * which lets a caller use a callback's result on the next line; request does nothing and calls no
 * one back.
 */
using System.Text;
using Brawnix.Engine.Storage;
using QXSDK.Reflecter;

namespace Brawnix.Tests.fuzz;

/// <summary>The SDK file layer in memory, bytes decoded as the desktop reader decodes them: a million saves cost no disk.</summary>
internal sealed class MemoryFileBridge : QXSDKBridge
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public void initSDK(Action<bool> callback, Action<string> resCallback) => callback(true);

    public void request(string json, Action<string>? callback)
    {
    }

    public void readFile(string file, Action<string>? callback) => readFileResult(file, r => callback?.Invoke(r.Text ?? ""));

    public void readFileResult(string file, Action<FileReadResult> callback)
    {
        if (!Files.TryGetValue(file, out var bytes))
        {
            callback(FileReadResult.Absent);
            return;
        }

        // StreamReader drops a leading byte order mark and turns invalid UTF-8 into replacement
        // characters, so the text may not encode back to the same bytes.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8);
        callback(FileReadResult.Found(reader.ReadToEnd()));
    }

    public void writeFile(string file, string data) => tryWriteFile(file, data);

    public bool tryWriteFile(string file, string data)
    {
        Files[file] = Encoding.UTF8.GetBytes(data ?? "");
        return true;
    }

    public void deleteFile(string file) => Files.Remove(file);

    public string? copyFile(string file, string copyName)
    {
        if (!Files.TryGetValue(file, out var bytes))
        {
            return null;
        }

        // Names run copyName, copyName-2, copyName-3 until TryAdd finds a free one. The copy
        // shares the byte array, which works because tryWriteFile stores a new array instead of
        // changing the old one.
        for (var i = 1; ; i++)
        {
            var name = i == 1 ? copyName : copyName + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Files.TryAdd(name, bytes))
            {
                return name;
            }
        }
    }

    public string Text(string file) => Encoding.UTF8.GetString(Files[file]);
}
