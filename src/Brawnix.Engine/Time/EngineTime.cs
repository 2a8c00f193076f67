namespace Brawnix.Engine.Time;

/// <summary>
/// Frame time as the host feeds it. The running clock is kept in double so a session of days
/// still has millisecond deltas; <see cref="Time"/> is the float view game code reads.
/// </summary>
public sealed class EngineTime
{
    public double TotalSeconds { get; private set; }

    /// <summary>Seconds since start as a float, the way game code compares cool-downs.</summary>
    public float Time => (float)TotalSeconds;

    public double DeltaSeconds { get; private set; }

    public float DeltaTime => (float)DeltaSeconds;

    public long FrameCount { get; private set; }

    internal void Advance(double deltaSeconds)
    {
        if (double.IsNaN(deltaSeconds) || deltaSeconds < 0)
        {
            deltaSeconds = 0;
        }

        DeltaSeconds = deltaSeconds;
        TotalSeconds += deltaSeconds;
        FrameCount++;
    }
}
