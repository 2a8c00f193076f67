/*
 * Asks for privacy consent and stores the answer in FileRecord under the key that SceneSplash
 * defines. Agreeing writes "1" and closes the panel, refusing exits the game through mgrSdk, and
 * the policy button opens PanelPrivacy with the configured address.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.sdk;

namespace Brawnix.ui.channel;

/// <summary>The privacy consent shown over the loading screen until the player agrees.</summary>
public sealed class PanelPrivacyTip : PanelBase
{
    public GButton? btnYes;
    public GButton? btnNo;
    public GButton? btnPolicy;

    public PanelPrivacyTip()
    {
        bOpenAndCloseAnim = true;
        panelLayer = PANEL_LAYER.TOP;
    }

    public override string PANEL_NAME => "无效界面";

    public override string getSourceName() => "ui://channel/PanelPrivacyTip";

    public override void onLoaded()
    {
        if (btnNo != null)
        {
            // Refusing is offered only while no consent is stored; afterwards the panel has just
            // the other two buttons.
            btnNo.Visible = string.IsNullOrEmpty(FileRecord.getData(SceneSplash.PRIVACY_AGREE_KEY));
        }
    }

    public void on_click_btnYes()
    {
        FileRecord.setData(SceneSplash.PRIVACY_AGREE_KEY, "1");
        close();
    }

    public void on_click_btnNo() => mgrSdk.thirdExitGame();

    public void on_click_btnPolicy() => Director.openPanel<PanelPrivacy>(PanelPrivacy.policyUrl(), null);
}
