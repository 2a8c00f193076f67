namespace Brawnix.data;

/// <summary>A row of the pay_db table; a missing member keeps its column's default.</summary>
public sealed class pay_db : DbBase
{
    public string? id;
    public string? icon;
    public string? view;
    public string? prefab;
    public string? name;
    public string? title;
    public string? payCode;
    public int order;
    public int gid;
    public int dialogStyle;
    public string? desc1;
    public string? desc2;
    public int firstCostItemId;
    public int firstCostCount;
    public int costItemId;
    public int costCount;
    public string? switchId;
    public int getItemId;
    public int getCount;
    public string? dropId;
    public int statistics;
}
