namespace Brawnix.Tests.Support;

/// <summary>A table of cases that needs a real window: skipped, with the reason, where "xvfb-run" is missing.</summary>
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
