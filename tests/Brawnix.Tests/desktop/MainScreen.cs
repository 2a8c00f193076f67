using Brawnix.core;
using Brawnix.Tests.core;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Tests.desktop;

internal static class MainScreen
{
    /// <summary>A fresh player through the loading screen onto the main screen with its stage.</summary>
    public static PanelGame Reach(StartupHost host)
    {
        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Tap(StartupHost.Open<PanelLoading>()!.buttonStartGame);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen with its stage");
        host.Game.RunFor(1);
        return StartupHost.Open<PanelGame>()!;
    }
}
