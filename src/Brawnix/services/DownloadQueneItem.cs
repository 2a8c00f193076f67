namespace Brawnix.services;

/// <summary>One queued asset request and everyone waiting for it.</summary>
public sealed class DownloadQueneItem
{
    public int priority;
    public Action action = () => { };
    public string assetBundleKey = "";
    public string? assetName;
    public int resLoadedCount;
    public List<Action<object?>> callbackList = [];
}
