using System.Text.Json;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.Window;

/// <summary>The window's own figures: once running, a preview's frames allocate nothing (no garbage, no collections).</summary>
public class FrameBudgetTests
{
    public static TheoryData<string[]> Previews => new()
    {
        { ["--preview-ui", "ui://Example/Panel"] },
        { ["--preview-prefab", "Assets/Game/res/prefab/avatar/avatar01.prefab"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Previews))]
    public void frames_allocate_nothing_once_running(string[] preview)
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-budget-").FullName;
        try
        {
            var statsFile = Path.Combine(dir, "stats.json");
            var result = DesktopRunner.Run([.. preview, "--frames", "400", "--frame-stats", statsFile, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(statsFile));
            var stats = doc.RootElement;
            // Start-up (the loading frames, up to the subject's first) is apart; every later frame counts.
            var startup = stats.GetProperty("startup").GetProperty("frames").GetInt64();
            Assert.InRange(startup, 1, 3);
            Assert.Equal(400 - startup, stats.GetProperty("frames").GetInt64());

            // The pop-in and the first round of animations may fill caches once; the second half allocates nothing.
            var last = stats.GetProperty("lastFrameThatAllocated").GetInt64();
            Assert.True(last < 200, $"frame {last} allocated: {stats}");
            Assert.Equal(0, stats.GetProperty("gcCollections").GetProperty("gen0").GetInt32());
            Assert.True(stats.GetProperty("cpuMs").TryGetProperty("update", out _), stats.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
