/*
 * Hands each message to the registered sinks in the order they were added, on the caller's thread.
 * One lock covers both the list and the writing, so a slow sink holds up other threads that log.
 */
namespace Brawnix.Engine.Logging;

public sealed class Logger
{
    private readonly List<ILogSink> sinks = [];

    // Content parsed on the thread pool can warn too: sinks see one message at a time.
    private readonly Lock gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            // An exception from a sink reaches the caller and skips the sinks after it.
            for (var i = 0; i < sinks.Count; i++)
            {
                sinks[i].Write(level, message);
            }
        }
    }

    /// <summary>
    /// Shared prefix for sinks that write text; any level other than Warning or Error gets "[info]
    /// ".
    /// </summary>
    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warn] " + message,
        LogLevel.Error => "[error] " + message,
        _ => "[info] " + message,
    };
}
