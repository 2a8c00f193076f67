namespace Brawnix.ui;

/// <summary>The 离线收益 offer; its content and buttons arrive with the offer screens.</summary>
public class PanelOfflineIncome : PanelBase
{
    public PanelOfflineIncome() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "离线收益弹窗";

    public override string getSourceName() => "ui://offlineIncome/PanelOfflineIncome";

    public void on_click_buttonClose() => close(false);

    public void on_click_buttonVideo() => close(false);
}
