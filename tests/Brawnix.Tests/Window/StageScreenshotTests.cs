using Brawnix.Tests.Support;
using Raylib_cs;

namespace Brawnix.Tests.Window;

/// <summary>The stage preview in a real window at the heights a player passes, and the battle layout.</summary>
public class StageScreenshotTests
{
    private static ScreenshotImage Shoot(string dir, string name, int frames, params string[] args)
    {
        var png = Path.Combine(dir, name + ".png");
        string[] all = ["--preview-stage", .. args, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(dir, "data")];
        var result = DesktopRunner.Run(all);

        // xvfb-run -a can lose the race for a display number against another X server starting at the same moment.
        for (var retry = 0; retry < 2 && result.ExitCode != 0 && result.Output.Contains("open display", StringComparison.Ordinal); retry++)
        {
            result = DesktopRunner.Run(all);
        }

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.DoesNotContain("[error]", result.Output, StringComparison.Ordinal);
        return new ScreenshotImage(png);
    }

    /// <summary>Samples of the man's blue shirt (#3A86FF) inside a region; sky and pastel walls are lighter or greener.</summary>
    private static int ShirtSamples(ScreenshotImage shot, int x0, int x1, int y0 = 120, int y1 = 960)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var c = shot.At(x, y);
                if (c.B > 170 && c.R < 110 && c.G > 90 && c.G < 165 && c.B > c.R + 100)
                {
                    n++;
                }
            }
        }

        return n;
    }

    [DisplayTheory]
    [InlineData("1.32")]
    [InlineData("100")]
    [InlineData("1000")]
    [InlineData("10000")]
    public void the_lifter_stays_on_screen_as_the_height_grows(string height)
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-stage-").FullName;
        try
        {
            using var shot = Shoot(dir, "h" + height, 150, "--height", height);
            Assert.Equal(576, shot.Width);
            Assert.True(shot.DistinctColours() > 60, "the stage looks blank");

            // The lifter stands in the middle of the picture, whatever its size.
            var shirt = ShirtSamples(shot, 150, 426);
            Assert.True(shirt > 800, $"the lifter's shirt is hardly visible at {height} m ({shirt} samples)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void the_battle_puts_both_lifters_side_by_side()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-stage-").FullName;
        try
        {
            // 4 s in: the duel of step 5 is on.
            using var shot = Shoot(dir, "battle", 240, "--battle");
            var left = ShirtSamples(shot, 40, 288);
            var right = ShirtSamples(shot, 288, 536);
            Assert.True(left > 1000, $"no rival on the left ({left} samples)");
            Assert.True(right > 1000, $"no player on the right ({right} samples)");
            Assert.True(shot.DistinctColours() > 60);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
