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
    private string lastText = "";

    protected CustomMainBar() => refreshHandler = _ => refresh();

    /// <summary>The label this bar writes into.</summary>
    public GTextField? label { get; private set; }

    protected abstract string labelName { get; }

    protected abstract IEnumerable<string> refreshEvents { get; }

    /// <summary>The text the label shows now.</summary>
    protected abstract string currentText();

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

        var text = currentText();
        if (!string.Equals(text, lastText, StringComparison.Ordinal))
        {
            // The same text twice costs nothing: a lift raises several events.
            lastText = text;
            label.Text = text;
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
