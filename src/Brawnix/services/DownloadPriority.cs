namespace Brawnix.services;

/// <summary>Priorities of the download queue; higher loads first.</summary>
public static class DownloadPriority
{
    public const int priN20 = -20;
    public const int priN10 = -10;
    public const int priN5 = -5;
    public const int pri0 = 0;
    public const int pri5 = 5;
    public const int pri10 = 10;
    public const int pri20 = 20;
}
