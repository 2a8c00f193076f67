namespace Brawnix.sdkhost;

/// <summary>One binary operator of the ad rules; a larger <see cref="order"/> binds tighter.</summary>
public sealed class QXAdvExpSymBolItem
{
    public QXAdvExpSymBolItem(int order, Func<double, double, double> handler)
    {
        this.order = order;
        this.handler = handler;
    }

    public int order { get; }

    public int argCount { get; } = 2;

    /// <summary>Takes the left operand first, then the right one.</summary>
    public Func<double, double, double> handler { get; }
}
