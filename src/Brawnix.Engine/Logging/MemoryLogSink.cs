/*
 * Stores messages as they arrive, without the level prefix, and answers searches over them by
 * case-sensitive substring.
 */
namespace Brawnix.Engine.Logging;

/// <summary>Keeps every line in memory so tests can assert on exact log texts.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    /// <summary>
    /// A live view, not a copy: later writes show up in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogLevel level, string message) => entries.Add(new LogEntry(level, message));

    public bool Contains(string text) => entries.Exists(e => e.Message.Contains(text, StringComparison.Ordinal));

    public bool Contains(LogLevel level, string text) =>
        entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Counts matching entries, so a text occurring twice in one message counts once.
    /// </summary>
    public int Count(string text) => entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}
