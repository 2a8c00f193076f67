namespace Brawnix.data;

/// <summary>A row of the sound_db table; a missing member keeps its column's default.</summary>
public sealed class sound_db : DbBase
{
    public string? id;
    public string? name;
    public int type;
    public string? fileName;
    public bool bStopAllEffect;
    public int length;
}
