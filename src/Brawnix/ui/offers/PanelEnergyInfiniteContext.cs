using Brawnix.core;

namespace Brawnix.ui.offers;

/// <summary>What the opener of the unlimited-energy panel wants to hear: the reward granted, or the panel closed without it.</summary>
public sealed class PanelEnergyInfiniteContext
{
    public EmptyCallback? sureCallback;
    public EmptyCallback? cancleCallback;
}
