/*
 * Tests Director, which keeps open panels in one stack per layer and settles which are visible,
 * which have the focus and which is closed next. UiHost supplies the root, the log and the
 * recorded events. A test opens small panels through it, acts through Director's static members
 * and then reads the panels and stacks back. That state is static, so each test has a UiHost of
 * its own and disposes it at the end.
 */
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.load;

namespace Brawnix.Tests.ui;

public sealed class DirectorTests : IDisposable
{
    private readonly UiHost ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Layers_are_made_once_in_order_on_the_root()
    {
        // Other tests use the layers without calling these two, so the host has already made them,
        // and a repeat must not add a second set of seven.
        Director.init();
        Director.initScene();
        var layers = ui.Root.Children.Where(c => c.Name.StartsWith("Layer", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Layer0", "Layer1", "Layer2", "Layer3", "Layer4", "Layer5", "Layer6"], layers.Select(l => l.Name));
        Assert.All(layers, l => Assert.Equal(ui.Root.Size, l.Size));
        Assert.Same(Director.getLayer(1), Director.getDialogLayer());
        Assert.Null(Director.getLayer(7));
    }

    [Theory]
    [InlineData("FULL DIALOG SPECIAL DIALOG", "1111")]
    [InlineData("DIALOG SPECIAL FULL DIALOG", "0111")]
    [InlineData("DIALOG FULL DIALOG FULL DIALOG", "00011")]
    [InlineData("FULL FULL SPECIAL", "011")]
    public void Visibility_down_to_the_topmost_full_panel_and_special_panels_always(string stylesBottomUp, string shownBottomUp)
    {
        // Both strings run from bottom to top. In DIALOG FULL DIALOG FULL DIALOG the topmost FULL
        // is at index 3, so 0 to 2 are hidden: 00011. In DIALOG SPECIAL FULL DIALOG the SPECIAL
        // panel stays shown beneath the FULL one: 0111.
        var panels = stylesBottomUp.Split(' ').Select(s =>
        {
            var p = new DialogA { panelStyle = s switch { "FULL" => PANEL_STYLE.FULL, "SPECIAL" => PANEL_STYLE.SPECIAL, _ => PANEL_STYLE.DIALOG } };
            Director.pushStack(p, PANEL_LAYER.UI);
            return p;
        }).ToList();

        // The panels were pushed straight onto the stack and not opened, so visibility is worked
        // out here, once the stack is complete.
        Director.updatePanelVisibleByLayer(PANEL_LAYER.UI);
        Assert.Equal(shownBottomUp, string.Concat(panels.Select(p => p.Visible ? "1" : "0")));
    }

    [Fact]
    public void Three_panels_on_two_layers_closing_the_middle_one()
    {
        var a = ui.Open<DialogA>();
        var b = ui.Open<FullB>();
        var top = ui.Open<TopDialog>();
        var c = ui.Open<DialogC>();

        // The layer-1 stack is A, B(FULL), C: B covers A; the layer-2 dialog is untouched by it.
        Assert.Equal([false, true, true, true], new[] { a.Visible, b.Visible, c.Visible, top.Visible });
        // Focus is held per layer: c is topmost on layer 1 and top is alone on layer 2, so both
        // have it at once.
        Assert.Equal([false, false, true, true], new[] { a.isFocus, b.isFocus, c.isFocus, top.isFocus });
        Assert.True(Director.isOtherUiDialogShow());
        // The last child is drawn in front, so the order of children has to match the stack.
        Assert.Same(c, a.Parent!.GetChildAt(a.Parent.NumChildren - 1));

        Director.closePanel(b);
        Assert.True(b.IsDisposed);
        // b leaves from the middle of the stack. With nothing FULL above it a shows again, but the
        // focus stays with c, which is still on top.
        Assert.Equal([a, c], Director.view_stack[PANEL_LAYER.UI]);
        Assert.True(a.Visible);
        Assert.False(a.isFocus);
        Assert.True(c.isFocus);

        Director.closePanel(c);
        Assert.True(a.isFocus);
        Assert.False(Director.isOtherUiDialogShow());
    }

    [Theory]
    [InlineData(PANEL_LAYER.UI, true)]
    [InlineData(PANEL_LAYER.UI_TOP, true)]
    [InlineData(PANEL_LAYER.FUNCTION, false)]
    [InlineData(PANEL_LAYER.TOP, false)]
    public void Closing_a_bottom_panel_hands_the_focus_down_only_from_the_lower_three_layers(int layer, bool lowerGetsFocus)
    {
        var bottom = ui.Open<BottomPanel>();
        TestPanel closing = layer switch
        {
            PANEL_LAYER.UI => ui.Open<DialogA>(),
            PANEL_LAYER.UI_TOP => ui.Open<TopDialog>(),
            PANEL_LAYER.FUNCTION => ui.Open<FunctionPanel>(),
            _ => ui.Open<ToastLayerPanel>(),
        };
        Assert.Equal(layer, closing.panelLayer);
        // Takes the focus away by hand, so that a true isFocus below can come only from
        // closePanel.
        bottom.onFocus(false);

        Director.closePanel(closing);
        Assert.Equal(lowerGetsFocus, bottom.isFocus);
    }

    [Fact]
    public void Singleton_reuses_the_first_registered_instance()
    {
        var first = ui.Open<DialogA>();
        // ui.Open makes a new panel even for a class that is already open, so there are two
        // DialogA panels, and openedPanel keeps the first.
        var second = ui.Open<DialogA>();
        var other = ui.Open<DialogB>();
        Assert.Same(first, Director.openedPanel[typeof(DialogA)]);
        Assert.Equal(3, Director.view_stack[PANEL_LAYER.UI].Count);

        bool? called = null;
        var again = Director.openPanelWithSingleton<DialogA>("ctx", suc => called = suc);
        // The registered panel is moved from the bottom of the stack to the top, given the new
        // context and focused. Nothing is created, so the count stays at three.
        Assert.Same(first, again);
        Assert.True(called);
        Assert.Equal("ctx", first.context);
        Assert.Same(first, Director.peekStack(PANEL_LAYER.UI, -1));
        Assert.True(first.isFocus);
        Assert.False(other.isFocus);
        Assert.Equal(3, Director.view_stack[PANEL_LAYER.UI].Count);
        Assert.False(second.IsDisposed);
    }

    [Fact]
    public void Close_top_closes_only_the_highest_visible_panel()
    {
        var low = ui.Open<DialogA>();
        var high = ui.Open<ToastLayerPanel>();
        // With -1 the search isn't tied to one layer, so the panel on the higher layer is the one
        // closed.
        Director.closeTop(-1);
        Assert.True(high.IsDisposed);
        Assert.False(low.IsDisposed);
        Assert.True(ui.Game.Log.Contains("close top:ui://uitest/Dialog"));
    }

    [Fact]
    public void Find_by_class_and_by_name_and_debug_listing()
    {
        var a = ui.Open<DialogA>();
        var top = ui.Open<TopDialog>();
        Assert.Same(top, Director.findPanel<TopDialog>(-1));
        // A base class matches too. Both panels derive from TestPanel, and the one on the lower
        // layer is returned.
        Assert.Same(a, Director.findPanel<TestPanel>(-1));
        Assert.Null(Director.findPanel<TopDialog>(PANEL_LAYER.UI));
        Assert.Same(a, Director.findPanelByName("Dialog"));
        // The name has to match as a whole, and "Dia" is just the start of "Dialog".
        Assert.Null(Director.findPanelByName("Dia"));

        // Screens with a banner button ask every frame: the look-up makes no garbage.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // No open panel has this name, so the search can't stop early at a match.
            Director.findPanelByName("PanelLocalBanner");
        }

        // The counter covers this thread alone, so tests running on other threads don't disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Director.debugPanels();
        Assert.True(ui.Game.Log.Contains("layer:[2]  name:[ui://uitest/Dialog] visible:[True]"));
    }

    [Fact]
    public void Invalid_layers_are_refused()
    {
        // Layers run from 0 to 6, so 7 is the first one too high. Both calls write to the log and
        // return without throwing.
        Director.pushStack(new DialogA(), 7);
        Assert.Null(Director.peekStack(-2, -1));
        Assert.True(ui.Game.Log.Contains("push panel invalid layer: 7"));
        Assert.True(ui.Game.Log.Contains("pop panel invalid layer:-2"));
    }

    [Fact]
    public void Wait_indicator_stays_while_any_reason_is_pending()
    {
        Director.showWait("a");
        Director.showWait("b");
        // The repeated reason is deliberate: reasons are held once each and not counted, so a
        // single hideWait("a") below clears it.
        Director.showWait("a");
        ui.Step(10);
        var wait = Director.findPanel<PanelWait>(-1);
        Assert.NotNull(wait);
        Assert.Equal(PANEL_LAYER.TOP, wait.panelLayer);
        Assert.Single(Director.view_stack[PANEL_LAYER.TOP]);

        Director.hideWait("a");
        // "c" was never shown, so hiding it changes nothing, and "b" alone keeps the indicator
        // open.
        Director.hideWait("c");
        Assert.False(wait.IsDisposed);
        Director.hideWait("b");
        Assert.True(wait.IsDisposed);
        Assert.Null(Director.findPanel<PanelWait>(-1));
    }

    [Fact]
    public void Open_panel_announces_its_url_and_names_the_node()
    {
        // Has to come before the panel is opened, because the event is sent while it opens.
        ui.Listen(EventName.MSG_OPEN_PANEL);
        var panel = ui.Open<DialogA>();
        Assert.Equal("ui://uitest/Dialog", panel.Name);
        Assert.Contains((EventName.MSG_OPEN_PANEL, (object?)"ui://uitest/Dialog"), ui.Events);
        Assert.True(ui.Game.Log.Contains("打开:ui://uitest/Dialog True"));
    }

    [Fact]
    public void Dispose_all_panels_empties_the_stacks_and_keeps_the_registry()
    {
        var a = ui.Open<DialogA>();
        ui.Open<TopDialog>();
        Director.disposeAllPanel();
        Assert.All(Director.view_stack, s => Assert.Empty(s));
        Assert.True(a.IsDisposed);
        // The registry still refers to the disposed panel, so the next singleton request has to
        // check for disposal before reusing it.
        Assert.Same(a, Director.openedPanel[typeof(DialogA)]);

        // A disposed registration is not handed out again; the next one takes its place.
        var fresh = Director.openPanelWithSingleton<DialogA>(null);
        Assert.NotSame(a, fresh);
        Assert.Same(fresh, Director.openedPanel[typeof(DialogA)]);
    }
}
