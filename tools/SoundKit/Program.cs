/*
 * Renders every clip to WAV bytes in memory first, then writes them under the content folder,
 * replacing existing files, so a clip that fails to render leaves the disk untouched.
 */
using Brawnix.SoundKit;

// Regenerates the game's sound clips: dotnet run --project tools/SoundKit [-- <content folder>]
var content = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content");
var files = SoundKitFiles.All();
foreach (var (key, bytes) in files)
{
    var path = Path.Combine(content, key);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    // Takes off the 44 header bytes and counts two bytes per sample to get seconds.
    Console.WriteLine($"{key}: {bytes.Length / 1024.0:0.0} KiB, {(bytes.Length - 44) / 2.0 / Dsp.Rate:0.00} s");
}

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
