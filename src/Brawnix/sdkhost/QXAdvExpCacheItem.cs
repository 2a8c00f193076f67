namespace Brawnix.sdkhost;

/// <summary>One ad counter and, as it stands, its stored form: the count within the period text it was counted in.</summary>
public sealed class QXAdvExpCacheItem
{
    public string exp_name = "";
    public int exp_value;
    public string exp_time = "";

    public QXAdvExpCacheItem()
    {
    }

    public QXAdvExpCacheItem(string name, int value, string time)
    {
        exp_name = name;
        exp_value = value;
        exp_time = time;
    }
}
