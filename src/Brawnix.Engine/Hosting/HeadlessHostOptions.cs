using Brawnix.Engine.Time;

namespace Brawnix.Engine.Hosting;

public sealed class HeadlessHostOptions
{
    /// <summary>Content folder; defaults to "content" next to the running assembly.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Persistent data folder; when none, a temporary folder is made and deleted on dispose.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seconds per frame for <see cref="HeadlessHost.Step"/> without an argument.</summary>
    public double FrameDelta { get; set; } = 1.0 / 60.0;

    public DateTimeOffset WallClockStart { get; set; } = ManualTimeProvider.DefaultStart;

    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Utc;

    /// <summary>Move the wall clock along with the frames.</summary>
    public bool AdvanceWallClock { get; set; } = true;

    public bool LogToConsole { get; set; }

    public bool LogToFile { get; set; }
}
