/*
 * Tests the upgrade screen's speed, income and offline rows: buying with money, raising a level by
 * video, refreshing after a change made elsewhere, and stopping at the end of a table. Levels are
 * stored from 0 and match the table keys, while the labels show one more, so stored level 1 reads
 * "Lv.2". A table row holds both the value at its level and the cost of leaving it. The tests set
 * money or levels first, open the screen from the main screen, and compare the labels with the
 * tables.
 */
using Brawnix.data;
using Brawnix.game;
using Brawnix.ui.upgrade;

namespace Brawnix.Tests.ui.screens;

public sealed class UpgradeScreenTests : IDisposable
{
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Money_exactly_the_cost_raises_the_level_and_a_second_tap_without_money_only_toasts()
    {
        var cost = db.get_lifting_speed_db("0")!.upgradeCostAmount;
        // Exactly the cost is the boundary case: the button must count as affordable, and the
        // purchase must leave 0 coins.
        ScreensHost.SetCoins(cost);
        var panel = host.OpenFromMain<PanelUpgrade>("cc_buttonUpgrade");
        var row = panel.comLiftingSpeed!;
        Assert.Equal(db.get_lifting_speed_db("0")!.time.ToString(System.Globalization.CultureInfo.InvariantCulture), row.labelAddTime!.Text);
        Assert.Equal("Lv.1", row.labelLevel!.Text);
        Assert.False(row.buttonSpeedMoneyUpgrade!.GetChild("bg")!.Grayed);

        host.Tap(row.buttonSpeedMoneyUpgrade);
        host.Game.RunFor(0.1);
        Assert.Equal(1, mgrGame.getLiftingSpeedLevel());
        Assert.Equal(0, ScreensHost.Coins);
        Assert.Equal(db.get_lifting_speed_db("1")!.time.ToString(System.Globalization.CultureInfo.InvariantCulture), row.labelAddTime.Text);
        Assert.Equal("Lv.2", row.labelLevel.Text);
        // With no coins left the next level cannot be paid for, so the button's background turns
        // grey. It still takes a tap, which is answered with a toast.
        Assert.True(row.buttonSpeedMoneyUpgrade.GetChild("bg")!.Grayed);

        host.Game.RunFor(0.5);
        host.Tap(row.buttonSpeedMoneyUpgrade);
        Assert.Equal(1, mgrGame.getLiftingSpeedLevel());
        Assert.Contains(CustomUpgradeItem.NoMoneyTip, host.Tips);
    }

    [Fact]
    public void A_video_raises_the_level_of_its_row_without_money_and_a_level_raised_elsewhere_refreshes()
    {
        var panel = host.OpenFromMain<PanelUpgrade>("cc_buttonUpgrade");
        var coins = ScreensHost.Coins;
        // The event names only the ad point, so the offline row must recognise it as its own.
        ScreensHost.VideoWatched("upgrade_offline_income");
        Assert.Equal(1, mgrGame.getLiftingOfflineLevel());
        Assert.Equal(coins, ScreensHost.Coins);
        Assert.Equal(db.get_lifting_offline_income_db("1")!.time.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.comOfflineIncome!.labelAddOfflineIncome!.Text);
        Assert.Equal("Lv.2", panel.comOfflineIncome.labelLevel!.Text);

        // Raises the level through the manager and not through the panel, so the row can only be
        // right if it follows changes made outside it.
        mgrGame.upgradeLiftingIncomeLevel();
        host.Game.RunFor(0.1);
        Assert.Equal(db.get_lifting_income_db("1")!.income.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.comPerIncome!.labelAddPreIncome!.Text);
        Assert.Equal("Lv.2", panel.comPerIncome.labelLevel!.Text);
        // The speed row was not touched by either upgrade and has to keep its first level.
        Assert.Equal("Lv.1", panel.comLiftingSpeed!.labelLevel!.Text);
    }

    public static TheoryData<string> Rows => ["speed", "income", "offline"];

    // The last row of a table may carry a cost (a table edited by hand): with no row after it,
    // nothing may be bought, by money or by video, and the main screen's red point must not count it.
    [Theory]
    [MemberData(nameof(Rows))]
    public void At_the_last_level_both_buttons_hide_and_no_tap_takes_money_even_if_the_row_has_a_cost(string which)
    {
        // Gathers the table rows, level setter, level getter and affordability check of one track,
        // so a single body covers all three. The row types differ, hence the lists of object. The
        // casts in the first arm give the lambda and method groups their delegate types.
        var (table, setLevel, getLevel, canUpgrade) = which switch
        {
            "speed" => (db.get_lifting_speed_db_map()!.Values.Cast<object>().ToList(), (Action<int>)(l => mgrGame.saveInfo.liftingSpeedLevel = l), (Func<int>)mgrGame.getLiftingSpeedLevel, (Func<bool>)mgrGame.isCanUpgradeLiftingSpeedLevel),
            "income" => (db.get_lifting_income_db_map()!.Values.Cast<object>().ToList(), l => mgrGame.saveInfo.liftingIncomeLevel = l, mgrGame.getLiftingIncomeLevel, mgrGame.isCanUpgradeLiftingIncomeLevel),
            _ => (db.get_lifting_offline_income_db_map()!.Values.Cast<object>().ToList(), l => mgrGame.saveInfo.liftingOfflineLevel = l, mgrGame.getLiftingOfflineLevel, mgrGame.isCanUpgradeLiftingOfflineLevel),
        };
        var count = table.Count;
        var lastRow = table[^1];
        // The rows are plain objects here, so the cost is set by field name through reflection.
        // Renaming upgradeCostAmount would break this at run time, not when compiling.
        lastRow.GetType().GetField("upgradeCostAmount")!.SetValue(lastRow, 10);
        // Levels start at 0, so the last one is count - 1. A table of 10 rows ends at level 9, and
        // its label starts with "Lv.10".
        setLevel(count - 1);
        // 1000 coins far exceed the cost of 10, so a refusal can only come from the missing next
        // row and not from a lack of money.
        ScreensHost.SetCoins(1000);
        Assert.False(canUpgrade());

        var panel = host.OpenFromMain<PanelUpgrade>("cc_buttonUpgrade");
        CustomUpgradeItem row = which switch { "speed" => panel.comLiftingSpeed!, "income" => panel.comPerIncome!, _ => panel.comOfflineIncome! };
        Assert.False(row.moneyButton!.Visible);
        Assert.False(row.videoButton!.Visible);
        Assert.Equal("Lv." + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 满级", row.labelLevel!.Text);

        // Even a handler reached some other way keeps the money and the level.
        row.GetType().GetMethods().First(m => m.Name.StartsWith("on_click_", StringComparison.Ordinal) && m.Name.Contains("Money", StringComparison.Ordinal)).Invoke(row, null);
        // Uses the row's own ad point, so the answer is not passed over as belonging to another
        // row.
        ScreensHost.VideoWatched(row.advName);
        Assert.Equal(1000, ScreensHost.Coins);
        Assert.Equal(count - 1, getLevel());
    }

    [Fact]
    public void The_upgrade_screen_slides_up_and_closes()
    {
        var panel = host.OpenFromMain<PanelUpgrade>("cc_buttonUpgrade");
        // The resting position is taken before the tap, since closing moves the content away from
        // it.
        var home = panel.resNode!.Y;
        host.Tap(panel.buttonClose);
        host.Game.RunFor(0.1);
        // After 0.1 seconds the content is still on its way out, with Y above its resting value.
        // The panel is disposed only once the slide is over, within 0.4 seconds of the tap.
        Assert.True(panel.resNode.Y > home);
        host.Game.RunFor(0.3);
        Assert.True(panel.IsDisposed);
    }
}
