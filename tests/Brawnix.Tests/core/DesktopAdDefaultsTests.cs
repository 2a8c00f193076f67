/*
 * Boots the whole game on a StartupHost, taps through the loading panel to the main screen and
 * checks how advertising behaves there. Two tests follow the banner: while it shows, PanelGame
 * raises its bottom row by bannerLift until that equals bannerLiftTarget, and closing the banner
 * brings the lift back to 0. The layout checks turn nodes into boxes in the main screen's
 * coordinates and require that none overlap or leave the 576 by 1024 area. The last test covers
 * which interstitial points are open and the pause between two showings. Each step waits with
 * RunUntil, because panels and banner content appear only some frames later.
 */
using Brawnix.sdk;
using Brawnix.ui;
using Brawnix.ui.channel;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Tests.core;

/// <summary>The desktop build's own remote defaults: the banner under the main screen (the bottom row makes room for it) and interstitials at fair moments.</summary>
public sealed class DesktopAdDefaultsTests
{
    /// <summary>
    /// Lower edge in the coordinates of the node's parent. Two results can be compared only if the
    /// nodes share a parent or the parent's own Y is added, as is done for groupBtnRight below.
    /// </summary>
    private static float bottom(Brawnix.Engine.UI.GObject node) => node.Y + node.Height;

    [Fact]
    public void after_start_up_the_banner_shows_under_the_main_screen_and_the_bottom_row_rises_above_it_and_back()
    {
        using var host = new StartupHost().Boot();
        // While the panel is not open the null-conditional chain gives null, which is not equal to
        // true, so the wait simply goes on.
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
        var game = StartupHost.Open<PanelGame>()!;
        // Resting positions, read before the banner's content is waited for. The end of the test
        // compares them exactly, so even a small offset left over from the lift would fail.
        var rest = (next: game.comNext!.Y, sell: game.buttonSell!.Y, treadmill: game.buttonTreadmill!.Y, left: game.groupBtnLeft!.Y, right: game.groupBtnRight!.Y);

        // The banner of the main screen's row in the tables, through the desktop channel's native content.
        host.RunUntil(() => StartupHost.Open<PanelLocalBanner>()?.hasContent == true, 10, "the banner's content");
        var banner = StartupHost.Open<PanelLocalBanner>()!;
        Assert.Equal("banner_main", PanelBase.showingBannerAdvId);
        Assert.Equal("banner_main", banner.advName);
        var strip = banner.comBanner!;
        // The strip must end on the screen and start within the last two strip heights. For a
        // strip 90 high, its top has to lie above 844 and at most at 934.
        Assert.True(bottom(strip) <= 1024 && strip.Y > 1024 - (2 * strip.Height), "the strip is not at the bottom: " + strip.Y);

        // Smoothly: part of the way after a frame, all of it a moment later, clear of the strip.
        host.Game.Step();
        // After a single frame the lift must lie strictly between 0 and its target, which fails
        // both a row that jumps and one that has not begun to move.
        Assert.InRange(game.bannerLift, 0.01f, game.bannerLiftTarget - 0.01f);
        // Exact float equality works only because the lift finally lands on the target value
        // itself; an easing that merely came closer and closer would run into the time limit.
        host.RunUntil(() => game.bannerLift == game.bannerLiftTarget, 2, "the row at rest");
        Assert.InRange(game.bannerLift, strip.Height, strip.Height + 20);
        Assert.True(bottom(game.comNext) <= strip.Y && bottom(game.buttonSell) <= strip.Y, "the row still sits on the banner");
        // The four buttons are placed inside groupBtnLeft, so the group's Y is added to each,
        // while the treadmill button's Y is used as it is. The list runs from top to bottom.
        var column = new[] { game.buttonUpgrade!, game.buttonSkin!, game.buttonBag!, game.buttonBattle! }.Select(b => b.Y + game.groupBtnLeft.Y).Append(game.buttonTreadmill.Y).ToList();
        // Zip pairs each button with the next one below, four pairs for five buttons. The distance
        // from top to top must be at least the height of the treadmill button.
        Assert.True(column.Zip(column.Skip(1)).All(p => p.Second - p.First >= game.buttonTreadmill.Height), "the left buttons overlap: " + string.Join(",", column));
        Assert.True(bottom(game.buttonTreadmill) <= game.comNext.Y, "the raised row covers the treadmill button");
        Assert.True(column[0] >= bottom(game.LLT_comMuscle!), "the left column climbed onto the muscle bar");
        Assert.True(game.groupBtnRight.Y + bottom(game.buttonDoubleHands!) <= game.buttonSell.Y, "the raised sell button covers the double-hands button");

        // The banner goes: everything back where the layout put it.
        mgrAdv.closeAdv(PanelBase.showingBannerAdvId);
        host.Game.Step();
        Assert.True(game.bannerLift > 0, "the row dropped at once");
        host.RunUntil(() => game.bannerLift == 0, 2, "the row back down");
        host.Game.Step();
        Assert.Equal(rest, (game.comNext.Y, game.buttonSell.Y, game.buttonTreadmill.Y, game.groupBtnLeft.Y, game.groupBtnRight.Y));
    }

    [Fact]
    public void with_and_without_the_banner_the_bottom_row_is_one_row_high_and_no_button_of_the_main_screen_covers_another()
    {
        using var host = new StartupHost().Boot();
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
        var game = StartupHost.Open<PanelGame>()!;
        host.RunUntil(() => StartupHost.Open<PanelLocalBanner>()?.hasContent == true, 10, "the banner's content");
        // The test for a lift above 0 is needed: before the banner raises the row, lift and target
        // can both be 0, and equality alone would end the wait too early.
        host.RunUntil(() => game.bannerLift > 0 && game.bannerLift == game.bannerLiftTarget, 2, "the row at rest");
        var strip = StartupHost.Open<PanelLocalBanner>()!.comBanner!;
        // The strip belongs to another panel, so its top edge goes through global coordinates into
        // the space of game.resNode, the one that rect uses for the buttons.
        var stripTop = game.resNode!.GlobalToLocal(strip.LocalToGlobal(System.Numerics.Vector2.Zero)).Y;

        // The next item, its price and both ways to get it make one row over the strip: three quarters of the screen stay for lifting.
        var row = new Brawnix.Engine.UI.GObject[] { game.comNext!, game.buttonAdGetNext!, game.buttonMoneyGetNext!, game.buttonSell! }.Select(b => rect(game, b)).ToList();
        Assert.True(row.Max(r => r.Bottom) <= stripTop, "the row sits on the banner");
        Assert.True(row.Max(r => r.Bottom) - row.Min(r => r.Top) <= 110, "the bottom row is more than one row high");
        // Three quarters of 1024 is 768, and with the margin of 16 the highest top edge in the row
        // must be at 784 or lower on the screen.
        Assert.True(row.Min(r => r.Top) - 16 >= 1024 * 0.75f, "the row and the banner take more than a quarter of the screen: " + row.Min(r => r.Top));
        assertApart(game, "with the banner");

        mgrAdv.closeAdv(PanelBase.showingBannerAdvId);
        host.RunUntil(() => game.bannerLift == 0, 2, "the row back down");
        host.Game.Step();
        Assert.InRange(rect(game, game.buttonSell!).Bottom, 1000, 1024);
        assertApart(game, "without the banner");
    }

    /// <summary>
    /// As a record struct it prints its name and edges by itself, which is what the failure
    /// messages in assertApart show.
    /// </summary>
    private readonly record struct Box(string Name, float Left, float Top, float Right, float Bottom);

    /// <summary>
    /// Maps two opposite corners into the main screen's space, so nodes with different parents can
    /// be compared. Min and Max keep Left and Top the smaller values even if the mapping flips an
    /// axis.
    /// </summary>
    private static Box rect(PanelGame game, Brawnix.Engine.UI.GObject node)
    {
        var a = game.resNode!.GlobalToLocal(node.LocalToGlobal(System.Numerics.Vector2.Zero));
        var b = game.resNode.GlobalToLocal(node.LocalToGlobal(new System.Numerics.Vector2(node.Width, node.Height)));
        return new Box(node.Name, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static void assertApart(PanelGame game, string when)
    {
        var nodes = new Brawnix.Engine.UI.GObject?[]
        {
            game.LRT_comMoney, game.LLT_comMuscle, game.comHighRecord, game.buttonSetting, game.comAddHight,
            game.buttonUpgrade, game.buttonSkin, game.buttonBag, game.buttonBattle, game.buttonTreadmill,
            game.buttonAutoClick, game.buttonDoubleMuscle, game.buttonDoubleHands,
            game.buttonShare, game.buttonVideoShare, game.buttonAddDesktop, game.buttonPrivacy, game.buttonLeisure,
            game.buttonAdGetNext, game.buttonMoneyGetNext, game.buttonSell,
        };
        // OfType drops the nulls and OnStage drops what is not being shown, so a button the main
        // screen leaves out neither fails the test nor takes up room.
        var boxes = nodes.OfType<Brawnix.Engine.UI.GObject>().Where(n => n.OnStage).Select(n => rect(game, n)).ToList();
        // Without a minimum, the loops below would pass trivially on an empty or nearly empty
        // list.
        Assert.True(boxes.Count >= 15, when + ": " + boxes.Count + " buttons shown");
        foreach (var box in boxes)
        {
            Assert.True(box.Left >= 0 && box.Right <= 576 && box.Top >= 0 && box.Bottom <= 1024, when + ": " + box + " leaves the screen");
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (p, q) = (boxes[i], boxes[j]);
                // Two boxes are apart when one ends before the other begins on at least one axis.
                // Touching counts as apart: a right edge at 100 beside a left edge at 100 passes.
                var apart = p.Right <= q.Left || q.Right <= p.Left || p.Bottom <= q.Top || q.Bottom <= p.Top;
                Assert.True(apart, when + ": " + p + " overlaps " + q);
            }
        }
    }

    [Fact]
    public void the_desktop_defaults_allow_the_battle_result_interstitial_two_minutes_apart_and_no_other()
    {
        using var host = new StartupHost().Boot();
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>() != null, 30, "the main screen");

        // Over the player's first look or on the way into a screen an interstitial is an interruption.
        Assert.Null(Director.findPanel<PanelLocalInterstitial>());
        foreach (var point in new[] { "native_inter_main", "inter_offline_close", "inter_upgrade_close", "inter_skin_close" })
        {
            Assert.False(mgrAdv.checkActive(point, false), point);
        }

        Assert.True(mgrAdv.dispatchAdv("inter_battle_result", null, false, false));
        host.RunUntil(() => StartupHost.Open<PanelLocalInterstitial>()?.state == 1, 10, "the interstitial's content");
        Assert.False(mgrAdv.checkActive("inter_battle_result", false), "a second interstitial right after the first");
        // One second more than the two minutes, so the result does not hang on what happens
        // exactly at 120. The check just before shows that the point really was closed in between.
        host.Game.RunFor(121);
        Assert.True(mgrAdv.checkActive("inter_battle_result", false), "still cooling down after two minutes");
    }
}
