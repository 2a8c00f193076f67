using Brawnix.data;

namespace Brawnix.game;

/// <summary>Payload of "ITEM_CHANGE". Pooled: valid only during the dispatch, handlers copy what they need.</summary>
public sealed class ItemChangeEvent
{
    public string uid = "";
    public string itemId = "";
    public double count;
    public double lastCount;
    public double changeCount;
    public item_db? itemDb;
    public int reason;
}
