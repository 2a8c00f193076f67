using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.offers;

/// <summary>The money earned while the game was closed: paid once, tripled after a rewarded video.</summary>
public sealed class PanelOfflineIncome : PanelBase
{
    public const string AdPoint = "offline_income_3_times_get";

    /// <summary>The whole money shown. A double: late-game income reaches the cap, and three times it passes any 32-bit integer.</summary>
    public double offlineIncome;
    public Sequence? adTipSeq;
    public GTextField? labelOfflineIncome;
    public GTextField? labelAdOfflineIncome;
    public GGroup? groupAdOfflineIncome;
    public GGroup? groupBtnAd;
    public GButton? buttonGet;
    public GButton? buttonAdGet;
    public GButton? LB_buttonNativeBannerGo;
    public GButton? buttonClose;
    private bool paid;
    private Timer? visibilityTimer;

    public PanelOfflineIncome() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "离线收益弹窗";

    public override string getSourceName() => "ui://offlineIncome/PanelOfflineIncome";

    /// <summary>True once the income has been paid (or declined): nothing pays a second time.</summary>
    public bool isPaid => paid;

    public override void onLoaded()
    {
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        refresh();
        adTipSeq = AdPulse.start(buttonAdGet);
        visibilityTimer = Timer.callLoopFrame(refreshButtons, this);
    }

    public void refresh()
    {
        var whole = Math.Floor((double)mgrGame.getOfflineIncome());
        offlineIncome = double.IsFinite(whole) && whole > 0 ? whole : 0;
        if (labelOfflineIncome != null)
        {
            labelOfflineIncome.Text = mgrGame.getFormatedNumber(offlineIncome, "");
        }

        if (labelAdOfflineIncome != null)
        {
            labelAdOfflineIncome.Text = "×3 = " + mgrGame.getFormatedNumber(tripled, "");
        }

        var active = mgrAdv.checkActive(AdPoint, false);
        setVisible(buttonAdGet, active);
        setVisible(groupAdOfflineIncome, active);
        setVisible(groupBtnAd, active);
        if (active)
        {
            mgrAdv.statisVideoShow(AdPoint);
        }

        refreshButtons();
    }

    private double tripled => Math.Abs(3.0 * offlineIncome);

    private void refreshButtons()
    {
        setVisible(buttonGet, LB_buttonNativeBannerGo is not { Visible: true });
        setVisible(buttonClose, buttonGet is not { Visible: true });
    }

    public void on_click_buttonGet()
    {
        pay(offlineIncome);
        close(false);
    }

    public void on_click_buttonAdGet()
    {
        if (!paid)
        {
            mgrAdv.dispatchAdv(AdPoint, null, false, false);
        }
    }

    public void on_click_buttonClose()
    {
        // Declining ends the offer as well: a late video no longer pays.
        paid = true;
        close(false);
    }

    public void on_click_LB_buttonNativeBannerGo() => Log.Info("---> on_click_LB_buttonNativeBannerGo");

    private void onAdvShowSuc(object? data)
    {
        if ((data as AdvUserData)?.advName != AdPoint)
        {
            return;
        }

        pay(tripled);
        close(false);
    }

    // The panel stays on screen through its pop-out; a second tap or a late video must not pay again.
    private void pay(double amount)
    {
        if (paid || isClosing || IsDisposed)
        {
            return;
        }

        paid = true;
        mItem.Inst?.addItem(ITEM_ID.COIN, amount, -1);
    }

    private static void setVisible(GObject? node, bool visible)
    {
        if (node != null)
        {
            node.Visible = visible;
        }
    }

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            visibilityTimer?.stop();
            AdPulse.stop(ref adTipSeq, buttonAdGet);
        }

        base.Dispose();
    }
}
