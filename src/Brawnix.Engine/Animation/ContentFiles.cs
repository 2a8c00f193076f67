/*
 * Turns a content key into a full path under the content folder and reads that file as text;
 * refused keys and missing files both give null.
 */
using Brawnix.Engine.Assets;

namespace Brawnix.Engine.Animation;

/// <summary>Reads files of the content folder by content key, refusing keys that would leave the folder.</summary>
internal static class ContentFiles
{
    public static string? PathOf(string contentDirectory, string key)
    {
        if (string.IsNullOrEmpty(key) || Path.IsPathRooted(key))
        {
            return null;
        }

        var root = Path.GetFullPath(contentDirectory);
        var full = Path.GetFullPath(Path.Combine(root, key));
        // The separator ends the root so that a sibling folder does not pass: "/data/content2/a"
        // does not start with "/data/content/".
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public static string? ReadText(string contentDirectory, string key)
    {
        var path = PathOf(contentDirectory, key);
        return path != null && File.Exists(path) ? new TextAsset(key, File.ReadAllBytes(path)).Text : null;
    }
}
