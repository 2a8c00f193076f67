/*
 * Hosts three upgrade rows and keeps them in step with the game through events. A level change
 * refreshes its own row, while an item change refreshes all three. The rows start the videos
 * themselves, but the finished video arrives here and is passed to the row whose ad point it
 * names.
 */
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.sdk;

namespace Brawnix.ui.upgrade;

/// <summary>The three lifting levels that money or a rewarded video raises.</summary>
public sealed class PanelUpgrade : PanelBase
{
    public CustomUpgradePerIncomeItem? comPerIncome;
    public CustomUpgradeLiftingSpeedItem? comLiftingSpeed;
    public CustomUpgradeOfflineIncomeItem? comOfflineIncome;
    public GButton? buttonClose;

    public PanelUpgrade() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "升级弹窗";

    public override string getSourceName() => "ui://upgrade/PanelUpgrade";

    public override void onLoaded()
    {
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        QXEventDispatcher.RegisterEvent(EventName.MSG_LIFTING_SPEED_LEVEL_CHANGE, this, _ => comLiftingSpeed?.refreshData());
        QXEventDispatcher.RegisterEvent(EventName.MSG_LIFTING_INCOME_LEVEL_CHANGE, this, _ => comPerIncome?.refreshData());
        QXEventDispatcher.RegisterEvent(EventName.MSG_LIFTING_OFFLINE_LEVEL_CHANGE, this, _ => comOfflineIncome?.refreshData());
        // The coin balance decides whether a money button is grayed, so a change of items can
        // affect every row.
        QXEventDispatcher.RegisterEvent(EventName.ITEM_CHANGE, this, _ => refreshAll());
    }

    private void refreshAll()
    {
        comLiftingSpeed?.refreshData();
        comPerIncome?.refreshData();
        comOfflineIncome?.refreshData();
    }

    private void onAdvShowSuc(object? data)
    {
        // Data of another type gives null, which matches no row.
        var name = (data as AdvUserData)?.advName;
        CustomUpgradeItem?[] rows = [comLiftingSpeed, comPerIncome, comOfflineIncome];
        foreach (var row in rows)
        {
            // The three ad points differ, so at most one row takes the video; those of other
            // screens fall through unused.
            if (row != null && row.advName == name)
            {
                mgrAdv.statisVideoShow(name);
                // The row checks again that a next level exists before it raises, then refreshes
                // itself.
                row.onVideoWatched();
                return;
            }
        }
    }

    public void on_click_buttonClose() => close(false);

    public override void onPanelOpenAnim(Action onComplete) => SlidePanel.slideIn(this, onComplete);

    public override void onPanelCloseAnim(Action onComplete) => SlidePanel.slideOut(this, onComplete);
}
