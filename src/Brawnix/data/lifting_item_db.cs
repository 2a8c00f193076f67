namespace Brawnix.data;

/// <summary>A row of the lifting_item_db table; a missing member keeps its column's default.</summary>
public sealed class lifting_item_db : DbBase
{
    public string? id;
    public int pointId;
    public string? name;
    public int perLiftingIncome;
    public long pirce;
    public float perAddHight;
    public string? prefab;
    public string? icon;
    public float itemHeight;
    public int itemClickCount;
    public bool bCatchDown;
}
