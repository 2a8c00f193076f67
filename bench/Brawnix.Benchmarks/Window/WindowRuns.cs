using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Brawnix.Benchmarks.Window;

/// <summary>
/// Window benchmarks over the game's own frame figures (--frame-stats): runs the desktop executable
/// several times with any arguments (a preview, later a game screen) and prints each run and the
/// min / median / max of every figure. Run under Xvfb:
/// dotnet run -c Release --project bench/Brawnix.Benchmarks -- window [--runs N] [--frames N] [--desktop DLL] [--vs DLL] [--save DIR] -- --preview-ui ui://Example/Panel
/// With --save, every run starts on a copy of that data folder (a saved game: a returning player).
/// With --vs, a second build (the baseline) runs in turn with the first (A B A B ...), so both see the same machine.
/// </summary>
public static class WindowRuns
{
    /// <summary>The figures printed for each run, as (label, JSON path).</summary>
    public static readonly (string Label, string[] Path)[] Figures =
    [
        ("frames", ["frames"]),
        ("fps", ["fps"]),
        ("median ms", ["medianMs"]),
        ("p99 ms", ["p99Ms"]),
        ("worst ms", ["worstMs"]),
        ("frames > 17 ms", ["framesOver17Ms"]),
        ("frames > 33 ms", ["framesOver33Ms"]),
        ("bytes/frame", ["allocatedBytesPerFrame"]),
        ("frames that allocated", ["framesThatAllocated"]),
        ("last frame that allocated", ["lastFrameThatAllocated"]),
        ("bytes/frame, 2nd half", ["allocatedBytesPerFrameSecondHalf"]),
        ("frames that allocated, 2nd half", ["framesThatAllocatedSecondHalf"]),
        ("gen0 collections", ["gcCollections", "gen0"]),
        ("first frame ms", ["firstFrameMs"]),
        ("frame thread CPU p99 ms", ["threadCpuFrameMs", "p99"]),
        ("frame thread CPU worst ms", ["threadCpuFrameMs", "worst"]),
        ("frames thread CPU > 17 ms", ["threadCpuFrameMs", "framesOver17Ms"]),
        ("start-up frames", ["startup", "frames"]),
        ("process start to interactive ms", ["startup", "sinceProcessStartMs"]),
        ("start-up worst ms", ["startup", "worstMs"]),
        ("glyph adds after start-up", ["workAfterStartup", "glyphs", "count"]),
        ("mesh uploads after start-up", ["workAfterStartup", "meshUpload", "count"]),
        ("templates after start-up", ["workAfterStartup", "template", "count"]),
    ];

    public static int Run(string[] args)
    {
        var runs = 5;
        var frames = 600;
        string? desktop = null;
        string? baseline = null;
        string? save = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs":
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--desktop":
                    desktop = args[++i];
                    break;
                case "--vs":
                    baseline = args[++i];
                    break;
                case "--save":
                    save = args[++i];
                    break;
                case "--":
                    rest.AddRange(args[(i + 1)..]);
                    i = args.Length;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }

        desktop ??= FindDesktop();
        if (desktop == null || !File.Exists(desktop))
        {
            Console.Error.WriteLine("Brawnix.Desktop.dll not found: build it (dotnet build src/Brawnix.Desktop -c Release) or pass --desktop DLL");
            return 2;
        }

        Console.WriteLine($"window: {string.Join(' ', rest)} ({frames} frames, {runs} runs{(baseline != null ? ", in turn with the baseline" : "")})");
        var builds = baseline == null ? new[] { ("A", desktop) } : [("A", desktop), ("B", baseline)];
        var results = builds.ToDictionary(b => b.Item1, _ => new List<JsonElement>());
        var dir = Directory.CreateTempSubdirectory("brawnix-window-").FullName;
        try
        {
            for (var r = 0; r < runs; r++)
            {
                foreach (var (label, dll) in builds)
                {
                    var stats = Path.Combine(dir, $"{label}{r}.json");
                    var data = Path.Combine(dir, "data" + label + r);
                    if (save != null)
                    {
                        // Every run starts from the same saved game: a returning player.
                        Game.MainScreenFps.CopyFolder(save, data);
                    }

                    var code = Launch(dll, [.. rest, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-stats", stats, "--data-dir", data]);
                    if (code != 0 || !File.Exists(stats))
                    {
                        Console.Error.WriteLine($"{label} run {r + 1}: exit code {code}");
                        continue;
                    }

                    using var doc = JsonDocument.Parse(File.ReadAllText(stats));
                    var e = doc.RootElement.Clone();
                    results[label].Add(e);
                    Console.WriteLine($"{label} run {r + 1}: " + string.Join(", ", Figures.Select(f => $"{f.Label} {Format(Read(e, f.Path))}")) + ", " + Cpu(e));
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }

        foreach (var (label, dll) in builds)
        {
            Console.WriteLine($"{label}: {dll}");
            Print(results[label]);
        }

        return results.Values.All(r => r.Count == runs) ? 0 : 1;
    }

    /// <summary>min / median / max of each figure (and each part's mean CPU time) over the runs.</summary>
    public static void Print(IReadOnlyList<JsonElement> results)
    {
        if (results.Count == 0)
        {
            return;
        }

        Console.WriteLine($"over {results.Count} runs (min / median / max):");
        foreach (var (label, path) in Figures)
        {
            Console.WriteLine($"  {label,-26} {Spread(results.Select(r => Read(r, path)))}");
        }

        foreach (var part in results[0].GetProperty("cpuMs").EnumerateObject())
        {
            Console.WriteLine($"  CPU ms {part.Name + " (mean)",-19} {Spread(results.Select(r => Read(r, ["cpuMs", part.Name, "mean"])))}");
        }

        // The thread's own CPU time beside the wall times above: where they part, the thread waited for a core.
        if (results[0].TryGetProperty("threadCpuMs", out var threadCpu))
        {
            foreach (var part in threadCpu.EnumerateObject())
            {
                Console.WriteLine($"  thread CPU ms {part.Name + " (mean / p99)",-19} {Spread(results.Select(r => Read(r, ["threadCpuMs", part.Name, "mean"])))} | {Spread(results.Select(r => Read(r, ["threadCpuMs", part.Name, "p99"])))}");
            }
        }
    }

    public static double Read(JsonElement e, string[] path)
    {
        foreach (var p in path)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(p, out e))
            {
                // Work of a kind that did not happen is none of it.
                return path[0] == "workAfterStartup" ? 0 : double.NaN;
            }
        }

        return e.GetDouble();
    }

    public static string Spread(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? "-" : $"{Format(v[0])} / {Format(Median(v))} / {Format(v[^1])}";
    }

    public static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;

    public static string Format(double v) => v.ToString(Math.Abs(v) >= 100 || v == Math.Floor(v) ? "0.#" : "0.###", CultureInfo.InvariantCulture);

    private static string Cpu(JsonElement e) =>
        "CPU ms (mean) " + string.Join(" ", e.GetProperty("cpuMs").EnumerateObject().Select(p => $"{p.Name} {Format(p.Value.GetProperty("mean").GetDouble())}"));

    private static int Launch(string desktop, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(desktop);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        return process.ExitCode;
    }

    private static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Brawnix.Desktop", "bin", "Release", "net10.0", "Brawnix.Desktop.dll");
            }
        }

        return null;
    }
}
