namespace Brawnix.data;

/// <summary>A row of the lifting_offline_income_db table; a missing member keeps its column's default.</summary>
public sealed class lifting_offline_income_db : DbBase
{
    public string? id;
    public int pointId;
    public float time;
    public int upgradeCostAmount;
}
