namespace Brawnix.Engine.Time;

/// <summary>A wall clock that only moves when told to; tests and the headless host use it.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset utcNow;
    private readonly TimeZoneInfo zone;

    public ManualTimeProvider(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        utcNow = start.ToUniversalTime();
        this.zone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>2026-01-05 (a Monday) 09:00 UTC, a fixed point that keeps runs repeatable.</summary>
    public static DateTimeOffset DefaultStart { get; } = new(2026, 1, 5, 9, 0, 0, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => utcNow;

    public void SetUtcNow(DateTimeOffset value) => utcNow = value.ToUniversalTime();

    public void Advance(TimeSpan delta) => utcNow += delta;

    public void AdvanceSeconds(double seconds) => utcNow = utcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
