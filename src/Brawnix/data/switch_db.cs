namespace Brawnix.data;

/// <summary>A row of the switch_db table; a missing member keeps its column's default.</summary>
public sealed class switch_db : DbBase
{
    public string? id;
    public int type;
    public string? configs;
    public int delta;
    public int duration;
    public int count;
}
