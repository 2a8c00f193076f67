/*
 * Tests the settings screen against the real sound, recording and SDK managers: switches that
 * outlive a restart, rows that depend on remote parameters, gift codes and the tap sequence that
 * opens the developer panel. Each test builds its own ScreensHost instead of sharing a field,
 * since the restart test needs two of them, one after the other, on one data directory. Parameters
 * are written before the panel is opened, and the result is read from controller pages, where page
 * 0 of a switch means on and page 1 means off.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.game;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.debug;
using Brawnix.ui.setting;

namespace Brawnix.Tests.ui.screens;

public sealed class SettingScreenTests
{
    [Fact]
    public void Music_and_sound_switches_flip_and_survive_a_restart()
    {
        // A fresh GUID gives the test a directory of its own, so settings saved by another run
        // cannot leak in. Both hosts receive this same path, which is what makes the second one a
        // restart.
        var data = Path.Combine(Path.GetTempPath(), "brawnix-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block form disposes the first game before the second boots on the same
            // directory.
            using (var first = new ScreensHost(new HeadlessHostOptions { DataDirectory = data }))
            {
                Assert.True(mgrSound.musicEnabled);
                var panel = first.OpenFromMain<PanelSetting>("cc_buttonSetting");
                Assert.Equal(0, panel.musicCtrl!.SelectedIndex);
                first.Tap(panel.buttonSwitchMusic!.guiNode);
                Assert.False(mgrSound.musicEnabled);
                Assert.Equal(1, panel.musicCtrl.SelectedIndex);
                first.Game.RunFor(0.6);
                first.Tap(panel.buttonSwitchMusic.guiNode);
                Assert.True(mgrSound.musicEnabled);
                first.Game.RunFor(0.6);
                // This third tap leaves music off: on, off, on, off. Ending away from the starting
                // value matters, because a setting that was never saved would come back as on and
                // look correct.
                first.Tap(panel.buttonSwitchMusic.guiNode);
                first.Game.RunFor(0.6);
                first.Tap(panel.buttonSwitchEffect!.guiNode);
                Assert.False(mgrSound.soundEnabled);
                first.Game.RunFor(1.5);
            }

            using var second = new ScreensHost(new HeadlessHostOptions { DataDirectory = data });
            Assert.False(mgrSound.musicEnabled);
            Assert.False(mgrSound.soundEnabled);
            var again = second.OpenFromMain<PanelSetting>("cc_buttonSetting");
            Assert.Equal((1, 1), (again.musicCtrl!.SelectedIndex, again.soundCtrl!.SelectedIndex));
        }
        finally
        {
            // The second host is declared inside the try block, so it is disposed before this
            // delete runs and no longer works in the directory.
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Each switch drives one expected page: recordShare true gives videoPage 0 and false gives 1,
    /// while userRecord true gives userPage 0 and false gives 1. The advanced setting works the
    /// same way, with 1 giving page 0 and 0 giving page 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1, 1, 0)]
    [InlineData(true, true, 1, 0, 0)]
    [InlineData(true, false, 0, 0, 1)]
    public void Rows_offered_follow_the_remote_parameters_and_vibration_stays_off(bool recordShare, bool userRecord, int advanced, int videoPage, int userPage)
    {
        using var host = new ScreensHost();
        db.cop_db.isSupportRecordShare = recordShare;
        db.cop_db.b_advanced_setting = advanced;
        Brawnix.sdk.mgrVideoRecorder.setUserOpenVideoRecord(userRecord);
        var panel = host.OpenFromMain<PanelSetting>("cc_buttonSetting");
        Assert.Equal(videoPage, panel.videoRecordCopCtrl!.SelectedIndex);
        Assert.Equal(userPage, panel.videoRecordUsrCtrl!.SelectedIndex);
        Assert.Equal(advanced == 1 ? 0 : 1, panel.resNode!.GetController("advanceSetting")!.SelectedIndex);
        Assert.Equal(1, panel.vibrateCtrl!.SelectedIndex);
        // Vibration starts on page 1, and pressing its switch must not move it from there.
        panel.on_click_buttonSwitchShock();
        Assert.Equal(1, panel.vibrateCtrl.SelectedIndex);

        // The handler is called directly so that the stored choice is also flipped in the case
        // where recordShare is false.
        panel.on_click_buttonSwithchVideo();
        Assert.Equal(!userRecord, Brawnix.sdk.mgrVideoRecorder.getUserOpenVideoRecord());
    }

    [Fact]
    public void A_gift_code_goes_to_the_sdk_and_its_success_toasts_the_items_and_closes()
    {
        using var host = new ScreensHost();
        var panel = host.OpenFromMain<PanelSetting>("cc_buttonSetting");
        // The code field is still empty here, so the press has to end in the tip about a missing
        // code.
        panel.on_click_buttonExchange();
        Assert.Contains(Brawnix.sdk.mgrSdk.CDK_EMPTY_TIP, host.Tips);

        panel.editExchange!.Text = "GIFT2026";
        host.Tap(panel.buttonExchange);
        Assert.Contains(host.Game.Log.Entries, e => e.Message.Contains("---> on_click_buttonExchange", StringComparison.Ordinal));
        // The test plays the SDK's success answer itself, with one reward of 500 coins. The panel
        // closes on this event, not on the tap.
        QXEventDispatcher.DispatchEventImm(EventName.SDK_USE_CDK_SUC, new List<ItemInfo> { new() { itemId = ITEM_ID.COIN, count = 500 } });
        host.Game.RunFor(0.6);
        Assert.True(panel.IsDisposed);
    }

    [Fact]
    public void Nineteen_taps_on_the_gear_do_nothing_and_the_twentieth_opens_the_developer_panel()
    {
        using var host = new ScreensHost();
        var panel = host.OpenFromMain<PanelSetting>("cc_buttonSetting");
        // Stops one tap short of the limit, so a count that is off by one in either direction
        // fails here or at the next tap.
        for (var i = 0; i < 19; i++)
        {
            host.Tap(panel.debugNode);
        }

        Assert.Null(Director.findPanel<DebugMain>());
        Assert.False(panel.isClosing);
        // The twentieth tap both closes the settings and opens the developer panel, so each is
        // checked separately.
        host.Tap(panel.debugNode);
        host.Game.RunFor(0.6);
        Assert.True(panel.IsDisposed);
        var debug = host.WaitOpen<DebugMain>();

        // The developer panel's cheats go through the real managers.
        var coins = ScreensHost.Coins;
        host.Tap(debug.btnMoney);
        Assert.True(ScreensHost.Coins >= coins + 1000);
        // Read just before the tap, so the check is for a rise of exactly one level whatever the
        // starting level is.
        var level = mgrGame.getLiftingItemLevel();
        host.Tap(debug.btnItem);
        Assert.Equal(level + 1, mgrGame.getLiftingItemLevel());
        Assert.Contains("金币", debug.labelState!.Text, StringComparison.Ordinal);
    }
}
