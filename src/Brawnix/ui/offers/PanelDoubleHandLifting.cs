/*
 * Gives PanelBoostOffer the double_hand_lifting ad point and its layout; the base runs the offer.
 */
namespace Brawnix.ui.offers;

public sealed class PanelDoubleHandLifting : PanelBoostOffer
{
    public override string PANEL_NAME => "双手举重弹窗";

    public override string advName => "double_hand_lifting";

    public override string getSourceName() => "ui://doubleHandLifting/PanelDoubleHandLifting";
}
