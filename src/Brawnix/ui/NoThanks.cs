using Brawnix.core;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>The small "no thanks" of an offer fades in after a beat, so the offer is read first; it takes no taps before.</summary>
public static class NoThanks
{
    public const float Beat = 1.2f;

    public static void appearAfterBeat(GObject? node, PanelBase panel)
    {
        if (node == null)
        {
            return;
        }

        node.Alpha = 0f;
        node.Touchable = false;
        node.TweenFade(1f, 0.3f).SetDelay(Beat);
        Timer.callLater(Beat, () => node.Touchable = true, panel);
    }
}
