using System.Numerics;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>The gentle endless pulse of every ad button: 1 → 1.1 over 1 s, back over 1 s, linear.</summary>
public static class AdPulse
{
    public static Sequence? start(GObject? node)
    {
        if (node == null)
        {
            return null;
        }

        node.SetPivot(0.5f, 0.5f);
        node.SetScale(1f, 1f);
        var seq = Tween.Sequence();
        seq.Append(node.TweenScale(new Vector2(1.1f), 1f).From(Vector2.One).SetEase(Ease.Linear));
        seq.Append(node.TweenScale(Vector2.One, 1f).From(new Vector2(1.1f)).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        seq.SetTarget(node);
        return seq;
    }

    /// <summary>Stops the pulse and every other tween on the node.</summary>
    public static void stop(ref Sequence? seq, GObject? node)
    {
        seq?.Kill();
        seq = null;
        if (node != null)
        {
            Tween.Kill(node);
        }
    }
}
