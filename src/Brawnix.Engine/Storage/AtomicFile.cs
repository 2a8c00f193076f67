using System.Buffers;
using System.Text;

namespace Brawnix.Engine.Storage;

public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// Writes beside the file, flushes to disk, then renames over it: an interrupted write never
    /// leaves half a file, only the old one or the new one. Creates the folder when missing.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        var temp = path + ".tmp";
        // The save is written twice a second while playing: a pooled buffer and no stream buffer keep it free of garbage.
        var bytes = ArrayPool<byte>.Shared.Rent(Utf8NoBom.GetMaxByteCount(text.Length));
        try
        {
            var count = Utf8NoBom.GetBytes(text, bytes);
            using var stream = create(path, temp);
            stream.Write(bytes, 0, count);
            stream.Flush(flushToDisk: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }

        File.Move(temp, path, overwrite: true);
    }

    // The folder is made only when it is missing, not looked up on every write.
    private static FileStream create(string path, string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        }
    }
}
