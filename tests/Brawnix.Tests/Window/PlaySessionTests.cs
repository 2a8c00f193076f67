/*
 * Plays the game end to end and judges it by what it leaves behind. The test writes the bash
 * script to a fresh temporary folder, and runOnVirtualScreen runs it with the paths for log,
 * screenshot and save data. The script waits for the game to exit before it returns, so the test
 * reads these files only after the game is done. It ends with the game's own exit status, or with
 * 5 when an awaited log line never came. xvfbOutput carries the script's own messages back for the
 * failure text.
 */
using System.Diagnostics;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Window;

/// <summary>The game as a player starts it, in a real window under Xvfb, driven by xdotool clicks.</summary>
public class PlaySessionTests
{
    // Waits for a line in the game's output, clicks canvas points (letterboxed into the window), then ends the game cleanly.
    private const string Script = """
        set -u
        out="$1"; shot="$2"; data="$3"; dll="$4"
        dotnet "$dll" --data-dir "$data" --frames 1000000 --screenshot "$shot" > "$out" 2>&1 &
        game=$!
        waitfor() { for i in $(seq 1 600); do grep -q "$1" "$out" && return 0; sleep 0.1; done; echo "never saw: $1" >> "$out"; kill -TERM $game; wait $game; exit 5; }
        tap() {
          wid=$(xdotool search --name '^Brawnix$' | head -1)
          eval "$(xdotool getwindowgeometry --shell "$wid")"
          read x y < <(awk -v W="$WIDTH" -v H="$HEIGHT" -v cx="$1" -v cy="$2" 'BEGIN { s = W/576 < H/1024 ? W/576 : H/1024; printf "%d %d\n", (W - 576*s)/2 + cx*s, (H - 1024*s)/2 + cy*s }')
          xdotool mousemove --window "$wid" "$x" "$y"; sleep 0.05; xdotool mousedown 1; sleep 0.06; xdotool mouseup 1
        }
        waitfor "mgrScene 加载完成.True"
        # A click can be lost under Xvfb: tap start again until the main screen opens.
        for attempt in 1 2 3 4 5 6; do
          sleep 0.5
          tap 288 913
          for i in $(seq 1 30); do grep -q "on_click_buttonStartGame" "$out" && break 2; sleep 0.1; done
        done
        waitfor "打开:ui://main/PanelGame True"
        sleep 1.5
        for i in 1 2 3 4 5 6 7 8; do tap 288 520; sleep 0.35; done
        sleep 0.3
        kill -TERM $game
        wait $game
        """;

    /// <summary>Needs a virtual screen and xdotool to click in it; skipped, with the reason, without them.</summary>
    public sealed class PlayFactAttribute : FactAttribute
    {
        public PlayFactAttribute()
        {
            if (VirtualScreen.Server == null || !onPath("xdotool"))
            {
                Skip = "needs Xvfb and xdotool (Debian: apt-get install xvfb xdotool) to play in a window";
            }
        }

        /// <summary>
        /// An unset PATH becomes an empty string instead of a null error; the search stops at the
        /// first directory holding a file of that name.
        /// </summary>
        private static bool onPath(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
    }

    [PlayFact]
    public void the_run_command_reaches_the_main_screen_and_clicks_lift()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-play-").FullName;
        try
        {
            var script = Path.Combine(dir, "play.sh");
            File.WriteAllText(script, Script);
            var log = Path.Combine(dir, "game.log");
            var shot = Path.Combine(dir, "main.png");
            var data = Path.Combine(dir, "data");
            var exit = runOnVirtualScreen(script, log, shot, data);
            var output = File.Exists(log) ? File.ReadAllText(log) : "";
            Assert.True(exit == 0, "exit " + exit + "\n" + xvfbOutput + "\n" + output);

            using var image = new ScreenshotImage(shot);
            Assert.Equal((576, 1024), (image.Width, image.Height));
            Assert.True(image.DistinctColours() > 40, "the main screen looks blank");

            // The desktop defaults show the banner strip at the bottom; the buy button's orange and the sell
            // button's green ride above it.
            var strip = 0;
            // 30 rows (922 to 1009) by 50 columns (180 to 425) give 1500 samples; more than half,
            // at least 751, must be nearly white.
            for (var y = 922; y < 1012; y += 3)
            {
                for (var x = 180; x < 430; x += 5)
                {
                    strip += image.At(x, y) is { R: > 225, G: > 225, B: > 225 } ? 1 : 0;
                }
            }

            Assert.True(strip > 30 * 50 / 2, "no banner strip at the bottom: " + strip);
            // A plain part of the buy button, below its name and gain.
            var buy = image.At(288, 892);
            var sell = image.At(445, 830);
            var orange = buy.R > 200 && buy.G > 130 && buy.B < 110;
            // A grey button passes as well: neighbouring channels differ by less than 12 and red
            // is over 120, as in (180, 175, 170).
            var greyed = Math.Abs(buy.R - buy.G) < 12 && Math.Abs(buy.G - buy.B) < 12 && buy.R > 120;
            Assert.True(orange || greyed, "no buy button at the bottom: " + buy);
            Assert.True(sell.G > 150 && sell.R < 160, "no sell button at the bottom right: " + sell);

            // Muscle (item "3") grew in the save record the game wrote on its way out.
            using var record = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "game", "record_title07")));
            // The value of items_data is a string that itself holds JSON, so it takes a second
            // parse.
            using var items = System.Text.Json.JsonDocument.Parse(record.RootElement.GetProperty("items_data").GetString()!);
            Assert.True(items.RootElement.GetProperty("3").GetProperty("amount").GetDouble() > 0, "no muscle saved\n" + output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string xvfbOutput = "";

    private static int runOnVirtualScreen(string script, string log, string shot, string data)
    {
        var psi = new ProcessStartInfo { FileName = "bash", UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { script, log, shot, data, DesktopRunner.DesktopDll })
        {
            psi.ArgumentList.Add(a);
        }

        // The script's children inherit DISPLAY, so the game's window and xdotool's clicks meet on
        // the same screen.
        psi.Environment["DISPLAY"] = VirtualScreen.Display;
        psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(Path.GetTempPath(), "brawnix-null-asound.conf");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the script runs; a full pipe would block it until the time
        // limit below.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The script's own waits add up to about 147 s at worst: two of 60 s, six start attempts
        // of 3.5 s and some 5.5 s of lifting. The limit lies above that, so a missing log line
        // normally ends in exit 5 first. Kill(true) also takes down the game that bash started,
        // and -1 fails the caller's check for 0.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            return -1;
        }

        xvfbOutput = stdout.Result + stderr.Result;
        return p.ExitCode;
    }
}
