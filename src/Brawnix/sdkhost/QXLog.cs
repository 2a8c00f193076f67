using Brawnix.core;
using Brawnix.Engine.Logging;

namespace Brawnix.sdkhost;

/// <summary>SDK log lines: "QXSDK/" + tag + ": " + message, written only once the SDK has turned logging on.</summary>
public static class QXLog
{
    public static bool isOpen;

    static QXLog() => GameStatics.Register(() => isOpen = false);

    public static string format(string tag, string msg) => "QXSDK/" + tag + ": " + msg;

    /// <summary>The start of a stored text for a log line: a damaged value may be megabytes long.</summary>
    public static string excerpt(string? text, int max = 200) =>
        text == null || text.Length <= max ? text ?? "" : text[..max] + "… (" + text.Length + " characters)";

    public static void log(string tag, string msg)
    {
        if (isOpen)
        {
            Log.Info(format(tag, msg));
        }
    }

    public static void warning(string tag, string msg)
    {
        if (isOpen)
        {
            Log.Warning(format(tag, msg));
        }
    }

    public static void error(string tag, string msg)
    {
        if (isOpen)
        {
            Log.Error(format(tag, msg));
        }
    }
}
