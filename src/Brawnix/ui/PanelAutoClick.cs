namespace Brawnix.ui;

/// <summary>The 自动点击 panel; its content arrives with the boost and offline income screens.</summary>
public class PanelAutoClick
{
}
