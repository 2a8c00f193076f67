namespace Brawnix.sdkhost;

/// <summary>How an ad object loads: when asked to show, or one ad kept loaded in advance.</summary>
public enum LoadType
{
    ordinary = 1,
    preload = 2,
}
