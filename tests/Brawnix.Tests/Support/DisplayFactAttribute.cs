namespace Brawnix.Tests.Support;

/// <summary>
/// A test that needs a real window. It runs on the shared Xvfb screen when Xvfb is installed and is
/// reported as skipped, with the reason, when it is not (CI installs it, so there it always runs).
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopRunner.XvfbRun == null)
        {
            Skip = "needs Xvfb (Debian: apt-get install xvfb) to open a window";
        }
    }
}
