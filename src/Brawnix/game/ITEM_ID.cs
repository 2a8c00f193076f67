namespace Brawnix.game;

/// <summary>Ids of the items the code refers to by name.</summary>
public static class ITEM_ID
{
    public const string DIAMOND = "1";
    public const string COIN = "2";
    public const string MUSCLE = "3";
    public const string AD_AUTO_CLICK = "701";
    public const string AD_DOUBLE_MUSCLE = "702";
    public const string AD_DOUBLE_HAND_LIFTING = "703";
}
