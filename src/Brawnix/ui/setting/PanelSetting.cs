/*
 * Shows the player's switches and passes changes to the managers that keep them. A switch's page
 * is both its display and the input for the next tap: the handler reads it, stores the opposite
 * value and calls fillData to redraw from the stored state. Gift codes go out through mgrSdk and
 * come back as an event, which closes the panel. Restoring a save and opening the developer panel
 * stand apart from the switches, behind a dialog and a tap count.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui.debug;

namespace Brawnix.ui.setting;

/// <summary>
/// Music and sound switches, screen recording, the customer-service text, the gift code, the host's
/// advanced settings, going back to an earlier save, and twenty taps on the gear for the developer panel.
/// </summary>
public sealed class PanelSetting : PanelBase
{
    public const int DebugTaps = 20;
    public const string NoCopyTip = "还没有可以恢复的存档";
    public const string RestoredTip = "存档已恢复，重新打开游戏后生效";
    public const string RestoreFailedTip = "存档恢复失败";

    public ScaleButton? buttonSwitchMusic;
    public ScaleButton? buttonSwitchEffect;
    public ScaleButton? buttonSwitchShock;
    public ScaleButton? buttonSwithchVideo;
    public GButton? buttonAdvanceSetting;
    public GButton? LB_buttonNativeBannerGo;
    public GButton? buttonExchange;
    public GButton? buttonClose;
    public GButton? buttonRestore;
    public GLoader? debugNode;
    public GTextInput? editExchange;
    public GTextField? labelMail;

    public Controller? musicCtrl;
    public Controller? soundCtrl;
    public Controller? vibrateCtrl;
    public Controller? videoRecordUsrCtrl;
    public Controller? videoRecordCopCtrl;
    public Controller? showShockCopCtrl;

    /// <summary>Taps on the developer entry since this opening.</summary>
    public int debugTapCount;

    public PanelSetting() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "设置界面";

    public override string getSourceName() => "ui://setting/PanelSetting";

    public override void onLoaded()
    {
        musicCtrl = stateOf(buttonSwitchMusic);
        soundCtrl = stateOf(buttonSwitchEffect);
        vibrateCtrl = stateOf(buttonSwitchShock);
        videoRecordUsrCtrl = stateOf(buttonSwithchVideo);
        videoRecordCopCtrl = resNode?.GetController("video");
        showShockCopCtrl = resNode?.GetController("showShock");
        if (resNode?.GetController("advanceSetting") is { } advance)
        {
            // Page 0 belongs to the flag value 1; any other value selects page 1.
            advance.SelectedIndex = db.cop_db.b_advanced_setting != 1 ? 1 : 0;
        }

        if (labelMail != null)
        {
            labelMail.Text = db.cop_db.s_kefu_text ?? "";
        }

        fillData();
        initDebug();
        QXEventDispatcher.RegisterEvent(EventName.MSG_DESTROY_STAGE_BASE, this, onMsgDestroyStageBase);
        QXEventDispatcher.RegisterEvent(EventName.SDK_USE_CDK_SUC, this, onMsgUseCdkSuc);
    }

    /// <summary>
    /// A missing button, a node that is no component or a missing controller gives null, which
    /// setPage and showsOff both accept.
    /// </summary>
    private static Controller? stateOf(ScaleButton? button) => (button?.guiNode as GComponent)?.GetController("state");

    /// <summary>
    /// Reads every value afresh from its manager or the config, so after a change the switches show
    /// what was really stored and not what the tap assumed.
    /// </summary>
    public void fillData()
    {
        setPage(musicCtrl, mgrSound.musicEnabled);
        setPage(soundCtrl, mgrSound.soundEnabled);
        setPage(vibrateCtrl, mgrGame.getVibrateEnable());
        setPage(videoRecordCopCtrl, db.cop_db.isSupportRecordShare);
        setPage(videoRecordUsrCtrl, mgrVideoRecorder.getUserOpenVideoRecord());
        setPage(showShockCopCtrl, db.cop_db.isSupportVibrate);
    }

    /// <summary>
    /// On is page 0 and off is page 1, the reverse of the usual reading of 0 and 1; showsOff must
    /// keep to the same order.
    /// </summary>
    private static void setPage(Controller? ctrl, bool on)
    {
        if (ctrl != null)
        {
            ctrl.SelectedIndex = on ? 0 : 1;
        }
    }

    /// <summary>
    /// Doubles as the new value in the toggle handlers: a switch showing off gives true and is
    /// turned on, one showing on gives false. A missing controller also gives false, so the tap
    /// then turns the setting off.
    /// </summary>
    private static bool showsOff(Controller? ctrl) => ctrl?.SelectedIndex == 1;

    public void initDebug()
    {
        // The count starts again with each opening, so taps from an earlier one do not add up.
        debugTapCount = 0;
        if (debugNode == null)
        {
            return;
        }

        // The node has to accept touches for the click handler below to be reached.
        debugNode.Touchable = true;
        debugNode.OnClick.Add(_ =>
        {
            // Taps during the closing animation no longer count.
            if (isClosing || IsDisposed)
            {
                return;
            }

            debugTapCount++;
            // Compared for equality, so only the twentieth tap opens the panel and a twenty-first
            // cannot open it again.
            if (debugTapCount == DebugTaps)
            {
                Director.openPanelWithSingleton<DebugMain>(null, null);
                close(false);
            }
        });
    }

    public void on_click_buttonClose() => close(false);

    public void on_click_buttonSwitchMusic()
    {
        mgrSound.musicEnabled = showsOff(musicCtrl);
        fillData();
    }

    public void on_click_buttonSwitchEffect()
    {
        mgrSound.soundEnabled = showsOff(soundCtrl);
        fillData();
    }

    public void on_click_buttonSwithchVideo()
    {
        mgrVideoRecorder.setUserOpenVideoRecord(showsOff(videoRecordUsrCtrl));
        // Sent after the new value is stored, so listeners that ask the recorder read the new
        // state.
        QXEventDispatcher.DispatchEvent(EventName.VIDEO_RECORDER_STATUS_CHANGED);
        fillData();
    }

    public void on_click_buttonSwitchShock()
    {
        Log.Info("---> on_click_buttonSwitchShock");
        fillData();
    }

    public void on_click_buttonAdvanceSetting() => mgrSdk.openAdvancedSetting();

    /// <summary>
    /// Sends the code as typed, or an empty text when the input is missing. Success is heard
    /// separately in onMsgUseCdkSuc.
    /// </summary>
    public void on_click_buttonExchange()
    {
        Log.Info("---> on_click_buttonExchange");
        mgrSdk.sendCDK(editExchange?.Text ?? "");
    }

    public void on_click_LB_buttonNativeBannerGo() => Log.Info("---> on_click_LB_buttonNativeBannerGo");

    /// <summary>Offers the newest good copy of the save record; it replaces the record only after the player says yes.</summary>
    public void on_click_buttonRestore()
    {
        var copies = FileRecordJournal.getCopies();
        if (copies.Count == 0)
        {
            mgrAlert.alertText(NoCopyTip);
            return;
        }

        // Relies on getCopies listing the newest copy first.
        var newest = copies[0];
        var when = DateTimeOffset.FromUnixTimeSeconds(newest.time).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // The slot is taken from the copy named in the dialog, so a yes restores that one without
        // reading the list again. Answering no has no callback and leaves the record alone.
        mgrAlert.alertDialog("恢复到 " + when + " 的存档吗？\n现在的进度会被替换。", () =>
        {
            mgrAlert.alertText(FileRecordJournal.restoreCopy(newest.slot) ? RestoredTip : RestoreFailedTip);
        }, null);
    }

    /// <summary>
    /// The items are announced only when the event carries a list of them; with other data the
    /// panel just closes.
    /// </summary>
    public void onMsgUseCdkSuc(object? e)
    {
        if (e is IEnumerable<ItemInfo> items)
        {
            mgrAlert.alertItemsByText(items, null);
        }

        close(false);
    }

    public void onMsgDestroyStageBase(object? e) => close(true);
}
