using System.Globalization;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// One start of the whole game on the headless host, in a process of its own, up to an interactive
/// main screen (the lift area tappable, the stage up), then exit. Timed from outside:
/// /usr/bin/time -v dotnet bench/Brawnix.Benchmarks/bin/Release/net10.0/Brawnix.Benchmarks.dll cold-start DIR
/// An empty DIR is a new player (the gender choice is answered, as a player would); a DIR that holds a
/// save is a returning one.
/// </summary>
public static class ColdStart
{
    public static int Run(string dataDirectory)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = MainScreenFrameBenchmarks.FindContent(), DataDirectory = dataDirectory });
        var root = GRoot.Install(host.Runtime);
        root.SetContentScale(GConst.designWidth, GConst.designHeight);
        BrawnixGame.Boot(host.Runtime);
        var answered = false;
        var ready = host.RunUntil(
            () =>
            {
                if (!answered && Director.findPanel<PanelLoading>()?.buttonStartGame is { Visible: true } start && root.IsTappable(start))
                {
                    root.Tap(start);
                    answered = true;
                }

                return Director.findPanel<PanelGame>() is { stageObject: not null, nodeFullEvent: { } area } && root.IsTappable(area);
            },
            60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(ready ? "main screen interactive" : "NOT READY")} after {host.Frame} frames ({host.Frame / 60.0:0.00} s of engine time){(answered ? ", a new player" : ", a returning player")}"));
        host.Runtime.Shutdown();
        host.Dispose();
        return ready ? 0 : 1;
    }
}
