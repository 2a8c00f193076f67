/*
 * Opens the other screens from the main screen through Director, passing null as the context
 * throughout. The public handlers answer the setting, bag, upgrade and skin buttons, while the
 * private helpers serve the battle flow, where the outcome picks the win or the lose panel.
 */
using Brawnix.data;
using Brawnix.game;
using Brawnix.ui.bag;
using Brawnix.ui.battle;
using Brawnix.ui.debug;
using Brawnix.ui.setting;
using Brawnix.ui.skin;
using Brawnix.ui.upgrade;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    public void on_click_buttonSetting()
    {
        Director.openPanelByWait<PanelSetting>(null);
        // With the flag at 1 the debug panel is requested as well as the settings; any other value
        // opens the settings alone.
        if (db.cop_db.b_click_setting_show_debug == 1)
        {
            Director.openPanelWithSingleton<DebugMain>(null, null);
        }
    }

    public void on_click_buttonBag() => Director.openPanelByWait<PanelBag>(null);

    public void on_click_buttonUpgrade() => Director.openPanelByWait<PanelUpgrade>(null);

    public void on_click_buttonSkin() => Director.openPanelByWait<PanelSkin>(null);

    private void openBattlePreview() => Director.openPanelByWait<PanelPreviewBattle>(null);

    private void openBattleResult(bool win)
    {
        if (win)
        {
            Director.openPanelByWait<PanelBattleWin>(null);
        }
        else
        {
            Director.openPanelByWait<PanelBattleLose>(null);
        }
    }
}
