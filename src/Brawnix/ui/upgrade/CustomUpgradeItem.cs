using System.Globalization;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.ui.upgrade;

/// <summary>
/// One row of the upgrade screen: the current level's value, the price of the next level, a money
/// button and a video button. A level is only offered, and only paid for, when its next row exists.
/// </summary>
public abstract class CustomUpgradeItem : CustomComponent
{
    public const string NoMoneyTip = "钱不够了哦~";

    public Sequence? adTipSeq;

    /// <summary>The ad point of the video button.</summary>
    public abstract string advName { get; }

    public abstract GTextField? valueLabel { get; }

    public abstract GButton? moneyButton { get; }

    public abstract GButton? videoButton { get; }

    /// <summary>The row's level as the progression keeps it (the first is 0).</summary>
    public abstract int level { get; }

    /// <summary>The row of the current level: its shown value and the cost of the step to the next level; none when missing.</summary>
    protected abstract (float value, int cost)? currentRow();

    /// <summary>Whether the table has a row for the next level.</summary>
    protected abstract bool hasNextRow();

    /// <summary>The progression's raise of this level.</summary>
    protected abstract void raiseLevel();

    public GTextField? labelMoneyCount;
    public GTextField? labelLevel;

    /// <summary>The level as the player reads it: "Lv.1" for the first, "满级" added at the last.</summary>
    public string levelText => "Lv." + (level + 1).ToString(CultureInfo.InvariantCulture) + (currentRow() != null && !canRaise ? " 满级" : "");

    /// <summary>True when the next level exists and costs something: the row's buttons are offered.</summary>
    public bool canRaise => currentRow() is { cost: not 0 } && hasNextRow();

    public override void onCreate()
    {
        refreshData();
        if (videoButton is { Visible: true })
        {
            mgrAdv.statisVideoShow(advName);
            adTipSeq = AdPulse.start(videoButton);
        }
    }

    public void refreshData()
    {
        if (IsDisposed)
        {
            return;
        }

        var row = currentRow();
        if (labelLevel != null)
        {
            labelLevel.Text = levelText;
        }

        if (valueLabel != null)
        {
            valueLabel.Text = row?.value.ToString(CultureInfo.InvariantCulture) ?? "";
        }

        if (labelMoneyCount != null)
        {
            labelMoneyCount.Text = mgrGame.getFormatedNumber(row?.cost ?? 0, "");
        }

        var offered = canRaise;
        if (moneyButton != null)
        {
            moneyButton.Visible = offered;
            if (offered && moneyButton.GetChild("bg") is { } bg)
            {
                bg.Grayed = money < row!.Value.cost;
            }
        }

        if (videoButton != null)
        {
            videoButton.Visible = offered;
        }
    }

    private static double money => mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0;

    protected void payWithMoney()
    {
        // Without a next level there is nothing to buy: the money stays where it is.
        if (!canRaise || currentRow() is not { } row)
        {
            refreshData();
            return;
        }

        if (money >= row.cost && mItem.Inst is { } items)
        {
            items.subItem(ITEM_ID.COIN, row.cost, -1);
            raiseLevel();
            return;
        }

        mgrAlert.alertText(NoMoneyTip);
    }

    protected void watchVideo()
    {
        if (canRaise)
        {
            mgrAdv.dispatchAdv(advName, null, false, false);
        }
    }

    /// <summary>The video of this row's ad point was watched: raise the level without money.</summary>
    public void onVideoWatched()
    {
        if (!canRaise)
        {
            return;
        }

        raiseLevel();
        refreshData();
    }

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            AdPulse.stop(ref adTipSeq, videoButton);
        }

        base.Dispose();
    }
}
