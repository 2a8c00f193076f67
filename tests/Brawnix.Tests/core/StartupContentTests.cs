/*
 * Runs each generator script with python3 and --check from the repository root and needs exit code
 * 0, so committed output that differs from its generator fails here.
 */
using System.Diagnostics;

namespace Brawnix.Tests.core;

public sealed class StartupContentTests
{
    [Theory]
    [InlineData("tools/ui/make_game_ui.py")]
    [InlineData("tools/ui/make_channel_ui.py")]
    [InlineData("tools/ui/make_item_icons.py")]
    [InlineData("tools/ui/make_screens.py")]
    [InlineData("tools/scenes/make_scenes.py")]
    public void the_committed_packages_and_scenes_are_what_their_generators_write(string tool)
    {
        var root = AppContext.BaseDirectory;
        // Climbs until the solution file is found; above the root GetDirectoryName gives null,
        // which ends the search.
        while (!File.Exists(Path.Combine(root, "Brawnix.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
        }

        using var python = Process.Start(new ProcessStartInfo("python3", [tool, "--check"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
        })!;
        // Reads before waiting, because a child blocked on a full pipe would not exit.
        var said = python.StandardOutput.ReadToEnd();
        python.WaitForExit();
        Assert.True(python.ExitCode == 0, "run python3 " + tool + " again: " + said);
    }
}
