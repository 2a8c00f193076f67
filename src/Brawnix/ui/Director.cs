using Brawnix.core;
using Brawnix.Engine.Logging;

namespace Brawnix.ui;

/// <summary>
/// Scene and panel director. Only the calls the progression manager makes exist so far; the layer
/// stacks and panel loading arrive with the director itself, until then no panel opens.
/// </summary>
public static class Director
{
    /// <summary>True when the UI layer holds more than one panel; no panel is ever open yet.</summary>
    public static bool isOtherUiDialogShow() => false;

    public static void openPanel<T>(object? context, SuccessCallback? callback = null)
        where T : class
    {
        Log.Warning("Director.openPanel " + typeof(T).Name + ": 界面系统尚未接入");
        callback?.Invoke(false);
    }

    /// <summary>Shows the wait panel for <paramref name="key"/>; there is no wait panel yet.</summary>
    public static void showWait(string key)
    {
    }

    /// <summary>Takes the wait of <paramref name="key"/> away again.</summary>
    public static void hideWait(string key)
    {
    }

    public static void openPanelByWait<T>(object? context, SuccessCallback? callback = null)
        where T : class => openPanel<T>(context, callback);
}
