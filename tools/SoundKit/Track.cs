namespace Brawnix.SoundKit;

/// <summary>One partial of a tone: frequency ratio, level and how much faster than the tone it fades.</summary>
public readonly record struct Partial(double Ratio, double Level, double DecayScale = 1);

/// <summary>A mono mix buffer. Sounds are added at a time; a looping track wraps tails to its start.</summary>
public sealed class Track(double seconds, bool loop = false)
{
    public double[] Data { get; } = new double[Dsp.Samples(seconds)];

    public bool Loop { get; } = loop;

    public double Seconds => Data.Length / (double)Dsp.Rate;

    private void Put(int index, double value)
    {
        if (Loop)
        {
            Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
        }
        else if (index >= 0 && index < Data.Length)
        {
            Data[index] += value;
        }
    }

    /// <summary>
    /// A pitched tone of additive partials: a short attack, then an exponential fade with time
    /// constant <paramref name="decay"/>; held notes sustain at <paramref name="sustain"/> until released.
    /// </summary>
    public void Tone(double at, double freq, double length, double level, double decay, Partial[] partials,
        double attack = 0.004, double release = 0.03, double sustain = 0, double freqEnd = 0, double sweepTime = 0,
        double vibratoRate = 0, double vibratoDepth = 0, double vibratoDelay = 0)
    {
        var n = Dsp.Samples(length + release);
        var start = Dsp.Samples(at);
        var phases = new double[partials.Length];
        var releaseStart = Dsp.Samples(length);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            var f = freqEnd > 0 ? Dsp.Sweep(freq, freqEnd, sweepTime > 0 ? t / sweepTime : t / length) : freq;
            if (vibratoDepth > 0 && t > vibratoDelay)
            {
                var ramp = Math.Min(1, (t - vibratoDelay) / 0.15);
                f *= 1 + (vibratoDepth * ramp * Dsp.Sin(Dsp.TwoPi * vibratoRate * (t - vibratoDelay)));
            }

            var attackGain = attack > 0 ? Math.Min(1, t / attack) : 1;
            var releaseGain = i < releaseStart ? 1 : Math.Max(0, 1 - ((i - releaseStart) / (double)Math.Max(1, n - releaseStart)));
            double sample = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                var part = partials[p];
                var pf = f * part.Ratio;
                if (pf >= Dsp.Rate * 0.45)
                {
                    continue;
                }

                phases[p] += Dsp.TwoPi * pf / Dsp.Rate;
                var fade = Dsp.Exp(-t * part.DecayScale / decay);
                var env = sustain + ((1 - sustain) * fade);
                sample += part.Level * env * Dsp.Sin(phases[p]);
            }

            Put(start + i, level * attackGain * releaseGain * sample);
        }
    }

    /// <summary>
    /// Filtered noise: band-pass (or high-pass when <paramref name="highPass"/>) around a centre that
    /// moves from <paramref name="fromHz"/> to <paramref name="toHz"/>; a rise over <paramref name="attack"/>, then an
    /// exponential fade, and a short fade-out before <paramref name="length"/> ends.
    /// </summary>
    public void Noise(double at, double length, double level, Rng rng, double fromHz, double toHz, double q,
        double attack = 0.002, double decay = 0.05, bool highPass = false)
    {
        var n = Dsp.Samples(length);
        var start = Dsp.Samples(at);
        var filter = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Dsp.Rate;
            filter.Process(rng.Signed(), Dsp.Sweep(fromHz, toHz, t / length), q);
            var env = t < attack ? t / attack : Dsp.Exp(-(t - attack) / decay);
            env *= Math.Min(1, (n - i) / Math.Max(1, Math.Min(Dsp.Rate * 0.03, n * 0.3)));
            Put(start + i, level * env * (highPass ? filter.High : filter.Band));
        }
    }

    /// <summary>A soft kick: a sine that drops in pitch.</summary>
    public void Thump(double at, double fromHz, double toHz, double level, double decay, double length = 0.25) =>
        Tone(at, fromHz, length, level, decay, [new Partial(1, 1)], attack: 0.002, release: 0.02, freqEnd: toHz, sweepTime: decay);

    /// <summary>
    /// Runs the mix through a gentle low-pass, removes any DC and scales it to <paramref name="peak"/>;
    /// a <paramref name="drive"/> above 0 rounds the loudest moments off for a punchier clip.
    /// </summary>
    public short[] Render(double peak, double drive = 0, double lowPassHz = 9000)
    {
        var lp = new Svf();
        var outp = new double[Data.Length];
        var passes = Loop ? 2 : 1;
        double dcIn = 0, dcOut = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            // A looping track runs through the filters twice so its start sees the state its end leaves.
            for (var i = 0; i < Data.Length; i++)
            {
                lp.Process(Data[i], lowPassHz, 0.707);
                var y = lp.Low - dcIn + (0.995 * dcOut);
                dcIn = lp.Low;
                dcOut = y;
                outp[i] = y;
            }
        }

        double max = 1e-9;
        foreach (var v in outp)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        var shapedMax = drive > 0 ? Dsp.Tanh(drive) : 1;
        var pcm = new short[outp.Length];
        for (var i = 0; i < outp.Length; i++)
        {
            var v = outp[i] / max;
            v = drive > 0 ? Dsp.Tanh(v * drive) / shapedMax : v;
            v *= peak;
            if (!Loop)
            {
                // No click at the very start or end.
                v *= Math.Min(1, i / (Dsp.Rate * 0.001)) * Math.Min(1, (outp.Length - 1 - i) / (Dsp.Rate * 0.006));
            }

            pcm[i] = (short)Math.Clamp(Math.Round(v * 32767, MidpointRounding.AwayFromZero), -32767, 32767);
        }

        return pcm;
    }
}
