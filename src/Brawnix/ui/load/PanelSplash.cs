namespace Brawnix.ui.load;

/// <summary>A full-screen splash with the game's name and the health notice.</summary>
public sealed class PanelSplash : PanelBase
{
    public PanelSplash() => panelStyle = PANEL_STYLE.FULL;

    public override string PANEL_NAME => "新主界面";

    public override string getSourceName() => "ui://load/PanelSplash";
}
