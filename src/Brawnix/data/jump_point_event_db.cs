namespace Brawnix.data;

/// <summary>A row of the jump_point_event_db table; a missing member keeps its column's default.</summary>
public sealed class jump_point_event_db : DbBase
{
    public string? viewName;
    public int index;
    public string? desc;
    public bool bJumpSingle;
    public bool bJumpBanner;
    public int bJumpBannerOffsetY;
    public bool bJumpLeft;
    public int bJumpLeftOffsetY;
}
