using Brawnix.Engine.Input;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.channel;
using Brawnix.ui.main;

namespace Brawnix.desktop;

/// <summary>
/// The keyboard as a second pair of hands: Space or Enter taps the lift area (held, it keeps
/// tapping at <see cref="TapsPerSecond"/>), Escape presses the top panel's own close or back button.
/// Both go through <see cref="GRoot.Tap"/>, so a key never reaches under a dialog.
/// </summary>
public sealed class PlayKeys : IFrameSystem
{
    /// <summary>Holding the mouse button or a key never lifts faster than this.</summary>
    public const int TapsPerSecond = 8;

    public const float TapInterval = 1f / TapsPerSecond;

    /// <summary>What a panel's way back is called, most specific first; package nodes may carry the "cc_" prefix.</summary>
    public static readonly string[] BackButtonNames =
    [
        "buttonClose", "btnClose", "button_close", "buttonBack", "btnBack", "button_back", "button_no", "btnNo", "buttonNo", "buttonNoThank",
    ];

    private bool tapKeyWasDown;
    private float repeatTimer;

    public static PlayKeys Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);

        // After the UI root's input system, so a key sees the screen as this frame's pointer left it.
        GRoot.Install(runtime);
        var keys = new PlayKeys();
        runtime.AddSystem(FramePhase.Input, keys);
        return keys;
    }

    public void Step(EngineRuntime runtime, double delta)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.Services.Get<GRoot>();
        var input = runtime.Input;
        var tapKeyDown = input.IsDown(Key.Space) || input.IsDown(Key.Enter);
        if (root == null || root.FocusedInput != null)
        {
            // Typing into a text field: these keys are the field's.
            tapKeyWasDown = tapKeyDown;
            return;
        }

        if (tapKeyDown && !tapKeyWasDown)
        {
            repeatTimer = TapInterval;
            tapLiftArea(root);
        }
        else if (tapKeyDown)
        {
            repeatTimer -= (float)delta;
            if (repeatTimer <= 0f)
            {
                repeatTimer = MathF.Max(repeatTimer + TapInterval, 0f);
                tapLiftArea(root);
            }
        }

        tapKeyWasDown = tapKeyDown;
        if (input.IsPressed(Key.Escape))
        {
            back(root);
        }
    }

    /// <summary>The main screen's full-screen tap area, when it is up.</summary>
    public static GObject? liftArea() =>
        Director.findPanel<PanelGame>() is { isLoaded: true, IsDisposed: false } game ? game.nodeFullEvent : null;

    /// <summary>The topmost panel's close or back button that a tap would reach, or none.</summary>
    public static GObject? backButton(GRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (var layer = Director.view_stack.Count - 1; layer >= 0; layer--)
        {
            var stack = Director.view_stack[layer];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                var panel = stack[i];

                // The banner strip is an ad beside the game, not a screen to go back from.
                if (!panel.isLoaded || panel.IsDisposed || !panel.Visible || panel is PanelLocalBanner)
                {
                    continue;
                }

                if (findBackButton(panel) is { } button && root.IsTappable(button))
                {
                    return button;
                }

                if (panel.bShowMask || panel is PanelGame)
                {
                    // Nothing under a modal panel or the main screen is "back".
                    return null;
                }
            }
        }

        return null;
    }

    private static void tapLiftArea(GRoot root)
    {
        if (liftArea() is { } area)
        {
            root.Tap(area);
        }
    }

    private static void back(GRoot root)
    {
        if (backButton(root) is { } button)
        {
            root.Tap(button);
        }
    }

    private static GObject? findBackButton(GComponent panel)
    {
        foreach (var name in BackButtonNames)
        {
            if ((panel.FindDeep("cc_" + name) ?? panel.FindDeep(name)) is { IsShown: true, Touchable: true } button)
            {
                return button;
            }
        }

        return null;
    }
}
