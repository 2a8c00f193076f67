using System.Text;

namespace Brawnix.Engine.Storage;

/// <summary>Reads, writes and copies the player's files, telling a missing file from one that cannot be read.</summary>
public static class StoredFile
{
    /// <summary>Copies beyond this many of one name are not made (something is badly wrong by then).</summary>
    public const int MaxCopiesOfOneName = 1000;

    public static FileReadResult Read(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return FileReadResult.Unreadable("a folder is in the way of the file");
            }

            return File.Exists(path) ? FileReadResult.Found(File.ReadAllText(path, Encoding.UTF8)) : FileReadResult.Absent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return FileReadResult.Unreadable(e.Message);
        }
    }

    /// <summary>Replaces the file's whole content atomically; the reason when it could not.</summary>
    public static string? TryWrite(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text ?? "");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }

    /// <summary>Replaces the file's whole content with UTF-8 text already encoded, atomically; the reason when it could not.</summary>
    public static string? TryWrite(string path, ReadOnlySpan<byte> utf8)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, utf8);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Copies the file's bytes as they are to <paramref name="targetPath"/>, or to it with "-2", "-3" …
    /// appended when that name is taken: an earlier copy is never overwritten. The path written, or none.
    /// </summary>
    public static string? CopyToNewFile(string sourcePath, string targetPath, out string error)
    {
        error = "";
        for (var i = 1; i <= MaxCopiesOfOneName; i++)
        {
            var target = i == 1 ? targetPath : targetPath + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Copy(sourcePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the copy: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                error = e.Message;
                return null;
            }
        }

        error = "too many copies of " + Path.GetFileName(targetPath);
        return null;
    }
}
