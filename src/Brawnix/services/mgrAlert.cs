using Brawnix.core;
using Brawnix.Engine.Logging;

namespace Brawnix.services;

/// <summary>Short player-facing messages: a toast is the "UI_SHOW_TIP" event, which the tip view shows.</summary>
public static class mgrAlert
{
    public static void alertText(string? text)
    {
        Log.Info("tip: " + text);
        QXEventDispatcher.DispatchEventImm(EventName.UI_SHOW_TIP, text ?? "");
    }

    /// <summary>A yes/no question; the dialog panel arrives with the director, until then nothing is asked.</summary>
    public static void alertDialog(string desc, EmptyCallback? onYes, EmptyCallback? onNo) =>
        Log.Warning("mgrAlert.alertDialog " + desc + ": 界面系统尚未接入");
}
