using System.Diagnostics;
using System.Globalization;
using Brawnix.Engine.Logging;

namespace Brawnix.Engine.Raylib.Fonts;

/// <summary>A font file and the face to take from it (collections hold several).</summary>
public readonly record struct FaceSource(string Path, int Index);

/// <summary>The faces text is drawn with, in order of preference for each character.</summary>
public sealed class FontChain(IReadOnlyList<FontFace> regular, IReadOnlyList<FontFace> bold, bool hasCjk)
{
    public IReadOnlyList<FontFace> Regular { get; } = regular;

    /// <summary>Bold faces; the regular ones where no bold face was found.</summary>
    public IReadOnlyList<FontFace> Bold { get; } = bold;

    public bool HasCjk { get; } = hasCjk;
}

/// <summary>
/// Finds the faces: the --font option (or BRAWNIX_FONT) first, then the game's own cut face in
/// content/fonts/ (so a machine without fonts draws every text), then the operating system's fonts
/// (fontconfig on Linux, the usual folders on Windows and macOS) for characters it lacks.
/// A CJK face leads the chain, a Latin face follows for what it lacks.
/// </summary>
public static class FontLocator
{
    public const string InstallHint =
        "no font with Chinese characters was found; install one (Debian/Ubuntu: apt-get install fonts-noto-cjk, Fedora: google-noto-sans-cjk-fonts) or pass --font FILE";

    private const int ProbeCodepoint = 0x4E2D; // 中

    /// <param name="systemFonts">False looks only at the option and the game's own fonts (what a machine without fonts sees).</param>
    public static FontChain Locate(string? optionFont, string contentDirectory, bool systemFonts = true)
    {
        // Every candidate in order of preference (bold or not); the system's are asked side by side.
        var candidates = new List<(bool Bold, FaceSource Source)>();
        if (!string.IsNullOrEmpty(optionFont))
        {
            candidates.Add((false, ParseOption(optionFont)));
        }

        var fontsDir = Path.Combine(contentDirectory, "fonts");
        if (Directory.Exists(fontsDir))
        {
            foreach (var f in Directory.EnumerateFiles(fontsDir).Order(StringComparer.Ordinal))
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is ".ttf" or ".otf" or ".ttc")
                {
                    candidates.Add((f.Contains("bold", StringComparison.OrdinalIgnoreCase), new FaceSource(f, 0)));
                }
            }
        }

        if (systemFonts)
        {
            var system = new[]
            {
                Task.Run(() => SystemCjk(false).Select(s => (false, s)).ToList()),
                Task.Run(() => SystemCjk(true).Select(s => (true, s)).ToList()),
                Task.Run(() => SystemLatin(false).Select(s => (false, s)).ToList()),
                Task.Run(() => SystemLatin(true).Select(s => (true, s)).ToList()),
            };
            foreach (var list in system)
            {
                candidates.AddRange(list.GetAwaiter().GetResult());
            }
        }

        var tried = new HashSet<string>(StringComparer.Ordinal);
        candidates.RemoveAll(c => !tried.Add($"{c.Source.Path}#{c.Source.Index}") || !File.Exists(c.Source.Path));

        // Reading and parsing the faces (collections of several megabytes) side by side.
        var faces = new FontFace?[candidates.Count];
        Parallel.For(0, candidates.Count, i =>
        {
            var s = candidates[i].Source;
            try
            {
                faces[i] = FontFace.Load(s.Path, s.Index);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                Log.Warning($"font {s.Path} could not be read: {e.Message}");
            }
        });

        var regular = new List<FontFace>();
        var bold = new List<FontFace>();
        for (var i = 0; i < candidates.Count; i++)
        {
            if (faces[i] is { } face)
            {
                (candidates[i].Bold ? bold : regular).Add(face);
            }
        }

        var chainRegular = Order(regular);
        var chainBold = Order(bold.Count > 0 ? bold : regular);
        if (chainBold.Count > 0 && !chainBold[0].HasGlyph(ProbeCodepoint) && chainRegular.Count > 0 && chainRegular[0].HasGlyph(ProbeCodepoint))
        {
            // A bold Latin face alone would lose the Chinese text in bold labels.
            chainBold.Insert(chainBold.Count > 0 ? 1 : 0, chainRegular[0]);
            chainBold = Order(chainBold);
        }

        var hasCjk = chainRegular.Count > 0 && chainRegular[0].HasGlyph(ProbeCodepoint);
        return new FontChain(chainRegular, chainBold, hasCjk);
    }

    private static List<FontFace> Order(List<FontFace> faces)
    {
        // CJK faces first (in the order found), then the rest; the first face that has a glyph draws it.
        var list = new List<FontFace>();
        list.AddRange(faces.Where(f => f.HasGlyph(ProbeCodepoint)).Take(2));
        list.AddRange(faces.Where(f => !f.HasGlyph(ProbeCodepoint)).Take(2));
        return list;
    }

    private static FaceSource ParseOption(string value)
    {
        // "file.ttc#2" picks a face of a collection.
        var hash = value.LastIndexOf('#');
        if (hash > 0 && int.TryParse(value.AsSpan(hash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx))
        {
            return new FaceSource(value[..hash], idx);
        }

        return new FaceSource(value, 0);
    }

    private static IEnumerable<FaceSource> SystemCjk(bool bold)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var s in FontConfig(bold ? "sans-serif:lang=zh-cn:weight=bold" : "sans-serif:lang=zh-cn"))
            {
                yield return s;
            }

            foreach (var path in new[]
            {
                bold ? "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc" : "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
                "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
                "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
            })
            {
                yield return new FaceSource(path, path.Contains("NotoSansCJK", StringComparison.Ordinal) ? 2 : 0);
            }
        }
        else if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return new FaceSource(Path.Combine(dir, bold ? "msyhbd.ttc" : "msyh.ttc"), 0);
            yield return new FaceSource(Path.Combine(dir, "simhei.ttf"), 0);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return new FaceSource("/System/Library/Fonts/PingFang.ttc", 0);
            yield return new FaceSource("/System/Library/Fonts/STHeiti Medium.ttc", 0);
            yield return new FaceSource("/Library/Fonts/Arial Unicode.ttf", 0);
        }
    }

    private static IEnumerable<FaceSource> SystemLatin(bool bold)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var s in FontConfig(bold ? "DejaVu Sans:weight=bold" : "DejaVu Sans"))
            {
                yield return s;
            }

            yield return new FaceSource(bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0);
        }
        else if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return new FaceSource(Path.Combine(dir, bold ? "segoeuib.ttf" : "segoeui.ttf"), 0);
            yield return new FaceSource(Path.Combine(dir, bold ? "arialbd.ttf" : "arial.ttf"), 0);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return new FaceSource("/System/Library/Fonts/Helvetica.ttc", bold ? 1 : 0);
        }
    }

    private static List<FaceSource> FontConfig(string pattern)
    {
        var found = new List<FaceSource>();
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}|%{index}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return found;
            }

            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split('|');
                if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx))
                {
                    found.Add(new FaceSource(parts[0], idx));
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: the fixed folders below still get a chance.
        }

        return found;
    }
}
