namespace Brawnix.data;

/// <summary>A row of the stage_db table; a missing member keeps its column's default.</summary>
public sealed class stage_db : DbBase
{
    public string? id;
    public int pointId;
    public string? prefab;
}
