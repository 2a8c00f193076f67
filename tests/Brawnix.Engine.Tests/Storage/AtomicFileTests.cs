/*
 * Checks that AtomicFile replaces a whole file by way of a neighbouring path + ".tmp", and that
 * StoredFile.TryWrite reports failure through its return value. Each test works in a temporary
 * folder of its own, which Dispose removes.
 */
using System.Text;
using Brawnix.Engine.Storage;

namespace Brawnix.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("brawnix-atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> Texts => new()
    {
        "",
        "{\"a\":\"1\"}",
        "存档 ✓ 🏋️ " + new string('x', 5000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void writes_the_text_as_utf8_without_a_mark_into_missing_folders_and_over_a_longer_file(string text)
    {
        var path = Path.Combine(dir, "a", "b", "record");
        // Longer than each of the texts, so bytes left over from the old content would show.
        AtomicFile.WriteAllText(path, new string('z', 9000));
        AtomicFile.WriteAllText(path, text);

        // Compares bytes, not text, since reading as text would hide a byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void a_write_that_cannot_hold_the_temporary_file_fails_and_leaves_both_files_as_they_were()
    {
        var path = Path.Combine(dir, "record");
        AtomicFile.WriteAllText(path, "old");
        using (var held = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            held.Write("someone else's"u8);
            held.Flush();
            Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, "new"u8));
            // Gives back something non-null on failure and null on success, where AtomicFile
            // throws.
            Assert.NotNull(StoredFile.TryWrite(path, "new"u8));
            Assert.Equal("old", File.ReadAllText(path));
        }

        Assert.Equal("someone else's", File.ReadAllText(path + ".tmp"));
        // Once the handle is closed, the leftover temporary file no longer stands in the way.
        Assert.Null(StoredFile.TryWrite(path, "new"u8));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void a_folder_removed_between_writes_is_made_again()
    {
        var path = Path.Combine(dir, "gone", "record");
        AtomicFile.WriteAllText(path, "one");
        Directory.Delete(Path.Combine(dir, "gone"), recursive: true);
        AtomicFile.WriteAllText(path, "two");

        Assert.Equal("two", File.ReadAllText(path));
    }
}
