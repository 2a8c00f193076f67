namespace Brawnix.data;

/// <summary>A row of the adv_db table; a missing member keeps its column's default.</summary>
public class adv_db : DbBase
{
    public string? advName;
    public int rewardItemId;
    public int rewardAmount;
    public string? advId;
    public string? advType;
    public int defaultRate;
    public string? copKey;
    public int copIndex;
    public string? copCdKey;
    public int copCdIndex;
    public string? copCountKey;
    public int copCountIndex;
    public bool pauseSound;
    public string? tag;
    public string? desc;
}
