/*
 * Compares the player's item and speed with the enemy's before a battle and takes the decision to
 * start or go back. onLoaded locks the start button, listens for the ready event, shows the data
 * at hand and then announces the touch; the ready event refills the labels and unlocks the button.
 * Starting moves the battle to step 4 and dispatches the start event, while going back moves it to
 * step 7. Either choice closes the panel.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;

namespace Brawnix.ui.battle;

/// <summary>My item and speed against the enemy's while the stage brings the enemy in; start or go back.</summary>
public sealed class PanelPreviewBattle : PanelBase
{
    public GComponent? comPreItemInfo;
    public GComponent? comPreSpeedInfo;
    public GLoader? loaderMyItemIcon;
    public GLoader? loaderEnemyItemIcon;
    public GTextField? labelMyItemPerIncome;
    public GTextField? labelEnemyItemPerIncome;
    public GTextField? labelMySpeed;
    public GTextField? labelEnemySpeed;
    public GButton? buttonBack;
    public GButton? buttonStartBattle;
    /// <summary>
    /// Set by the first accepted click on start or back; after that both handlers return early, so
    /// a second tap while the panel closes cannot move the battle step again.
    /// </summary>
    private bool decided;

    public PanelPreviewBattle()
    {
        bShowMask = false;
        bOpenAndCloseAnim = true;
    }

    public override string PANEL_NAME => "对战预览弹窗";

    public override string getSourceName() => "ui://battle/PanelPreviewBattle";

    public override void onAddPreLoadRes(TaskManager taskManager)
    {
        ArgumentNullException.ThrowIfNull(taskManager);
        taskManager.addFguiPackage("Assets/Game/fgui/itemIcon/itemIcon");
    }

    public override void onLoaded()
    {
        setStartEnabled(false);
        QXEventDispatcher.RegisterEvent(EventName.MSG_BATTLE_READY_COMPLETED, this, _ =>
        {
            // The enemy's levels are drawn by the preparation: show the real draw once it stands there.
            fillData();
            setStartEnabled(true);
        });
        // This first fill shows whatever enemy levels mgrGame holds at this moment; they may
        // change when the ready event comes.
        fillData();
        // Dispatched last, so the ready handler is already registered and the button already
        // locked, even if a listener answers during this call. Locking after it could undo an
        // unlock.
        QXEventDispatcher.DispatchEvent(EventName.MSG_ON_TOUCH_BATTLE);
    }

    public void fillData()
    {
        var mine = db.get_lifting_item_db(key(mgrGame.currUsingLiftingItemLevel));
        var theirs = db.get_lifting_item_db(key(mgrGame.enemyUsingItemLevel));
        // A level without a table row shows an income of 0 and, below, an empty icon address.
        setText(labelMyItemPerIncome, plain((double)(mine?.perLiftingIncome ?? 0)));
        setText(labelEnemyItemPerIncome, plain((double)(theirs?.perLiftingIncome ?? 0)));
        if (loaderMyItemIcon != null)
        {
            loaderMyItemIcon.Url = mine?.icon ?? "";
        }

        if (loaderEnemyItemIcon != null)
        {
            loaderEnemyItemIcon.Url = theirs?.icon ?? "";
        }

        setText(labelMySpeed, speed(mgrGame.getLiftingSpeedLevel()));
        setText(labelEnemySpeed, speed(mgrGame.enemyUsingSpeedLevel));
    }

    private void setStartEnabled(bool enabled)
    {
        if (buttonStartBattle != null)
        {
            buttonStartBattle.Touchable = enabled;
            buttonStartBattle.Grayed = !enabled;
        }
    }

    /// <summary>
    /// The button's own flags are the only record of readiness; a missing button reads as not
    /// enabled, so the start handler then does nothing.
    /// </summary>
    public bool startEnabled => buttonStartBattle is { Touchable: true, Grayed: false };

    public void on_click_buttonStartBattle()
    {
        if (decided || !startEnabled)
        {
            return;
        }

        decided = true;
        // The step changes before the event goes out, so listeners of MSG_START_BATTLE already
        // find step 4.
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step4);
        QXEventDispatcher.DispatchEvent(EventName.MSG_START_BATTLE);
        close(false);
    }

    public void on_click_buttonBack()
    {
        if (decided)
        {
            return;
        }

        decided = true;
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
        close(false);
    }

    /// <summary>
    /// A time of 1.5 gives "1.5秒" and a missing row gives "0秒"; the invariant culture keeps the
    /// decimal point the same on every system.
    /// </summary>
    private static string speed(int level) =>
        (db.get_lifting_speed_db(key(level))?.time ?? 0f).ToString(CultureInfo.InvariantCulture) + "秒";

    /// <summary>
    /// Rounds down to a whole number, so 12.9 shows as "12".
    /// </summary>
    private static string plain(double v) => Math.Floor(v).ToString(CultureInfo.InvariantCulture);

    private static string key(int level) => level.ToString(CultureInfo.InvariantCulture);

    private static void setText(GTextField? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
