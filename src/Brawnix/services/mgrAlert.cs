/*
 * Turns short messages and item data into player feedback. Toasts from the text methods all pass
 * through alertText, which dispatches an event, while the dialog and item panel are opened through
 * Director with a context object. Item names come from the item table, and private format fills in
 * their placeholders.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;
using Brawnix.ui;
using Brawnix.ui.main;

namespace Brawnix.services;

/// <summary>Player-facing feedback: toasts ("UI_SHOW_TIP"), the yes/no dialog and the item-received panel.</summary>
public static class mgrAlert
{
    public static void alertText(string text) => QXEventDispatcher.DispatchEventImm(EventName.UI_SHOW_TIP, text ?? "");

    public static void alertFmtText(string fmt, params object?[] args) => alertText(format(fmt, args));

    public static PanelDialog alertDialog(string desc, EmptyCallback? onYes, EmptyCallback? onNo) =>
        Director.openPanel<PanelDialog>(new DialogContext { desc = desc, onYes = onYes, onNo = onNo }, null);

    public static PanelItemGet alertGotItem(string itemId, int count) =>
        Director.openPanel<PanelItemGet>(new ItemInfo { itemId = itemId, count = count }, null);

    /// <summary>The item's name is the format; its count is {0}.</summary>
    public static void alertItemByText(ItemInfo item, EmptyCallback? callback = null)
    {
        // A name such as "Coins x{0}" with count 5 shows "Coins x5". An item missing from the
        // table gives an empty toast.
        ArgumentNullException.ThrowIfNull(item);
        alertText(format(db.get_item_db(item.itemId)?.name ?? "", item.count));
    }

    public static void alertItemsByText(IEnumerable<ItemInfo>? items, EmptyCallback? callback = null)
    {
        if (items == null)
        {
            return;
        }

        // One toast per entry, in order; a null entry throws and ends the loop.
        foreach (var item in items)
        {
            alertItemByText(item);
        }
    }

    public static void alertNoEnough(string itemId) => alertText((db.get_item_db(itemId)?.name ?? "") + "不足!");

    /// <summary>
    /// Formatting uses the invariant culture, so numbers look the same on every system. A
    /// placeholder without a matching argument also raises FormatException and returns the raw
    /// text.
    /// </summary>
    private static string format(string fmt, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, fmt ?? "", args);
        }
        catch (FormatException)
        {
            // A table text with stray braces is shown as it is.
            return fmt ?? "";
        }
    }
}
