/*
 * Binds the shared upgrade row to the lifting speed level: the base class does the showing, paying
 * and video handling, and asks here for the level, its table row and the raise.
 */
using System.Globalization;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;

namespace Brawnix.ui.upgrade;

public sealed class CustomUpgradeLiftingSpeedItem : CustomUpgradeItem
{
    public const string URL = "ui://upgrade/CustomUpgradeLiftingSpeedItem";

    public GTextField? labelAddTime;
    public GButton? buttonSpeedMoneyUpgrade;
    public GButton? buttonSpeedAdUpgrade;
    public GLoader? loaderLiftingSpeedIcon;

    public override string getSourceName() => URL;

    public override string advName => "upgrade_lifting_speed";

    public override GTextField? valueLabel => labelAddTime;

    public override GButton? moneyButton => buttonSpeedMoneyUpgrade;

    public override GButton? videoButton => buttonSpeedAdUpgrade;

    public override int level => mgrGame.getLiftingSpeedLevel();

    /// <summary>
    /// The shown value is the row's time; null, when the level has no row, blanks the value and
    /// hides both buttons.
    /// </summary>
    protected override (float value, int cost)? currentRow() =>
        db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel())) is { } row ? (row.time, row.upgradeCostAmount) : null;

    /// <summary>
    /// At level 3 this looks for key "4"; when that is missing, the base stops offering the raise.
    /// </summary>
    protected override bool hasNextRow() => db.get_lifting_speed_db(key(mgrGame.getLiftingSpeedLevel() + 1)) != null;

    /// <summary>
    /// Does no check of its own: the base calls it after canRaise holds and, for money, after
    /// taking the coins.
    /// </summary>
    protected override void raiseLevel() => mgrGame.upgradeLiftingSpeedLevel();

    public void on_click_buttonSpeedMoneyUpgrade() => payWithMoney();

    public void on_click_buttonSpeedAdUpgrade() => watchVideo();

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
