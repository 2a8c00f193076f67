using System.Diagnostics;
using Brawnix.Engine.Raylib.Fonts;

namespace Brawnix.Tests.Support;

/// <summary>Fonts installed on this machine, for the few tests that are about reading them (the game ships its own).</summary>
public static class SystemFonts
{
    private static readonly Lazy<string?> collection = new(() =>
        Installed(":lang=zh").FirstOrDefault(f => f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)));

    private static readonly Lazy<string?> latinOnly = new(() =>
        Installed(":lang=en").Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).Take(40).FirstOrDefault(IsLatinOnly));

    /// <summary>A font collection (.ttc) with Chinese faces, or none.</summary>
    public static string? CjkCollection => collection.Value;

    /// <summary>A face with Latin letters and no Chinese, or none.</summary>
    public static string? LatinOnly => latinOnly.Value;

    private static bool IsLatinOnly(string path)
    {
        try
        {
            var face = FontFace.Load(path);
            return face.HasGlyph('A') && !face.HasGlyph('中');
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static List<string> Installed(string pattern)
    {
        var files = new List<string>();
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format");
            psi.ArgumentList.Add("%{file}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            files.AddRange(output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(File.Exists).Order(StringComparer.Ordinal));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No fontconfig: nothing found.
        }

        return files;
    }
}

/// <summary>A test that reads a font of the machine: skipped, with the reason, where none is installed.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute(bool cjkCollection)
    {
        if (cjkCollection && SystemFonts.CjkCollection == null)
        {
            Skip = "needs a Chinese font collection (.ttc) installed on the machine (Debian: apt-get install fonts-noto-cjk)";
        }
        else if (!cjkCollection && SystemFonts.LatinOnly == null)
        {
            Skip = "needs a Latin-only font installed on the machine (Debian: apt-get install fonts-dejavu-core)";
        }
    }
}
