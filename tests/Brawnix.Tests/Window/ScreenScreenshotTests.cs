/*
 * Previews game screens through DesktopRunner and checks each saved screenshot by colour, without
 * a reference picture. A test gives the run a fresh temporary folder for its picture and save
 * data, and checks the exit code before it opens the picture. It then reads single points with At
 * and counts matching samples in a box with Ink. The folder is deleted at the end, also after a
 * failed assertion.
 */
using Brawnix.Tests.Support;
using Raylib_cs;

namespace Brawnix.Tests.Window;

/// <summary>Every screen the main screen opens, as the preview shows it on a sample player: the card, its title and its texts drawn.</summary>
public class ScreenScreenshotTests
{
    // url, a point inside the orange header band, the title's box (x, y, w, h) where white text must be drawn
    [DisplayTheory]
    [InlineData("ui://upgrade/PanelUpgrade", 60, 200, 170, 164, 236, 72)]
    [InlineData("ui://autoClick/PanelAutoClick", 60, 222, 120, 186, 336, 72)]
    [InlineData("ui://doubleMuscle/PanelDoubleMuscle", 60, 222, 120, 186, 336, 72)]
    [InlineData("ui://doubleHandLifting/PanelDoubleHandLifting", 60, 222, 120, 186, 336, 72)]
    [InlineData("ui://offlineIncome/PanelOfflineIncome", 60, 212, 120, 176, 336, 72)]
    [InlineData("ui://energy/PanelEnergyInfinite", 60, 242, 120, 206, 336, 72)]
    [InlineData("ui://battle/PanelPreviewBattle", 60, 190, 120, 154, 336, 72)]
    [InlineData("ui://battle/PanelBattleWin", 60, 300, 120, 200, 336, 70)]
    [InlineData("ui://battle/PanelBattleLose", 60, 300, 120, 200, 336, 70)]
    [InlineData("ui://skin/PanelSkin", 40, 160, 120, 124, 336, 72)]
    [InlineData("ui://bag/PanelBag", 40, 160, 120, 124, 336, 72)]
    [InlineData("ui://setting/PanelSetting", 420, 135, 200, 134, 176, 72)]
    public void a_screen_pops_in_with_its_header_title_and_texts(string url, int hx, int hy, int tx, int ty, int tw, int th)
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-screen-").FullName;
        try
        {
            var png = Path.Combine(dir, "screen.png");
            var result = DesktopRunner.Run(["--preview-ui", url, "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            // This ties the picture to the url under test: the log has to report that very screen
            // as opened.
            Assert.Contains("打开:" + url + " True", result.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("[error]", result.Output, StringComparison.Ordinal);
            using var shot = new ScreenshotImage(png);

            var header = shot.At(hx, hy);
            // Orange such as (255, 165, 40) passes; white fails on green and blue, so a point on a
            // white card is noticed.
            Assert.True(header.R > 220 && header.G is > 140 and < 215 && header.B < 100, $"header {header}");
            // A 336 × 72 box gives 168 × 36 = 6048 samples, of which at least 41 must be nearly
            // white.
            Assert.True(Ink(shot, tx, ty, tw, th, c => c.R > 235 && c.G > 235 && c.B > 235) > 40, "the title is not drawn");

            // The card's body carries dark texts (names, values, descriptions).
            Assert.True(Ink(shot, 40, ty + 110, 496, 600, c => c.R < 90 && c.G < 90 && c.B < 110) > 60, "no text in the card");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void the_developer_panel_lists_its_cheats_and_the_players_state()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-debug-").FullName;
        try
        {
            var png = Path.Combine(dir, "debug.png");
            var result = DesktopRunner.Run(["--preview-ui", "ui://debug/DebugMain", "--frames", "60", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            using var shot = new ScreenshotImage(png);
            var body = shot.At(300, 900);
            Assert.True(body.R < 60 && body.G < 60 && body.B < 90, $"body {body}");
            var button = shot.At(40, 170);
            // Blue must be strong and red weak, so neither the dark body nor light text passes for
            // a button.
            Assert.True(button.B > 200 && button.R < 120, $"cheat button {button}");
            Assert.True(Ink(shot, 24, 452, 528, 200, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "the state text is not drawn");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Counts the samples in the box that satisfy the ink test. The grid steps 2 pixels both ways,
    /// so the result is about a quarter of the matching pixels, and the callers' thresholds are in
    /// samples. The right and bottom edges are excluded; an empty box gives 0.
    /// </summary>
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
