/*
 * Checks what the offline income, boost and unlimited energy offers pay, when they close and which
 * video answers they react to, all inside a fully booted game. Each test puts the shared game
 * state in place first, for example mgrGame.offlineIncome or db.cop_db, and only then opens a
 * panel. It then presses a button or plays a rewarded video answer, which reaches the panel as an
 * event carrying the point's name. Closing takes game time, so disposal and the final balance are
 * checked after host.Game.RunFor.
 */
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.ui;
using Brawnix.ui.offers;

namespace Brawnix.Tests.ui.screens;

public sealed class OfferScreensTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case boots its own
    /// game and Dispose shuts it down again.
    /// </summary>
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Offline_income_pays_its_whole_part_once_or_three_times_after_the_video()
    {
        build_config.DEBUG_MODE = true;
        // The fraction shows where the cut happens: 1000.7 is cut to 1000 and then tripled to
        // 3000, while tripling first would give 3002.
        mgrGame.offlineIncome = 1000.7f;
        var panel = host.Open<PanelOfflineIncome>();
        Assert.Equal(1000, panel.offlineIncome);
        Assert.Equal("1.00K", panel.labelOfflineIncome!.Text);
        Assert.Contains("3.00K", panel.labelAdOfflineIncome!.Text, StringComparison.Ordinal);
        Assert.True(panel.buttonAdGet!.Visible && panel.groupAdOfflineIncome!.Visible && panel.groupBtnAd!.Visible);

        var before = ScreensHost.Coins;
        // A video watched for another point must leave this offer open and unpaid.
        ScreensHost.VideoWatched("double_muscle");
        Assert.False(panel.isClosing);
        ScreensHost.VideoWatched(PanelOfflineIncome.AdPoint);

        // A late second answer and a tap on the plain button during the pop-out pay nothing more.
        ScreensHost.VideoWatched(PanelOfflineIncome.AdPoint);
        panel.on_click_buttonGet();
        host.Game.RunFor(0.5);
        Assert.True(panel.IsDisposed);
        Assert.Equal(before + 3000, ScreensHost.Coins);
    }

    [Fact]
    public void Offline_income_without_an_eligible_video_still_pays_by_the_plain_button_once()
    {
        build_config.DEBUG_MODE = false;
        // Both switches are set before the panel opens, because the visibility of its video
        // controls is checked straight after opening.
        Brawnix.sdk.mgrAdv.advCnf[Brawnix.sdk.AdvType.video].enable = false;
        mgrGame.offlineIncome = 250;
        var panel = host.Open<PanelOfflineIncome>();
        Assert.False(panel.buttonAdGet!.Visible || panel.groupAdOfflineIncome!.Visible || panel.groupBtnAd!.Visible);
        Assert.True(panel.buttonGet!.Visible);
        Assert.False(panel.buttonClose!.Visible);

        var before = ScreensHost.Coins;
        host.Tap(panel.buttonGet);
        // Calling the handler directly gets past whatever the closing button does with taps, so
        // the panel itself has to refuse the second payment.
        panel.on_click_buttonGet();
        ScreensHost.VideoWatched(PanelOfflineIncome.AdPoint);
        host.Game.RunFor(0.5);
        Assert.Equal(before + 250, ScreensHost.Coins);
    }

    [Fact]
    public void Tripled_late_game_offline_income_is_paid_in_full_past_the_32_bit_range()
    {
        // Three times 1e9 is 3e9, above the int limit of 2,147,483,647. A float holds 1e9 exactly,
        // so the balance can be compared without a tolerance.
        mgrGame.offlineIncome = 1e9f;
        var panel = host.Open<PanelOfflineIncome>();
        var before = ScreensHost.Coins;
        ScreensHost.VideoWatched(PanelOfflineIncome.AdPoint);
        Assert.Equal(before + 3e9, ScreensHost.Coins);
        Assert.True(panel.isPaid);
    }

    [Theory]
    [InlineData(typeof(PanelAutoClick), "auto_click")]
    [InlineData(typeof(PanelDoubleMuscle), "double_muscle")]
    [InlineData(typeof(PanelDoubleHandLifting), "double_hand_lifting")]
    public void A_boost_offer_closes_on_its_own_video_only_and_the_main_screen_starts_the_boost(Type type, string point)
    {
        // The panel type is known only at run time, so the generic host.Open cannot be used. The
        // instance is handed to Director, and one second of game time stands in for the wait that
        // WaitOpen does.
        var panel = (PanelBoostOffer)Activator.CreateInstance(type)!;
        Director.openPanelInstance(panel, null);
        host.Game.RunFor(1);
        Assert.Equal(point, panel.advName);
        Assert.True(panel.buttonNoThank!.Visible);
        Assert.False(panel.buttonClose!.Visible);
        Assert.NotNull(panel.adTipSeq);

        // Picks a point that differs from the panel's own in all three cases: auto_click gets
        // double_muscle, the other two get auto_click.
        ScreensHost.VideoWatched(point == "auto_click" ? "double_muscle" : "auto_click");
        Assert.False(panel.isClosing);

        var boostItem = point switch { "auto_click" => ITEM_ID.AD_AUTO_CLICK, "double_muscle" => ITEM_ID.AD_DOUBLE_MUSCLE, _ => ITEM_ID.AD_DOUBLE_HAND_LIFTING };
        var boosts = ScreensHost.Items.getItemAmount(boostItem, false);
        ScreensHost.VideoWatched(point);
        host.Game.RunFor(0.5);
        Assert.True(panel.IsDisposed);
        // On balance one boost item is used up, which shows that the boost was started and not
        // merely added to the stock.
        Assert.Equal(boosts - 1, ScreensHost.Items.getItemAmount(boostItem, false));
    }

    [Fact]
    public void A_boost_offer_is_declined_by_no_thanks()
    {
        var panel = host.Open<PanelDoubleMuscle>();

        // "No thanks" comes after a beat, so the offer is read first.
        host.Tap(panel.buttonNoThank);
        Assert.False(panel.isClosing);
        // WaitOpen has already run 0.6 seconds and the first tap was still ignored. Running the
        // whole beat from here is enough wherever in the opening its count began.
        host.Game.RunFor(Brawnix.ui.NoThanks.Beat);
        host.Tap(panel.buttonNoThank);
        host.Game.RunFor(0.5);
        Assert.True(panel.IsDisposed);
    }

    [Fact]
    public void Unlimited_energy_counts_the_videos_then_starts_and_leaves_items_without_a_refill_row_alone()
    {
        // Two videos are required, so two of the three counters show and the third stays hidden.
        db.cop_db.energyInfiniteAdCount = 2;
        ScreensHost.Items.addItem(ITEM_ID.MUSCLE, 5, -1);
        var muscle = ScreensHost.Muscle;
        var sure = 0;
        var panel = host.Open<PanelEnergyInfinite>(new PanelEnergyInfiniteContext { sureCallback = () => sure++ });
        Assert.True(panel.groupAdCount!.Visible);
        Assert.Equal([true, true, false], new[] { panel.comCount1!.Visible, panel.comCount2!.Visible, panel.comCount3!.Visible });
        Assert.False(panel.comCount1.full);

        ScreensHost.VideoWatched("auto_click");
        Assert.Equal(1, mgrGame.getEnergyInfiniteAdLookedCount());
        Assert.True(panel.comCount1.full);
        Assert.Contains(PanelEnergyInfinite.NearerTip, host.Tips);
        Assert.False(panel.isClosing);

        // The first of these is the second video overall and grants the energy. The next one is
        // surplus, and sure staying at 1 proves that the grant does not run twice.
        ScreensHost.VideoWatched("auto_click");
        ScreensHost.VideoWatched("auto_click");
        Assert.True(mgrGame.isEnergyInfiniteValiding());
        Assert.Equal(1, sure);
        Assert.Contains(PanelEnergyInfinite.GrantedTip, host.Tips);

        // Muscle has no refill row: its "maximum" is no cap at all, so nothing is added.
        Assert.Equal(muscle, ScreensHost.Muscle);
    }

    [Fact]
    public void Filling_to_the_refill_maximum_tops_up_an_item_that_has_a_refill_row()
    {
        // Starting from 0 and ending at 1 shows the fill going up to the maximum of the item's
        // refill row.
        ScreensHost.Items.setItem(ITEM_ID.AD_AUTO_CLICK, 0);
        PanelEnergyInfinite.fillToRefillMax(ITEM_ID.AD_AUTO_CLICK);
        Assert.Equal(1, ScreensHost.Items.getItemAmount(ITEM_ID.AD_AUTO_CLICK, false));
        PanelEnergyInfinite.fillToRefillMax(ITEM_ID.MUSCLE);
        // A new player's muscle is far below a million, so this bound would catch a fill towards a
        // maximum that is really no limit.
        Assert.True(ScreensHost.Muscle < 1e6);
    }
}
