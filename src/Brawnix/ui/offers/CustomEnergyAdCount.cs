using Brawnix.Engine.UI;

namespace Brawnix.ui.offers;

/// <summary>One marker of the unlimited-energy ad counter: page "full" once its video is watched.</summary>
public sealed class CustomEnergyAdCount : CustomComponent
{
    public const string URL = "ui://energy/CustomEnergyAdCount";

    public override string getSourceName() => URL;

    public bool full
    {
        get => GetController("state")?.SelectedIndex == 1;
        set
        {
            if (GetController("state") is { } state)
            {
                state.SelectedIndex = value ? 1 : 0;
            }
        }
    }
}
