namespace Brawnix.ui;

/// <summary>The 双倍肌肉 panel; its content arrives with the boost and offline income screens.</summary>
public class PanelDoubleMuscle
{
}
