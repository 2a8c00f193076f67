/*
 * Lists the lifting items as CustomBagItem rows and raises the owned level when the bag's video
 * succeeds. onLoaded fills the list and then registers two events: a level change refills it, and
 * an ad success for AdPoint grants the next item and refills it. The video is requested by the
 * row, which dispatches the same AdPoint constant, so that string ties the click to the reward.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.bag;

/// <summary>The lifting items: take up any item already bought, or get the next one for a video.</summary>
public sealed class PanelBag : PanelBase
{
    public const string AdPoint = "bag_free_get_next_item";

    public GList? listEquip;

    /// <summary>The bar and fades that show the list scrolls.</summary>
    public ListScrollHint? scrollHint;
    public GButton? buttonClose;

    public PanelBag() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "背包弹窗";

    public override string getSourceName() => "ui://bag/PanelBag";

    public override void onAddPreLoadRes(TaskManager taskManager)
    {
        ArgumentNullException.ThrowIfNull(taskManager);
        taskManager.addFguiPackage("Assets/Game/fgui/itemIcon/itemIcon");
    }

    /// <summary>Every item id in list order.</summary>
    public static List<int> itemIds()
    {
        var ids = new List<int>();
        if (db.get_lifting_item_db_map() is { } map)
        {
            foreach (var key in map.Keys)
            {
                // A key that is not an integer becomes id 0 and still takes a place in the list.
                ids.Add(int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0);
            }
        }

        // The sort is numeric, so keys "10" and "2" come out as 2, 10; row positions depend on
        // this order.
        ids.Sort();
        return ids;
    }

    public override void onLoaded()
    {
        // The exposure is of the point this screen offers.
        mgrAdv.statisVideoShow(AdPoint);
        fillList();
        scrollHint = ListScrollHint.attach(listEquip, this);
        QXEventDispatcher.RegisterEvent(EventName.MSG_LIFTING_ITEM_LEVEL_CHANGE, this, _ => fillList());
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
    }

    public void fillList()
    {
        if (listEquip == null || IsDisposed)
        {
            return;
        }

        var ids = itemIds();
        // The renderer captures this call's ids, and NumItems is set from the same list, so index
        // i stays in range. Each refill replaces both together.
        listEquip.ItemRenderer = (i, row) => (row as CustomBagItem)?.setGameInfo(ids[i]);
        listEquip.NumItems = ids.Count;
    }

    private void onAdvShowSuc(object? data)
    {
        // Successes of other ad points end here, and so does data that is not an AdvUserData,
        // because its name reads as null.
        if ((data as AdvUserData)?.advName != AdPoint)
        {
            return;
        }

        mgrAdv.statisVideoShow(AdPoint);
        mgrGame.upgradeLiftingItemLevel();
        fillList();
    }

    public void on_click_buttonClose() => close(false);

    public override void onPanelOpenAnim(Action onComplete) => SlidePanel.slideIn(this, onComplete);

    public override void onPanelCloseAnim(Action onComplete) => SlidePanel.slideOut(this, onComplete);
}
