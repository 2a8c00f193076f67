namespace Brawnix.sdk;

/// <summary>A cool-down and limit cell of an ad type or an ad point; times are engine seconds.</summary>
public sealed class ADV_INFO
{
    public bool enable = true;
    public float deltaTime;
    public float nextTime;

    /// <summary>0 = unlimited.</summary>
    public int maxCount;
}
