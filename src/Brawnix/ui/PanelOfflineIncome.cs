namespace Brawnix.ui;

/// <summary>The 离线收益 panel; its content arrives with the boost and offline income screens.</summary>
public class PanelOfflineIncome
{
}
