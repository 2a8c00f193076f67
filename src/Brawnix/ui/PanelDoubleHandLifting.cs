namespace Brawnix.ui;

/// <summary>The 双手举重 panel; its content arrives with the boost and offline income screens.</summary>
public class PanelDoubleHandLifting
{
}
