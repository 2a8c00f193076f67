using System.Text;
using Brawnix.Engine.Storage;

namespace Brawnix.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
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
        AtomicFile.WriteAllText(path, new string('z', 9000));
        AtomicFile.WriteAllText(path, text);

        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(path));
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
