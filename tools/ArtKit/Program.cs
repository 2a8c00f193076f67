using System.Text.Json.Nodes;
using Brawnix.ArtKit;

// Regenerates the procedural art kit: dotnet run --project tools/ArtKit [-- <content folder>]
var content = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content");
var count = 0;
foreach (var (key, json) in Avatars.All().Concat(Items.All()).Concat(Buildings.All()).Concat(Landmarks.All()).Concat(Extras.All()))
{
    var path = Path.Combine(content, key);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, P.Write(json));
    count++;
}

Console.WriteLine($"{count} files written under {content}");

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run inside the repository (Brawnix.slnx not found above the tool)");
}

internal static partial class Helpers
{
    public static JsonObject Unlit(string color) => new() { ["color"] = color, ["lit"] = false };
}
