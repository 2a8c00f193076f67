using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Logging;

/// <summary>
/// The engine's log, reached from anywhere. Lines go to the logger of the running engine; with no
/// engine running they go to the console.
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    public static Logger Current => EngineRuntime.Current?.Logger ?? Fallback;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
