using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Brawnix.Engine.Storage;

public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// Writes beside the file, flushes to disk, then renames over it: an interrupted write never
    /// leaves half a file, only the old one or the new one. Creates the folder when missing.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        // The save is written twice a second while playing: a pooled buffer and no stream buffer keep it free of garbage.
        var bytes = ArrayPool<byte>.Shared.Rent(Utf8NoBom.GetMaxByteCount(text.Length));
        try
        {
            var count = Utf8NoBom.GetBytes(text, bytes);
            WriteAllBytes(path, bytes.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// <see cref="WriteAllText"/> for text already encoded. On Linux it goes straight to the system
    /// calls with the file names encoded once, so a steady stream of writes makes no garbage at all.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Native.usable)
        {
            Native.Write(path, bytes);
            return;
        }

        var temp = path + ".tmp";
        using (var stream = create(path, temp))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    // The folder is made only when it is missing, not looked up on every write.
    private static FileStream create(string path, string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        }
        catch (DirectoryNotFoundException)
        {
            makeFolder(path);
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        }
    }

    private static void makeFolder(string path) => Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);

    // The same steps as the stream path (create the temporary file, hold it exclusively, truncate it,
    // write, fsync, close, rename over the file), on names kept encoded between writes.
    private static unsafe partial class Native
    {
        private const int O_WRONLY = 0x1;
        private const int O_CREAT = 0x40;
        private const int O_CLOEXEC = 0x80000;
        private const int Mode0666 = 0x1B6;
        private const int LOCK_EX = 2;
        private const int LOCK_NB = 4;
        private const int EINTR = 4;
        private const int ENOENT = 2;
        private const int EPERM = 1;
        private const int EACCES = 13;
        private const int CachedNames = 8;

        // Linux on x64 and arm64 share these flag values; elsewhere the stream path is used.
        public static bool usable = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 && probe();

        private static readonly object Gate = new();
        private static readonly string?[] names = new string?[CachedNames];
        private static readonly byte[][] finalNames = new byte[CachedNames][];
        private static readonly byte[][] tempNames = new byte[CachedNames][];
        private static int nextSlot;

        public static void Write(string path, ReadOnlySpan<byte> bytes)
        {
            lock (Gate)
            {
                var slot = slotOf(path);
                fixed (byte* final = finalNames[slot])
                fixed (byte* temp = tempNames[slot])
                fixed (byte* data = bytes)
                {
                    var fd = open(temp, O_WRONLY | O_CREAT | O_CLOEXEC, Mode0666);
                    if (fd < 0 && Marshal.GetLastPInvokeError() == ENOENT)
                    {
                        makeFolder(path);
                        fd = open(temp, O_WRONLY | O_CREAT | O_CLOEXEC, Mode0666);
                    }

                    if (fd < 0)
                    {
                        throw failure("create", path + ".tmp");
                    }

                    try
                    {
                        // Cut to nothing only once it is ours: a temporary file someone holds is left alone.
                        if (flock(fd, LOCK_EX | LOCK_NB) != 0)
                        {
                            throw failure("lock", path + ".tmp");
                        }

                        if (ftruncate(fd, 0) != 0)
                        {
                            throw failure("truncate", path + ".tmp");
                        }

                        for (var done = 0; done < bytes.Length;)
                        {
                            var n = write(fd, data + done, bytes.Length - done);
                            if (n < 0)
                            {
                                if (Marshal.GetLastPInvokeError() == EINTR)
                                {
                                    continue;
                                }

                                throw failure("write", path + ".tmp");
                            }

                            done += (int)n;
                        }

                        if (fsync(fd) != 0)
                        {
                            throw failure("flush", path + ".tmp");
                        }
                    }
                    finally
                    {
                        // Never retried on Linux: the descriptor is released even when close reports an error.
                        _ = close(fd);
                    }

                    if (rename(temp, final) != 0)
                    {
                        throw failure("replace", path);
                    }
                }
            }
        }

        private static Exception failure(string step, string path)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = step + " " + path + ": " + Marshal.GetPInvokeErrorMessage(errno);
            return errno switch
            {
                ENOENT => new DirectoryNotFoundException(message),
                EPERM or EACCES => new UnauthorizedAccessException(message),
                _ => (Exception)new IOException(message),
            };
        }

        private static int slotOf(string path)
        {
            for (var i = 0; i < CachedNames; i++)
            {
                if (string.Equals(names[i], path, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            var slot = nextSlot;
            nextSlot = (nextSlot + 1) % CachedNames;
            finalNames[slot] = zeroTerminated(path);
            tempNames[slot] = zeroTerminated(path + ".tmp");
            names[slot] = path;
            return slot;
        }

        private static byte[] zeroTerminated(string text)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            return bytes;
        }

        // A C library without these entry points (or none found) leaves the stream path in use.
        private static bool probe()
        {
            try
            {
                return close(-1) == -1;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
        private static partial int open(byte* path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int flock(int fd, int operation);

        [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
        private static partial int ftruncate(int fd, long length);

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        private static partial nint write(int fd, byte* buffer, nint count);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        private static partial int close(int fd);

        [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
        private static partial int rename(byte* from, byte* to);
    }
}
