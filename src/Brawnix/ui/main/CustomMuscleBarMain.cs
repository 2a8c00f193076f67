/*
 * Supplies CustomMainBar with the muscle amount, read again on each item event; events for other
 * items leave the value equal, so no text is made. While mItem.Inst is null it reads as 0.
 */
using Brawnix.core;
using Brawnix.game;

namespace Brawnix.ui.main;

/// <summary>The muscle bar ("ui://base/CustomMuscleBarMain").</summary>
public sealed class CustomMuscleBarMain : CustomMainBar
{
    public const string URL = "ui://base/CustomMuscleBarMain";

    private static readonly string[] Events = [EventName.ITEM_CHANGE];

    public override string getSourceName() => URL;

    protected override string labelName => "CC_labelCurrMuscle";

    protected override IEnumerable<string> refreshEvents => Events;

    protected override double currentValue() => mItem.Inst?.getItemAmount(ITEM_ID.MUSCLE, false) ?? 0;

    protected override int format(double value, Span<char> into) => mgrGame.formatNumber(value, "0.00", into);
}
