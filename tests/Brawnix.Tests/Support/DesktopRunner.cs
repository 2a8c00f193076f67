/*
 * Starts the desktop build as a separate dotnet process and returns its exit code with everything
 * it printed. Run first prepares the environment, then gathers both output streams into one locked
 * buffer while it waits, up to a time limit. VirtualScreen supplies the display; with underXvfb
 * false the child gets none, which is how headless runs are tested.
 */
using System.Diagnostics;
using System.Text;

namespace Brawnix.Tests.Support;

/// <summary>Runs the desktop executable under Xvfb, the way a player would start it, and collects what it printed.</summary>
public static class DesktopRunner
{
    public static string? XvfbRun => VirtualScreen.Server;

    public static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Brawnix.Desktop.dll");

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Starts the game with <paramref name="args"/> under a 24-bit virtual screen and waits for it to end.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan? timeout = null, bool underXvfb = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.FileName = "dotnet";
        // Otherwise the child would inherit a Wayland session from the desktop the tests run on
        // and could open its window there.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (underXvfb)
        {
            psi.Environment["DISPLAY"] = VirtualScreen.Display;
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
        }

        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // A null ALSA device keeps audio quiet and deterministic on machines without sound.
        psi.Environment["ALSA_CONFIG_PATH"] = WriteNullAlsaConfig();
        // Applied last, so a caller's entry overrides the display and audio settings made above.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        using var process = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two handlers can run at the same time on different threads, hence the lock. A null
        // Data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (output) { output.AppendLine(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            // True also kills processes the child has started; the output so far goes into the
            // exception.
            process.Kill(true);
            throw new TimeoutException("the desktop executable did not exit:\n" + output);
        }

        // The timed wait can return before the last lines are delivered; this overload also waits
        // for both streams to end.
        process.WaitForExit();
        lock (output)
        {
            return new Result(process.ExitCode, output.ToString());
        }
    }

    private static string WriteNullAlsaConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), "brawnix-null-asound.conf");
        // The path is the same for every run, so the file is written once and then reused.
        if (!File.Exists(path))
        {
            File.WriteAllText(path, "pcm.!default { type plug slave.pcm \"null\" }\nctl.!default { type hw card 0 }\npcm.null { type null }\n");
        }

        return path;
    }
}
