/*
 * Ties the hint bubble's layout to its text field, without logic.
 */
using Brawnix.Engine.UI;

namespace Brawnix.ui.guide;

/// <summary>The guide's hint bubble.</summary>
public sealed class ViewGuideTip : ViewBase
{
    public GTextField? labelContent;

    public override string getSourceName() => "ui://PanelGuide/ViewGuideTip";
}
