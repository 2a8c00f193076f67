/*
 * Plays on the real main screen, reached through the loading panel in the constructor, and checks
 * what a lift earns, how its floating labels are reused and how the next item is bought. xUnit
 * builds a new instance for each test case, so each one starts with a freshly booted host. Lifts
 * are raised as MSG_AVATAR_LIFTING_ONCE events and purchases by calling the click handler
 * directly.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Tests.core;

public sealed class PanelGameTests : IDisposable
{
    /// <summary>
    /// Listen comes before Boot, and the tips it records are read later from host.Events. As a
    /// field initializer this runs ahead of the constructor body, which needs the host.
    /// </summary>
    private readonly StartupHost host = new StartupHost().Listen(EventName.UI_SHOW_TIP).Boot();
    private readonly PanelGame game;

    public PanelGameTests()
    {
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
        game = StartupHost.Open<PanelGame>()!;
    }

    public void Dispose() => host.Dispose();

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);

    private List<CustomMuscleUpItem> playerLabels() =>
        Enumerable.Range(1, 10).Select(i => game.FindDeep<CustomMuscleUpItem>("cc_comPlayerMuscleAddTip" + i)!).ToList();

    /// <summary>
    /// The table rows are set to 1.5 and 4, so a plain lift earns 6. 702 doubles both figures,
    /// while 703 (times 2) and 701 (times 3) change only the floated one. All together give 6 x 2 x
    /// 2 x 3 = 72, with the panel at 12.
    /// </summary>
    [Theory]
    [InlineData("", "+6.00", "6.00")]
    [InlineData("702", "+12.00", "12.00")]
    [InlineData("703", "+12.00", "6.00")]
    [InlineData("701", "+18.00", "6.00")]
    [InlineData("701,702,703", "+72.00", "12.00")]
    public void a_lift_floats_what_it_earned_and_the_item_panel_shows_the_gain_per_lift(string running, string floated, string perLift)
    {
        db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel()))!.income = 1.5f;
        db.get_lifting_item_db(key(mgrGame.currUsingLiftingItemLevel))!.perLiftingIncome = 4;
        // The rows were changed after the panel had opened, so it is refreshed before the lift.
        game.refreshCurAddHight();
        foreach (var boost in running.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            mItem.Inst!.subItem(boost, 1, -1);
        }

        QXEventDispatcher.DispatchEventImm(EventName.MSG_AVATAR_LIFTING_ONCE, true);

        var label = Assert.Single(playerLabels(), l => l.Visible);
        Assert.Equal(floated, label.FindDeep<Brawnix.Engine.UI.GTextField>("labelMuscleAmount")!.Text);
        Assert.Equal(perLift, game.labelCurAddCount!.Text);

        // The boost countdowns follow within the second.
        host.Game.RunFor(1.05);
        Assert.Equal(running.Contains("701", StringComparison.Ordinal), game.buttonAutoClick!.GetChild("countDown")!.Visible);
    }

    [Fact]
    public void eleven_lifts_within_a_flight_show_ten_labels_and_every_label_comes_back()
    {
        // There are ten labels, so the eleventh lift finds comPlayerAddTipList, the list of free
        // ones, empty. It must neither fail nor add a label, and all ten are back in the list once
        // their flight is over.
        for (var i = 0; i < 11; i++)
        {
            QXEventDispatcher.DispatchEventImm(EventName.MSG_AVATAR_LIFTING_ONCE, true);
            host.Game.Step();
        }

        Assert.Equal(10, playerLabels().Count(l => l.Visible));
        Assert.Empty(game.comPlayerAddTipList);

        host.Game.RunFor(1);
        Assert.Equal(0, playerLabels().Count(l => l.Visible));
        Assert.Equal(10, game.comPlayerAddTipList.Count);
    }

    [Fact]
    public void buying_the_next_item_needs_its_price_and_a_second_click_within_half_a_second_is_ignored()
    {
        var next = db.get_lifting_item_db(key(mgrGame.getLiftingItemLevel() + 1))!;
        game.on_click_buttonMoneyGetNext();
        Assert.Contains((EventName.UI_SHOW_TIP, (object?)PanelGame.NotEnoughMoneyTip), host.Events);
        Assert.Equal(0, mgrGame.getLiftingItemLevel());

        // The refused click counts for the half-second guard too, so the test waits it out before
        // buying.
        host.Game.RunFor(0.6);
        // Three times the price would pay for a second purchase as well, so the two prices left at
        // the end prove that the guard, not a lack of coins, stopped the second click.
        mItem.Inst!.addItem(ITEM_ID.COIN, next.pirce * 3, 0);
        game.on_click_buttonMoneyGetNext();
        game.on_click_buttonMoneyGetNext();
        Assert.Equal(1, mgrGame.getLiftingItemLevel());
        Assert.Equal(next.pirce * 2, mItem.Inst.getItemAmount(ITEM_ID.COIN, false));
        Assert.Equal(mgrGame.getFormatedNumber(next.pirce * 2, "0.00"), game.LRT_comMoney!.label!.Text);
    }
}
