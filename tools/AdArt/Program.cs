/*
 * Writes each advert picture under the content folder, which is the first argument or else the
 * content folder of the repository found above the program.
 */
using Brawnix.AdArt;

// Regenerates the pictures of the desktop channel's simulated ads: dotnet run --project tools/AdArt [-- <content folder>]
var content = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content");
var files = AdPictures.All();
foreach (var (key, png) in files)
{
    var path = Path.Combine(content, key);
    // The write below needs an existing folder; creating one that exists does nothing.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, png);
}

Console.WriteLine($"{files.Count} files written under {content}");

static string FindRepoRoot()
{
    // Climbs from the build output folder; Parent is null above the drive root.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run inside the repository (Brawnix.slnx not found above the tool)");
}
