namespace Brawnix.ui;

/// <summary>The 自动点击 offer; its content and buttons arrive with the offer screens.</summary>
public class PanelAutoClick : PanelBase
{
    public PanelAutoClick() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "疯狂长高弹窗";

    public override string getSourceName() => "ui://autoClick/PanelAutoClick";

    public void on_click_buttonClose() => close(false);

    public void on_click_buttonVideo()
    {
        sdk.mgrAdv.dispatchAdv("auto_click", null, false, false);
        close(false);
    }
}
