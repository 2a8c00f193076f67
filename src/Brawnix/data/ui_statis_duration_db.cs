namespace Brawnix.data;

/// <summary>A row of the ui_statis_duration_db table; a missing member keeps its column's default.</summary>
public sealed class ui_statis_duration_db : DbBase
{
    public string? viewName;
    public int index;
    public string? desc;
}
