namespace Brawnix.game;

/// <summary>Why an item changed; callers with no particular reason pass −1.</summary>
public static class ITEM_CHANGE_REASON
{
    public const int SHOP_BUY = 0;
    public const int TRY = 1;
    public const int LEVEL = 2;
    public const int ADV_GET = 3;
    public const int DEBUG = 4;
    public const int AUTO_INCREASE = 5;
    public const int CDKEY = 6;
}
