/*
 * Fills two labels from a DialogContext and answers each button by closing, then invoking the
 * matching callback if there is one. With any other context the dialog closes itself on loading.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;

namespace Brawnix.ui.main;

/// <summary>The yes/no confirmation dialog (context: a <see cref="DialogContext"/>).</summary>
public sealed class PanelDialog : PanelBase
{
    public GTextField? labelTitle;
    public GTextField? text_desc;
    public GButton? buttonNativeBannerGo;
    public GButton? button_yes;
    public GButton? button_no;

    public PanelDialog()
    {
        panelLayer = PANEL_LAYER.UI_TOP;
        bOpenAndCloseAnim = true;
    }

    public override string PANEL_NAME => "通用提示窗";

    public override string getSourceName() => "ui://main/PanelDialog";

    public override void onLoaded()
    {
        if (context is not DialogContext ctx)
        {
            close(true);
            return;
        }

        // An empty title or description leaves the layout's own text in place.
        if (!string.IsNullOrEmpty(ctx.title) && labelTitle != null)
        {
            labelTitle.Text = ctx.title;
        }

        if (!string.IsNullOrEmpty(ctx.desc) && text_desc != null)
        {
            text_desc.Text = ctx.desc;
        }
    }

    private void on_click_button_yes()
    {
        // Closing comes first, so the callback runs after the close request; context is read
        // afterwards and must still be set then.
        close(false);
        (context as DialogContext)?.onYes?.Invoke();
    }

    private void on_click_button_no()
    {
        close(false);
        (context as DialogContext)?.onNo?.Invoke();
    }

    private void on_click_buttonNativeBannerGo() => Log.Info("---> on_click_buttonNativeBannerGo");
}
