namespace Brawnix.data;

/// <summary>A row of the ad_banner_int_ui_db table; a missing member keeps its column's default.</summary>
public sealed class ad_banner_int_ui_db : DbBase
{
    public string? viewName;
    public int index;
    public string? desc;
    public string? bannerEventId;
    public bool bBannerOpened;
    public string? intEventId;
    public bool bInterOpened;
}
