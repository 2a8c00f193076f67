using BenchmarkDotNet.Attributes;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.main;

namespace Brawnix.Benchmarks.Ui;

/// <summary>
/// Panels in steady state and opening a panel whose package is loaded. Goals: 0 bytes per frame with
/// three panels open and a toast animating; a loaded panel shown within two frames of openPanel.
/// </summary>
[MemoryDiagnoser]
public class PanelBenchmarks
{
    private PanelState state = null!;
    private readonly DrawListBuilder drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        state = new PanelState();
        state.Open();
        for (var i = 0; i < 600; i++)
        {
            Frame_ThreePanelsAndAnimatingToast();
        }

        Console.WriteLine($"// a loaded panel is shown {OpenLoadedPanel_ShownBeforeNextFrame()} frame(s) after openPanel");
    }

    [GlobalCleanup]
    public void Cleanup() => state.Dispose();

    /// <summary>One frame: the engine step (input, timers, tweens) and the UI draw list the window would draw.</summary>
    [Benchmark]
    public int Frame_ThreePanelsAndAnimatingToast()
    {
        state.BeforeFrame();
        state.Host!.Step();
        drawList.Build(state.Root);
        return drawList.Count;
    }

    /// <summary>openPanel of a loaded package, checked to be shown before the next frame, then closed; the next frame runs (it drops the closed panel's timers).</summary>
    [Benchmark]
    public int OpenLoadedPanel_ShownBeforeNextFrame()
    {
        var frames = 0;
        var panel = Director.openPanel<PanelDialog>(new DialogContext { desc = "x" }, null);
        while (!(panel.isLoaded && panel.OnStage))
        {
            state.Host!.Step();
            if (++frames > 2)
            {
                throw new InvalidOperationException("a loaded panel took more than two frames to show");
            }
        }

        panel.close(true);
        state.Host!.Step();
        return frames;
    }
}

