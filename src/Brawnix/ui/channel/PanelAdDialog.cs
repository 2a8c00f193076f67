/*
 * Asks the player to watch a video and runs a callback from the PanelAdDialogContext it was opened
 * with. The yes button only requests the ad and leaves the dialog open; the sure callback waits
 * for an ADV_SHOW_SUC event with the same advName. The no button closes the dialog and runs the
 * cancel callback.
 */
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.sdk;

namespace Brawnix.ui.channel;

/// <summary>What the watch-ad prompt says and does.</summary>
public sealed class PanelAdDialogContext
{
    public string? desc;
    public string? advName;
    public EmptyCallback? cancleCallback;
    public EmptyCallback? sureCallback;
}

/// <summary>
/// The watch-ad prompt: "yes" plays the point's video, and the reward callback runs once it has
/// been watched; "no" closes it.
/// </summary>
public sealed class PanelAdDialog : PanelBase
{
    public GTextField? text_desc;
    public GButton? button_yes;
    public GButton? button_no;

    private PanelAdDialogContext? ctx;

    public PanelAdDialog()
    {
        panelLayer = PANEL_LAYER.UI_TOP;
        bOpenAndCloseAnim = true;
    }

    public override string PANEL_NAME => "看广告提示弹窗";

    public override string getSourceName() => "ui://channel/PanelAdDialog";

    public override void onLoaded()
    {
        ctx = context as PanelAdDialogContext;
        // Without a usable context there is no ad point to offer, so the panel closes before it
        // reports an exposure or registers the listener.
        if (ctx == null)
        {
            close(true);
            return;
        }

        // An empty description leaves the text already in the field.
        if (text_desc != null && !string.IsNullOrEmpty(ctx.desc))
        {
            text_desc.Text = ctx.desc;
        }

        mgrAdv.statisVideoShow(ctx.advName);
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onMsgAdvShow);
    }

    private void onMsgAdvShow(object? data)
    {
        if (ctx != null && data is AdvUserData shown && shown.advName == ctx.advName)
        {
            // The callback is taken out first and invoked only after close, so it does not depend
            // on the panel's state and anything it opens comes after the close request.
            var done = ctx.sureCallback;
            close();
            done?.Invoke();
        }
    }

    private void on_click_button_yes()
    {
        if (ctx != null)
        {
            mgrAdv.dispatchAdv(ctx.advName, null, false, false);
        }
    }

    private void on_click_button_no()
    {
        var cancel = ctx?.cancleCallback;
        close();
        cancel?.Invoke();
    }
}
