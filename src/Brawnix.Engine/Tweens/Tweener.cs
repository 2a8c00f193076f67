/*
 * Animates one property of a target, or a float behind a getter and setter, by blending a start
 * and an end value held as Vector4. Setup supplies the target, property, end value and duration,
 * and SetAccessors the delegates for Value. GotoLoopTime then does the work: its first run fixes
 * the start value through Read, and each call sends the eased blend to Write. Read and Write must
 * agree on which vector components a property uses. TweenManager pools killed tweeners, so
 * ResetForReuse has to restore the fields before the next Setup.
 */
using System.Numerics;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tweens;

/// <summary>What a <see cref="Tweener"/> animates.</summary>
public enum TweenProperty
{
    /// <summary>A float through a getter and a setter.</summary>
    Value,
    UiPosition,
    UiX,
    UiY,
    UiScale,
    UiRotation,
    UiAlpha,
    UiColor,
    UiSize,
    UiProgress,
    LocalPosition,
    WorldPosition,
    LocalScale,
    LocalEulerAngles,
}

/// <summary>One property of one target from a start value to an end value. Values travel as <see cref="Vector4"/> so no boxing happens per frame.</summary>
public sealed class Tweener : TweenBase
{
    private float duration;
    private Vector4 from;
    private Vector4 to;
    /// <summary>
    /// True once From supplied the start value; GotoLoopTime then skips reading it from the target.
    /// </summary>
    private bool fromSet;
    /// <summary>
    /// True once the start value is fixed. Clearing it makes the next GotoLoopTime pass through its
    /// start branch again.
    /// </summary>
    private bool started;
    private Func<float>? getter;
    private Action<float>? setter;

    public TweenProperty Property { get; private set; }

    public Ease Ease { get; private set; } = Ease.Default;

    public override float Duration => duration;

    /// <summary>The start value it uses (captured from the target the first time it runs, unless set with <see cref="From(Vector4)"/>).</summary>
    public Vector4 StartValue => from;

    public Vector4 EndValue => to;

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Starts from this value instead of the target's current one.</summary>
    public Tweener From(Vector4 value)
    {
        from = value;
        fromSet = true;
        // Nothing is written to the target here; the new start value first shows at the next
        // GotoLoopTime.
        started = false;
        return this;
    }

    /// <summary>
    /// A single float travels in X, which is where Read and Write look for one-number properties,
    /// UiY included.
    /// </summary>
    public Tweener From(float value) => From(new Vector4(value, 0, 0, 0));

    public Tweener From(Vector2 value) => From(new Vector4(value, 0, 0));

    public Tweener From(Vector3 value) => From(new Vector4(value, 0));

    /// <summary>
    /// Leaves from, fromSet and started alone, so it relies on a new or reset tweener; otherwise a
    /// start value from earlier use would stay in force. Negative seconds become 0, which
    /// GotoLoopTime treats as a jump to the end.
    /// </summary>
    internal void Setup(object? target, TweenProperty property, Vector4 end, float seconds)
    {
        Target = target;
        Property = property;
        to = end;
        duration = MathF.Max(0f, seconds);
    }

    internal void SetAccessors(Func<float> get, Action<float> set)
    {
        getter = get;
        setter = set;
    }

    internal override bool HasStarted => started;

    /// <summary>
    /// A target that is null or of another type counts as alive, so value tweens without a target
    /// keep running.
    /// </summary>
    internal override bool TargetAlive() => Target switch
    {
        GObject g => !g.IsDisposed,
        Transform t => t.GameObject.Exists,
        _ => true,
    };

    /// <summary>
    /// Sets the property to its state at the given time within one loop. The result depends on time
    /// alone, not on the previous value, so jumping backwards works too. The fireCallbacks argument
    /// is not used here.
    /// </summary>
    internal override void GotoLoopTime(float time, bool fireCallbacks)
    {
        if (!started)
        {
            if (!fromSet)
            {
                // Read as late as the first run, so changes made to the target between Setup and
                // that moment are taken into account.
                from = Read();
            }

            started = true;
        }

        // A zero duration gives 1 and avoids dividing by zero. Otherwise time 0.5 of duration 2
        // eases 0.25; if the ease returns 0.25, a tween from 10 to 30 writes 15. Only the input is
        // clamped, so an ease that returns more than 1 writes past the end value.
        var k = duration <= 0f ? 1f : Easing.Evaluate(Ease, Math.Clamp(time / duration, 0f, 1f));
        Write(from + ((to - from) * k));
    }

    /// <summary>
    /// TweenManager calls this just before pushing the tweener to its pool. Dropping the delegates
    /// stops a pooled tweener from keeping the objects they captured alive, and clearing started
    /// makes the next use capture its own start value.
    /// </summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        duration = 0f;
        from = to = Vector4.Zero;
        fromSet = started = false;
        getter = null;
        setter = null;
        Ease = Ease.Default;
        Property = TweenProperty.Value;
    }

    /// <summary>
    /// Packs the current value into the components that Write unpacks; a new property needs a case
    /// in both. When the target's type does not fit the property, the guard fails and the start
    /// value is zero.
    /// </summary>
    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.Value:
                return new Vector4(getter?.Invoke() ?? 0f, 0, 0, 0);
            case TweenProperty.UiPosition when Target is GObject g:
                return new Vector4(g.X, g.Y, 0, 0);
            case TweenProperty.UiX when Target is GObject g:
                return new Vector4(g.X, 0, 0, 0);
            case TweenProperty.UiY when Target is GObject g:
                return new Vector4(g.Y, 0, 0, 0);
            case TweenProperty.UiScale when Target is GObject g:
                return new Vector4(g.ScaleX, g.ScaleY, 0, 0);
            case TweenProperty.UiRotation when Target is GObject g:
                return new Vector4(g.Rotation, 0, 0, 0);
            case TweenProperty.UiAlpha when Target is GObject g:
                return new Vector4(g.Alpha, 0, 0, 0);
            case TweenProperty.UiColor when Target is IColored c:
                return ColorToVector(c.Color);
            case TweenProperty.UiSize when Target is GObject g:
                return new Vector4(g.Width, g.Height, 0, 0);
            case TweenProperty.UiProgress when Target is GProgressBar p:
                return new Vector4((float)p.Value, 0, 0, 0);
            case TweenProperty.LocalPosition when Target is Transform t:
                return new Vector4(t.LocalPosition, 0);
            case TweenProperty.WorldPosition when Target is Transform t:
                return new Vector4(t.Position, 0);
            case TweenProperty.LocalScale when Target is Transform t:
                return new Vector4(t.LocalScale, 0);
            case TweenProperty.LocalEulerAngles when Target is Transform t:
                return new Vector4(t.LocalEulerAngles, 0);
            default:
                return Vector4.Zero;
        }
    }

    /// <summary>
    /// Mirrors Read. A target of the wrong type matches no case, so nothing is written.
    /// </summary>
    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.Value:
                setter?.Invoke(v.X);
                break;
            case TweenProperty.UiPosition when Target is GObject g:
                g.SetPosition(v.X, v.Y);
                break;
            case TweenProperty.UiX when Target is GObject g:
                g.X = v.X;
                break;
            case TweenProperty.UiY when Target is GObject g:
                // X is right here: UiY is a one-number property and Read stored it in X as well.
                g.Y = v.X;
                break;
            case TweenProperty.UiScale when Target is GObject g:
                g.SetScale(v.X, v.Y);
                break;
            case TweenProperty.UiRotation when Target is GObject g:
                g.Rotation = v.X;
                break;
            case TweenProperty.UiAlpha when Target is GObject g:
                g.Alpha = v.X;
                break;
            case TweenProperty.UiColor when Target is IColored c:
                c.Color = new Mathematics.Color(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));
                break;
            case TweenProperty.UiSize when Target is GObject g:
                g.SetSize(v.X, v.Y);
                break;
            case TweenProperty.UiProgress when Target is GProgressBar p:
                p.Value = v.X;
                break;
            case TweenProperty.LocalPosition when Target is Transform t:
                t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.WorldPosition when Target is Transform t:
                t.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalScale when Target is Transform t:
                t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalEulerAngles when Target is Transform t:
                t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    /// <summary>
    /// Channels keep their 0 to 255 scale, the one ToByte expects on the way back, so end colours
    /// must be given on that scale too.
    /// </summary>
    internal static Vector4 ColorToVector(Mathematics.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Clamping comes before the cast because an overshooting ease can leave the byte range: 262.4
    /// becomes 255 and -3 becomes 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f), 0f, 255f);
}
