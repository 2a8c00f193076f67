namespace Brawnix.Engine.Routines;

/// <summary>Yield this to resume once the given engine seconds have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
