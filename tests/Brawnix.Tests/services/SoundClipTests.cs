/*
 * Checks the sound files in the repository's content folder against the generator's output, the
 * game's sound table and the limits set for length, format and loudness. FindRoot locates the
 * repository once for the class and the paths are built from it, so the tests read the source tree
 * and not a copy beside the test binary. The byte comparison covers what SoundKitFiles.All yields,
 * while the theory measures the clips listed in Clips.
 */
using Brawnix.SoundKit;

namespace Brawnix.Tests.services;

/// <summary>The committed clips: one per sound table row, in the small format, and exactly what the generator writes.</summary>
public class SoundClipTests
{
    private static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the test binary's folder until a folder holds Brawnix.slnx, so the binary has to
    /// lie somewhere inside the repository.
    /// </summary>
    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
        {
            dir = dir.Parent!;
        }

        return dir.FullName;
    }

    private static string ClipPath(string fileName) => Path.Combine(Root, "content", SoundKitFiles.Folder, fileName);

    [Fact]
    public void the_committed_clips_are_what_the_generator_writes()
    {
        // A missing file counts as stale, and File.Exists comes first so that ReadAllBytes isn't
        // called on it. Keys are paths relative to content, gathered so that one failure names
        // them all.
        var stale = SoundKitFiles.All()
            .Where(f => !File.Exists(Path.Combine(Root, "content", f.Key)) || !File.ReadAllBytes(Path.Combine(Root, "content", f.Key)).AsSpan().SequenceEqual(f.Bytes))
            .Select(f => f.Key)
            .ToList();
        Assert.True(stale.Count == 0, "regenerate with: dotnet run --project tools/SoundKit\n" + string.Join("\n", stale));
    }

    [Fact]
    public void every_sound_table_row_has_a_generated_clip()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "content/Assets/Game/cfg/allCfgDb.json")));
        var names = json.RootElement.GetProperty("sound_db").EnumerateObject().Select(r => r.Value.GetProperty("fileName").GetString()!).ToList();
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.Contains(SoundKitFiles.Clips, c => c.FileName == n));
    }

    public static TheoryData<string, double, double, bool> Clips => new()
    {
        // file, shortest and longest length in seconds, loops
        { "click.wav", 0.03, 0.15, false },
        { "carry.wav", 0.1, 0.4, false },
        { "sell.wav", 0.4, 1.2, false },
        { "upgrade.wav", 0.3, 1.2, false },
        { "win.wav", 1, 2.5, false },
        { "lose.wav", 1, 2.5, false },
        { "bgm_main.wav", 4, 12, true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void a_clip_is_short_mono_22khz_16_bit_audible_and_unclipped(string fileName, double minSeconds, double maxSeconds, bool loops)
    {
        var bytes = File.ReadAllBytes(ClipPath(fileName));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // These offsets hold when the fmt chunk comes right after WAVE and the data chunk right
        // after fmt. Offset 20 is the format tag (1 is PCM), 22 the channels, 24 the sample rate,
        // 34 the bits per sample and 40 the data size in bytes.
        Assert.Equal((short)1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal((short)1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(bytes, 34));
        // Two bytes make a sample, so 44100 bytes of data are 22050 samples, or one second.
        var samples = new short[BitConverter.ToInt32(bytes, 40) / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        Assert.InRange(samples.Length / 22050.0, minSeconds, maxSeconds);

        // The window's audio backend decodes it as it is.
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib_cs.Raylib.IsWaveValid(wave));
            Assert.Equal((22050u, 1u, (uint)samples.Length), (wave.SampleRate, wave.Channels, wave.SampleCount));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }

        // Widened to int first, because Math.Abs throws for the lowest short. A sample of 16384
        // gives a peak of 0.5.
        var peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
        var rms = Math.Sqrt(samples.Average(s => (double)s * s)) / 32768.0;
        Assert.InRange(peak, 0.3, 0.95);
        Assert.InRange(rms, 0.03, 0.5);
        if (loops)
        {
            // The loop joins without a jump: the last sample leads smoothly into the first.
            Assert.InRange(Math.Abs(samples[^1] - samples[0]) / 32768.0, 0, 0.05);
        }
        else
        {
            // A clip that plays once has to begin and end near silence, or its edges would be
            // heard as clicks.
            Assert.InRange(Math.Abs((int)samples[0]) + Math.Abs((int)samples[^1]), 0, 64);
        }
    }
}
