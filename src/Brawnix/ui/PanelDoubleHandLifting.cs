namespace Brawnix.ui;

/// <summary>The 双手举重 offer; its content and buttons arrive with the offer screens.</summary>
public class PanelDoubleHandLifting : PanelBase
{
    public PanelDoubleHandLifting() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "双手举重弹窗";

    public override string getSourceName() => "ui://doubleHandLifting/PanelDoubleHandLifting";

    public void on_click_buttonClose() => close(false);

    public void on_click_buttonVideo()
    {
        sdk.mgrAdv.dispatchAdv("double_hand_lifting", null, false, false);
        close(false);
    }
}
