/*
 * Starts the desktop program with and without the debug switch and counts the pixels of the
 * counter's exact text colour in the top left corner of the screenshot.
 */
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Window;

public class FrameCounterTests
{
    // The counter's yellow text in its corner box: a player's window shows none of it, --debug shows it.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_frame_counter_shows_only_in_a_debug_run(bool debug)
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-fps-").FullName;
        try
        {
            var png = Path.Combine(dir, "out.png");
            string[] args = ["--frames", "60", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")];
            var result = DesktopRunner.Run(debug ? [.. args, "--debug"] : args);
            Assert.True(result.ExitCode == 0, result.Output);
            using var shot = new ScreenshotImage(png);
            var yellow = 0;
            for (var y = 8; y < 36; y++)
            {
                for (var x = 8; x < 104; x++)
                {
                    var c = shot.At(x, y);
                    // The match is exact, so blended edge pixels of the glyphs don't count; the
                    // box holds 96 × 28 = 2688 pixels.
                    yellow += c.R == 255 && c.G == 225 && c.B == 77 ? 1 : 0;
                }
            }

            // Checks both ways: a debug run needs at least 21 matching pixels, a plain run may
            // have at most 20.
            Assert.Equal(debug, yellow > 20);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
