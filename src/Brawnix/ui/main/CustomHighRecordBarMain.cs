/*
 * Supplies CustomMainBar with the current height, read again on each height event and formatted
 * only after a change.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.game;

namespace Brawnix.ui.main;

/// <summary>The height bar ("ui://base/CustomHighRecordBarMain"), in metres.</summary>
public sealed class CustomHighRecordBarMain : CustomMainBar
{
    public const string URL = "ui://base/CustomHighRecordBarMain";

    private static readonly string[] Events = [EventName.MSG_AVATAR_HEIGHT_CHANGED];

    public override string getSourceName() => URL;

    protected override string labelName => "cc_labelHighRecord";

    protected override IEnumerable<string> refreshEvents => Events;

    protected override double currentValue() => mgrGame.getCurrHeight();

    /// <summary>
    /// Two decimals whatever the system language, so 1.5 gives "1.50"; text that does not fit
    /// returns length 0 and empties the label.
    /// </summary>
    protected override int format(double value, Span<char> into) =>
        ((float)value).TryFormat(into, out var n, "#0.00", CultureInfo.InvariantCulture) ? n : 0;
}
