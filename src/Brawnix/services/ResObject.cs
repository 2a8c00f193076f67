namespace Brawnix.services;

/// <summary>A cached load result; <see cref="obj"/> is none for an asset that failed to load.</summary>
public sealed class ResObject
{
    public string assetBundleName = "";
    public object? obj;
    public int referencedCount;
}
