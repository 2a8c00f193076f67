/*
 * Gives a test a real content folder under the system temp path, filled from key and text pairs
 * through the same Write a test can call later, and starts a headless game on it.
 */
using Brawnix.Engine.Hosting;

namespace Brawnix.Tests.Support;

/// <summary>A content folder of a few files written for one test, deleted afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string key, string text)[] files)
    {
        Directory = Path.Combine(Path.GetTempPath(), "brawnix-content-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        foreach (var (key, text) in files)
        {
            Write(key, text);
        }
    }

    public string Directory { get; }

    public void Write(string key, string text)
    {
        var path = Path.Combine(Directory, key);
        // A key may name subfolders, as in "a/b.json"; WriteAllText creates no folders, so the
        // parent comes first. Writing the same key again replaces the text.
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public GameHost StartGame() => new(new HeadlessHostOptions { ContentDirectory = Directory });

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, true);
        }
        catch (IOException)
        {
            // Left for the OS to clean.
        }
    }
}
