/*
 * Keeps each layer's open panels in a stack whose last entry is the top, and derives visibility
 * and focus from it. openPanel constructs a panel, registers its class and starts its creation;
 * addPanel puts it on the stack and container of its layer; closePanel, or forgetPanel for a
 * disposal from elsewhere, takes it off and hands the focus on. layers2D and view_stack are built
 * together by init2DLayer and share their index, so a change to one must keep the other in step.
 * Scene runs use the static fields here and call initScene before loading.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// Runs one scene at a time (optionally behind a loading panel) and owns the 2D interface: seven
/// full-screen layer containers with one panel stack each, the visibility rule, focus hand-over,
/// the registry of opened panel classes and the wait indicator.
/// </summary>
public static partial class Director
{
    private static bool _isSceneOpening;
    /// <summary>
    /// Rises only for runs that open a loading panel; the current value goes out with RES_LOAD_END.
    /// </summary>
    private static int _sceneOpenId;
    public static SceneBase? runningScene;
    public static SceneBase? nextScene;
    public static object? nextSceneparams;
    public static List<GComponent>? layers2D;
    public static List<List<PanelBase>> view_stack = [];
    /// <summary>
    /// Holds one instance per exact panel class, the one openPanelWithSingleton reuses; further
    /// instances opened while it lives are not recorded.
    /// </summary>
    public static Dictionary<Type, PanelBase> openedPanel = [];
    public static HashSet<string> waitRouters = new(StringComparer.Ordinal);

    /// <summary>
    /// reset is the routine handed to GameStatics, so a new static field needs its starting value
    /// there too.
    /// </summary>
    static Director() => GameStatics.Register(reset);

    public static bool isSceneOpening => _isSceneOpening;

    public static int sceneOpenId => _sceneOpenId;

    /// <summary>
    /// Drops references only: no panel is disposed and no scene is told to exit. A null layers2D
    /// makes the next init2DLayer build again.
    /// </summary>
    private static void reset()
    {
        _isSceneOpening = false;
        _sceneOpenId = 0;
        runningScene = null;
        nextScene = null;
        nextSceneparams = null;
        layers2D = null;
        view_stack = [];
        openedPanel = [];
        waitRouters = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The UI root the layers live on (installed on first use).</summary>
    public static GRoot? getRoot() =>
        GRoot.Current ?? (EngineRuntime.Current is { } runtime ? GRoot.Install(runtime) : null);

    public static void init()
    {
        initScene();
        Log.Info("Director.onLoad");
    }

    public static void initScene() => init2DLayer();

    private static void init2DLayer()
    {
        var root = getRoot();
        // Layers are kept while the first one is alive and still sits on the current root, or
        // while there is no root to move to. A changed root or a disposed first layer leads to a
        // full rebuild with empty stacks.
        if (layers2D != null && (root == null || (layers2D.Count > 0 && layers2D[0].Parent == root && !layers2D[0].IsDisposed)))
        {
            return;
        }

        if (root == null)
        {
            Log.Error("Director: no UI root to put the layers on");
            return;
        }

        layers2D = new List<GComponent>(PANEL_LAYER.COUNT);
        view_stack = new List<List<PanelBase>>(PANEL_LAYER.COUNT);
        for (var i = 0; i < PANEL_LAYER.COUNT; i++)
        {
            var layer = new GComponent { Name = "Layer" + i.ToString(CultureInfo.InvariantCulture) };
            root.AddChild(layer);
            layer.MakeFullScreen();
            layer.Data = -500 * i;
            layers2D.Add(layer);
            view_stack.Add([]);
        }
    }

    // ---- layers and stacks ----

    public static GComponent? getLayer(int layer)
    {
        // Builds the layers on demand, so callers need not have called init; an index out of range
        // gives null.
        init2DLayer();
        return layers2D != null && layer >= 0 && layer < layers2D.Count ? layers2D[layer] : null;
    }

    public static GComponent? getDialogLayer() => getLayer(PANEL_LAYER.UI);

    public static void pushStack(PanelBase panel, int layer)
    {
        if (!validLayer(layer))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "push panel invalid layer: {0}", layer));
            return;
        }

        view_stack[layer].Add(panel);
    }

    public static PanelBase? peekStack(int layer, int fromIdx = -1)
    {
        if (!validLayer(layer))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "pop panel invalid layer:{0}", layer));
            return null;
        }

        var stack = view_stack[layer];
        // -1 asks for the top; any other index must lie within the stack, or the result is null.
        if (fromIdx == -1)
        {
            return stack.Count > 0 ? stack[^1] : null;
        }

        return fromIdx >= 0 && fromIdx < stack.Count ? stack[fromIdx] : null;
    }

    /// <summary>Puts a panel being created on its layer's stack and container, and hands it the focus.</summary>
    public static void addPanel(PanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        init2DLayer();
        var layer = panel.panelLayer;
        if (!validLayer(layer))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "push panel invalid layer: {0}", layer));
            return;
        }

        // Read before the push, because afterwards the top would be the new panel itself.
        var previousTop = peekStack(layer, -1);
        pushStack(panel, layer);
        layers2D![layer].AddChild(panel);
        // An empty stack has nothing to cover, so visibility is redone only when a panel was there
        // before. The old top loses the focus before the new one gets it.
        if (previousTop != null)
        {
            updatePanelVisibleByLayer(layer);
            previousTop.onFocus(false);
        }

        panel.onFocus(true);
    }

    /// <summary>From the top down, everything down to and including the topmost FULL panel shows; SPECIAL panels always show.</summary>
    public static void updatePanelVisibleByLayer(int layer)
    {
        if (!validLayer(layer))
        {
            return;
        }

        // Take, from bottom to top, FULL a, SPECIAL b, FULL c and a panel d of another style: d
        // and c show, c sets covered, b still shows and a is hidden. Other layers are not touched.
        var stack = view_stack[layer];
        var covered = false;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var panel = stack[i];
            if (covered && panel.panelStyle != PANEL_STYLE.SPECIAL)
            {
                panel.hide();
            }
            else
            {
                panel.show();
                if (panel.panelStyle == PANEL_STYLE.FULL)
                {
                    covered = true;
                }
            }
        }
    }

    public static PanelBase? findSmallerLayerTopIndexPanel(int startLayer)
    {
        // The search includes startLayer itself and goes down to layer 0. Math.Min keeps an index
        // beyond the last layer in range and gives -1, so no pass is made, when there are no
        // stacks.
        for (var layer = Math.Min(startLayer, view_stack.Count - 1); layer >= 0; layer--)
        {
            if (view_stack[layer].Count > 0)
            {
                return view_stack[layer][^1];
            }
        }

        return null;
    }

    /// <summary>Takes the panel off its stack, disposes it and drops its class from the registry; its old index, or −1.</summary>
    public static int removeAndDispose(PanelBase? panel)
    {
        if (panel == null)
        {
            return -1;
        }

        var layer = panel.panelLayer;
        var index = validLayer(layer) ? view_stack[layer].IndexOf(panel) : -1;
        // Taken off the stack before Dispose, so that forgetPanel, if called during the disposal,
        // finds no entry and does nothing.
        if (index >= 0)
        {
            view_stack[layer].RemoveAt(index);
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "can't remove panel:{0} in layer:{1}", panel.getSourceName(), layer));
        }

        openedPanel.Remove(panel.GetType());
        panel.Dispose();
        return index;
    }

    /// <summary>
    /// A panel is being disposed outside <see cref="closePanel(PanelBase?)"/> (closed or failed before it
    /// loaded): it leaves its stack and the registry, its layer's visibility is redone and the focus
    /// goes to the new top.
    /// </summary>
    internal static void forgetPanel(PanelBase panel)
    {
        var layer = panel.panelLayer;
        if (!validLayer(layer))
        {
            return;
        }

        var stack = view_stack[layer];
        var index = stack.IndexOf(panel);
        // Not on the stack means it was already taken off, as removeAndDispose and disposeAllPanel
        // do, so visibility and focus are left alone.
        if (index < 0)
        {
            return;
        }

        // The registry may hold another instance of the class; that one must stay registered.
        if (openedPanel.TryGetValue(panel.GetType(), out var registered) && registered == panel)
        {
            openedPanel.Remove(panel.GetType());
        }

        // Noted before the removal, because the focus moves on only if the top panel went.
        var wasTop = index == stack.Count - 1;
        if (panel.isFocus)
        {
            panel.onFocus(false);
        }

        stack.RemoveAt(index);
        // The panel's own layer comes first; only for layers up to UI_TOP does an emptied stack
        // pass on to a lower layer.
        PanelBase? below = stack.Count > 0 ? stack[^1] : layer <= PANEL_LAYER.UI_TOP ? findSmallerLayerTopIndexPanel(layer) : null;
        if (below == null)
        {
            return;
        }

        updatePanelVisibleByLayer(below.panelLayer);
        if (wasTop && below == peekStack(below.panelLayer, -1) && !below.isFocus)
        {
            below.onFocus(true);
        }
    }

    // ---- panels ----

    public static T openPanel<T>(SuccessCallback? callback)
        where T : PanelBase, new() => openPanel<T>(null, callback);

    /// <summary>Makes a <typeparamref name="T"/>, registers its class if it is the first, and creates it; returns it at once, before it has loaded.</summary>
    public static T openPanel<T>(object? context, SuccessCallback? callback)
        where T : PanelBase, new()
    {
        var panel = new T();
        panel.setContext(context);
        // A live registered instance keeps its entry, so a second T can be open while singleton
        // calls still find the first.
        if (!openedPanel.TryGetValue(typeof(T), out var registered) || registered.IsDisposed)
        {
            openedPanel[typeof(T)] = panel;
        }
        var url = panel.getSourceName();
        QXEventDispatcher.DispatchEventImm(EventName.MSG_OPEN_PANEL, url);
        panel.Name = url;
        openPanelInstance(panel, callback);
        return panel;
    }

    /// <summary>Creates (loads and shows) an already constructed panel.</summary>
    public static void openPanelInstance<T>(T panel, SuccessCallback? callback)
        where T : PanelBase
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.create(suc =>
        {
            // Disposal comes before the callback, so on failure the caller's callback sees a
            // disposed panel.
            if (!suc && !panel.IsDisposed)
            {
                // A panel that cannot show must not stay behind as a dialog or a singleton.
                panel.Dispose();
            }

            callback?.Invoke(suc);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "打开:{0} {1}", panel.getSourceName(), suc ? "True" : "False"));
        });
    }

    /// <summary>Brings the registered <typeparamref name="T"/> to the top, or opens one.</summary>
    public static T openPanelWithSingleton<T>(object? context, SuccessCallback? callback = null)
        where T : PanelBase, new()
    {
        if (openedPanel.TryGetValue(typeof(T), out var existing) && !existing.IsDisposed)
        {
            // For a panel already open the callback runs at once, before the new context is set
            // and the panel is raised.
            callback?.Invoke(true);
            existing.setContext(context);
            existing.setTop();
            return (T)existing;
        }

        return openPanel<T>(context, callback);
    }

    /// <summary>Like <see cref="openPanel{T}(object?, SuccessCallback?)"/> with the wait indicator up until the panel has loaded (or failed).</summary>
    public static T openPanelByWait<T>(object? context, SuccessCallback? callback = null)
        where T : PanelBase, new()
    {
        showWait("open_panel");
        return openPanel<T>(context, suc =>
        {
            // Released on success and failure alike, and before the caller's callback runs.
            hideWait("open_panel");
            callback?.Invoke(suc);
        });
    }

    public static void closePanel(PanelBase? panel)
    {
        if (panel == null || !panel.isLoaded)
        {
            return;
        }

        if (panel.isFocus)
        {
            panel.onFocus(false);
        }

        var layer = panel.panelLayer;
        var index = removeAndDispose(panel);
        PanelBase? below;
        // An index above 0 means a panel lay directly beneath in the same layer. Otherwise the top
        // panel of this or a lower layer is sought, except for layers above UI_TOP, which hand
        // nothing on.
        if (index > 0)
        {
            below = peekStack(layer, index - 1);
            if (below == null)
            {
                return;
            }

            updatePanelVisibleByLayer(layer);
        }
        else
        {
            if (layer > PANEL_LAYER.UI_TOP)
            {
                return;
            }

            below = findSmallerLayerTopIndexPanel(layer);
            if (below == null)
            {
                return;
            }

            updatePanelVisibleByLayer(below.panelLayer);
        }

        // Closing from the middle moves no focus: with a, b, c stacked and b closed, below is a
        // while the top is c. If c closes instead, below is b, now the top, and it receives the
        // focus.
        if (below == peekStack(below.panelLayer, -1))
        {
            below.onFocus(true);
        }
    }

    public static void closePanel<T>()
        where T : PanelBase => closePanel(findPanel<T>(-1));

    /// <summary>Closes the topmost visible panel (of <paramref name="layer"/>, or of all layers for −1).</summary>
    public static void closeTop(int layer = -1)
    {
        for (var l = PANEL_LAYER.COUNT - 1; l >= 0; l--)
        {
            if ((layer != -1 && l != layer) || l >= view_stack.Count)
            {
                continue;
            }

            var stack = view_stack[l];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                var panel = stack[i];
                if (panel.Visible)
                {
                    panel.close(false);
                    Log.Info("close top:" + panel.getSourceName());
                    return;
                }
            }
        }
    }

    public static void closeLayer(int layer = -1)
    {
        for (var l = PANEL_LAYER.COUNT - 1; l >= 0; l--)
        {
            if ((layer != -1 && l != layer) || l >= view_stack.Count)
            {
                continue;
            }

            var stack = view_stack[l];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                // Closing may take more than one panel off the stack, so the index is checked
                // again. It can also uncover a panel further down, which this same pass then
                // closes.
                if (i < stack.Count && stack[i].Visible)
                {
                    stack[i].close(false);
                }
            }
        }
    }

    public static T? findPanel<T>(int layer = -1)
        where T : PanelBase
    {
        // Searches from layer 0 up and each stack from the bottom, so the lowest match wins;
        // subclasses of T match too.
        for (var l = 0; l < view_stack.Count; l++)
        {
            if (layer != -1 && l != layer)
            {
                continue;
            }

            foreach (var panel in view_stack[l])
            {
                if (panel is T match)
                {
                    return match;
                }
            }
        }

        return null;
    }

    /// <summary>The panel whose source URL ends in "/" + <paramref name="name"/>.</summary>
    public static PanelBase? findPanelByName(string name)
    {
        foreach (var stack in view_stack)
        {
            foreach (var panel in stack)
            {
                // Compared in place: panels with a banner button ask for the banner every frame.
                var url = panel.getSourceName().AsSpan();
                // "a/b/Shop" is matched by "Shop". Without a slash LastIndexOf gives -1, so the
                // slice starts at 0 and the whole string is compared.
                if (url[(url.LastIndexOf('/') + 1)..].Equals(name, StringComparison.Ordinal))
                {
                    return panel;
                }
            }
        }

        return null;
    }

    public static void setPanelToTop(PanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!validLayer(panel.panelLayer))
        {
            return;
        }

        var stack = view_stack[panel.panelLayer];
        var top = stack.Count > 0 ? stack[^1] : null;
        if (top != null && top != panel)
        {
            top.onFocus(false);
        }

        // Moves the stack entry only; the order of children in the layer container is not changed
        // here. A panel not yet on the stack would be added.
        stack.Remove(panel);
        stack.Add(panel);
        panel.onFocus(true);
        updatePanelVisibleByLayer(panel.panelLayer);
    }

    public static void setPanelToBottom(PanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!validLayer(panel.panelLayer))
        {
            return;
        }

        if (panel.isFocus)
        {
            panel.onFocus(false);
        }

        var stack = view_stack[panel.panelLayer];
        stack.Remove(panel);
        stack.Insert(0, panel);
        // The stack cannot be empty after the insert. A lone panel is its own top, so it can get
        // back the focus it has just given up.
        var top = stack[^1];
        if (!top.isFocus)
        {
            top.onFocus(true);
        }

        updatePanelVisibleByLayer(panel.panelLayer);
    }

    /// <summary>True when the UI layer holds more than one panel.</summary>
    public static bool isOtherUiDialogShow() => view_stack.Count > PANEL_LAYER.UI && view_stack[PANEL_LAYER.UI].Count > 1;

    /// <summary>Disposes every panel of every layer (layer 0 first, bottom first); the registry is left as it is.</summary>
    public static void disposeAllPanel()
    {
        foreach (var stack in view_stack)
        {
            // The stack is copied and emptied first, so disposal neither disturbs the loop nor
            // hands the focus to a panel of this layer that is about to go.
            var panels = stack.ToArray();
            stack.Clear();
            foreach (var panel in panels)
            {
                panel.Dispose();
            }
        }
    }

    public static void debugPanels()
    {
        Log.Info("------ debug panels start ------");
        for (var l = 0; l < view_stack.Count; l++)
        {
            foreach (var panel in view_stack[l])
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "layer:[{0}]  name:[{1}] visible:[{2}]", l, panel.getSourceName(), panel.Visible ? "True" : "False"));
            }
        }

        Log.Info("------ debug panels end ------");
    }

    /// <summary>
    /// Tested against the built stacks, not PANEL_LAYER.COUNT, so every layer is invalid until
    /// init2DLayer has built them.
    /// </summary>
    private static bool validLayer(int layer) => layer >= 0 && layer < view_stack.Count;
}
