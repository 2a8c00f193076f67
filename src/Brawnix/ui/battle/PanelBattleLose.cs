/*
 * Handles the lost-battle result, where only the video pays. onLoaded takes the battle's muscle as
 * income, sets up the video button if its ad point is active, and starts a repeating refresh that
 * switches between the two exit buttons. Both exits settle with 0, while the base class settles
 * with videoIncome when the ad success arrives.
 */
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.battle;

/// <summary>Lost: the muscle lifted in the battle is gone, unless the video keeps it.</summary>
public sealed class PanelBattleLose : PanelBattleResult
{
    public const string AdPoint = "battle_lose_get";

    public GButton? buttonOk;
    private Timer? visibilityTimer;

    public override string PANEL_NAME => "对战失败弹窗";

    public override string advName => AdPoint;

    public override string getSourceName() => "ui://battle/PanelBattleLose";

    protected override double videoIncome => income;

    public override void onLoaded()
    {
        base.onLoaded();
        income = mgrGame.currBattleMuscle;
        var active = mgrAdv.checkActive(AdPoint, false);
        if (buttonAdGet != null)
        {
            buttonAdGet.Visible = active;
        }

        if (active)
        {
            mgrAdv.statisVideoShow(AdPoint);
            setAmount(buttonAdGet, mgrGame.getFormatedNumber(income, "0.00"));
            adTipSeq = AdPulse.start(buttonAdGet);
        }

        NoThanks.appearAfterBeat(buttonOk, this);
        refreshButtons();
        visibilityTimer = Timer.callLoopFrame(refreshButtons, this);
    }

    private void refreshButtons()
    {
        if (buttonOk != null)
        {
            // A missing banner button counts as hidden, so buttonOk then shows.
            buttonOk.Visible = LB_buttonNativeBannerGo is not { Visible: true };
        }

        if (buttonClose != null)
        {
            // This reads the visibility just set above, so the order matters: the close button
            // stands in whenever buttonOk is hidden or absent.
            buttonClose.Visible = buttonOk is not { Visible: true };
        }
    }

    public void on_click_buttonOk() => settle(0);

    public void on_click_buttonClose() => settle(0);

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            // The repeating refresh writes to the buttons, so it is stopped before the base class
            // disposes the panel.
            visibilityTimer?.stop();
        }

        base.Dispose();
    }
}
