using System.Threading;
using QXSDK.Reflecter;

namespace Brawnix.data;

/// <summary>
/// Writes the save record's bytes on a thread of its own, one write at a time, so the file work of a
/// timed save (opening, writing, syncing to disk, renaming) never holds up a frame. The bytes are
/// copied into a buffer kept between writes; the result is read back on the main thread.
/// </summary>
internal sealed class RecordWriter : IDisposable
{
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim idle = new(true);
    private readonly Thread thread;
    private byte[] buffer = new byte[16 * 1024];
    private int length;
    private string file = "";
    private volatile bool stopping;

    // 0: nothing to report, 1: written, 2: not written.
    private volatile int result;

    public RecordWriter()
    {
        thread = new Thread(run) { IsBackground = true, Name = "save record" };
        thread.Start();
    }

    /// <summary>A write is under way.</summary>
    public bool busy => !idle.IsSet;

    /// <summary>The bytes of the last write (valid while no write is under way).</summary>
    public ReadOnlySpan<byte> lastBytes => buffer.AsSpan(0, length);

    /// <summary>Starts writing <paramref name="bytes"/> to <paramref name="name"/> (not while <see cref="busy"/>).</summary>
    public void begin(string name, ReadOnlySpan<byte> bytes)
    {
        if (busy)
        {
            throw new InvalidOperationException("a save write is under way");
        }

        if (buffer.Length < bytes.Length)
        {
            buffer = new byte[Math.Max(bytes.Length, buffer.Length * 2)];
        }

        bytes.CopyTo(buffer);
        length = bytes.Length;
        file = name;
        result = 0;
        idle.Reset();
        start.Release();
    }

    /// <summary>The outcome of the last write once it is done (and forgets it): true written, false not, none while under way or reported.</summary>
    public bool? takeResult()
    {
        if (busy)
        {
            return null;
        }

        var r = result;
        result = 0;
        return r == 0 ? null : r == 1;
    }

    /// <summary>Blocks until no write is under way (a flush before the game pauses or ends).</summary>
    public void waitIdle() => idle.Wait();

    public void Dispose()
    {
        stopping = true;
        start.Release();
        if (thread.Join(TimeSpan.FromSeconds(5)))
        {
            start.Dispose();
            idle.Dispose();
        }
    }

    private void run()
    {
        while (true)
        {
            start.Wait();
            if (stopping)
            {
                idle.Set();
                return;
            }

            bool written;
            try
            {
                written = QXSdkMiddleware.tryWriteFileBytes(file, buffer.AsSpan(0, length));
            }
            catch (Exception e)
            {
                Brawnix.Engine.Logging.Log.Error("FileRecord: 存档写入出错 " + e.Message);
                written = false;
            }

            result = written ? 1 : 2;
            idle.Set();
        }
    }
}
