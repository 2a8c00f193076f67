using System.Runtime.InteropServices;
using System.Text;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// Turns a crash inside window creation into a clear message and exit code 3. When the window
/// system refuses the connection after the display probe succeeded (it happens while a virtual
/// display is busy), the window library goes on with no display and dies with SIGSEGV, which no
/// exception can catch. While <see cref="Run"/> opens the window, a SIGSEGV/SIGBUS on that thread
/// prints the message and exits; a fault on any other thread goes to the handler that was there.
/// Linux x64 only (where the library crashes this way); elsewhere the action simply runs.
/// </summary>
internal static unsafe class WindowOpenGuard
{
    public const int ExitCode = 3;
    private const int SigBus = 7;
    private const int SigSegv = 11;
    private const int SaSigInfo = 0x4;

    private static delegate* unmanaged<int, SigAction*, SigAction*, int> sigaction;
    private static delegate* unmanaged<int, byte*, nint, nint> write;
    private static delegate* unmanaged<int, void> exitNow;
    private static delegate* unmanaged<int> gettid;
    private static SigAction previousSegv;
    private static SigAction previousBus;
    private static int guardedThread;
    private static byte* message;
    private static int messageLength;

    /// <summary>Runs <paramref name="open"/>; if it crashes, writes <paramref name="crashMessage"/> to standard error and exits with code 3.</summary>
    public static void Run(Action open, string crashMessage)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !Bind())
        {
            open();
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(crashMessage + "\n");
        message = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(message, bytes.Length));
        messageLength = bytes.Length;
        guardedThread = gettid();

        SigAction action = default;
        action.Handler = (nint)(delegate* unmanaged<int, nint, nint, void>)&OnFault;
        // On the thread's own stack: managed code cannot run on the runtime's small alternate signal stack.
        action.Flags = SaSigInfo;
        SigAction oldSegv, oldBus;
        var installed = sigaction(SigSegv, &action, &oldSegv) == 0;
        installed &= sigaction(SigBus, &action, &oldBus) == 0;
        previousSegv = oldSegv;
        previousBus = oldBus;
        try
        {
            open();
        }
        finally
        {
            if (installed)
            {
                SigAction restoreSegv = previousSegv, restoreBus = previousBus;
                _ = sigaction(SigSegv, &restoreSegv, null);
                _ = sigaction(SigBus, &restoreBus, null);
            }

            guardedThread = 0;
            NativeMemory.Free(message);
            message = null;
        }
    }

    private static bool Bind()
    {
        if (sigaction != null)
        {
            return true;
        }

        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "sigaction", out var sa)
            || !NativeLibrary.TryGetExport(libc, "write", out var wr)
            || !NativeLibrary.TryGetExport(libc, "_exit", out var ex)
            || !NativeLibrary.TryGetExport(libc, "gettid", out var tid))
        {
            return false;
        }

        write = (delegate* unmanaged<int, byte*, nint, nint>)wr;
        exitNow = (delegate* unmanaged<int, void>)ex;
        gettid = (delegate* unmanaged<int>)tid;
        sigaction = (delegate* unmanaged<int, SigAction*, SigAction*, int>)sa;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnFault(int signal, nint info, nint context)
    {
        if (guardedThread != 0 && gettid() == guardedThread)
        {
            _ = write(2, message, messageLength);
            exitNow(ExitCode);
        }

        // Not ours: put the previous handler back; the faulting instruction runs again and reaches it.
        var previous = signal == SigBus ? previousBus : previousSegv;
        _ = sigaction(signal, &previous, null);
    }

    /// <summary>glibc's struct sigaction on x86-64.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SigAction
    {
        public nint Handler;
        public fixed ulong Mask[16];
        public int Flags;
        public nint Restorer;
    }
}
