/*
 * Moves a panel's content node by Offset to open or close it, then calls onComplete, at once when
 * there is no content node.
 */
using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.Tweens;

namespace Brawnix.ui;

/// <summary>The list screens' pop-in: the content rises from 640 units below, and sinks back on close.</summary>
public static class SlidePanel
{
    public const float Offset = 640f;

    public static void slideIn(PanelBase panel, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(onComplete);
        if (panel.resNode is not { } node)
        {
            onComplete();
            return;
        }

        // Read before the shift because the tween ends here: from y 100 the node jumps to 740,
        // then rises back to 100.
        var home = node.Position;
        node.Position = home + new Vector2(0, Offset);
        node.TweenMove(home, 0.4f).From(node.Position).SetEase(Ease.BackOut).SetDelay(0.05f);
        // The 0.05 delay plus the 0.4 move end at 0.45, just before this fires.
        Timer.callLater(0.46f, onComplete, panel);
    }

    public static void slideOut(PanelBase panel, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(onComplete);
        if (panel.resNode is not { } node)
        {
            onComplete();
            return;
        }

        // Stops a slide-in still under way, which would compete for the node's position.
        Tween.Kill(node);
        node.TweenMove(node.Position + new Vector2(0, Offset), 0.2f);
        Timer.callLater(0.2f, onComplete, panel);
    }
}
