using Brawnix.Tests.Support;
using Raylib_cs;

namespace Brawnix.Tests.Window;

/// <summary>The desktop channel's simulated ads drawn in the window, through the real ad chain.</summary>
public class AdScreenshotTests
{
    private static bool purple(Color c) => c.B > 180 && c.R > 80 && c.R < 190 && c.G < 150;

    private static bool light(Color c) => c.R > 225 && c.G > 225 && c.B > 225;

    // The rim of the reward sticker.
    private static bool yellow(Color c) => c.R > 230 && c.G > 200 && c.B < 120;

    /// <summary>Share of the region's pixels that pass <paramref name="test"/>.</summary>
    private static double Share(ScreenshotImage shot, int x0, int y0, int w, int h, Func<Color, bool> test)
    {
        int hits = 0, all = 0;
        for (var y = y0; y < y0 + h; y += 2)
        {
            for (var x = x0; x < x0 + w; x += 2)
            {
                all++;
                hits += test(shot.At(x, y)) ? 1 : 0;
            }
        }

        return (double)hits / all;
    }

    private static ScreenshotImage Shoot(string dir, string kind)
    {
        var png = Path.Combine(dir, kind.Replace(':', '-') + ".png");
        var result = DesktopRunner.Run(["--preview-ad", kind, "--frames", "150", "--screenshot", png, "--data-dir", Path.Combine(dir, kind.Replace(':', '-'))]);
        Assert.True(result.ExitCode == 0, result.Output);
        // The remote-parameter fetch has no address offline; anything else logged as an error is a fault.
        Assert.DoesNotContain(result.Output.Split('\n'), l => l.Contains("[error]", StringComparison.Ordinal) && !l.Contains("QXHttp", StringComparison.Ordinal));
        var shot = new ScreenshotImage(png);
        Assert.Equal((576, 1024), (shot.Width, shot.Height));
        return shot;
    }

    [DisplayFact]
    public void the_video_card_the_interstitial_and_the_banner_are_drawn_with_their_pictures()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-ads-").FullName;
        try
        {
            // Video: the dark full-window card, its picture, the countdown pill and the skip button.
            using (var video = Shoot(dir, "video"))
            {
                Assert.True(video.DistinctColours() > 60, "the video card looks flat");
                Assert.True(Share(video, 0, 0, 576, 160, c => c.R < 90 && c.G < 70 && c.B > 50) > 0.5, "no dark card behind the video");
                Assert.True(Share(video, 60, 200, 450, 250, purple) > 0.4, "the ad picture is missing from the card");
                Assert.True(Share(video, 360, 30, 180, 44, light) > 0.05, "no countdown text");
                Assert.True(Share(video, 392, 308, 128, 128, yellow) < 0.03, "a boost's card shows a reward sticker");
            }

            // The video of a skin: its own picture with the skin's icon on a white sticker.
            using (var skin = Shoot(dir, "video:unlock_skin:6"))
            {
                Assert.True(Share(skin, 60, 200, 300, 250, c => c.R > 150 && c.B > 150 && c.G < 160) > 0.4, "the skin picture is missing from the card");
                Assert.True(Share(skin, 392, 308, 128, 128, yellow) > 0.06, "no sticker with the skin's icon");
            }

            // Interstitial: the white card over the dimmed screen, with the picture inside.
            using (var inter = Shoot(dir, "interstitial"))
            {
                Assert.True(Share(inter, 60, 580, 450, 120, light) > 0.5, "no white card");
                Assert.True(Share(inter, 70, 300, 430, 240, purple) > 0.4, "the ad picture is missing from the interstitial");
                Assert.True(Share(inter, 0, 0, 576, 150, light) < 0.05, "the screen behind is not dimmed");
            }

            // Banner: a strip at the bottom, the rest of the screen untouched.
            using (var banner = Shoot(dir, "banner"))
            {
                Assert.True(Share(banner, 24, 930, 130, 70, purple) > 0.4, "the banner picture is missing");
                Assert.True(Share(banner, 180, 922, 250, 90, light) > 0.5, "no white banner strip");
                Assert.True(Share(banner, 0, 100, 576, 600, c => c.B > 200 && c.R < 200) > 0.9, "the banner covers the screen");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
