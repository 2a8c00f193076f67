namespace Brawnix.game;

/// <summary>The stored state of one owned item.</summary>
public struct RecoreItemInfo
{
    public double amount;
    public bool bRepeated;

    public RecoreItemInfo(double amount, bool bRepeated)
    {
        this.amount = amount;
        this.bRepeated = bRepeated;
    }
}
