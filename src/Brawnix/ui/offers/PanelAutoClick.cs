/*
 * Offers the auto_click video; PanelBoostOffer supplies the behaviour, including closing after it.
 */
namespace Brawnix.ui.offers;

public sealed class PanelAutoClick : PanelBoostOffer
{
    public override string PANEL_NAME => "疯狂长高弹窗";

    public override string advName => "auto_click";

    public override string getSourceName() => "ui://autoClick/PanelAutoClick";
}
