/*
 * Launches the desktop game through DesktopRunner with command-line options and judges it from
 * outside, by exit code, captured output and the files it leaves behind. Code 0 stands for a
 * finished run or the help, 2 for a refused option and 3 for a window that cannot be opened. The
 * tests that need a window leave underXvfb at its default, while the others pass false. Tests that
 * write data work in their own temporary folder and delete it in a finally block, so a failed
 * assertion leaves nothing behind.
 */
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Window;

public class WindowSmokeTests
{
    [DisplayFact]
    public void window_runs_120_frames_and_saves_a_non_blank_canvas()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "out.png");
            var result = DesktopRunner.Run(["--frames", "120", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
            // Assert.True with the output as its message is used here instead of Assert.Equal, so
            // a failed run shows what the game printed and not just two numbers.
            Assert.True(result.ExitCode == 0, result.Output);
            using var shot = new ScreenshotImage(png);
            Assert.Equal((576, 1024), (shot.Width, shot.Height));
            // A canvas that was only cleared would hold a single colour, so more than 8 distinct
            // ones means that something was really drawn.
            Assert.True(shot.DistinctColours() > 8, "the canvas looks blank");
            Assert.True(File.Exists(Path.Combine(dir, "data", "logs", "brawnix.log")), "no log file under the data folder");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void window_size_fullscreen_and_mute_are_remembered_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-settings-").FullName;
        try
        {
            // Runs three frames on the shared folder and then loads the settings found there, so
            // every value asserted below has been through a whole run of the game.
            Brawnix.Desktop.DesktopSettings Run()
            {
                var result = DesktopRunner.Run(["--frames", "3", "--data-dir", dir]);
                Assert.True(result.ExitCode == 0, result.Output);
                return Brawnix.Desktop.DesktopSettings.Load(dir);
            }

            var first = Run();
            // The folder starts out empty, so this run must supply a window width without any
            // earlier settings, and leave fullscreen and mute off.
            Assert.NotNull(first.WindowWidth);
            Assert.False(first.Fullscreen || first.Mute);

            new Brawnix.Desktop.DesktopSettings { WindowWidth = 480, WindowHeight = 640, Mute = true }.Save(dir);
            var second = Run();
            Assert.Equal((480, 640, false, true), (second.WindowWidth, second.WindowHeight, second.Fullscreen, second.Mute));

            // Fullscreen keeps the windowed size for when it is switched off again.
            new Brawnix.Desktop.DesktopSettings { WindowWidth = 480, WindowHeight = 640, Fullscreen = true }.Save(dir);
            var third = Run();
            Assert.Equal((480, 640, true, false), (third.WindowWidth, third.WindowHeight, third.Fullscreen, third.Mute));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void without_a_display_the_game_says_so_instead_of_crashing()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-nodisplay-").FullName;
        try
        {
            var result = DesktopRunner.Run(["--frames", "5", "--data-dir", dir], underXvfb: false);
            Assert.Equal(3, result.ExitCode);
            Assert.Contains("cannot open its window", result.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void a_display_the_window_library_cannot_open_ends_with_code_3_not_a_crash()
    {
        // The probe is skipped so that the window library itself meets the display it cannot open
        // (as when a busy virtual display refuses it right after the probe succeeded).
        var dir = Directory.CreateTempSubdirectory("brawnix-baddisplay-").FullName;
        try
        {
            // Whichever step finds the display unusable, the outcome has to match the test above:
            // code 3 and the same sentence in the output.
            var result = DesktopRunner.Run(
                ["--frames", "5", "--data-dir", dir],
                underXvfb: false,
                environment: new Dictionary<string, string> { ["DISPLAY"] = ":4242", ["BRAWNIX_NO_DISPLAY_PROBE"] = "1" });
            Assert.True(result.ExitCode == 3, $"exit code {result.ExitCode}: {result.Output}");
            Assert.Contains("cannot open its window", result.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void help_lists_the_options()
    {
        var result = DesktopRunner.Run(["--help"], underXvfb: false);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--content-dir", "--fps", "--frames", "--screenshot", "--frame-stats" })
        {
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void an_unknown_option_is_refused_with_the_help_hint_before_anything_starts()
    {
        // The path is only composed, never created, and the Guid keeps it from matching a leftover
        // folder. That is what gives the final Directory.Exists check its meaning: had the game
        // begun to set up its data before refusing the option, the folder would be there.
        var dir = Path.Combine(Path.GetTempPath(), "brawnix-bogus-" + Guid.NewGuid().ToString("N"));
        var result = DesktopRunner.Run(["--bogus", "--frames", "5", "--data-dir", dir], underXvfb: false);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown option '--bogus'", result.Output, StringComparison.Ordinal);
        Assert.Contains("--help", result.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir));
    }
}
