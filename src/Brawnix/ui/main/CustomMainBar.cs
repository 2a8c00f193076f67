using Brawnix.core;
using Brawnix.Engine.UI;

namespace Brawnix.ui.main;

/// <summary>
/// A heads-up bar of the main screen: one label that follows a value through events of the bus.
/// It listens while it exists and drops its registrations when disposed.
/// </summary>
public abstract class CustomMainBar : CustomComponent
{
    private readonly IEventHander refreshHandler;
    private double lastValue = double.NaN;

    protected CustomMainBar() => refreshHandler = _ => refresh();

    /// <summary>The label this bar writes into.</summary>
    public GTextField? label { get; private set; }

    protected abstract string labelName { get; }

    protected abstract IEnumerable<string> refreshEvents { get; }

    /// <summary>The value the label shows now.</summary>
    protected abstract double currentValue();

    /// <summary>The value as the label shows it, written into <paramref name="into"/> (64 characters); the length.</summary>
    protected abstract int format(double value, Span<char> into);

    public override void onCreate()
    {
        label = FindDeep<GTextField>(labelName);
        foreach (var e in refreshEvents)
        {
            QXEventDispatcher.RegisterEvent(e, this, refreshHandler);
        }

        refresh();
    }

    public void refresh()
    {
        if (label == null || IsDisposed)
        {
            return;
        }

        // A lift raises several events, most for other items: the text is only made when the value moved.
        var value = currentValue();
        if (value != lastValue)
        {
            lastValue = value;

            // Into the label's own buffer: the bars change with every lift.
            Span<char> text = stackalloc char[64];
            label.SetText(text[..format(value, text)]);
        }
    }

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            QXEventDispatcher.RemoveEvent(this);
        }

        base.Dispose();
    }
}
