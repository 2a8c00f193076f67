namespace Brawnix.data;

/// <summary>A row of the auto_increase_db table; a missing member keeps its column's default.</summary>
public sealed class auto_increase_db : DbBase
{
    public string? itemId;
    public string? maxCheckItemId;
    public int maxAmount;
    public int increaseCount;
    public int increaseDelta;
    public bool dayUpdate;
    public bool bAdPause;
}
