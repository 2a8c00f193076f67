namespace Brawnix.data;

/// <summary>A row of the avatar_template_db table; a missing member keeps its column's default.</summary>
public sealed class avatar_template_db : DbBase
{
    public string? id;
    public int pointEventId;
    public string? name;
    public string? prefab;
    public string? icon;
    public bool bCopShow;
}
