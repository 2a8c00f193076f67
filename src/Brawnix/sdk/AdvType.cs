namespace Brawnix.sdk;

/// <summary>Ad types of the ad point table, as the table writes them.</summary>
public static class AdvType
{
    public const string video = "video";
    public const string interstitial = "interstitial";
    public const string banner = "banner";
    public const string url = "url";
    public const string embedded = "embedded";

    public static readonly string[] ALL = [video, interstitial, banner, url, embedded];
}
