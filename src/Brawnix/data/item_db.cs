namespace Brawnix.data;

/// <summary>A row of the item_db table; a missing member keeps its column's default.</summary>
public sealed class item_db : DbBase
{
    public string? id;
    public int initCount;
    public string? name;
    public string? desc;
    public string? icon;
    public int type;
    public int quality;
    public int shopGid;
    public string? switchId;
    public bool autoSell;
    public string? sellItemId;
    public int sellPrice;
}
