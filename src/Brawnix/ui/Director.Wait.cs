/*
 * Tracks pending reasons in the waitRouters set and keeps one PanelWait open until the last is
 * removed; repeating a reason does not count twice, so one hideWait clears it.
 */
using Brawnix.ui.load;

namespace Brawnix.ui;

/// <summary>The wait indicator: up while any named reason is pending.</summary>
public static partial class Director
{
    public static void showWait(string router)
    {
        if (!waitRouters.Add(router))
        {
            return;
        }

        openPanelWithSingleton<PanelWait>(null, null);
    }

    public static void hideWait(string router)
    {
        if (!waitRouters.Remove(router))
        {
            return;
        }

        if (waitRouters.Count == 0 && findPanel<PanelWait>(-1) is { } wait)
        {
            wait.close(false);
        }
    }
}
