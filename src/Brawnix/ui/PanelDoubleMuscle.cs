namespace Brawnix.ui;

/// <summary>The 双倍肌肉 offer; its content and buttons arrive with the offer screens.</summary>
public class PanelDoubleMuscle : PanelBase
{
    public PanelDoubleMuscle() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "双倍肌肉弹窗";

    public override string getSourceName() => "ui://doubleMuscle/PanelDoubleMuscle";

    public void on_click_buttonClose() => close(false);

    public void on_click_buttonVideo()
    {
        sdk.mgrAdv.dispatchAdv("double_muscle", null, false, false);
        close(false);
    }
}
