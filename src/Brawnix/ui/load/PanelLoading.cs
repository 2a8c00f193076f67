/*
 * Follows start-up through three bus events: progress moves the bar, a load end carrying this
 * panel's context id picks the next step, and a failure replaces the bar with a message. Without a
 * saved avatar the choice buttons set avatarId and preview it, and the start button unlocks it.
 * With a saved one the game starts directly, or waits for a tap while the age button is visible.
 * Both ways finish with loadAvatar and close.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.load;

/// <summary>
/// The loading screen of start-up: progress while the splash list runs, then either the gender choice
/// and the start button (first run) or straight on with the saved avatar (a tap first where the
/// channel shows the age-rating notice).
/// </summary>
public sealed class PanelLoading : PanelBase
{
    public const string URL = "ui://load/PanelLoading";
    public const string BrandName = "Brawnix";

    /// <summary>
    /// The current choice, 1 for buttonMan and 2 for buttonWoman; the controller's page is one
    /// less.
    /// </summary>
    public int avatarId = 1;
    public Controller? sexSelectCtrl;

    public GObject? loaderLogo;
    public GObject? loaderLogo2;
    public GTextField? labelLicenseInfo;
    public GTextField? labelClickTip;
    public GButton? buttonAgeTip;
    public GButton? buttonStartGame;
    public GComponent? comSelectSex;
    public GButton? buttonMan;
    public GButton? buttonWoman;
    public GComponent? comRandomName;
    public GTextField? labelName;
    public GProgressBar? progressBardLoading;
    public GTextField? labelLoadFailed;

    /// <summary>
    /// Raised by onMsgLoadEnd and lowered by the first accepted tap, so further taps cannot start
    /// the game twice.
    /// </summary>
    private bool waitingForTap;

    public PanelLoading() => bShowMask = false;

    public override string PANEL_NAME => "加载界面";

    public override string getSourceName() => URL;

    public override void onLoaded()
    {
        sexSelectCtrl = comSelectSex?.GetController("selectState");
        if (sexSelectCtrl != null)
        {
            sexSelectCtrl.SelectedIndex = 0;
        }

        QXEventDispatcher.RegisterEvent(EventName.RES_LOAD_END, this, onMsgLoadEnd);
        QXEventDispatcher.RegisterEvent(EventName.RES_LOAD_PROGRESS, this, onMsgLoadingProgress);
        QXEventDispatcher.RegisterEvent(SceneSplash.MSG_LOADING_FAILED, this, onMsgLoadFailed);
        if (progressBardLoading != null)
        {
            progressBardLoading.Value = 0;
        }

        var channel = mgrSdk.baseChannelInfo;
        // The channel's own setting wins; the database value counts only when there is no channel
        // info.
        setVisible(buttonAgeTip, channel?.isShowAgeLevelInfo ?? db.cop_db.isShowAgeLevelInfo);
        setVisible(labelLicenseInfo, channel is { isShowLicenceInfo: true });
        if (labelLicenseInfo != null)
        {
            labelLicenseInfo.Text = channel?.licenceInfo ?? "";
        }

        var brand = channel?.gameName == BrandName;
        setVisible(loaderLogo2, brand);
        setVisible(loaderLogo, !brand);
        setVisible(labelClickTip, false);
        // A failure from before the registration above raised an event this panel missed, so the
        // stored message is shown now.
        if (SceneSplash.failedMessage is { } failed)
        {
            onMsgLoadFailed(failed);
        }

        // The whole screen is the tap target of a returning player's "tap to start".
        (resNode ?? this).OnClick.Add(onRootClick);
    }

    public void onMsgLoadingProgress(object? e)
    {
        if (progressBardLoading != null && e is float p)
        {
            // Progress arrives as a fraction, so 0.42 shows as 42; a payload that is not a float
            // is ignored.
            progressBardLoading.Value = p * 100;
        }
    }

    public void onMsgLoadEnd(object? e)
    {
        setVisible(progressBardLoading, false);
        // The bar is hidden for any load end, but only the id this panel was opened with may go
        // further.
        if (e is not int id || context is not int mine || id != mine)
        {
            return;
        }

        if (mgrGame.getAvatarId() > 0)
        {
            // A visible age button means the notice is offered, so the player gets time to open it
            // before the game starts.
            if (buttonAgeTip is { Visible: true })
            {
                setVisible(labelClickTip, true);
                waitingForTap = true;
                return;
            }

            startWithAvatar();
            return;
        }

        setVisible(buttonStartGame, true);
        setVisible(comRandomName, false);
        setVisible(comSelectSex, true);
        if (sexSelectCtrl != null)
        {
            sexSelectCtrl.SelectedIndex = 0;
        }

        Main.Inst?.readyWordObject?.SetActive(false);
        Main.Inst?.previewAvatar(avatarId);
    }

    /// <summary>Start-up stopped: the bar goes and the reason takes its place.</summary>
    public void onMsgLoadFailed(object? e)
    {
        setVisible(progressBardLoading, false);
        if (labelLoadFailed != null)
        {
            // A payload that is not a string leaves the message empty.
            labelLoadFailed.Text = e as string ?? "";
            labelLoadFailed.Visible = true;
        }
    }

    public void on_click_buttonMan()
    {
        if (sexSelectCtrl != null)
        {
            sexSelectCtrl.SelectedIndex = 0;
        }

        avatarId = 1;
        Main.Inst?.previewAvatar(avatarId);
    }

    public void on_click_buttonWoman()
    {
        if (sexSelectCtrl != null)
        {
            sexSelectCtrl.SelectedIndex = 1;
        }

        avatarId = 2;
        Main.Inst?.previewAvatar(avatarId);
    }

    public void on_click_buttonStartGame()
    {
        Log.Info("---> on_click_buttonStartGame");
        // The chosen avatar is unlocked before loadAvatar runs below.
        mgrGame.unlockAvatar(avatarId);
        var row = db.get_avatar_template_db(avatarId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // An avatar without a template row is reported with event id 0.
        GameStatistics.statisCommonEvent((row?.pointEventId ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), "0", "0", null);
        Main.Inst?.loadAvatar();
        close();
    }

    public void on_click_buttonAgeTip() => Director.openPanel<PanelAgeTip>(null, null);

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // The bus holds handlers of this panel, so they are removed before it is disposed.
        QXEventDispatcher.RemoveEvent(this);
        base.Dispose();
        removeAllEffects();
    }

    private void onRootClick(EventContext ctx)
    {
        // A tap on the age button, or on a node inside it, opens the notice and must not start the
        // game as well.
        if (!waitingForTap || ctx.Initiator == buttonAgeTip || (buttonAgeTip != null && isInside(ctx.Initiator, buttonAgeTip)))
        {
            return;
        }

        waitingForTap = false;
        startWithAvatar();
    }

    private void startWithAvatar()
    {
        Main.Inst?.loadAvatar();
        close();
    }

    /// <summary>
    /// The search begins at the parent, so a node is not inside itself; onRootClick compares the
    /// button separately for that reason.
    /// </summary>
    private static bool isInside(GObject node, GObject ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static void setVisible(GObject? node, bool visible)
    {
        if (node != null)
        {
            node.Visible = visible;
        }
    }
}
