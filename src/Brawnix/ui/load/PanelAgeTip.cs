/*
 * Shows a notice on the UI_TOP layer with the open and close animation switched on; its only
 * action is the close button.
 */
namespace Brawnix.ui.load;

/// <summary>The age-rating notice opened from the loading screen.</summary>
public sealed class PanelAgeTip : PanelBase
{
    public Brawnix.Engine.UI.GButton? btnClose;

    public PanelAgeTip()
    {
        bOpenAndCloseAnim = true;
        panelLayer = PANEL_LAYER.UI_TOP;
    }

    public override string PANEL_NAME => "适龄提示";

    public override string getSourceName() => "ui://load/PanelAgeTip";

    public void on_click_btnClose() => close();
}
