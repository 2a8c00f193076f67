using Brawnix.core;

namespace Brawnix.game;

/// <summary>A granted item, as listed in rewards and shown by the item-received panel.</summary>
public sealed class ItemInfo
{
    public string itemId = "";
    public int count;
    public string reason = "";
    public int showType;
    public EmptyCallback? cb;
}
