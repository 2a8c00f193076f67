using System.Diagnostics;
using System.Globalization;
using System.Threading;

namespace Brawnix.Tests.Support;

/// <summary>
/// One virtual X screen for the whole test run. Each window test used to start its own through
/// "xvfb-run -a", and two of them starting together could pick the same display number: the loser's
/// window then connected to the winner's server and lost it when that test ended. The server picks a
/// free number itself here (-displayfd) and stays up until the test process exits.
/// </summary>
public static class VirtualScreen
{
    private static readonly Lazy<string> display = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string? Server { get; } = FindOnPath("Xvfb");

    /// <summary>The DISPLAY value of the shared screen; starts the server on first use.</summary>
    public static string Display => display.Value;

    private static string Start()
    {
        var server = Server ?? throw new InvalidOperationException("Xvfb is not installed");
        var stem = Path.Combine(Path.GetTempPath(), "brawnix-xvfb-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var numberFile = stem + ".display";
        var logFile = stem + ".log";
        File.Delete(numberFile);
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$0\" -displayfd 3 -screen 0 1280x1280x24 -nolisten tcp -noreset 3>\"$1\" 2>\"$2\" </dev/null");
        psi.ArgumentList.Add(server);
        psi.ArgumentList.Add(numberFile);
        psi.ArgumentList.Add(logFile);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }

            File.Delete(numberFile);
            File.Delete(logFile);
        };

        // The server writes its display number and a newline once it accepts connections.
        for (var waited = 0; waited < 30_000; waited += 20)
        {
            var text = File.Exists(numberFile) ? File.ReadAllText(numberFile) : "";
            if (text.EndsWith('\n') && int.TryParse(text.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                return ":" + number.ToString(CultureInfo.InvariantCulture);
            }

            if (process.HasExited)
            {
                break;
            }

            Thread.Sleep(20);
        }

        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        throw new InvalidOperationException("Xvfb did not come up:\n" + log);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
