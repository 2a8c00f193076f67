/*
 * Plays the game by itself in a real window at ten times speed, then checks the run from outside:
 * its exit code and printed progress, the picture it saved, and the record file under its data
 * directory.
 */
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Window;

public class AutoplayWindowTests
{
    [DisplayFact]
    public void autoplay_at_speed_ten_plays_in_the_window_and_leaves_a_screenshot_and_a_save()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-autoplay-").FullName;
        try
        {
            var png = Path.Combine(dir, "out.png");
            var data = Path.Combine(dir, "data");

            // 400 drawn frames at ten engine frames each: a little over a minute of game time.
            var result = DesktopRunner.Run(["--autoplay", "--speed", "10", "--frames", "400", "--screenshot", png, "--data-dir", data], TimeSpan.FromMinutes(3));
            Assert.True(result.ExitCode == 0, result.Output);
            // 400 × 10 gives 4000 engine frames, which carries the run just past the 60 s report;
            // a lower frame count could end it before that line is printed.
            Assert.Contains("autoplay: 60 s, item ", result.Output, StringComparison.Ordinal);
            using var shot = new ScreenshotImage(png);
            Assert.True(shot.DistinctColours() > 8, "the canvas looks blank");
            Assert.True(File.Exists(Path.Combine(data, "game", "record_title07")), result.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
