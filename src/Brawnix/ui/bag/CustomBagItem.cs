/*
 * Backs one row of the bag list. PanelBag's list renderer calls setGameInfo with an id, which
 * fills the name, income and icon from the item table and picks the state page from the levels
 * held in mgrGame. The click handlers only pass the request on to mgrGame or mgrAdv and do not
 * repaint the row, so its page changes when setGameInfo runs again.
 */
using System.Globalization;
using Brawnix.data;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.bag;

/// <summary>One lifting item of the bag: state 0 not owned, 1 owned, 2 in use, 3 the next one (free by video).</summary>
public sealed class CustomBagItem : CustomComponent
{
    public const string URL = "ui://bag/CustomBagItem";

    public int itemId;
    public GTextField? labelName;
    public GTextField? labelMuscle;
    public GLoader? loaderIcon;
    public GButton? buttonUse;
    public GButton? buttonAdGet;
    public Sequence? adTipSeq;

    public override string getSourceName() => URL;

    public Controller? state => GetController("state");

    public override void onCreate() => adTipSeq = AdPulse.start(buttonAdGet);

    public void setGameInfo(int id)
    {
        itemId = id;
        var row = db.get_lifting_item_db(id.ToString(CultureInfo.InvariantCulture));
        if (labelName != null)
        {
            labelName.Text = row?.name ?? "";
        }

        if (labelMuscle != null)
        {
            // The income is floored, so 12.7 shows as 12; an id without a table row shows 0.
            labelMuscle.Text = Math.Floor((double)(row?.perLiftingIncome ?? 0)).ToString(CultureInfo.InvariantCulture);
        }

        if (loaderIcon != null)
        {
            loaderIcon.Url = row?.icon ?? "";
        }

        var top = mgrGame.getLiftingItemLevel();
        // With a top level of 4 and item 2 in use, id 2 gives page 2, id 4 gives 1, id 5 gives 3
        // and id 6 gives 0.
        var page = id > top
            ? id == top + 1 ? 3 : 0
            : id == mgrGame.currUsingLiftingItemLevel ? 2 : 1;
        if (state != null)
        {
            state.SelectedIndex = page;
        }
    }

    public void on_click_buttonUse()
    {
        if (itemId <= mgrGame.getLiftingItemLevel())
        {
            mgrGame.setCurrUsingLiftingItemLevel(itemId);
        }
    }

    public void on_click_buttonAdGet() => mgrAdv.dispatchAdv(PanelBag.AdPoint, null, false, false);

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            AdPulse.stop(ref adTipSeq, buttonAdGet);
        }

        base.Dispose();
    }
}
