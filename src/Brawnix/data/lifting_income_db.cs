namespace Brawnix.data;

/// <summary>A row of the lifting_income_db table; a missing member keeps its column's default.</summary>
public sealed class lifting_income_db : DbBase
{
    public string? id;
    public int pointId;
    public float income;
    public int upgradeCostAmount;
}
