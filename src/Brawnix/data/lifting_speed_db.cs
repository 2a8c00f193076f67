namespace Brawnix.data;

/// <summary>A row of the lifting_speed_db table; a missing member keeps its column's default.</summary>
public sealed class lifting_speed_db : DbBase
{
    public string? id;
    public int pointId;
    public float time;
    public int upgradeCostAmount;
}
