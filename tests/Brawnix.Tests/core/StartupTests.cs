using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.ui;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Tests.core;

public sealed class StartupTests
{
    [Fact]
    public void a_fresh_player_chooses_a_gender_taps_start_and_lifts_on_the_main_screen()
    {
        using var host = new StartupHost().Listen(EventName.RES_LOAD_PROGRESS).Boot();
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        var loading = StartupHost.Open<PanelLoading>()!;

        var progress = host.Events.Select(e => (float)e.Data!).ToList();
        Assert.Equal(Enumerable.Range(0, 39).Select(i => i / 39f).Append(1f), progress);
        Assert.False(loading.progressBardLoading!.Visible);
        Assert.True(loading.comSelectSex!.Visible);
        Assert.Equal(0, loading.sexSelectCtrl!.SelectedIndex);
        Assert.Equal(0, mgrGame.getAvatarId());

        host.Tap(loading.buttonWoman);
        Assert.Equal((1, 2), (loading.sexSelectCtrl.SelectedIndex, loading.avatarId));
        host.Tap(loading.buttonStartGame);
        Assert.Equal(2, mgrGame.getAvatarId());
        Assert.True(mgrGame.isUnlockedAvatarId(2));

        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen with its stage");
        var game = StartupHost.Open<PanelGame>()!;
        Assert.Null(Director.findPanel<PanelLoading>());
        Assert.Null(Main.Inst!.avatarObj);
        Assert.False(Main.Inst.readyObject!.ActiveSelf);
        host.Game.RunFor(1);

        var muscle = mItem.Inst!.getItemAmount(ITEM_ID.MUSCLE, false);
        var height = mgrGame.getCurrHeight();
        var muscleText = game.LLT_comMuscle!.label!.Text;
        for (var i = 0; i < 6; i++)
        {
            host.Tap(game.nodeFullEvent);
            host.Game.RunFor(0.6);
        }

        Assert.True(mItem.Inst.getItemAmount(ITEM_ID.MUSCLE, false) > muscle, "muscle did not grow");
        Assert.True(mgrGame.getCurrHeight() > height, "height did not grow");
        Assert.NotEqual(muscleText, game.LLT_comMuscle.label.Text);
        Assert.Equal(mgrGame.getCurrHeight().ToString("#0.00", System.Globalization.CultureInfo.InvariantCulture), game.comHighRecord!.label!.Text);
        Assert.Contains(game.GetType().GetField("comPlayerAddTipList")!.GetValue(game) as List<CustomMuscleUpItem> ?? [], l => !l.Visible);
    }
}
