/*
 * Shows one received item and lets the player confirm or go back. The item comes as the panel's
 * context: onLoaded looks up its row by id and fills icon, amount, name and description.
 * Confirming runs the item's callback before closing, while going back closes without it.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Brawnix.game;

namespace Brawnix.ui.main;

/// <summary>The item-received panel (context: an <see cref="ItemInfo"/>).</summary>
public sealed class PanelItemGet : PanelBase
{
    public int moreItemCount = 500;
    public GObject? imageGotTitle;
    public GObject? imageUnlockTitle;
    public GButton? buttonYes;
    public GButton? buttonBack;
    public GLoader? imageIcon;
    public GTextField? labelAmount;
    public GTextField? labelName;
    public GTextField? labelDesc;

    public PanelItemGet()
    {
        panelLayer = PANEL_LAYER.UI_TOP;
        bOpenAndCloseAnim = true;
    }

    public override string PANEL_NAME => "无效界面";

    public override string getSourceName() => "ui://main/PanelItemGet";

    public override void onAddPreLoadRes(TaskManager taskManager)
    {
        ArgumentNullException.ThrowIfNull(taskManager);

        // Item icons live in their own package; without it the panel still opens.
        taskManager.addFguiPackage("Assets/Game/fgui/itemIcon/itemIcon");
    }

    public override void onLoaded()
    {
        // The titles are set before the context is checked, so the "got" title shows even when no
        // item can be displayed.
        if (imageGotTitle != null)
        {
            imageGotTitle.Visible = true;
        }

        if (imageUnlockTitle != null)
        {
            imageUnlockTitle.Visible = false;
        }

        // Without an ItemInfo, or with an id that has no row, the fields keep what the layout gave
        // them.
        if (context is not ItemInfo info || db.get_item_db(info.itemId) is not { } row)
        {
            return;
        }

        if (imageIcon != null)
        {
            imageIcon.Url = row.icon ?? "";
        }

        if (labelAmount != null)
        {
            // A count of 5 reads "*5", with the same digits and signs in every system language.
            labelAmount.Text = "*" + info.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (labelName != null)
        {
            labelName.Text = row.name ?? "";
        }

        if (labelDesc != null)
        {
            labelDesc.Text = row.desc ?? "";
        }
    }

    /// <summary>
    /// A context without a callback simply closes the panel.
    /// </summary>
    private void on_click_buttonYes()
    {
        Log.Info("---> on_click_buttonYes");
        (context as ItemInfo)?.cb?.Invoke();
        close(false);
    }

    private void on_click_buttonBack()
    {
        Log.Info("---> on_click_buttonBack");
        close(false);
    }
}
