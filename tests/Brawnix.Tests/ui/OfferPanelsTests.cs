/*
 * Drives the ad-offer panels through a live economy host with its real Director and timers. The
 * constructor starts the host, installs the UI root on its runtime, connects the package bridge,
 * initialises the Director and only then loads the test package. One test follows two offers in
 * turn, from the wait indicator to the closed panel; the other opens four panel types by
 * reflection and looks for their ad button.
 */
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.services;
using Brawnix.Tests.game;
using Brawnix.ui;
using Brawnix.ui.load;
using Brawnix.ui.offers;

namespace Brawnix.Tests.ui;

/// <summary>The economy's own offers open their panels from the game's packages.</summary>
public sealed class OfferPanelsTests : IDisposable
{
    private readonly EconomyHost host = new();

    public OfferPanelsTests()
    {
        host.Start();
        GRoot.Install(host.Game.Runtime);
        FuiPackageBridge.connect();
        Director.init();
        Assert.NotNull(UIPackage.AddPackageFromJson(UiHost.TestPackage));
        // Answers true for whatever it is asked, so ad availability can't be the reason an offer
        // is refused here.
        mgrGame.isAdActive = _ => true;
    }

    /// <summary>
    /// Packages live in static state, so they are removed after the host is gone and the next test
    /// can add its own.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        UIPackage.RemoveAllPackages();
    }

    [Fact]
    public void Boost_offers_open_their_panels_behind_the_wait_indicator_and_block_the_next_offer()
    {
        db.cop_db.auto_click_dialog = [100, 60, 20];
        db.cop_db.double_muscle_dialog = [100, 30, 20];
        host.Game.RunUntil(() => host.Game.Runtime.Time.Time > 21, 100);

        // The main screen's stand-in: alone on the UI layer it is no dialog.
        Director.openPanel<DialogA>(null);
        Assert.False(Director.isOtherUiDialogShow());

        // The wait panel is checked before any frame runs, so it must appear within the call,
        // while the offer panel itself may take several frames to load.
        Assert.True(mgrGame.tryAlertAutoClickDialog());
        Assert.NotNull(Director.findPanel<PanelWait>(-1));
        Assert.True(host.Game.RunUntil(() => Director.findPanel<PanelAutoClick>(-1) is { isLoaded: true }, 5));
        host.Game.RunFor(0.2);
        Assert.Empty(Director.waitRouters);
        Assert.Null(Director.findPanel<PanelWait>(-1));

        var panel = Director.findPanel<PanelAutoClick>(-1)!;
        Assert.Equal("疯狂长高", panel.resNode!.FindDeep<GTextField>("cc_labelTitle")!.Text);

        // An offer on screen counts as a dialog: no second offer over it.
        host.Game.RunFor(40);
        Assert.False(mgrGame.tryAlertDoubleMuscleDialog());
        UIEvents.SimulateClick(panel.resNode.FindDeep("cc_buttonClose")!);
        host.Game.RunFor(0.3);
        Assert.True(panel.IsDisposed);
        Assert.True(mgrGame.tryAlertDoubleMuscleDialog());
    }

    [Theory]
    [InlineData(typeof(PanelAutoClick))]
    [InlineData(typeof(PanelDoubleMuscle))]
    [InlineData(typeof(PanelDoubleHandLifting))]
    [InlineData(typeof(PanelOfflineIncome))]
    public void Every_offer_panel_has_its_package(Type panelType)
    {
        var panel = (PanelBase)Activator.CreateInstance(panelType)!;
        // Stays null until the callback reports, which separates "not answered yet" from a
        // reported failure.
        bool? opened = null;
        Director.openPanelInstance(panel, suc => opened = suc);
        Assert.True(host.Game.RunUntil(() => opened != null, 5));
        Assert.True(opened);
        Assert.NotNull(panel.resNode!.FindDeep("cc_buttonAdGet"));
    }
}
