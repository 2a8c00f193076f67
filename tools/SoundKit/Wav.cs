/*
 * Builds a WAV file in memory: a 44-byte header, then the samples; BinaryWriter writes numbers
 * little-endian, as RIFF requires.
 */
namespace Brawnix.SoundKit;

/// <summary>Mono 16-bit PCM WAV files.</summary>
public static class Wav
{
    public static byte[] Write(short[] samples, int rate = Dsp.Rate)
    {
        using var ms = new MemoryStream(44 + (samples.Length * 2));
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Size of what follows this field: 36 more header bytes plus two per sample, so 100
        // samples give 236.
        w.Write(36 + (samples.Length * 2));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            w.Write(s);
        }

        w.Flush();
        return ms.ToArray();
    }
}
