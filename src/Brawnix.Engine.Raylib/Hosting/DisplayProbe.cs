/*
 * Runs cheap checks first (platform, then environment variables) and only then a trial connection
 * through libX11; the first check that fails sets the reason and ends the probe.
 */
using System.Runtime.InteropServices;

namespace Brawnix.Engine.Raylib.Hosting;

/// <summary>
/// Asks the window system for a display before raylib does: raylib crashes the process (no
/// catchable error) when it finds none.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>
    /// On true the reason stays empty; on false it holds one message saying what is missing.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // Must precede the plain DISPLAY check, which would also catch this case but with a less
        // specific message. With both variables set, neither check stops the probe.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "only a Wayland display was found; Brawnix needs X11 (XWayland): set DISPLAY";
            return false;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no display: DISPLAY is not set (on a machine without a screen, run it under xvfb-run)";
            return false;
        }

        try
        {
            // A null name makes Xlib read DISPLAY itself, so this tries the very display checked
            // above.
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot open the display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is not installed (Debian: apt-get install libx11-6)";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "libX11 is unusable";
            return false;
        }
    }

    /// <summary>
    /// The library is resolved when first called, so its absence surfaces inside the try block
    /// above.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
