/*
 * Turns linear progress into eased progress with a closed formula chosen by an enum value.
 * Evaluate settles both ends first, so the formulas only shape what lies between them, and it
 * hands the bounce curve to a piecewise helper. Nothing is stored between calls, so a result
 * depends on the arguments alone.
 */
namespace Brawnix.Engine.Tweens;

/// <summary>Easing curves; <see cref="Default"/> is a quad-out, which reads as "natural" for UI motion.</summary>
public enum Ease
{
    Default,
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicOut,
    SineInOut,
    BackIn,
    BackOut,
    ElasticOut,
    BounceOut,
}

public static class Easing
{
    /// <summary>Maps linear progress 0..1 to eased progress (0 → 0, 1 → 1; back and elastic overshoot in between).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        // Makes the end exact: the elastic formula alone would give about 1.0005 at t = 1.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.QuadIn:
                return t * t;
            case Ease.Default:
            case Ease.QuadOut:
                return t * (2f - t);
            case Ease.QuadInOut:
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.CubicOut:
            {
                var u = t - 1f;
                return (u * u * u) + 1f;
            }

            case Ease.SineInOut:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.BackIn:
            {
                // With this s the curve dips to about −0.1 near t = 0.42 before it rises.
                const float s = 1.70158f;
                return t * t * (((s + 1f) * t) - s);
            }

            case Ease.BackOut:
            {
                const float s = 1.70158f;
                var u = t - 1f;
                return (u * u * (((s + 1f) * u) + s)) + 1f;
            }

            case Ease.ElasticOut:
            {
                const float p = 0.3f;
                return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - (p / 4f)) * (2f * MathF.PI) / p)) + 1f;
            }

            case Ease.BounceOut:
                return Bounce(t);
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas that meet at height 1, each later one shifted to its own low point: t =
        // 0.5 falls in the second, becomes about −0.045 and gives about 0.766.
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
