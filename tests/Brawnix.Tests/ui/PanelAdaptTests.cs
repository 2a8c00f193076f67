/*
 * Covers the native-banner button on a dialog, which shows only while a banner is up and a switch
 * exists for the panel. The constructor sets the static switch lists and collects clicks from the
 * static click hook; each test then opens the banner panel before the dialog and steps frames so
 * the button's timer can react.
 */
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.ui;

namespace Brawnix.Tests.ui;

public sealed class PanelAdaptTests : IDisposable
{
    private const string Tables = """
        { "ad_banner_int_ui_db": { "Dialog": { "viewName": "Dialog", "index": 5, "bannerEventId": "banner_dialog" } } }
        """;

    private readonly UiHost ui = new(Tables);
    private readonly List<(string, object?)> clicks = [];

    public PanelAdaptTests()
    {
        // The 5 equals the index of the Dialog row in Tables; with this list emptied, as in the
        // second test, the button hides.
        db.cop_db.ad_banner_switchs = [5];
        db.cop_db.ad_banner_ratios = [1];
        db.cop_db.ad_banner_go_switchs = [5];
        PanelBase.onNativeBannerGoClick = (name, data) => clicks.Add((name, data));
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Banner_go_button_follows_the_banner_and_clicks_once_however_often_focus_changed()
    {
        var banner = ui.Open<BannerPanelStandIn>();
        var panel = ui.Open<DialogA>();
        // Baseline for the focus loop: five losses and regains of focus may not leave more timers
        // running than this, or one click could be reported several times.
        var timersBefore = ui.Game.Runtime.Timers.Count;
        for (var i = 0; i < 5; i++)
        {
            panel.onFocus(false);
            ui.Step();
            panel.onFocus(true);
            ui.Step();
        }

        Assert.True(ui.Game.Runtime.Timers.Count <= timersBefore);
        var go = panel.resNode!.GetChild("buttonNativeBannerGo")!;
        Assert.True(go.Visible);

        UIEvents.SimulateClick(go);
        Assert.Equal([("", (object?)"banner-data")], clicks);

        banner.hide();
        ui.Step();
        Assert.False(go.Visible);
    }

    [Fact]
    public void Without_a_switch_for_the_panel_the_button_hides_and_the_watch_ends()
    {
        db.cop_db.ad_banner_switchs = [];
        ui.Open<BannerPanelStandIn>();
        var panel = ui.Open<DialogA>();
        // Counted while the watch still runs, so a lower count after two steps shows that it
        // removed its own timer.
        var timers = ui.Game.Runtime.Timers.Count;
        ui.Step(2);
        Assert.False(panel.resNode!.GetChild("buttonNativeBannerGo")!.Visible);
        Assert.True(ui.Game.Runtime.Timers.Count < timers);
    }
}
