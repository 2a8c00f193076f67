/*
 * Exercises a panel's life from opening to disposal on a UiHost: node binding, clicks, hooks,
 * animation, deferred calls, effects and failed loads. Tests open panels through the host or the
 * Director, advance time by steps or seconds, then compare the panel's own counters with the
 * Director's static stacks, registry and wait list. SlowPanel's load is held in a static callback,
 * so a test decides when that panel finishes loading.
 */
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.load;

namespace Brawnix.Tests.ui;

public sealed class PanelBaseTests : IDisposable
{
    private readonly UiHost ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Exported_nodes_bind_depth_first_with_their_click_handlers()
    {
        var panel = ui.Open<DialogA>();

        // "cc_labelTitle" sits inside the nested box (first in depth-first order) and at the top level.
        Assert.Equal("inner", panel.labelTitle!.Text);
        Assert.Equal("cc_btnClose", panel.btnClose!.Name);
        Assert.Equal("CC_buttonQuiet", panel.buttonQuiet!.Name);
        Assert.Null(panel.graphWrongKind);

        UIEvents.SimulateClick(panel.btnClose);
        Assert.Equal(1, panel.closeClicks);
    }

    [Fact]
    public void A_bound_click_goes_no_further_up()
    {
        var panel = ui.Open<DialogA>();
        // Counts clicks that reach the panel's root. The close button's bound handler stops its
        // click there, while the click on the plain box bubbles up, so two clicks give one count
        // here and one close.
        var heardByParent = 0;
        panel.resNode!.OnClick.Add(_ => heardByParent++);
        UIEvents.SimulateClick(panel.btnClose!);
        UIEvents.SimulateClick(panel.resNode.GetChild("box")!);
        Assert.Equal(1, panel.closeClicks);
        Assert.Equal(1, heardByParent);
    }

    /// <summary>
    /// The interval is 0.5 s. With clicks at 0.0, 0.3 and 0.6 the second is swallowed, yet the
    /// third counts because it is measured from the last handled click: 0.6 - 0.0 exceeds 0.5. If
    /// swallowed clicks restarted the interval, the result would be 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 0.3 }, 1)]
    [InlineData(new[] { 0.0, 0.6 }, 2)]
    [InlineData(new[] { 0.0, 0.3, 0.6 }, 2)]
    public void Clicks_inside_the_click_interval_are_swallowed(double[] clickTimes, int handled)
    {
        var panel = ui.Open<DialogA>();
        Assert.Equal(0.5f, panel.buttonOk!.ClickInterval);
        // Waits twice the interval, so the first click can't be swallowed for coming too soon
        // after opening.
        ui.RunFor(1);
        var start = ui.Game.Runtime.Time.TotalSeconds;
        foreach (var t in clickTimes)
        {
            // The small tolerance keeps rounding in the summed frame times from pushing a click
            // one frame late.
            ui.Game.RunUntil(() => ui.Game.Runtime.Time.TotalSeconds >= start + t - 1e-6);
            UIEvents.SimulateClick(panel.buttonOk);
        }

        Assert.Equal(handled, panel.okClicks);
    }

    [Fact]
    public void Hooks_run_in_order_and_the_open_callback_comes_before_onLoaded()
    {
        var order = new List<string>();
        var panel = new DialogA();
        // Records how many onLoaded hooks had run when the callback fired; zero proves that the
        // callback comes first.
        Director.openPanelInstance(panel, suc => order.Add("callback " + suc + " loaded hooks:" + panel.hooks.Count(h => h == "onLoaded")));

        // A panel whose package is in memory shows within the call.
        Assert.Equal(["callback True loaded hooks:0"], order);
        Assert.Equal(["focus", "onLoaded", "onOpenComplete"], panel.hooks);
    }

    [Fact]
    public void Animated_panel_pops_in_and_completes_after_the_animation()
    {
        // The scale goes from 0 at opening to above 1 at 0.3 s and rests at 1 by 0.5 s. Completion
        // is raised only after that, so work placed in onOpenComplete sees the final size. The
        // mask must be child 0 to be drawn behind the content.
        var panel = ui.Open<AnimPanel>();
        Assert.DoesNotContain("onOpenComplete", panel.hooks);
        Assert.Equal(0f, panel.resNode!.ScaleX);
        ui.RunFor(0.3);
        Assert.DoesNotContain("onOpenComplete", panel.hooks);
        Assert.True(panel.resNode.ScaleX > 1f, "back-out overshoots on the way in");
        ui.RunFor(0.2);
        Assert.Contains("onOpenComplete", panel.hooks);
        Assert.Equal(1f, panel.resNode.ScaleX, 3);
        Assert.Equal(1f, panel.resNode.Alpha, 3);
        Assert.Equal(0.35f, panel.panelMask!.Alpha, 3);
        Assert.Same(panel.panelMask, panel.GetChildAt(0));
    }

    /// <summary>
    /// An ordinary close plays an animation, so the panel still lives after 0.1 s and is gone by
    /// 0.25 s. An immediate close disposes it within the call, hence the row with no waiting.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1, false)]
    [InlineData(false, 0.25, true)]
    [InlineData(true, 0.0, true)]
    public void Closing_an_animated_panel_raises_closed_in_every_case(bool immediate, double after, bool gone)
    {
        ui.Listen(EventName.UI_PANEL_CLOSED);
        var panel = ui.Open<AnimPanel>();
        // Lets the opening animation finish, so the times below measure only the closing one.
        ui.RunFor(0.5);
        panel.close(immediate);
        // The repeated close must be harmless: the closed event is still expected just once.
        panel.close(immediate);
        if (after > 0)
        {
            ui.RunFor(after);
        }

        Assert.Equal(gone, panel.IsDisposed);
        Assert.Equal(gone ? 1 : 0, ui.Events.Count(e => e.Data == panel));
    }

    [Fact]
    public void Calls_wait_for_loading_and_are_dropped_once_disposed()
    {
        var ran = new List<string>();
        // The field is static and may hold a callback from an earlier test, so it is cleared
        // before a panel is opened.
        SlowPanel.pending = null;
        var panel = Director.openPanel<SlowPanel>(null, null);
        panel.callIfLoaded(() => ran.Add("first"));
        panel.callIfLoaded(() => ran.Add("second"));
        ui.Step();
        Assert.Empty(ran);
        // Finishes the load by hand. Queued calls then run in the order they were added; after
        // that, callIfLoaded runs its action within the call.
        SlowPanel.pending!(true);
        ui.Step(3);
        Assert.Equal(["first", "second"], ran);
        panel.callIfLoaded(() => ran.Add("now"));
        Assert.Equal("now", ran[^1]);

        // Closed before its load finished, so a call made afterwards is discarded rather than
        // queued.
        var dead = Director.openPanel<SlowPanel>(null, null);
        dead.close(true);
        dead.callIfLoaded(() => ran.Add("never"));
        Assert.DoesNotContain("never", ran);
    }

    [Fact]
    public void A_view_loads_once()
    {
        var panel = ui.Open<DialogA>();
        // A second create on a loaded view reports false within the call, without loading again.
        bool? again = null;
        panel.create(suc => again = suc);
        Assert.False(again);
    }

    [Fact]
    public void Panel_with_a_failing_preload_reports_false_and_releases_the_wait()
    {
        bool? result = null;
        // Failure has to undo the wait as well: the callback gets false, and neither a wait entry
        // nor either panel is left behind.
        Director.openPanelByWait<BrokenPreloadPanel>(null, suc => result = suc);
        ui.Step(20);
        Assert.False(result);
        Assert.Empty(Director.waitRouters);
        Assert.Null(Director.findPanel<PanelWait>(-1));
        Assert.Null(Director.findPanel<BrokenPreloadPanel>(-1));
    }

    [Fact]
    public void Panel_missing_from_its_package_reports_false_and_leaves_no_trace()
    {
        bool? result = null;
        // Opened first to show that the failed panel gives the stack and the focus back to the one
        // below it.
        ui.Open<DialogA>();
        Director.openPanel<MissingPanel>(null, suc => result = suc);
        ui.Step();
        Assert.False(result);
        Assert.Single(Director.view_stack[PANEL_LAYER.UI]);
        Assert.False(Director.openedPanel.ContainsKey(typeof(MissingPanel)));
        Assert.False(Director.isOtherUiDialogShow());
        Assert.True(Director.findPanel<DialogA>(-1)!.isFocus);
    }

    [Fact]
    public void Panel_closed_before_it_loaded_leaves_its_stack_and_the_registry()
    {
        SlowPanel.pending = null;
        var below = ui.Open<DialogA>();
        // A panel still loading already counts as a dialog and takes the focus from the one below.
        var slow = Director.openPanel<SlowPanel>(null, null);
        ui.Step();
        Assert.True(Director.isOtherUiDialogShow());
        Assert.False(below.isFocus);

        // Even a non-immediate close disposes at once here, since nothing is on screen yet to
        // animate.
        slow.close(false);
        Assert.True(slow.IsDisposed);
        Assert.False(Director.isOtherUiDialogShow());
        Assert.False(Director.openedPanel.ContainsKey(typeof(SlowPanel)));
        Assert.True(below.isFocus);

        // Had the registry kept the closed panel, the singleton call would return that dead
        // instance.
        var fresh = Director.openPanelWithSingleton<SlowPanel>(null);
        Assert.NotSame(slow, fresh);
        // Completes the new panel's load if one is waiting, so it isn't left half open.
        SlowPanel.pending?.Invoke(true);
    }

    [Fact]
    public void Set_top_and_bottom_reorder_the_stack_and_the_layer_container()
    {
        var a = ui.Open<DialogA>();
        var b = ui.Open<DialogB>();
        // The last stack entry is the top one and holds the focus. The layer container's children
        // must follow the same order, or the panel drawn in front would differ from the focused
        // one.
        a.setTop();
        Assert.Equal([b, a], Director.view_stack[PANEL_LAYER.UI]);
        Assert.Same(a, a.Parent!.GetChildAt(a.Parent.NumChildren - 1));
        Assert.True(a.isFocus);
        Assert.False(b.isFocus);

        a.setBottom();
        Assert.Equal([a, b], Director.view_stack[PANEL_LAYER.UI]);
        Assert.Same(a, a.Parent!.GetChildAt(0));
        Assert.False(a.isFocus);
        Assert.True(b.isFocus);
    }

    [Fact]
    public void Effects_sit_in_the_middle_of_their_holder_and_go_with_their_timer_or_the_panel()
    {
        const string avatar = "Assets/Game/res/prefab/avatar/avatar01.prefab";
        var panel = ui.Open<DialogA>();
        var holder = new GGraph { Name = "fx" };
        // The effect goes to half the size, x = 200 / 2 = 100 and y = 300 / 2 = 150. The 150
        // passed to addEffect below becomes its scale on all three axes.
        holder.SetSize(200, 300);
        var timed = new GGraph { Name = "timed" };
        panel.resNode!.AddChild(holder);
        panel.resNode.AddChild(timed);
        var made = new List<Brawnix.Engine.Scene.GameObject?>();
        panel.addEffect(avatar, holder, 0f, 150f, made.Add);
        // The third argument is the lifetime in seconds: this effect is destroyed after 1 s, while
        // the 0 above keeps its effect until the panel closes.
        panel.addEffect(avatar, timed, 1f, 80f, made.Add);
        Assert.True(ui.Game.RunUntil(() => made.Count == 2, 5));
        var kept = made[0]!;
        Assert.Same(holder.NativeRoot.Transform, kept.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(100, 150, 100), kept.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(150, 150, 150), kept.Transform.LocalScale);
        Assert.Equal(2, panel.effs[avatar].Count);

        ui.RunFor(1.1);
        Assert.True(made[1]!.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Single(panel.effs[avatar]);

        panel.close(true);
        ui.Step();
        Assert.True(kept.IsDestroyed);
        Assert.Empty(panel.effs);

        // On a closed panel addEffect still calls back, but with null, so callers must accept a
        // null object.
        bool? none = null;
        panel.addEffect(avatar, holder, 0f, 1f, go => none = go == null);
        ui.Step(3);
        Assert.True(none);
    }

    [Fact]
    public void Bound_clicks_play_the_default_click_unless_silenced_or_swallowed()
    {
        var audio = new Brawnix.Engine.Audio.SilentAudioBackend();
        ui.Game.Runtime.Services.Set<Brawnix.Engine.Audio.IAudioBackend>(audio);
        Brawnix.data.FileRecord.init(null);
        new Brawnix.Engine.Scene.GameObject("Main").AddComponent<Brawnix.services.mgrSound>();
        ExportViewTool.setDefaultClickSound("click.wav");
        var panel = ui.Open<DialogA>();
        ui.RunFor(1);

        UIEvents.SimulateClick(panel.btnClose!);
        ui.Step(3);
        Assert.Equal(["click"], audio.Played);

        // Of these three clicks only one sounds: the quiet button is silent, and the second click
        // on buttonOk falls inside its interval. With the earlier close click that makes two.
        UIEvents.SimulateClick(panel.buttonQuiet!);
        UIEvents.SimulateClick(panel.buttonOk!);
        UIEvents.SimulateClick(panel.buttonOk!);
        ui.Step(3);
        Assert.Equal(["click", "click"], audio.Played);
    }

    /// <summary>
    /// The panel reports its creation somewhere between 0.5 s and 1.5 s. Closed before that, it
    /// must report false itself, or the opener would wait forever; closed later, the true already
    /// given stands.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.5, true)]
    public void A_panel_closed_before_it_reported_creation_reports_false_and_releases_the_wait(double closeAfter, bool expected)
    {
        var results = new List<bool>();
        var panel = Director.openPanelByWait<LateReportingPanel>(null, results.Add);
        ui.RunFor(closeAfter);
        panel.close(true);
        // Runs past the moment of the late report, so a second result would show up in the list.
        ui.RunFor(1.5);
        Assert.Equal([expected], results);
        Assert.Empty(Director.waitRouters);
        Assert.Null(Director.findPanel<Brawnix.ui.load.PanelWait>(-1));
    }
}
