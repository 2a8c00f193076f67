/*
 * Opens the file once, in the constructor, and writes each message as one line formatted by
 * Logger.Format. A null writer means the sink is off: a failed open, a failed write or Dispose
 * leads there, and Write then does nothing.
 */
namespace Brawnix.Engine.Logging;

/// <summary>Appends to a log file; a file that cannot be opened turns the sink off instead of failing the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Shared access lets others open the log while it is being written; flushing per line
            // keeps earlier lines if the process dies.
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} unavailable: {e.Message}");
            writer = null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        try
        {
            writer?.WriteLine(Logger.Format(level, message));
        }
        catch (IOException)
        {
            // One failed write turns the sink off for good, since nothing reopens the file.
            writer = null;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
