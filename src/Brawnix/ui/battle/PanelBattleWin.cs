/*
 * Handles the won-battle result: get and close both pay the plain income, and a finished video
 * pays twice that. onLoaded reads the income from mgrGame and shows or hides the video button, its
 * group and the double flag together. The base class listens for the ad success and lets only one
 * settlement through, so the three routes cannot add up.
 */
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.battle;

/// <summary>Won: the enemy's muscle, doubled by the video.</summary>
public sealed class PanelBattleWin : PanelBattleResult
{
    public const string AdPoint = "battle_win_double_get";

    public GButton? buttonGet;
    public GGroup? groupBtnAd;
    public Sequence? flagSeq;
    private GObject? doubleFlag;

    public override string PANEL_NAME => "对战胜利弹窗";

    public override string advName => AdPoint;

    public override string getSourceName() => "ui://battle/PanelBattleWin";

    /// <summary>
    /// An income of 150 pays 300 here, against 150 from the plain buttons.
    /// </summary>
    protected override double videoIncome => income * 2.0;

    public override void onLoaded()
    {
        base.onLoaded();
        // This must be set before the video button's label is written below, since videoIncome is
        // computed from it on each read.
        income = mgrGame.enemyIncomeMuscle;
        setAmount(buttonGet, mgrGame.getFormatedNumber(income, "0.00"));
        doubleFlag = resNode?.GetChild("doubleFlag");
        var active = mgrAdv.checkActive(AdPoint, false);
        if (buttonAdGet != null)
        {
            buttonAdGet.Visible = active;
        }

        if (groupBtnAd != null)
        {
            groupBtnAd.Visible = active;
        }

        if (doubleFlag != null)
        {
            doubleFlag.Visible = active;
        }

        if (!active)
        {
            // Without an active ad point no exposure is reported and no pulse starts, so both
            // sequences keep their null.
            return;
        }

        mgrAdv.statisVideoShow(AdPoint);
        setAmount(buttonAdGet, mgrGame.getFormatedNumber(videoIncome, "0.00"));
        adTipSeq = AdPulse.start(buttonAdGet);
        flagSeq = AdPulse.start(doubleFlag);
    }

    public void on_click_buttonGet() => settle(income);

    public void on_click_buttonClose() => settle(income);

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            AdPulse.stop(ref flagSeq, doubleFlag);
        }

        base.Dispose();
    }
}
