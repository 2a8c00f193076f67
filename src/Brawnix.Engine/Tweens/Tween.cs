/*
 * Creates tweens for UI nodes, scene objects and plain values, and offers chainable settings for
 * them. The creating calls for single tweens meet in Make, which takes a tweener from the current
 * engine's manager and sets its target, property, end value and duration. End values travel in a
 * Vector4 whatever their size, with unused components at zero, and the TweenProperty tells what
 * they mean. Creating, killing and querying need an engine running on the calling thread; without
 * one, Manager throws.
 */
using System.Numerics;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tweens;

/// <summary>Shortcuts that create tweens on the current engine's <see cref="TweenManager"/>.</summary>
public static class Tween
{
    // The registered manager is looked up first: creating the factory closure on every call cost an allocation per tween and per kill.
    public static TweenManager Manager =>
        EngineRuntime.Current is { } runtime
            ? runtime.Services.Get<TweenManager>() ?? TweenManager.For(runtime)
            : throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>A float through a getter and a setter, e.g. a counter in a label.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        // Without a target there is no object by which Kill or IsTweening could find this tween
        // later.
        var t = Make(target, TweenProperty.Value, new Vector4(end, 0, 0, 0), duration);
        t.SetAccessors(getter, setter);
        return t;
    }

    public static Sequence Sequence() => Manager.CreateSequence();

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of tween time.</summary>
    public static Sequence DelayedCall(float delay, Action action)
    {
        var s = Manager.CreateSequence();
        // The interval stretches the sequence to the delay and the callback sits at its end. A
        // delay of zero or less leaves a duration of 0, so the action runs on the first advance.
        s.AppendInterval(delay).AppendCallback(action);
        // Sequences start non-recyclable; this one releases itself after the call, so do not hold
        // on to the result.
        s.SetRecyclable(true);
        return s;
    }

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    // UI nodes
    public static Tweener TweenMove(this GObject node, Vector2 to, float duration) => Make(node, TweenProperty.UiPosition, new Vector4(to, 0, 0), duration);

    public static Tweener TweenMoveX(this GObject node, float x, float duration) => Make(node, TweenProperty.UiX, new Vector4(x, 0, 0, 0), duration);

    /// <summary>
    /// The y value travels in the vector's X component; only the property says which coordinate it
    /// is.
    /// </summary>
    public static Tweener TweenMoveY(this GObject node, float y, float duration) => Make(node, TweenProperty.UiY, new Vector4(y, 0, 0, 0), duration);

    public static Tweener TweenScale(this GObject node, Vector2 to, float duration) => Make(node, TweenProperty.UiScale, new Vector4(to, 0, 0), duration);

    public static Tweener TweenScale(this GObject node, float to, float duration) => node.TweenScale(new Vector2(to, to), duration);

    public static Tweener TweenRotate(this GObject node, float degrees, float duration) => Make(node, TweenProperty.UiRotation, new Vector4(degrees, 0, 0, 0), duration);

    public static Tweener TweenFade(this GObject node, float alpha, float duration) => Make(node, TweenProperty.UiAlpha, new Vector4(alpha, 0, 0, 0), duration);

    public static Tweener TweenResize(this GObject node, Vector2 size, float duration) => Make(node, TweenProperty.UiSize, new Vector4(size, 0, 0), duration);

    /// <summary>The colour of a text, graph, image or loader.</summary>
    public static Tweener TweenColor(this IColored node, Color to, float duration) => Make(node, TweenProperty.UiColor, Tweener.ColorToVector(to), duration);

    /// <summary>
    /// The target is narrowed to float, so whole numbers above 16,777,216 may be rounded:
    /// 16,777,217 becomes 16,777,216.
    /// </summary>
    public static Tweener TweenValue(this GProgressBar bar, double to, float duration) => Make(bar, TweenProperty.UiProgress, new Vector4((float)to, 0, 0, 0), duration);

    // Scene objects
    public static Tweener TweenLocalMove(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.LocalPosition, new Vector4(to, 0), duration);

    public static Tweener TweenMove(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.WorldPosition, new Vector4(to, 0), duration);

    public static Tweener TweenScale(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.LocalScale, new Vector4(to, 0), duration);

    public static Tweener TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => Make(t, TweenProperty.LocalEulerAngles, new Vector4(eulerDegrees, 0), duration);

    // Fluent helpers that keep the concrete type
    public static T Delay<T>(this T tween, float seconds)
        where T : TweenBase
    {
        // SetDelay returns the base type, so the tween itself is returned to keep the caller's
        // chain on T. Negative delays become 0.
        tween.SetDelay(seconds);
        return tween;
    }

    public static T Loop<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : TweenBase
    {
        // Zero is taken as one loop and a negative count as endless.
        tween.SetLoops(loops, type);
        return tween;
    }

    public static T WhenDone<T>(this T tween, Action? action)
        where T : TweenBase
    {
        // Holds one action: a second call replaces the first, and null removes it.
        tween.OnComplete(action);
        return tween;
    }

    public static T Keep<T>(this T tween)
        where T : TweenBase
    {
        // A kept tween is not released when it completes, so it can be restarted; it goes back to
        // the manager only when killed. A sequence that is killed detaches it instead of killing
        // it.
        tween.SetRecyclable(false);
        return tween;
    }

    /// <summary>
    /// The target given here is also the key for Kill and IsTweening, so pass the same object to
    /// those.
    /// </summary>
    private static Tweener Make(object? target, TweenProperty property, Vector4 end, float duration)
    {
        var t = Manager.CreateTweener();
        t.Setup(target, property, end, duration);
        return t;
    }
}
