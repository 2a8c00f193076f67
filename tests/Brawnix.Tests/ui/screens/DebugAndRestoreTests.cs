/*
 * Covers two tools for looking back: the developer panel's trace of an ad request, and the
 * settings screen's return to an earlier save. The first test sends a real request through the
 * in-process SDK and compares the recorded steps with the panel's text. The second produces a save
 * copy by writing items and running game time, then confirms the restore dialog.
 */
using Brawnix.data;
using Brawnix.sdk;
using Brawnix.sdkhost;
using Brawnix.ui;
using Brawnix.ui.debug;
using Brawnix.ui.main;
using Brawnix.ui.setting;

namespace Brawnix.Tests.ui.screens;

public sealed class DebugAndRestoreTests : IDisposable
{
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_developer_panel_shows_an_ad_request_walk_step_by_step()
    {
        // The request goes through the in-process SDK as a player's tap sends it.
        Assert.True(mgrAdv.dispatchAdv("double_muscle", null, true, false));
        // The steps are recorded while frames run, so the test waits until some request has at
        // least 3 before reading them.
        host.Startup.RunUntil(() => QXAdvTrace.recent().Any(r => r.steps.Count >= 3), 5,
            "the ad request's walk: " + string.Join(" | ", QXAdvTrace.recent().SelectMany(r => r.steps.Prepend(r.advId + " " + r.outcome))));
        var request = QXAdvTrace.recent()[0];
        Assert.Contains(request.steps, s => s.StartsWith("广告位 ", StringComparison.Ordinal));
        Assert.Contains(request.steps, s => s.StartsWith("方案 → 模板 ", StringComparison.Ordinal));
        Assert.Contains(request.steps, s => s.Contains("→ 广告对象 ", StringComparison.Ordinal));

        var debug = host.Open<DebugMain>();
        host.Tap(debug.resNode!.FindDeep("tabSdk"));
        // The text is rebuilt by hand after the tab is chosen, so the checks do not depend on when
        // the panel next refreshes itself.
        debug.refresh();
        Assert.True(debug.labelSdk!.Visible);
        Assert.Contains(request.advId, debug.labelSdk.Text, StringComparison.Ordinal);
        Assert.Contains(request.steps[0], debug.labelSdk.Text, StringComparison.Ordinal);
        Assert.Contains("待上传", debug.labelSdk.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Going_back_to_an_earlier_save_needs_a_copy_and_the_players_yes()
    {
        var panel = host.OpenFromMain<PanelSetting>("cc_buttonSetting");
        // Only checked when starting without copies: the restore button then gives a tip in place
        // of the dialog.
        if (FileRecordJournal.getCopies().Count == 0)
        {
            panel.on_click_buttonRestore();
            Assert.Contains(PanelSetting.NoCopyTip, host.Tips);
        }

        // The journal keeps a copy at most once a minute after a write.
        ScreensHost.Items.addItem(Brawnix.game.ITEM_ID.COIN, 5, -1);
        // 65 seconds take the second write past the one-minute limit, and the 2 seconds after it
        // give the journal time to store the copy.
        host.Game.RunFor(65);
        ScreensHost.Items.addItem(Brawnix.game.ITEM_ID.COIN, 5, -1);
        host.Game.RunFor(2);
        Assert.NotEmpty(FileRecordJournal.getCopies());

        panel.on_click_buttonRestore();
        host.Game.RunFor(0.6);
        var dialog = Director.findPanel<PanelDialog>();
        Assert.NotNull(dialog);
        // The dialog alone restores nothing; the tip may appear only after its yes callback has
        // run.
        Assert.DoesNotContain(PanelSetting.RestoredTip, host.Tips);
        ((DialogContext)dialog!.context!).onYes!();
        Assert.Contains(PanelSetting.RestoredTip, host.Tips);
    }
}
