/*
 * Shows native ad content in a strip that stays hidden until the NATIVE_ADV_LOADED event brings
 * data. Loading binds the text and icon widgets to the NativeAdContent helper, hides the strip and
 * subscribes to three ad events. A load event stores the ad's name and user data and fills the
 * strip, and clicks then go to mgrAdv with those two values. The stored name also tells mgrAdv
 * which ad to close.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Brawnix.sdk;

namespace Brawnix.ui.channel;

/// <summary>The game's own banner strip at the bottom of the screen, filled with native content the SDK delivers.</summary>
public sealed class PanelLocalBanner : PanelBase, INativeBannerPanel
{
    public GButton? buttonFull;
    public GComponent? comBanner;
    public GTextField? labelDefaultAdvDesc;
    public GTextField? advTitle;
    public GTextField? advDesc;
    public GTextField? advOrigin;
    public GLoader? spriteDefaultAdvIcon;
    public GLoader? advIcon;
    public GButton? buttonPanel;
    public GButton? btnClick;
    public GButton? button_close;

    public string? advName;
    public AdvUserData? userData;
    public float stayBannerY;

    private readonly NativeAdContent content = new();

    public PanelLocalBanner()
    {
        panelLayer = PANEL_LAYER.FUNCTION;
        panelStyle = PANEL_STYLE.SPECIAL;
        bShowMask = false;
    }

    public override string PANEL_NAME => "原生banner";

    public override string getSourceName() => "ui://channel/PanelLocalBanner";

    public object? advUserData => userData;

    /// <summary>Whether the strip shows content (clicks count only then).</summary>
    public bool hasContent => comBanner is { Visible: true };

    public override void onWeight()
    {
        if (comBanner == null)
        {
            return;
        }

        // A stayBannerY of 0 means the strip has not been raised yet. With the setting at 1, a
        // strip at Y 1000 stores 1000 and moves to 970; the stored value then sends the next call
        // to the bottom alignment instead.
        if (db.cop_db.b_word_continue_close_ui == 1 && stayBannerY == 0)
        {
            stayBannerY = comBanner.Y;
            comBanner.Y -= 30;
        }
        else
        {
            ObjExtentions.WidgetLeftBottom(comBanner, true, false);
        }
    }

    public override void onLoaded()
    {
        Log.Info("打开原生banner...");
        content.advIcon = advIcon;
        content.spriteDefaultAdvIcon = spriteDefaultAdvIcon;
        content.labelDefaultAdvDesc = labelDefaultAdvDesc;
        content.advTitle = advTitle;
        content.advDesc = advDesc;
        content.advOrigin = advOrigin;
        if (buttonFull != null)
        {
            buttonFull.Visible = false;
        }

        // The rest of the screen belongs to the panels below.
        if (resNode != null)
        {
            resNode.Opaque = false;
        }

        Opaque = false;
        // The strip is hidden before the events are registered, so a load event can only turn it
        // on, not be undone by this call.
        empty();
        QXEventDispatcher.RegisterEvent(EventName.NATIVE_ADV_LOADED, this, onMsgNativeAdvLoaded);
        QXEventDispatcher.RegisterEvent(EventName.ADV_CLICK_SUC, this, onMsgAdvClickSuc);
        QXEventDispatcher.RegisterEvent(EventName.ADV_CLOSE_NATIVE_BANNER, this, onMsgCloseBanner);
        Timer.callLoopFrame(content.checkTinyImage, this);
    }

    public void fill(NativeAdvLoadedData? data)
    {
        if (data?.nativeData == null)
        {
            Log.Info("PanelNativeBanner nativeData is nil");
            empty();
            return;
        }

        Log.Info("PanelNativeBanner fill native icon");
        if (comBanner != null)
        {
            comBanner.Visible = true;
        }

        content.fill(data.nativeData);
    }

    public void empty()
    {
        // Only visibility changes; the old texts and icons stay in the widgets. Hiding also turns
        // hasContent false, which stops clicks.
        if (comBanner != null)
        {
            comBanner.Visible = false;
        }

        Log.Info("PanelNativeBanner fill native empty");
    }

    public override void close(bool imm = false) => close(imm, false);

    /// <summary>Closes the panel at once, then the banner ad and its native content.</summary>
    public void close(bool imm, bool bManualClose)
    {
        if (isClosing || IsDisposed)
        {
            return;
        }

        // The name is taken before the panel closes, so both mgrAdv calls get it whatever closing
        // does to the panel. imm has no effect, since the base is always closed with true.
        var name = advName;
        base.close(true);
        mgrAdv.closeAdv(name);
        mgrAdv.closeNativeAdv(name, bManualClose);
    }

    private void onMsgNativeAdvLoaded(object? data)
    {
        if (data is not NativeAdvLoadedData loaded)
        {
            return;
        }

        // The latest load is adopted without comparing names, so later clicks and closes refer to
        // that ad.
        advName = loaded.userData?.advName;
        userData = loaded.userData;
        fill(loaded);
    }

    private void onMsgAdvClickSuc(object? data)
    {
        if (data is AdvUserData clicked && clicked.advName == advName)
        {
            // Closing waits 0.01 seconds, so the panel is not torn down inside the dispatch of the
            // click event.
            Timer.callLater(0.01f, () => close(false, false), this);
        }
    }

    private void onMsgCloseBanner(object? data)
    {
        // Unlike close, this path has no closing guard and ends only the native content, without
        // calling closeAdv.
        var name = advName;
        base.close(true);
        mgrAdv.closeNativeAdv(name, false);
    }

    private void click()
    {
        if (hasContent)
        {
            mgrAdv.onNativeAdvClick(advName, userData);
        }
    }

    private void on_click_btnClick() => click();

    private void on_click_buttonPanel() => click();

    private void on_click_buttonFull() => Log.Info("PanelLocalBanner buttonFull");

    private void on_click_button_close() => close(true, true);
}
