namespace Brawnix.data;

/// <summary>A row of the item_add_sub_statis_db table; a missing member keeps its column's default.</summary>
public sealed class item_add_sub_statis_db : DbBase
{
    public int index;
    public string? desc;
    public bool bAddItem;
}
