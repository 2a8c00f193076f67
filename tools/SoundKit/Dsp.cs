namespace Brawnix.SoundKit;

/// <summary>
/// The maths of the synthesiser in plain arithmetic only (no runtime sin/exp), so every machine
/// writes the same bytes and the committed clips can be checked against a fresh run.
/// </summary>
public static class Dsp
{
    public const int Rate = 22050;
    public const double Pi = 3.141592653589793;
    public const double TwoPi = 6.283185307179586;
    private const double HalfPi = 1.5707963267948966;
    private const double Ln2 = 0.6931471805599453;

    public static double Sin(double x)
    {
        x -= TwoPi * Math.Floor((x / TwoPi) + 0.5);
        if (x > HalfPi)
        {
            x = Pi - x;
        }
        else if (x < -HalfPi)
        {
            x = -Pi - x;
        }

        var x2 = x * x;
        return x * (1 + (x2 * ((-1.0 / 6) + (x2 * ((1.0 / 120) + (x2 * ((-1.0 / 5040) + (x2 * ((1.0 / 362880) + (x2 * (-1.0 / 39916800)))))))))));
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        var k = Math.Floor((x / Ln2) + 0.5);
        var r = x - (k * Ln2);
        double sum = 1, term = 1;
        for (var i = 1; i <= 13; i++)
        {
            term *= r / i;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>Soft saturation that keeps small signals as they are.</summary>
    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Exp(Ln2 * (midi - 69) / 12.0);

    /// <summary>Geometric move from <paramref name="a"/> to <paramref name="b"/> as <paramref name="t"/> goes 0..1 (pitch sweeps).</summary>
    public static double Sweep(double a, double b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return a * Exp(t * Log(b / a));
    }

    public static double Log(double x)
    {
        // ln x = k ln2 + ln m, m in [0.75, 1.5); atanh series for ln m.
        var k = 0;
        while (x >= 1.5)
        {
            x *= 0.5;
            k++;
        }

        while (x < 0.75)
        {
            x *= 2;
            k--;
        }

        var y = (x - 1) / (x + 1);
        var y2 = y * y;
        double sum = 0, term = y;
        for (var n = 1; n <= 31; n += 2)
        {
            sum += term / n;
            term *= y2;
        }

        return (k * Ln2) + (2 * sum);
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate, MidpointRounding.AwayFromZero);
}

/// <summary>A small deterministic noise source (xorshift).</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => (Unit() * 2) - 1;

    public double Range(double min, double max) => min + ((max - min) * Unit());
}

/// <summary>A state-variable filter (trapezoidal form, stable up to the Nyquist frequency), cutoff settable per sample.</summary>
public sealed class Svf
{
    private double ic1;
    private double ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Process(double x, double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 20, Dsp.Rate * 0.45);
        var g = Dsp.Tan(Dsp.Pi * cutoff / Dsp.Rate);
        var k = 1 / q;
        var a1 = 1 / (1 + (g * (g + k)));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        Low = v2;
        Band = v1;
        High = x - (k * v1) - v2;
    }
}
