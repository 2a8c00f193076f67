/*
 * Boots a headless game with its UI so that tests can open panels, move time forward and read
 * dispatched events. A test creates the host, opens a panel through Open or the Director, steps or
 * runs the game, and disposes the host at the end. The abstract panel underneath loads the
 * package's Dialog component and records its hooks and clicks on the instance. Its subclasses
 * differ from it in at most one respect, such as layer, style, source component or preload step.
 * The banner panel stands apart: it derives straight from PanelBase and records nothing.
 */
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.services;
using Brawnix.Tests.Support;
using Brawnix.ui;

namespace Brawnix.Tests.ui;

/// <summary>
/// The game's UI on a headless engine: the UI root, the loader's package hooks, the Director's
/// layers and a small test package "uitest" whose components the test panels below load.
/// </summary>
public sealed class UiHost : IDisposable
{
    /// <summary>
    /// Dialog holds a Box that repeats the name cc_labelTitle, with the text "inner" against
    /// Dialog's own "outer", so the text tells which of the two a lookup found. The prefix appears
    /// as both cc_ and CC_, and buttonNativeBannerGo has none. Tests read these names and sizes, so
    /// a change here reaches them.
    /// </summary>
    public const string TestPackage = """
        { "name": "uitest", "items": [
          { "name": "Button", "extension": "Button", "width": 120, "height": 60,
            "children": [ { "type": "graph", "name": "bg", "width": 120, "height": 60, "shape": "rect" } ] },
          { "name": "Box", "width": 200, "height": 100, "children": [
            { "type": "component", "name": "cc_btnClose", "src": "Button", "x": 10, "y": 10 },
            { "type": "text", "name": "cc_labelTitle", "x": 10, "y": 70, "width": 100, "height": 20, "text": "inner" } ] },
          { "name": "Dialog", "width": 576, "height": 1024, "children": [
            { "type": "component", "name": "box", "src": "Box", "x": 100, "y": 100 },
            { "type": "text", "name": "cc_labelTitle", "x": 0, "y": 0, "width": 100, "height": 20, "text": "outer" },
            { "type": "component", "name": "cc_buttonOk", "src": "Button", "x": 200, "y": 400, "clickInterval": 0.5 },
            { "type": "component", "name": "CC_buttonQuiet", "src": "Button", "x": 200, "y": 500, "clickSound": "NO_CLICK_SOUND" },
            { "type": "text", "name": "cc_graphWrongKind", "x": 0, "y": 30, "width": 10, "height": 10 },
            { "type": "component", "name": "buttonNativeBannerGo", "src": "Button", "x": 200, "y": 900 } ] },
          { "name": "PanelLocalBanner", "width": 576, "height": 120, "children": [
            { "type": "graph", "name": "bg", "width": 576, "height": 120, "shape": "rect" } ] }
        ] }
        """;

    /// <summary>
    /// Order matters: the root needs a running runtime, the loader hooks are connected before a
    /// package is added, and the Director comes up last. With null tables nothing is loaded into
    /// the configuration; otherwise the JSON must load or the constructor fails.
    /// </summary>
    public UiHost(string? tables = null)
    {
        Game = new GameHost();
        Root = GRoot.Install(Game.Runtime);
        FuiPackageBridge.connect();
        Assert.NotNull(UIPackage.AddPackageFromJson(TestPackage));
        if (tables != null)
        {
            Assert.True(Brawnix.data.CfgLoader.loadFromJsonText(tables));
        }

        Director.init();
    }

    public GameHost Game { get; }

    public GRoot Root { get; }

    public List<(string Name, object? Data)> Events { get; } = [];

    public void Listen(params string[] names)
    {
        foreach (var name in names)
        {
            // Each handler captures its own name, so events of different kinds share one list in
            // the order they arrived and can still be told apart.
            QXEventDispatcher.RegisterCommonEvent(name, data => Events.Add((name, data)));
        }
    }

    public void Step(int frames = 1) => Game.StepFrames(frames);

    public void RunFor(double seconds) => Game.RunFor(seconds);

    /// <summary>Opens a panel and runs frames until it reports.</summary>
    public T Open<T>(object? context = null)
        where T : PanelBase, new()
    {
        // Null means no report yet, which separates a panel that stays silent for 5 seconds from
        // one that reports failure. Success is asserted, so a test that expects a failed load has
        // to call Director.openPanel itself.
        bool? result = null;
        var panel = Director.openPanel<T>(context, suc => result = suc);
        Assert.True(Game.RunUntil(() => result != null, 5), typeof(T).Name + " did not report");
        Assert.True(result, typeof(T).Name + " failed to open");
        return panel;
    }

    public void Dispose()
    {
        // The package registry is static and outlives the game, so it is emptied here to keep
        // "uitest" from reaching the next test.
        Game.Dispose();
        UIPackage.RemoveAllPackages();
    }
}

/// <summary>A test panel on the "uitest" Dialog component; the hooks it ran, in order.</summary>
public abstract class TestPanel : PanelBase
{
    public readonly List<string> hooks = [];
    /// <summary>
    /// Nothing in this class assigns these fields. Their names are those of the package nodes
    /// without the prefix, so rename both together.
    /// </summary>
    public GTextField? labelTitle;
    public GButton? buttonOk;
    public GButton? buttonQuiet;
    public GButton? btnClose;
    /// <summary>
    /// The node of this name is a text, so the field's type and the node's kind disagree.
    /// </summary>
    public GGraph? graphWrongKind;
    public int okClicks;
    public int closeClicks;

    /// <summary>
    /// Uses the runtime type, so subclasses that share the Dialog component still have different
    /// panel names.
    /// </summary>
    public override string PANEL_NAME => GetType().Name;

    public override string getSourceName() => "ui://uitest/Dialog";

    public override void onLoaded() => hooks.Add("onLoaded");

    public override void onOpenComplete() => hooks.Add("onOpenComplete");

    public override void onFocus(bool focus)
    {
        // The base handles the focus change first; the record is added only once that has
        // returned.
        base.onFocus(focus);
        hooks.Add(focus ? "focus" : "blur");
    }

    public void on_click_buttonOk() => okClicks++;

    public void on_click_btnClose() => closeClicks++;

    public void on_click_buttonQuiet()
    {
    }
}

/// <summary>
/// Adds nothing to the base: its type alone gives it a panel name different from DialogB and
/// DialogC.
/// </summary>
public sealed class DialogA : TestPanel
{
}

public sealed class DialogB : TestPanel
{
}

public sealed class FullB : TestPanel
{
    public FullB() => panelStyle = PANEL_STYLE.FULL;
}

public sealed class DialogC : TestPanel
{
}

public sealed class TopDialog : TestPanel
{
    public TopDialog() => panelLayer = PANEL_LAYER.UI_TOP;
}

public sealed class BottomPanel : TestPanel
{
    public BottomPanel() => panelLayer = PANEL_LAYER.BOTTOM;
}

public sealed class FunctionPanel : TestPanel
{
    public FunctionPanel() => panelLayer = PANEL_LAYER.FUNCTION;
}

public sealed class ToastLayerPanel : TestPanel
{
    public ToastLayerPanel() => panelLayer = PANEL_LAYER.TOP;
}

public sealed class AnimPanel : TestPanel
{
    public AnimPanel() => bOpenAndCloseAnim = true;
}

/// <summary>Names a component its package does not have: it never loads.</summary>
public sealed class MissingPanel : TestPanel
{
    public override string getSourceName() => "ui://uitest/NoSuchComponent";
}

/// <summary>Loads, but a resource step of its task list throws.</summary>
public sealed class BrokenPreloadPanel : TestPanel
{
    public override void onAddPreLoadRes(TaskManager taskManager) =>
        taskManager.addCall(_ => throw new InvalidOperationException("broken step"));
}

/// <summary>Waits for a resource step the test resolves by hand.</summary>
public sealed class SlowPanel : TestPanel
{
    /// <summary>
    /// Static, so a test can resolve the step without holding the panel. It stays null until the
    /// preload list is built, a later SlowPanel overwrites it, and it is not reset between tests.
    /// </summary>
    public static SuccessCallback? pending;

    public override void onAddPreLoadRes(TaskManager taskManager) => taskManager.addCall(resolve => pending = resolve);
}

/// <summary>Reports its creation a second after it has loaded.</summary>
public sealed class LateReportingPanel : TestPanel
{
    public override void CustomDely(Action callback) => Timer.callLater(1f, callback, this);
}

/// <summary>
/// Has a fixed panel name and fixed ad data, and sets layer, style and mask in its constructor, so
/// they hold before the panel is opened.
/// </summary>
public sealed class BannerPanelStandIn : PanelBase, INativeBannerPanel
{
    public BannerPanelStandIn()
    {
        panelLayer = PANEL_LAYER.FUNCTION;
        panelStyle = PANEL_STYLE.SPECIAL;
        bShowMask = false;
    }

    public object? advUserData => "banner-data";

    public override string PANEL_NAME => "banner";

    public override string getSourceName() => "ui://uitest/PanelLocalBanner";
}
