/*
 * Covers the desktop settings file and the M key that changes its mute flag. The table test writes
 * a file, loads it, saves the result and loads it again. The key tests run a GameHost on the same
 * folder and install DesktopKeys, then compare the class-wide mgrSound.muted with the expected
 * state, and after the toggles with what a fresh Load reads from disk.
 */
using Brawnix.Desktop;
using Brawnix.Engine.Input;
using Brawnix.Engine.UI;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so every case gets its own folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brawnix-settings-" + Guid.NewGuid().ToString("N"));

    public DesktopSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A null text means no file at all. Width and height stand or fall together: a width of 50
    /// also drops the good height of 640, while mute in the same file is kept. 99999999999 does not
    /// fit an int.
    /// </summary>
    public static TheoryData<string?, int?, int?, bool, bool> Files => new()
    {
        { null, null, null, false, false },
        { """{"windowWidth":480,"windowHeight":640,"fullscreen":true,"mute":true}""", 480, 640, true, true },
        { "not json", null, null, false, false },
        { "[1,2]", null, null, false, false },
        { "", null, null, false, false },
        { """{"windowWidth":50,"windowHeight":640,"mute":true}""", null, null, false, true },
        { """{"windowWidth":480.5,"windowHeight":640}""", null, null, false, false },
        { """{"windowWidth":"480","windowHeight":640,"fullscreen":"yes","mute":1}""", null, null, false, false },
        { """{"windowWidth":99999999999,"windowHeight":640}""", null, null, false, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void a_missing_damaged_or_odd_file_falls_back_field_by_field(string? text, int? width, int? height, bool fullscreen, bool mute)
    {
        if (text != null)
        {
            File.WriteAllText(DesktopSettings.PathIn(dir), text);
        }

        var s = DesktopSettings.Load(dir);
        Assert.Equal((width, height, fullscreen, mute), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.Mute));

        // Saving what was loaded must give the same values again, missing sizes included, and
        // leave no ".tmp" file behind.
        s.Save(dir);
        var again = DesktopSettings.Load(dir);
        Assert.Equal((width, height, fullscreen, mute), (again.WindowWidth, again.WindowHeight, again.Fullscreen, again.Mute));
        Assert.False(File.Exists(DesktopSettings.PathIn(dir) + ".tmp"));
    }

    [Fact]
    public void m_mutes_and_unmutes_and_the_choice_is_saved_unless_a_text_field_has_focus()
    {
        using var game = new GameHost(new Brawnix.Engine.Hosting.HeadlessHostOptions { DataDirectory = dir });
        var root = GRoot.Install(game.Runtime);
        DesktopKeys.Install(game.Runtime, DesktopSettings.Load(dir));
        var pressM = false;
        // Feeds the key state in before each frame, so the test only has to change pressM and
        // step.
        game.Host.BeforeFrame += runtime => runtime.Input.SetKey(Key.M, pressM);

        // A tap takes two frames, down and up; without the release the next tap would look like a
        // key still held.
        void Tap()
        {
            pressM = true;
            game.Step();
            pressM = false;
            game.Step();
        }

        Tap();
        Assert.True(mgrSound.muted);
        Assert.True(DesktopSettings.Load(dir).Mute);

        // Held down over several frames it toggles once.
        pressM = true;
        // Sound is muted at this point. A toggle on each of the 10 held frames would end muted
        // again, so the unmuted result below shows that it flipped once.
        game.StepFrames(10);
        pressM = false;
        game.Step();
        Assert.False(mgrSound.muted);
        Assert.False(DesktopSettings.Load(dir).Mute);

        var input = new GTextInput();
        root.AddChild(input);
        root.SetFocus(input);
        // With the text field focused the tap must change nothing, so the sound stays unmuted as
        // the previous step left it.
        Tap();
        Assert.False(mgrSound.muted);
    }

    [Fact]
    public void a_mute_saved_last_time_is_in_force_from_the_start()
    {
        new DesktopSettings { Mute = true }.Save(dir);
        using var game = new GameHost(new Brawnix.Engine.Hosting.HeadlessHostOptions { DataDirectory = dir });
        // No frame is stepped before the check: Install itself has to apply the saved mute.
        DesktopKeys.Install(game.Runtime, DesktopSettings.Load(dir));
        Assert.True(mgrSound.muted);
    }
}
