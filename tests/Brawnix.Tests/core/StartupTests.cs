/*
 * Plays whole start-ups on the headless host and checks what a player would meet. StartupTests
 * covers a fresh player, a restart with a save and an avatar that fails to load; StartupOrderTests
 * covers the orientation hold, the turning earth and the privacy tip. Tests wait with RunUntil for
 * a panel or an object of Main, then tap nodes or read the state. That state sits in statics such
 * as Main.Inst and mgrGame, so the restart test disposes each host before it boots the next.
 */
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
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
        // Step i of the 39 reports i / 39 before it runs, from 0 to 38/39, and completion adds the
        // 1, which makes 40 values.
        Assert.Equal(Enumerable.Range(0, 39).Select(i => i / 39f).Append(1f), progress);
        Assert.False(loading.progressBardLoading!.Visible);
        Assert.True(loading.comSelectSex!.Visible);
        Assert.Equal(0, loading.sexSelectCtrl!.SelectedIndex);
        Assert.Equal(0, mgrGame.getAvatarId());

        host.Tap(loading.buttonWoman);
        // Page index and avatar id are different numbers: choosing the woman selects page 1 but
        // avatar 2, and 2 is what mgrGame holds once start is tapped.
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
        // Looks the list up by field name, and GetField without flags finds public fields only, so
        // renaming or hiding comPlayerAddTipList makes this line throw. A null list counts as
        // empty and fails, since at least one hidden entry is needed.
        Assert.Contains(game.GetType().GetField("comPlayerAddTipList")!.GetValue(game) as List<CustomMuscleUpItem> ?? [], l => !l.Visible);
    }

    [Fact]
    public void a_second_start_with_a_save_waits_for_a_tap_under_the_age_notice_and_otherwise_goes_straight_on()
    {
        // The three hosts share this unique directory, which is how the save passes from one to
        // the next. The last host is disposed at the end of the try block, before the directory is
        // deleted.
        var data = Path.Combine(Path.GetTempPath(), "brawnix-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new StartupHost(new HeadlessHostOptions { DataDirectory = data }).Boot())
            {
                first.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
                first.Tap(StartupHost.Open<PanelLoading>()!.buttonWoman);
                first.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
                first.RunUntil(() => StartupHost.Open<PanelGame>() != null, 30, "the main screen");
                // No frame runs between this and the dispose, so the 7 read back by the last host
                // must be saved by the add itself or by the shutdown.
                mItem.Inst!.addItem(ITEM_ID.MUSCLE, 7, 0);
            }

            using (var withNotice = new StartupHost(new HeadlessHostOptions { DataDirectory = data }).Boot())
            {
                // A channel that shows the age-rating notice: the screen waits for a tap anywhere.
                withNotice.RunUntil(() => StartupHost.Open<PanelLoading>() != null, 10, "the loading screen");
                var panel = StartupHost.Open<PanelLoading>()!;
                // Has to be set while the steps are still running, because the panel picks between
                // waiting for a tap and going straight on when loading ends.
                panel.buttonAgeTip!.Visible = true;
                withNotice.RunUntil(() => panel.labelClickTip!.Visible, 30, "tap to start");
                // A further second without a tap shows that the wait does not run out by itself.
                withNotice.Game.RunFor(1);
                Assert.Null(Main.Inst!.avatarObj);
                Assert.False(panel.IsDisposed);
                withNotice.TapAt(new System.Numerics.Vector2(288, 600));
                withNotice.RunUntil(() => StartupHost.Open<PanelGame>() != null, 30, "the main screen after the tap");
                Assert.True(panel.IsDisposed);
            }

            using var second = new StartupHost(new HeadlessHostOptions { DataDirectory = data }).Listen(EventName.WAIT_LOADING_CLOSE).Boot();
            GameObject? shown = null;
            var choiceShown = false;
            second.RunUntil(() =>
            {
                // Collects over every check, so a choice that shows only briefly is still caught.
                choiceShown |= StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true;
                return (shown ??= Main.Inst?.avatarObj) != null;
            }, 60, "the saved avatar on the ready stage");
            Assert.False(choiceShown);
            Assert.StartsWith("avatar02", shown!.Name, StringComparison.Ordinal);
            second.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
            Assert.Equal(2, mgrGame.getAvatarId());
            Assert.Equal(7, mItem.Inst!.getItemAmount(ITEM_ID.MUSCLE, false));
            // Only WAIT_LOADING_CLOSE is listened for, so a single entry means that loading closed
            // once.
            Assert.Single(second.Events);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void an_avatar_that_cannot_be_loaded_is_tried_three_times_then_start_up_goes_on_with_a_toast()
    {
        using var host = new StartupHost().Listen(EventName.WAIT_LOADING_CLOSE, EventName.UI_SHOW_TIP).Boot();
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        // The path is swapped after the tables are loaded and before the tap starts the avatar
        // load. Template 1 is the one used when the player leaves the choice alone.
        db.get_avatar_template_db("1")!.prefab = "Assets/Game/res/prefab/avatar/missing.prefab";

        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => host.Events.Any(e => e.Name == EventName.WAIT_LOADING_CLOSE), 10, "start-up to go on");

        Assert.Equal(Main.AvatarLoadAttempts, host.Game.Log.Count("角色模板加载失败"));
        Assert.Contains((EventName.UI_SHOW_TIP, (object?)Main.AvatarLoadFailedTip), host.Events);
        // Giving up must also clear the wait entry; the main screen then opens with no avatar
        // object.
        Assert.DoesNotContain(Main.WAIT_SHOW_AVATAR, Director.waitRouters);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
        Assert.Null(Main.Inst!.avatarObj);
    }
}

public sealed class StartupOrderTests
{
    [Fact]
    public void held_in_landscape_nothing_starts_until_portrait_and_then_half_a_second_later()
    {
        using var host = new StartupHost();
        // Set before Boot, because Boot already steps a frame and could begin the start in
        // portrait.
        host.Game.Runtime.Orientation = Brawnix.Engine.Runtime.ScreenOrientation.LandscapeLeft;
        host.Boot();
        host.Game.RunFor(3);
        Assert.False(host.Game.Log.Contains("startGame"));
        Assert.Null(Director.runningScene);

        host.Game.Runtime.Orientation = Brawnix.Engine.Runtime.ScreenOrientation.Portrait;
        var turned = host.Game.Runtime.Time.TotalSeconds;
        host.RunUntil(() => host.Game.Log.Contains("startGame"), 2, "the start");
        // The hold lasts 0.5 seconds after the turn; the other 0.15 leaves room for whole frames.
        Assert.InRange(host.Game.Runtime.Time.TotalSeconds - turned, 0.5, 0.65);
    }

    [Fact]
    public void the_earth_turns_six_degrees_a_second_while_the_ready_stage_shows()
    {
        using var host = new StartupHost().Boot();
        host.RunUntil(() => Main.Inst?.earthObject != null, 2, "the ready stage");
        var earth = Main.Inst!.earthObject!.Transform;
        var before = earth.LocalEulerAngles;
        host.Game.RunFor(2);
        var after = earth.LocalEulerAngles;
        // Two seconds at 6 degrees give 12. Adding 360 before the remainder handles the wrap: from
        // 355 to 7 is (7 - 355 + 360) % 360 = 12.
        Assert.Equal(12, (after.Y - before.Y + 360) % 360, 1);
        Assert.Equal(before.X, after.X, 3);

        // The turning depends on the stage being active, so hiding it must freeze the angle.
        Main.Inst.readyObject!.SetActive(false);
        host.Game.RunFor(1);
        Assert.Equal(after.Y, earth.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void with_the_remote_switch_on_and_no_consent_the_privacy_tip_shows_over_loading_and_start_up_completes()
    {
        using var host = new StartupHost().Boot();
        host.RunUntil(() => mgrSdk.isChnResult && Main.Inst?.GetComponent<mgrGame>() != null, 10, "the channel information");
        // Managers are attached only after the tables are loaded, so the wait for mgrGame ensures
        // there is a loaded table to change.
        db.cop_db.b_auto_alert_advanced_setting = 1;
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 30, "the start button");

        var tip = StartupHost.Open<Brawnix.ui.channel.PanelPrivacyTip>();
        Assert.NotNull(tip);
        Assert.True(tip!.btnNo!.Visible);
        host.Game.RunFor(0.6);
        host.Tap(tip.btnYes);
        Assert.Equal("1", FileRecord.getData(SceneSplash.PRIVACY_AGREE_KEY));
    }
}
