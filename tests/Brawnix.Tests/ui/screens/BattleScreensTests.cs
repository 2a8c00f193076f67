/*
 * Checks battles on the real screens: the preview, the duel, the result panels and what they pay.
 * The tests read progress from the battle step in mgrGame, which moves from step3 with the enemy
 * on the stage to step4 on start, and on to step7 and unknown as the battle winds down. Some tests
 * open a result panel directly with values they set in mgrGame, others walk there from the main
 * screen's battle button. Each test has its own ScreensHost, released in Dispose.
 */
using Brawnix.data;
using Brawnix.game;
using Brawnix.ui.battle;

namespace Brawnix.Tests.ui.screens;

public sealed class BattleScreensTests : IDisposable
{
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A win pays the enemy's 80, or 160 with the video. A loss pays nothing, or the player's own
    /// 100 with the video.
    /// </summary>
    [Theory]
    [InlineData(true, false, 80)]
    [InlineData(true, true, 160)]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 100)]
    public void A_battle_result_pays_once_with_or_without_the_video_and_ends_the_battle(bool win, bool video, double paid)
    {
        build_config.DEBUG_MODE = true;
        // The player has 100 in both cases; the enemy's 80 or 120 decides who is ahead.
        mgrGame.currBattleMuscle = win ? 100 : 100;
        mgrGame.enemyIncomeMuscle = win ? 80 : 120;
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step6);
        var muscle = ScreensHost.Muscle;
        PanelBattleResult panel = win ? host.Open<PanelBattleWin>() : host.Open<PanelBattleLose>();
        Assert.True(panel.buttonAdGet!.Visible);
        Assert.Equal(win ? "160.00" : "100.00", panel.buttonAdGet.GetChild<Brawnix.Engine.UI.GTextField>("amount")!.Text);

        if (video)
        {
            ScreensHost.VideoWatched(panel.advName);
        }
        else if (panel is PanelBattleWin w)
        {
            Assert.Equal("80.00", w.buttonGet!.GetChild<Brawnix.Engine.UI.GTextField>("amount")!.Text);
            host.Tap(w.buttonGet);
        }
        else
        {
            // The losing screen's plain button is tapped only after the NoThanks delay has passed,
            // unlike the winning screen's, which is tapped at once.
            host.Game.RunFor(Brawnix.ui.NoThanks.Beat);
            host.Tap(((PanelBattleLose)panel).buttonOk);
        }

        // A second tap and a late video answer during the pop-out pay nothing more.
        ScreensHost.VideoWatched(panel.advName);
        (panel as PanelBattleWin)?.on_click_buttonGet();
        // At 0.1 seconds the panel is still on its way out and the battle must not have reached
        // step7. By 0.6 seconds the panel is gone, and the step is step7 or already unknown, so
        // both are accepted.
        host.Game.RunFor(0.1);
        Assert.NotEqual(BATTLE_STEP_TYPE.step7, mgrGame.getBattleStep());
        host.Game.RunFor(0.5);
        Assert.True(panel.IsDisposed);
        Assert.Equal(muscle + paid, ScreensHost.Muscle);
        Assert.Contains(mgrGame.getBattleStep(), new[] { BATTLE_STEP_TYPE.step7, BATTLE_STEP_TYPE.unknown });
    }

    [Fact]
    public void Without_an_active_ad_point_the_results_offer_only_the_plain_buttons()
    {
        // Debug mode is turned off together with the video ad type; the result test above turns it
        // on and expects the ad button to show.
        build_config.DEBUG_MODE = false;
        Brawnix.sdk.mgrAdv.advCnf[Brawnix.sdk.AdvType.video].enable = false;
        var win = host.Open<PanelBattleWin>();
        Assert.False(win.buttonAdGet!.Visible || win.groupBtnAd!.Visible);
        Assert.True(win.buttonGet!.Visible);
        win.close(true);
        var lose = host.Open<PanelBattleLose>();
        Assert.False(lose.buttonAdGet!.Visible);
        Assert.True(lose.buttonOk!.Visible);
        Assert.False(lose.buttonClose!.Visible);
    }

    [Fact]
    public void The_battle_button_opens_the_preview_which_starts_once_the_enemy_stands_there()
    {
        var preview = host.OpenFromMain<PanelPreviewBattle>("cc_buttonBattle");
        // The table is keyed by the level as text, formatted without regard to the machine's
        // culture.
        var mine = db.get_lifting_item_db(mgrGame.currUsingLiftingItemLevel.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        Assert.Equal(mine.perLiftingIncome.ToString(System.Globalization.CultureInfo.InvariantCulture), preview.labelMyItemPerIncome!.Text);
        Assert.EndsWith("秒", preview.labelMySpeed!.Text, StringComparison.Ordinal);

        host.Startup.RunUntil(() => preview.startEnabled, 10, "the enemy on the stage");
        Assert.Equal(BATTLE_STEP_TYPE.step3, mgrGame.getBattleStep());
        host.Tap(preview.buttonStartBattle);
        Assert.Equal(BATTLE_STEP_TYPE.step4, mgrGame.getBattleStep());
        // The preview needs a moment to close after the start tap, so it is checked 0.6 seconds
        // later.
        host.Game.RunFor(0.6);
        Assert.True(preview.IsDisposed);
    }

    [Fact]
    public void A_whole_duel_from_the_battle_button_ends_on_the_result_screen_and_back_to_normal_play()
    {
        var preview = host.OpenFromMain<PanelPreviewBattle>("cc_buttonBattle");
        host.Startup.RunUntil(() => preview.startEnabled, 10, "the enemy on the stage");
        host.Tap(preview.buttonStartBattle);
        // Lets the preview leave the screen before the tap on the main screen's full event area.
        host.Game.RunFor(0.8);
        host.Tap(host.Main.nodeFullEvent);
        host.Startup.RunUntil(() => StartupHostOpen() != null, 40, "the result screen");
        var result = StartupHostOpen()!;
        // Equal muscle counts as a win, so the comparison includes equality.
        Assert.Equal(mgrGame.currBattleMuscle >= mgrGame.enemyIncomeMuscle, result is PanelBattleWin);
        result.close(false);
        host.Startup.RunUntil(() => mgrGame.getBattleStep() == BATTLE_STEP_TYPE.unknown, 10, "normal play");
    }

    /// <summary>
    /// Gives the winning panel if it is open, else the losing one, else null, which lets callers
    /// wait for either result.
    /// </summary>
    private static PanelBattleResult? StartupHostOpen() =>
        (PanelBattleResult?)Brawnix.Tests.core.StartupHost.Open<PanelBattleWin>() ?? Brawnix.Tests.core.StartupHost.Open<PanelBattleLose>();

    [Fact]
    public void Leaving_the_preview_before_the_enemy_is_ready_ends_the_battle_without_a_reward()
    {
        var muscle = ScreensHost.Muscle;
        var preview = host.OpenFromMain<PanelPreviewBattle>("cc_buttonBattle");
        // Calls the handler directly, before startEnabled holds, so the early start has to be
        // refused by the handler and not by the button's state.
        preview.on_click_buttonStartBattle();
        Assert.True(mgrGame.getBattleStep() is not BATTLE_STEP_TYPE.step4);
        host.Tap(preview.buttonBack);
        host.Startup.RunUntil(() => mgrGame.getBattleStep() == BATTLE_STEP_TYPE.unknown, 10, "the battle to wind down");
        Assert.Equal(muscle, ScreensHost.Muscle);
        // A short run lets the main screen bring its left button group back.
        host.Game.RunFor(0.2);
        Assert.True(host.Main.resNode!.FindDeep("cc_groupBtnLeft")!.Visible);
    }
}
