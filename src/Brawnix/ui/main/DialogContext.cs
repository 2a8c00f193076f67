using Brawnix.core;

namespace Brawnix.ui.main;

/// <summary>What <see cref="PanelDialog"/> shows and calls.</summary>
public sealed class DialogContext
{
    public string? title;
    public string? desc;
    public EmptyCallback? onYes;
    public EmptyCallback? onNo;
}
