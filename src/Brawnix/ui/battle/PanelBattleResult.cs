using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.battle;

/// <summary>
/// The end of a battle: a muscle reward paid once (plain or after the video of <see cref="advName"/>),
/// and on disposal the battle moves to step 7, which the stage turns back into normal play.
/// </summary>
public abstract class PanelBattleResult : PanelBase
{
    public float income;
    public Sequence? adTipSeq;
    public GButton? buttonAdGet;
    public GButton? buttonClose;
    public GButton? LB_buttonNativeBannerGo;
    private bool paid;

    protected PanelBattleResult() => bOpenAndCloseAnim = true;

    /// <summary>The ad point of the video button.</summary>
    public abstract string advName { get; }

    /// <summary>What the video pays.</summary>
    protected abstract double videoIncome { get; }

    /// <summary>True once the reward is settled: nothing pays a second time.</summary>
    public bool isPaid => paid;

    public override void onAddPreLoadRes(TaskManager taskManager)
    {
        ArgumentNullException.ThrowIfNull(taskManager);
        taskManager.addFguiPackage("Assets/Game/fgui/itemIcon/itemIcon");
    }

    public override void onLoaded()
    {
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        if (resNode?.GetChild("bigMuscle") is GLoader icon)
        {
            icon.Url = db.get_item_db(ITEM_ID.MUSCLE)?.icon ?? "";
        }
    }

    public void on_click_buttonAdGet()
    {
        if (!paid && !isClosing)
        {
            mgrAdv.dispatchAdv(advName, null, false, false);
        }
    }

    public void on_click_LB_buttonNativeBannerGo() => Log.Info("---> on_click_LB_buttonNativeBannerGo");

    private void onAdvShowSuc(object? data)
    {
        if ((data as AdvUserData)?.advName == advName)
        {
            settle(videoIncome);
        }
    }

    /// <summary>Pays <paramref name="amount"/> muscle (0 pays nothing) and closes; only the first call counts.</summary>
    protected void settle(double amount)
    {
        // The panel lives on through its pop-out: a double tap or a late video must not pay again.
        if (paid || isClosing || IsDisposed)
        {
            return;
        }

        paid = true;
        if (amount > 0)
        {
            mItem.Inst?.addItem(ITEM_ID.MUSCLE, amount, -1);
        }

        close(false);
    }

    protected static void setAmount(GButton? button, string text)
    {
        if (button?.GetChild("amount") is GTextField amount)
        {
            amount.Text = text;
        }
    }

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            AdPulse.stop(ref adTipSeq, buttonAdGet);
            mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
        }

        base.Dispose();
    }
}
