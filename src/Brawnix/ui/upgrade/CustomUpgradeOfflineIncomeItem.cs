/*
 * Binds the shared upgrade row to the offline income level: clicks go to the base class, which
 * reads the level's table row from here, decides whether a raise is offered and calls back to
 * perform it.
 */
using System.Globalization;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;

namespace Brawnix.ui.upgrade;

public sealed class CustomUpgradeOfflineIncomeItem : CustomUpgradeItem
{
    public const string URL = "ui://upgrade/CustomUpgradeOfflineIncomeItem";

    public GTextField? labelAddOfflineIncome;
    public GButton? buttonOfflineIncomeMoneyUpgrade;
    public GButton? buttonOfflineIncomeAdUpgrade;
    public GLoader? loaderOfflineIncomeIcon;

    public override string getSourceName() => URL;

    public override string advName => "upgrade_offline_income";

    public override GTextField? valueLabel => labelAddOfflineIncome;

    public override GButton? moneyButton => buttonOfflineIncomeMoneyUpgrade;

    public override GButton? videoButton => buttonOfflineIncomeAdUpgrade;

    public override int level => mgrGame.getLiftingOfflineLevel();

    /// <summary>
    /// The value shown for this level comes from the row's time column, paired with the price of
    /// the step to the next level.
    /// </summary>
    protected override (float value, int cost)? currentRow() =>
        db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel())) is { } row ? (row.time, row.upgradeCostAmount) : null;

    /// <summary>
    /// Looks one level ahead: at level 0 it needs key "1". Without that row the base adds the mark
    /// for the last level and hides the buttons.
    /// </summary>
    protected override bool hasNextRow() => db.get_lifting_offline_income_db(key(mgrGame.getLiftingOfflineLevel() + 1)) != null;

    protected override void raiseLevel() => mgrGame.upgradeLiftingOfflineLevel();

    public void on_click_buttonOfflineIncomeMoneyUpgrade() => payWithMoney();

    public void on_click_buttonOfflineIncomeAdUpgrade() => watchVideo();

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
