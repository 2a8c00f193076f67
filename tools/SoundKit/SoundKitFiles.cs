namespace Brawnix.SoundKit;

/// <summary>Every clip the game's sound table names, by file name, with its peak level and drive.</summary>
public static class SoundKitFiles
{
    public const string Folder = "Assets/Game/sound/";

    public static IReadOnlyList<(string FileName, Func<Track> Make, double Peak, double Drive)> Clips { get; } =
    [
        ("bgm_main.wav", Sounds.Music, 0.5, 0),
        ("click.wav", Sounds.Click, 0.6, 0),
        ("carry.wav", Sounds.Carry, 0.7, 1.6),
        ("upgrade.wav", Sounds.Upgrade, 0.8, 0),
        ("win.wav", Sounds.Win, 0.85, 0.8),
        ("lose.wav", Sounds.Lose, 0.75, 0),
        ("sell.wav", Sounds.Sell, 0.8, 0),
    ];

    /// <summary>Content key and WAV bytes of every clip.</summary>
    public static IReadOnlyList<(string Key, byte[] Bytes)> All() =>
        Clips.Select(c => (Folder + c.FileName, Wav.Write(c.Make().Render(c.Peak, c.Drive)))).ToList();
}
