using System.Numerics;
using Brawnix.Engine.Input;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.channel;
using Brawnix.ui.guide;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.desktop;

/// <summary>
/// The keyboard as a second pair of hands, so the game plays without a mouse. On the main screen:
/// Space or Enter taps the lift area (held, it keeps tapping at <see cref="TapsPerSecond"/>), and
/// letters press its buttons (<see cref="MainScreenKeys"/>). On any other panel: Enter takes what it
/// offers, 1 … 9 press its other buttons in reading order. Escape presses the top panel's own close or
/// back button. Every press goes through <see cref="GRoot.Tap"/>, so a key never reaches under a dialog.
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

    /// <summary>Buttons that take what a panel offers (start, a boost by video, a yes, a reward), most specific first.</summary>
    public static readonly string[] TakeButtonNames =
    [
        "buttonStartGame", "buttonStartBattle", "buttonVideo", "buttonAdGet", "buttonAd", "button_yes", "buttonYes", "btnYes", "buttonGet", "buttonOk",
        "btnOk", "buttonStart", "btnStart",
    ];

    /// <summary>The main screen's buttons by key: S sells, B buys the next item, U upgrades, K skins, G the bag, C battles, O settings, 1 2 3 the boosts.</summary>
    public static readonly (Key Key, Func<PanelGame, GObject?> Button)[] MainScreenKeys =
    [
        (Key.S, g => g.buttonSell),
        (Key.B, g => g.buttonMoneyGetNext),
        (Key.U, g => g.buttonUpgrade),
        (Key.K, g => g.buttonSkin),
        (Key.G, g => g.buttonBag),
        (Key.C, g => g.buttonBattle),
        (Key.O, g => g.buttonSetting),
        (Key.Digit1, g => g.buttonAutoClick),
        (Key.Digit2, g => g.buttonDoubleMuscle),
        (Key.Digit3, g => g.buttonDoubleHands),
    ];

    private static readonly Key[] Digits =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private readonly List<GButton> buttons = [];
    private bool lifting;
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
            lifting = false;
            return;
        }

        if (!tapKeyDown)
        {
            lifting = false;
        }
        else if (lifting)
        {
            repeatTimer -= (float)delta;
            if (repeatTimer <= 0f)
            {
                repeatTimer = MathF.Max(repeatTimer + TapInterval, 0f);
                lifting = liftArea() is { } area && root.Tap(area);
            }
        }
        else if (input.IsPressed(Key.Space) || input.IsPressed(Key.Enter))
        {
            if (liftArea() is { } area && root.Tap(area))
            {
                lifting = true;
                repeatTimer = TapInterval;
            }
            else if (input.IsPressed(Key.Enter) && findButton(root, TakeButtonNames) is { } take)
            {
                root.Tap(take);
            }
        }

        if (input.IsPressed(Key.Escape) && backButton(root) is { } back)
        {
            root.Tap(back);
        }

        pressShortcuts(root, input);
    }

    /// <summary>The main screen's full-screen tap area, when it is up.</summary>
    public static GObject? liftArea() =>
        Director.findPanel<PanelGame>() is { isLoaded: true, IsDisposed: false } game ? game.nodeFullEvent : null;

    /// <summary>The topmost panel's close or back button that a tap would reach, or none.</summary>
    public static GObject? backButton(GRoot root) => findButton(root, BackButtonNames);

    /// <summary>The panel the player looks at: the topmost shown one, leaving out the banner strip, the guide's overlay and the wait indicator.</summary>
    public static PanelBase? topPanel()
    {
        for (var layer = Director.view_stack.Count - 1; layer >= 0; layer--)
        {
            var stack = Director.view_stack[layer];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                var panel = stack[i];
                if (panel.isLoaded && !panel.IsDisposed && panel.Visible && panel is not PanelLocalBanner and not PanelGuide and not PanelWait)
                {
                    return panel;
                }
            }
        }

        return null;
    }

    /// <summary>The first of these buttons on the top panel that a tap would reach, or none.</summary>
    public static GObject? findButton(GRoot root, string[] names)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (topPanel() is not { } panel)
        {
            return null;
        }

        foreach (var name in names)
        {
            if ((panel.FindDeep("cc_" + name) ?? panel.FindDeep(name)) is { IsShown: true, Touchable: true } button && root.IsTappable(button))
            {
                return button;
            }
        }

        return null;
    }

    private void pressShortcuts(GRoot root, InputState input)
    {
        // Ctrl with a letter is someone else's shortcut (Ctrl+Q, the developer panel).
        if (input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl))
        {
            return;
        }

        var panel = topPanel();
        if (panel is PanelGame game)
        {
            foreach (var (key, button) in MainScreenKeys)
            {
                if (input.IsPressed(key) && button(game) is { } node)
                {
                    root.Tap(node);
                }
            }

            return;
        }

        if (panel == null)
        {
            return;
        }

        for (var i = 0; i < Digits.Length; i++)
        {
            if (input.IsPressed(Digits[i]))
            {
                readingOrder(root, panel);
                if (i < buttons.Count)
                {
                    root.Tap(buttons[i]);
                }

                buttons.Clear();
                return;
            }
        }
    }

    // The panel's buttons that a tap reaches, top to bottom, then left to right within a row.
    private void readingOrder(GRoot root, GComponent panel)
    {
        buttons.Clear();
        collect(root, panel);
        buttons.Sort((a, b) =>
        {
            var pa = centre(a);
            var pb = centre(b);
            return MathF.Abs(pa.Y - pb.Y) > 12f ? pa.Y.CompareTo(pb.Y) : pa.X.CompareTo(pb.X);
        });
    }

    private void collect(GRoot root, GComponent node)
    {
        for (var i = 0; i < node.NumChildren; i++)
        {
            var child = node.GetChildAt(i);
            if (!child.IsShown || !child.Touchable)
            {
                continue;
            }

            // The way back has its own key.
            if (child is GButton button && root.IsTappable(button) && !isBackButton(button))
            {
                buttons.Add(button);
            }
            else if (child is GComponent com)
            {
                collect(root, com);
            }
        }
    }

    private static bool isBackButton(GObject button)
    {
        var name = button.Name.StartsWith("cc_", StringComparison.Ordinal) ? button.Name[3..] : button.Name;
        return Array.IndexOf(BackButtonNames, name) >= 0;
    }

    private static Vector2 centre(GObject node) => node.LocalToGlobal(node.Size / 2f);
}
