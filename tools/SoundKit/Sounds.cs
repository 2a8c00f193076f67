/*
 * Builds each clip by mixing tones, noise bursts and thumps into a new Track, which SoundKitFiles
 * then renders and Wav turns into bytes. Render divides by the loudest sample, so the levels here
 * only set the balance within a clip, not how loud it plays. A non-looping Track drops samples
 * past its end, so a sound's start plus length plus release must fit the Track's seconds for its
 * full tail to be heard. Clips that need random pitches, times or noise take them from an Rng with
 * a fixed seed.
 */
namespace Brawnix.SoundKit;

/// <summary>The game's clips, one method each; times in seconds, notes as MIDI numbers.</summary>
public static class Sounds
{
    /// <summary>
    /// Each Partial is a frequency ratio, a level and a decay scale. The 4.16 partial fades three
    /// times as fast as the fundamental, so the tone starts bright and ends nearly pure. Tone skips
    /// a partial at or above 0.45 of the sample rate.
    /// </summary>
    private static readonly Partial[] Bell = [new(1, 1), new(2, 0.4, 1.6), new(3, 0.15, 2.2), new(4.16, 0.08, 3)];
    private static readonly Partial[] Marimba = [new(1, 1), new(4, 0.22, 4), new(10, 0.035, 8)];
    /// <summary>
    /// With no decay scale given, these partials fade together, so the tone colour stays the same
    /// through a held note.
    /// </summary>
    private static readonly Partial[] Brass = [new(1, 1), new(2, 0.5), new(3, 0.33), new(4, 0.22), new(5, 0.14), new(6, 0.08)];
    private static readonly Partial[] Soft = [new(1, 1), new(2, 0.12), new(3, 0.11), new(5, 0.04)];
    private static readonly Partial[] Coin = [new(1, 1), new(2.76, 0.45, 1.5), new(5.4, 0.2, 2.5)];
    private static readonly Partial[] Bass = [new(1, 1), new(2, 0.35, 1.5), new(3, 0.1, 2)];

    /// <summary>A soft, rounded tap: a falling pop with a breath of noise.</summary>
    public static Track Click()
    {
        var t = new Track(0.09);
        var rng = new Rng(10001);
        // The pitch drops from 1500 to 720 Hz in the first 0.03 s; length plus release is 0.07 s,
        // inside the 0.09 s track.
        t.Tone(0, 1500, 0.05, 0.8, 0.016, [new(1, 1), new(2, 0.18, 2)], attack: 0.0008, release: 0.02, freqEnd: 720, sweepTime: 0.03);
        t.Tone(0.004, 2600, 0.02, 0.12, 0.008, [new(1, 1)], attack: 0.0005, release: 0.01);
        t.Noise(0, 0.012, 0.35, rng, 3500, 2500, 1.2, attack: 0.0004, decay: 0.003);
        return t;
    }

    /// <summary>One lift: a low punch, an upward "hup" and a short whoosh of air.</summary>
    public static Track Carry()
    {
        var t = new Track(0.28);
        var rng = new Rng(10002);
        t.Thump(0, 190, 55, 1.0, 0.07, 0.2);
        t.Tone(0.015, 300, 0.11, 0.32, 0.07, Soft, attack: 0.006, release: 0.05, freqEnd: 620, sweepTime: 0.09);
        t.Noise(0.005, 0.26, 0.4, rng, 450, 2400, 3.5, attack: 0.04, decay: 0.05);
        t.Noise(0, 0.01, 0.25, rng, 1800, 1800, 0.9, attack: 0.0005, decay: 0.003);
        return t;
    }

    /// <summary>A rising bell arpeggio with a sparkle on top.</summary>
    public static Track Upgrade()
    {
        var t = new Track(0.85);
        var rng = new Rng(10003);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The last note starts at 3 × 0.07 = 0.21 s and, with length 0.5 and release 0.08,
            // ends at 0.79 s, just within the 0.85 s track.
            var last = i == notes.Length - 1;
            t.Tone(i * 0.07, Dsp.Note(notes[i]), last ? 0.5 : 0.2, last ? 0.5 : 0.38, last ? 0.3 : 0.16, Bell, attack: 0.002, release: 0.08);
        }

        t.Noise(0, 0.45, 0.1, rng, 800, 5000, 1.5, attack: 0.18, decay: 0.06);
        for (var i = 0; i < 7; i++)
        {
            var at = 0.22 + (i * 0.055) + rng.Range(0, 0.02);
            t.Tone(at, rng.Range(3000, 4800), 0.05, 0.08 * (1 - (i / 9.0)), 0.04, [new(1, 1)], attack: 0.001, release: 0.03);
        }

        return t;
    }

    /// <summary>A cheerful fanfare: a pickup into a bright major chord with vibrato and a shimmer.</summary>
    public static Track Win()
    {
        var t = new Track(1.9);
        var rng = new Rng(10004);
        (double At, int Note, double Len)[] lead = [(0, 67, 0.09), (0.1, 72, 0.09), (0.2, 76, 0.09), (0.3, 79, 0.22), (0.54, 76, 0.1), (0.66, 84, 0.85)];
        foreach (var (at, note, len) in lead)
        {
            // Only the final 0.85 s note passes this test and gets the long fade and vibrato; a
            // vibratoDepth of 0 makes Tone skip vibrato for the rest.
            var held = len > 0.5;
            t.Tone(at, Dsp.Note(note), len, 0.34, held ? 0.9 : 0.25, Brass, attack: 0.012, release: held ? 0.25 : 0.05, sustain: 0.55,
                vibratoRate: held ? 5.5 : 0, vibratoDepth: held ? 0.006 : 0, vibratoDelay: 0.2);
            t.Tone(at, Dsp.Note(note + 12), Math.Min(len, 0.2), 0.1, 0.12, Bell, attack: 0.002, release: 0.05);
        }

        foreach (var note in new[] { 64, 67, 72 })
        {
            // Ends at 0.3 + 0.3 + 0.05 = 0.65 s, just before the same chord re-enters at 0.66 s.
            t.Tone(0.3, Dsp.Note(note), 0.3, 0.12, 0.4, Soft, attack: 0.02, release: 0.05, sustain: 0.6);
            t.Tone(0.66, Dsp.Note(note), 0.85, 0.13, 0.9, Soft, attack: 0.03, release: 0.3, sustain: 0.6);
        }

        t.Tone(0.3, Dsp.Note(48), 0.3, 0.3, 0.25, Bass, attack: 0.005, release: 0.05);
        t.Tone(0.66, Dsp.Note(48), 0.8, 0.35, 0.5, Bass, attack: 0.005, release: 0.3);
        t.Thump(0.3, 140, 50, 0.45, 0.08);
        t.Thump(0.66, 140, 50, 0.5, 0.08);
        t.Noise(0.66, 1.1, 0.09, rng, 6000, 9000, 0.8, attack: 0.005, decay: 0.3, highPass: true);
        for (var i = 0; i < 10; i++)
        {
            t.Tone(0.7 + (i * 0.08) + rng.Range(0, 0.03), Dsp.Note(84 + (new[] { 0, 4, 7, 12 })[i % 4]), 0.06, 0.06, 0.06, Bell, attack: 0.001, release: 0.04);
        }

        return t;
    }

    /// <summary>A gentle "aww": soft tones stepping down, the last one sagging with a slow wobble.</summary>
    public static Track Lose()
    {
        var t = new Track(1.75);
        (double At, int Note, double Len)[] steps = [(0, 67, 0.26), (0.3, 66, 0.26), (0.6, 65, 0.26), (0.9, 64, 0.6)];
        foreach (var (at, note, len) in steps)
        {
            var last = len > 0.5;
            // A freqEnd of 0 keeps the pitch steady. The last note slides to 96% over 0.8 s, which
            // is its 0.6 s length plus its 0.2 s release, so it sags until it is silent.
            t.Tone(at, Dsp.Note(note), len, 0.42, last ? 0.7 : 0.3, Soft, attack: 0.03, release: last ? 0.2 : 0.05, sustain: 0.5,
                freqEnd: last ? Dsp.Note(note) * 0.96 : 0, sweepTime: last ? 0.8 : 0,
                vibratoRate: last ? 4.5 : 0, vibratoDepth: last ? 0.012 : 0, vibratoDelay: 0.15);
            t.Tone(at, Dsp.Note(note - 12), len, 0.12, 0.5, Soft, attack: 0.04, release: 0.1, sustain: 0.5);
        }

        foreach (var note in new[] { 52, 55, 59 })
        {
            // These end at 0.9 + 0.6 + 0.25 = 1.75 s, exactly the track length, so a longer note
            // or release would be cut off.
            t.Tone(0.9, Dsp.Note(note), 0.6, 0.06, 0.8, Soft, attack: 0.08, release: 0.25, sustain: 0.5);
        }

        return t;
    }

    /// <summary>Selling: a cha-ching, then a shower of coins that thins out.</summary>
    public static Track Sell()
    {
        var t = new Track(0.95);
        var rng = new Rng(10006);
        t.Thump(0, 160, 70, 0.35, 0.04, 0.1);
        Ting(t, rng, 0, Dsp.Note(88), 0.5, 0.12);
        Ting(t, rng, 0.065, Dsp.Note(95), 0.55, 0.16);
        for (var i = 0; i < 20; i++)
        {
            // u rises from coin to coin, and squaring it bunches the early coins and spreads the
            // late ones: u = 0.5 lands at 0.255 s with level 0.252.
            var u = (i + rng.Unit()) / 20;
            var at = 0.1 + (0.62 * u * u);
            Ting(t, rng, at, rng.Range(2100, 4200), 0.36 * (1 - (0.6 * u)), rng.Range(0.05, 0.1));
        }

        return t;
    }

    private static void Ting(Track t, Rng rng, double at, double freq, double level, double decay)
    {
        // Length follows decay: after 2.5 time constants the fundamental is at about 8% of its
        // level, and the release takes it to zero.
        t.Tone(at, freq, decay * 2.5, level, decay, Coin, attack: 0.0008, release: 0.03);
        t.Noise(at, 0.006, level * 0.25, rng, 7000, 7000, 0.8, attack: 0.0003, decay: 0.0015, highPass: true);
    }

    /// <summary>The music bed: four bars of I–vi–IV–V at 120 beats a minute, bass, off-beat marimba chords, a bell tune and light drums; loops seamlessly.</summary>
    public static Track Music()
    {
        const double beat = 0.5;
        // Sixteen beats make 8 s. With loop on, sound past the end is added at the start: the last
        // bell note begins at 7.75 s and rings to 8.075 s, so its tail lands in the first 0.075 s.
        var t = new Track(16 * beat, loop: true);
        var rng = new Rng(1);
        // chords, roots and tune are indexed by bar, so each needs an entry for all four bars.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [36, 33, 29, 31];
        (double Beat, int Note, double Len)[][] tune =
        [
            [(0, 76, 0.5), (0.5, 79, 0.5), (1, 81, 0.5), (1.5, 79, 0.5), (2, 76, 1), (3, 74, 0.5), (3.5, 72, 0.5)],
            [(0, 72, 0.5), (0.5, 76, 0.5), (1, 81, 1), (2, 79, 0.5), (2.5, 76, 0.5), (3, 72, 1)],
            [(0, 81, 0.5), (0.5, 84, 0.5), (1, 81, 0.5), (1.5, 79, 0.5), (2, 77, 1), (3, 81, 0.5), (3.5, 79, 0.5)],
            [(0, 79, 0.5), (0.5, 81, 0.5), (1, 83, 0.5), (1.5, 86, 0.5), (2, 83, 1), (3, 79, 0.5), (3.5, 74, 0.5)],
        ];

        for (var bar = 0; bar < 4; bar++)
        {
            var b0 = bar * 4 * beat;
            // Pairs of beat within the bar and semitones above the root: bar 1 plays 33, 33, 40
            // and 45.
            foreach (var (bb, off) in new[] { (0.0, 0), (1.5, 0), (2.0, 7), (3.0, 12) })
            {
                t.Tone(b0 + (bb * beat), Dsp.Note(roots[bar] + off), 0.35, 0.42, 0.2, Bass, attack: 0.006, release: 0.06);
            }

            foreach (var off in new[] { 0.5, 1.5, 2.5, 3.5 })
            {
                foreach (var note in chords[bar])
                {
                    t.Tone(b0 + (off * beat), Dsp.Note(note + 12), 0.18, 0.09, 0.12, Marimba, attack: 0.002, release: 0.05);
                }
            }

            foreach (var (bb, note, len) in tune[bar])
            {
                t.Tone(b0 + (bb * beat), Dsp.Note(note), len * beat * 0.9, 0.16, 0.25, Bell, attack: 0.002, release: 0.1);
                t.Tone(b0 + (bb * beat) + 0.004, Dsp.Note(note) * 1.003, len * beat * 0.9, 0.05, 0.2, Marimba, attack: 0.002, release: 0.08);
            }

            for (var k = 0; k < 4; k++)
            {
                var at = b0 + (k * beat);
                if (k % 2 == 0)
                {
                    t.Thump(at, 120, 45, 0.55, 0.09);
                }
                else
                {
                    t.Noise(at, 0.15, 0.22, rng, 1900, 1500, 0.9, attack: 0.001, decay: 0.045);
                    t.Tone(at, 210, 0.05, 0.1, 0.03, [new(1, 1)], attack: 0.001, release: 0.02);
                }

                t.Noise(at, 0.05, 0.06, rng, 8000, 8000, 0.7, attack: 0.001, decay: 0.012, highPass: true);
                t.Noise(at + (beat / 2), 0.06, 0.1, rng, 8000, 8000, 0.7, attack: 0.001, decay: 0.018, highPass: true);
            }
        }

        return t;
    }
}
