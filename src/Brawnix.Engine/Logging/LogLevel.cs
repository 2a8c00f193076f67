/*
 * Grades log lines by rising severity; Info is 0, the default.
 */
namespace Brawnix.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
