using Brawnix.services;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    /// <summary>Shown for a screen that this build does not have yet.</summary>
    public const string NotYetTip = "该功能即将开放，敬请期待~";

    public void on_click_buttonSetting() => mgrAlert.alertText(NotYetTip);

    public void on_click_buttonBag() => mgrAlert.alertText(NotYetTip);

    public void on_click_buttonUpgrade() => mgrAlert.alertText(NotYetTip);

    public void on_click_buttonSkin() => mgrAlert.alertText(NotYetTip);

    private void openBattlePreview()
    {
        // Without the preview nothing would ever bring the normal interface back.
        mgrAlert.alertText(NotYetTip);
        onClosePreviewBattle();
    }

    private void openBattleResult(bool win) => mgrAlert.alertText(NotYetTip);
}
