/*
 * Checks the command-line rules for autoplay and headless runs. The refusal table and the full
 * headless run start the desktop executable through DesktopRunner without a display and judge its
 * exit code, its output and the files in a temporary folder. The save-folder test stays in this
 * process and calls EngineOptions.Parse and then Autoplay.Prepare, which settles the speed and the
 * data folder.
 */
using Brawnix.Desktop;
using Brawnix.Engine.Settings;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Desktop;

public sealed class AutoplayOptionsTests
{
    /// <summary>
    /// Each row pairs arguments with a fragment of the expected message. The speed rows cover a
    /// value just below the range 1..100 and one that is no number.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--speed", "10"], "--speed works with --autoplay only" },
        { ["--autoplay", "--speed", "0"], "--speed: '0' is not a speed (1..100)" },
        { ["--autoplay", "--speed", "fast"], "--speed: 'fast' is not a speed (1..100)" },
        { ["--headless", "--frames", "1", "--screenshot", "out.png"], "--screenshot needs the window" },
        { ["--headless"], "--headless runs with --frames N or --autoplay" },
        { ["--frames", "1", "--progress", "p.txt"], "--progress works with --headless only" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void wrong_autoplay_and_headless_options_are_refused_before_anything_starts(string[] args, string message)
    {
        using var dir = new TempContent();
        // The temporary data folder is added to each row, so a game that did start would leave its
        // "game" folder where the last assertion looks.
        var result = DesktopRunner.Run(args.Append("--data-dir").Append(dir.Directory), underXvfb: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(dir.Directory, "game")), "the game started");
    }

    [Fact]
    public void the_bot_plays_on_its_own_save_unless_a_data_folder_is_named()
    {
        var own = EngineOptions.Parse(["--autoplay"], _ => null);
        // Without --speed the returned speed is 1. Prepare also changes the options it is given,
        // so DataDirectory is read only after the call.
        Assert.Equal(1, Autoplay.Prepare(own, out var bot));
        Assert.NotNull(bot);
        Assert.Equal("autoplay", Path.GetFileName(own.DataDirectory));

        var named = EngineOptions.Parse(["--autoplay", "--speed", "10", "--data-dir", "somewhere"], _ => null);
        Assert.Equal(10, Autoplay.Prepare(named, out _));
        Assert.Equal("somewhere", named.DataDirectory);
    }

    [Fact]
    public void headless_autoplay_runs_its_frames_at_speed_and_saves_without_a_display()
    {
        using var dir = new TempContent();
        var progress = Path.Combine(dir.Directory, "progress.txt");
        var result = DesktopRunner.Run(["--headless", "--autoplay", "--speed", "10", "--frames", "300", "--data-dir", dir.Directory, "--progress", progress], TimeSpan.FromMinutes(2), underXvfb: false);

        Assert.Equal(0, result.ExitCode);
        // 300 frames at speed 10 make 3000 engine frames, and at 60 a second that is 50.0 s.
        Assert.Contains("headless: 3000 engine frames (50.0 s of game time)", result.Output, StringComparison.Ordinal);
        var record = Path.Combine(dir.Directory, "game", "record_title07");
        Assert.True(File.Exists(record), result.Output);

        // One line a frame; after the clean shutdown the save holds the change count the last frame reached.
        var lines = File.ReadAllLines(progress);
        Assert.Equal(3000, lines.Length);
        // Fields are separated by a space: the first is the game time in seconds, the second the
        // count compared with "__age__" below.
        Assert.Equal("50.0000", lines[^1].Split(' ')[0]);
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(record)).RootElement.GetProperty("__age__").GetString();
        Assert.Equal(lines[^1].Split(' ')[1], saved);
    }
}
