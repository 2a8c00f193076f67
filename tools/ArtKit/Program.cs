/*
 * Writes each generated text to its key's path below the content folder, overwriting what is
 * there.
 */
using Brawnix.ArtKit;

// Regenerates the procedural art kit: dotnet run --project tools/ArtKit [-- <content folder>]
var content = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content");
var files = Brawnix.ArtKit.ArtKitFiles.All();
foreach (var (key, text) in files)
{
    var path = Path.Combine(content, key);
    // WriteAllText does not create missing folders, so this must come first.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
}

Console.WriteLine($"{files.Count} files written under {content}");

static string FindRepoRoot()
{
    // Climbs from the program's own folder, not the working directory, until the solution file
    // turns up.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run inside the repository (Brawnix.slnx not found above the tool)");
}
