/*
 * Binds the shared upgrade row to the lifting income level, giving the base class the labels,
 * buttons, table lookups and raise that its refresh and payment steps work on.
 */
using System.Globalization;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;

namespace Brawnix.ui.upgrade;

public sealed class CustomUpgradePerIncomeItem : CustomUpgradeItem
{
    public const string URL = "ui://upgrade/CustomUpgradePerIncomeItem";

    public GTextField? labelAddPreIncome;
    public GButton? buttonPreIncomeMoneyUpgrade;
    public GButton? buttonPreIncomeAdUpgrade;
    public GLoader? loaderPreIncomeIcon;

    public override string getSourceName() => URL;

    public override string advName => "upgrade_lifting_income";

    public override GTextField? valueLabel => labelAddPreIncome;

    public override GButton? moneyButton => buttonPreIncomeMoneyUpgrade;

    public override GButton? videoButton => buttonPreIncomeAdUpgrade;

    public override int level => mgrGame.getLiftingIncomeLevel();

    /// <summary>
    /// Here the shown value is the row's income, where the sibling rows use time. A missing row
    /// gives null, which the base treats as nothing to offer.
    /// </summary>
    protected override (float value, int cost)? currentRow() =>
        db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel())) is { } row ? (row.income, row.upgradeCostAmount) : null;

    /// <summary>
    /// The key is the level after the current one, so level 9 asks for "10"; null means the current
    /// level is the last.
    /// </summary>
    protected override bool hasNextRow() => db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel() + 1)) != null;

    protected override void raiseLevel() => mgrGame.upgradeLiftingIncomeLevel();

    public void on_click_buttonPreIncomeMoneyUpgrade() => payWithMoney();

    public void on_click_buttonPreIncomeAdUpgrade() => watchVideo();

    /// <summary>
    /// Table keys are text, and the invariant culture keeps them the same under any system
    /// language.
    /// </summary>
    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
