using System.Globalization;
using System.Text;
using Brawnix.data;
using Brawnix.Engine.Runtime;

namespace Brawnix.Desktop;

/// <summary>
/// --progress FILE (with --headless): after every engine frame, one line "SECONDS AGE" (engine time,
/// the save record's change counter) goes straight to the file, unbuffered, so a process killed at
/// any moment leaves what it had reached on disk. A crash campaign compares it with the counter in
/// the save the next start reads: the time since the first change that did not reach the save is
/// the play lost.
/// </summary>
public sealed class ProgressMarker : IDisposable
{
    public const string Option = "--progress";

    private readonly FileStream file;
    private readonly byte[] line = new byte[48];
    private long frames;

    public ProgressMarker(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public static string Line(long frames, double delta, long age) =>
        string.Create(CultureInfo.InvariantCulture, $"{frames * delta:0.0000} {age}\n");

    public void AfterStep(EngineRuntime runtime, double delta)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        frames++;
        var count = Encoding.ASCII.GetBytes(Line(frames, delta, FileRecord.currentAge), line);
        file.Write(line, 0, count);
    }

    public void Dispose() => file.Dispose();
}
