/*
 * Supplies CustomMainBar with the coin amount: the base class listens to the two events, reads
 * currentValue on each and calls format only when the amount has changed. While mItem.Inst is null
 * the amount reads as 0.
 */
using Brawnix.core;
using Brawnix.game;

namespace Brawnix.ui.main;

/// <summary>The money bar ("ui://base/CustomGoldBarMain").</summary>
public sealed class CustomGoldBarMain : CustomMainBar
{
    public const string URL = "ui://base/CustomGoldBarMain";

    private static readonly string[] Events = [EventName.PLAYER_ITEM_MONEY_CHANGED, EventName.ITEM_CHANGE];

    public override string getSourceName() => URL;

    protected override string labelName => "cc_labelCurrGold";

    protected override IEnumerable<string> refreshEvents => Events;

    protected override double currentValue() => mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0;

    protected override int format(double value, Span<char> into) => mgrGame.formatNumber(value, "0.00", into);
}
