namespace Brawnix.Tests.Support;

/// <summary>A table of window cases; skipped, with the reason, where "xvfb-run" is not installed.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopRunner.XvfbRun == null)
        {
            Skip = "needs xvfb-run (Debian: apt-get install xvfb xauth) to open a window";
        }
    }
}
