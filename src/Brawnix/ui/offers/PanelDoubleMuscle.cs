/*
 * Gives PanelBoostOffer the double_muscle ad point and layout; the base does the rest.
 */
namespace Brawnix.ui.offers;

public sealed class PanelDoubleMuscle : PanelBoostOffer
{
    public override string PANEL_NAME => "双倍肌肉弹窗";

    public override string advName => "double_muscle";

    public override string getSourceName() => "ui://doubleMuscle/PanelDoubleMuscle";
}
