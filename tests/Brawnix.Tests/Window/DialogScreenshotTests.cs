using Brawnix.Tests.Support;
using Raylib_cs;

namespace Brawnix.Tests.Window;

/// <summary>The yes/no dialog over a stack of toasts, as the preview opens them through the Director.</summary>
public class DialogScreenshotTests
{
    [DisplayFact]
    public void dialog_over_a_toast_stack_is_drawn_with_its_texts()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-dialog-").FullName;
        try
        {
            var png = Path.Combine(dir, "dialog.png");
            var result = DesktopRunner.Run(["--preview-ui", "ui://main/PanelDialog", "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Contains("打开:ui://main/PanelDialog True", result.Output, StringComparison.Ordinal);
            using var shot = new ScreenshotImage(png);

            // The card has popped in: its orange header band and white body stand where the package puts them.
            var header = shot.At(60, 340);
            Assert.True(header.R > 220 && header.G is > 140 and < 210 && header.B < 90, $"header {header}");
            var body = shot.At(60, 480);
            Assert.True(body.R > 235 && body.G > 235 && body.B > 235, $"body {body}");

            // The dimming mask darkens the sky outside the card; the picture is opaque, as the window shows it.
            var sky = shot.At(20, 900);
            Assert.True(sky.R + sky.G + sky.B < 3 * 200, $"undimmed sky {sky}");
            Assert.Equal(255, sky.A);
            Assert.Equal(255, body.A);

            // Dark ink of the question inside the body, white ink of the titles on the buttons and of the toasts.
            Assert.True(Ink(shot, 74, 400, 428, 160, c => c.R < 90 && c.G < 90 && c.B < 110) > 150, "the question is not drawn");
            Assert.True(Ink(shot, 300, 600, 190, 60, c => c.R > 240 && c.G > 240 && c.B > 240) > 60, "the yes button has no title");
            foreach (var toastY in new[] { 134, 204, 274 })
            {
                Assert.True(Ink(shot, 80, toastY - 20, 416, 40, c => c.R < 120 && c.G < 120 && c.B < 130) > 300, $"no toast pill at y {toastY}");
                Assert.True(Ink(shot, 80, toastY - 18, 416, 36, c => c.R > 230 && c.G > 230 && c.B > 230) > 40, $"no toast text at y {toastY}");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void guide_mask_shows_the_node_through_its_hole_and_the_3d_glove_over_it()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-guide-").FullName;
        try
        {
            var png = Path.Combine(dir, "guide.png");
            var result = DesktopRunner.Run(["--preview-ui", "ui://PanelGuide/PanelGuide", "--frames", "80", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            using var shot = new ScreenshotImage(png);

            // The sample target (an orange button at 178,640 of 220 × 96) shows undimmed through the hole.
            var target = shot.At(230, 660);
            Assert.True(target.R > 230 && target.G is > 150 and < 200 && target.B < 80, $"target {target}");
            var band = shot.At(40, 900);
            Assert.True(band.R + band.G + band.B < 3 * 140, $"mask band {band}");

            // The glove is drawn by the UI pass over the mask: white fingers and its purple cuff below the target.
            Assert.True(Ink(shot, 260, 700, 140, 170, c => c.R > 200 && c.G > 200 && c.B > 200) > 150, "no glove");
            Assert.True(Ink(shot, 260, 760, 140, 110, c => c.B > 160 && c.R is > 90 and < 190 && c.G < 120) > 30, "no glove cuff");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static int Ink(ScreenshotImage shot, int x, int y, int w, int h, Func<Color, bool> ink)
    {
        var n = 0;
        for (var py = y; py < y + h; py += 2)
        {
            for (var px = x; px < x + w; px += 2)
            {
                if (ink(shot.At(px, py)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
