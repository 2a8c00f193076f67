using System.Numerics;
using System.Text.Json.Nodes;
using Brawnix.Engine.Hosting;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Tests.core;

/// <summary>
/// The main screen in steady state, whole game on the headless host: once everything a session loads
/// once has been loaded, frames allocate nothing, left alone or tapped 8 times a second (a lift, its
/// bars, labels, markers, the save written twice a second and its journal).
/// </summary>
public sealed class MainScreenAllocationTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("brawnix-content-").FullName;

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void frames_on_the_main_screen_allocate_nothing_once_running(bool tapping)
    {
        using var host = new StartupHost(new HeadlessHostOptions { ContentDirectory = contentWithoutRemoteParameters() }).Boot();
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen");
        var full = StartupHost.Open<PanelGame>()!.nodeFullEvent!;
        var point = full.LocalToGlobal(new Vector2(full.Width / 2, full.Height / 2)) * host.Root.ContentScale;

        // Past what a session does once: the first banner, every journal copy, pools filled by the first lifts.
        play(host, point, tapping, 200 * 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        play(host, point, tapping, 3000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"3000 frames on the main screen allocated {allocated} bytes");
        Assert.NotNull(StartupHost.Open<PanelGame>());
    }

    // Two taps every 15 frames (8 a second at 60 fps), a press and a release each, or no input at all.
    private static void play(StartupHost host, Vector2 point, bool tapping, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (tapping && (i % 15 == 0 || i % 15 == 8))
            {
                host.TapAt(point);
                i++;
            }
            else
            {
                host.Game.Step();
            }
        }
    }

    // The remote-parameter service cannot be reached here, and its fetch is retried every 30 s through the
    // web layer, which allocates; a build with the service switched off stands for one that got its answer.
    private string contentWithoutRemoteParameters()
    {
        var source = Brawnix.Engine.Storage.DataPaths.DefaultContentDirectory();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var config = Path.Combine(content, "Resources", "cConfig.json");
        var json = JsonNode.Parse(File.ReadAllText(config))!.AsObject();
        json["s_common_close_cop"] = true;
        File.WriteAllText(config, json.ToJsonString());
        return content;
    }
}
