/*
 * Shows a native ad as a panel, taking its first data from the context it is opened with. Loading
 * binds the widgets to the NativeAdContent helper, fills them, and only then listens for later
 * loads and clicks. The state field gates the flow: fill does nothing while content is shown,
 * empty does nothing when already emptied, and clicks reach mgrAdv only in state 1. To replace
 * shown content, a caller must therefore empty first and fill second.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Brawnix.sdk;

namespace Brawnix.ui.channel;

/// <summary>The game's own interstitial: native content delivered by the SDK, over every other panel.</summary>
public sealed class PanelLocalInterstitial : PanelBase
{
    public GLoader? spriteDefaultAdvIcon;
    public GLoader? advIcon;
    public GTextField? labelDefaultAdvDesc;
    public GTextField? advTitle;
    public GTextField? advDesc;
    public GTextField? advOrigin;
    public GButton? buttonFull;
    public GButton? buttonPanel;
    public GButton? buttonPanelSmall;
    public GButton? button_close;
    public GButton? btnClick;

    public string? advName;
    public AdvUserData? userData;

    /// <summary>0 nothing shown, 1 content shown, 2 emptied.</summary>
    public int state;
    public bool bInited;

    private readonly NativeAdContent content = new();

    public PanelLocalInterstitial()
    {
        panelLayer = PANEL_LAYER.FUNCTION;
        panelStyle = PANEL_STYLE.SPECIAL;
        bOpenAndCloseAnim = true;
    }

    public override string PANEL_NAME => "原生插屏广告";

    public override string getSourceName() => "ui://channel/PanelLocalInterstitial";

    public override void onLoaded()
    {
        Log.Info("打开原生插屏广告...");
        // The helper needs its widgets before fill or the per-frame icon check uses it.
        bindContent();
        var data = context as NativeAdvLoadedData;
        userData = data?.userData;
        // Stored before the events are registered, because both handlers compare incoming names
        // with it.
        advName = userData?.advName;
        fill(data);
        QXEventDispatcher.RegisterEvent(EventName.NATIVE_ADV_LOADED, this, onMsgNativeAdvLoaded);
        QXEventDispatcher.RegisterEvent(EventName.ADV_CLICK_SUC, this, onMsgAdvClickSuc);
        Timer.callLoopFrame(content.checkTinyImage, this);
    }

    /// <summary>The click areas the remote mode asks for, applied once before the first fill.</summary>
    public void applyClickLayout()
    {
        if (bInited)
        {
            return;
        }

        bInited = true;
        var mode = db.cop_db.native_insert_mode;
        // Modes 2 and 4 show the small area, mode 3 the full one, and other values hide both.
        // buttonPanel is hidden in every mode; btnClick is not touched here.
        setVisible(buttonPanelSmall, mode is 2 or 4);
        setVisible(buttonPanel, false);
        setVisible(buttonFull, mode == 3);
    }

    public void fill(NativeAdvLoadedData? data)
    {
        applyClickLayout();
        // Shown content is kept: a second fill in state 1 returns here even if it carries new or
        // null data.
        if (state == 1 || IsDisposed)
        {
            return;
        }

        if (data?.nativeData == null)
        {
            Log.Info("插屏PanelNativeAdv nativeData is nil");
            empty();
            return;
        }

        content.fill(data.nativeData);
        state = 1;
        Log.Info("PanelNativeAdv fill native icon");
    }

    public void empty()
    {
        // State 0 passes this check, so a first fill without data still clears the widgets and
        // ends in state 2.
        if (state == 2)
        {
            return;
        }

        content.empty();
        state = 2;
        Log.Info("PanelNativeAdv fill native empty");
    }

    public override void close(bool imm = false) => close(imm, false);

    /// <summary>Closes the panel at once, then the ad and its native content.</summary>
    public void close(bool imm, bool bManualClose)
    {
        if (isClosing || IsDisposed)
        {
            return;
        }

        // Read before closing so that both mgrAdv calls below name the same ad. The guard above
        // keeps a second close from reporting the ad again.
        var name = advName;
        base.close(true);
        mgrAdv.closeAdv(name);
        mgrAdv.closeNativeAdv(name, bManualClose);
    }

    private static void setVisible(GObject? node, bool visible)
    {
        if (node != null)
        {
            node.Visible = visible;
        }
    }

    private void bindContent()
    {
        content.advIcon = advIcon;
        content.spriteDefaultAdvIcon = spriteDefaultAdvIcon;
        content.labelDefaultAdvDesc = labelDefaultAdvDesc;
        content.advTitle = advTitle;
        content.advDesc = advDesc;
        content.advOrigin = advOrigin;
    }

    private void onMsgNativeAdvLoaded(object? data)
    {
        // Loads for other ads are ignored; only the ad this panel was opened for may refresh it.
        if (data is not NativeAdvLoadedData loaded || loaded.userData?.advName != advName)
        {
            return;
        }

        userData = loaded.userData;
        Visible = true;
        // Moves state from 1 to 2, without which fill would return early and keep the old content.
        // If the new load has no native data, the panel stays emptied.
        empty();
        fill(loaded);
    }

    private void onMsgAdvClickSuc(object? data)
    {
        if (data is AdvUserData clicked && clicked.advName == advName)
        {
            // The short delay lets the click event finish before the panel closes. The close
            // counts as not manual, unlike the one from the close button.
            Timer.callLater(0.05f, () => close(false, false), this);
        }
    }

    private void click()
    {
        if (state == 1)
        {
            mgrAdv.onNativeAdvClick(advName, userData);
        }
    }

    private void on_click_btnClick() => click();

    private void on_click_buttonFull() => click();

    private void on_click_buttonPanel() => click();

    private void on_click_buttonPanelSmall() => click();

    private void on_click_button_close() => close(true, true);
}
