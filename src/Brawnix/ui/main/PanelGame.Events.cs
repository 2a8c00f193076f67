/*
 * Connects the panel to game events and to its channel, boost, recording and treadmill buttons.
 * Handlers registered in registerEvents mostly redraw the part that an event affects. Boosts and
 * the free next item take two steps: a click only requests an advert, and the reward is given in
 * onAdvShowSuc when the success event names the same point. A boost counts as running while its
 * item amount is zero or less, which refreshTimer turns into a visible countdown.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    /// <summary>
    /// Order matters: refreshTimer picks the button by index and the click handlers pass 0, 1 and 2
    /// to startBoost. Point is both the advert requested and the name matched on success; Busy is
    /// the text shown when the boost cannot be started.
    /// </summary>
    private static readonly (string Item, string Point, string Busy)[] Boosts =
    [
        (ITEM_ID.AD_AUTO_CLICK, "auto_click", "已经在疯狂长高了哦~"),
        (ITEM_ID.AD_DOUBLE_MUSCLE, "double_muscle", "已经是双倍肌肉了哦~"),
        (ITEM_ID.AD_DOUBLE_HAND_LIFTING, "double_hand_lifting", "已经是双手举重了哦~"),
    ];

    /// <summary>
    /// Handler for events that this panel registers for but does not react to.
    /// </summary>
    private static void nothing(object? data)
    {
    }

    private void registerEvents()
    {
        QXEventDispatcher.RegisterEvent(EventName.START_ENERGY_INFINITE, this, nothing);
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        // An item change can alter the coin balance, which decides whether the next item is
        // affordable, or a boost item, which alters the displayed gain.
        QXEventDispatcher.RegisterEvent(EventName.ITEM_CHANGE, this, _ =>
        {
            refreshNextCom();
            refreshUpgradeRedPoint();
            refreshCurAddHight();
        });
        QXEventDispatcher.RegisterEvent(EventName.SDK_GET_SHORTCUT_STATE_SUC, this, _ => updateAddDesktop());
        QXEventDispatcher.RegisterEvent(EventName.SDK_INSTALL_SHORTCUT_SUC, this, _ => updateButtonState());
        QXEventDispatcher.RegisterEvent(EventName.MSG_RECEIVE_MONEY, this, nothing);
        QXEventDispatcher.RegisterEvent(EventName.VIDEO_RECORDER_STATUS_CHANGED, this, _ => updateButtonState());
        QXEventDispatcher.RegisterEvent(EventName.GAME_STAGE_REFRESH, this, nothing);
        QXEventDispatcher.RegisterEvent(EventName.MSG_REFRESH_MAIN_SHARE_VIDEO_STATUS, this, _ => refreshVideoShare());
        QXEventDispatcher.RegisterEvent(EventName.MSG_LIFTING_ITEM_LEVEL_CHANGE, this, _ =>
        {
            refreshNextCom();
            refreshCurAddHight();
        });
        QXEventDispatcher.RegisterEvent(EventName.MSG_AVATAR_LIFTING_ONCE, this, onLiftingOnce);
        QXEventDispatcher.RegisterEvent(EventName.MSG_START_BATTLE, this, _ => onStartBattle());
        QXEventDispatcher.RegisterEvent(EventName.MSG_CLOSE_PREVIEW_BATTLE, this, _ => onClosePreviewBattle());
        QXEventDispatcher.RegisterEvent(EventName.MSG_TEST_CAMERA_TO_SCREEN, this, nothing);
    }

    private void onAdvShowSuc(object? data)
    {
        // A null payload or one of another type leaves the name null, which matches no reward
        // below.
        var name = (data as AdvUserData)?.advName;
        // Must stay equal to FreeNextPoint, the name that the advert button dispatches. The level
        // goes up here without any coins being taken.
        if (name == "free_get_next_item")
        {
            mgrAdv.statisVideoShow(name);
            mgrGame.upgradeLiftingItemLevel();
            return;
        }

        foreach (var (item, point, _) in Boosts)
        {
            if (name == point)
            {
                mgrAdv.statisVideoShow(name);
                // Using up the item is what makes the boost count as running; the refresh then
                // shows its countdown without waiting for the next second.
                mItem.Inst?.subItem(item, 1, -1);
                refreshTimer();
                return;
            }
        }
    }

    /// <summary>Which channel buttons this channel offers.</summary>
    public void updateButtonState()
    {
        updateAddDesktop();
        // Any value other than exactly 1 hides the button.
        setVisible(buttonPrivacy, db.cop_db.b_advanced_setting == 1);
        setVisible(buttonLeisure, db.cop_db.isJumpLeisureEnabled);
        setVisible(buttonShare, mgrSdk.canShare());
        setVisible(buttonVideoShare, mgrVideoRecorder.isSupportRecord());
        refreshVideoShare();
    }

    /// <summary>
    /// Runs again after either shortcut event, so the button disappears once the shortcut is
    /// reported as installed.
    /// </summary>
    private void updateAddDesktop() =>
        setVisible(buttonAddDesktop, db.cop_db.isSupportInstallShortcut && !mgrSdk.isInstallShortcut());

    public void refreshVideoShare()
    {
        if (buttonVideoShare == null)
        {
            return;
        }

        // The three children are alternative faces of one button, and at most one matches the
        // current status.
        var status = mgrVideoRecorder.recordStatus;
        setVisible(buttonVideoShare.GetChild("start"), status == RECORD_STATUS.PRE_RECORD);
        setVisible(buttonVideoShare.GetChild("videoing"), status == RECORD_STATUS.RECORDING);
        setVisible(buttonVideoShare.GetChild("publish"), status == RECORD_STATUS.RECORD_FINISH);
    }

    /// <summary>Boost countdowns, then the progression's boost offers; at load and every second.</summary>
    public void refreshTimer()
    {
        var now = Tools.nowSecond();
        for (var i = 0; i < Boosts.Length; i++)
        {
            // Index to button in the order of Boosts; a button or child that is absent just skips
            // that entry.
            var countDown = (i == 0 ? buttonAutoClick : i == 1 ? buttonDoubleMuscle : buttonDoubleHands)?.GetChild("countDown");
            if (countDown == null)
            {
                continue;
            }

            // Without an inventory the amount falls back to 1, so the boost reads as not running
            // and the countdown stays hidden.
            var running = (mItem.Inst?.getItemAmount(Boosts[i].Item, false) ?? 1) <= 0;
            countDown.Visible = running;
            if (running && (countDown as GComponent)?.FindDeep<GTextField>("countDownText") is { } text)
            {
                // Seconds until the item is next restored: a next time of 1000 at second 940
                // formats 60. Without the manager the fallback is now itself, giving 0.
                var left = (mAutoIncreaseItem.Inst?.getNextTime(Boosts[i].Item) ?? now) - now;
                text.Text = Tools.formatTime(left);
            }
        }

        // These run on every refresh, including the one after a boost advert, so the decision
        // whether to show a dialog rests with the callees.
        mgrGame.tryAlertAutoClickDialog();
        mgrGame.tryAlertDoubleMuscleDialog();
        mgrGame.tryAlertDoubleHandLiftingDialog();
    }

    /// <summary>
    /// Keeps the group's badge and the button's own badge and number in step; all are hidden at a
    /// count of zero.
    /// </summary>
    public void refreshUpgradeRedPoint()
    {
        var count = mgrGame.getCanUpgradeCount();
        setVisible(groupUpgradeRedPoint, count > 0);
        if (buttonUpgrade != null)
        {
            setVisible(buttonUpgrade.GetChild("redPoint"), count > 0);
            if (buttonUpgrade.GetChild("amount") is GTextField amount)
            {
                amount.Visible = count > 0;
                amount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    private void startBoost(int index)
    {
        var (item, point, busy) = Boosts[index];
        // Here a missing inventory counts as 0, so no advert is requested and the busy text
        // appears. On the other path nothing is spent yet: onAdvShowSuc takes the item when the
        // advert succeeds.
        if ((mItem.Inst?.getItemAmount(item, false) ?? 0) != 0)
        {
            mgrAdv.dispatchAdv(point, null, false, false);
        }
        else
        {
            mgrAlert.alertText(busy);
        }
    }

    public void on_click_buttonAutoClick() => startBoost(0);

    public void on_click_buttonDoubleMuscle() => startBoost(1);

    public void on_click_buttonDoubleHands() => startBoost(2);

    public void on_click_buttonAddDesktop() => mgrSdk.installShortcut(null);

    public void on_click_buttonPrivacy() => mgrSdk.openAdvancedSetting();

    public void on_click_buttonLeisure() => mgrSdk.openMoreWonderful();

    public void on_click_buttonShare() => mgrSdk.share("none");

    public void on_click_buttonVideoShare()
    {
        // One button steps through the recording: start, stop, then share.
        switch (mgrVideoRecorder.recordStatus)
        {
            case RECORD_STATUS.PRE_RECORD:
                mgrVideoRecorder.startRecordGameVideo();
                break;
            case RECORD_STATUS.RECORDING:
                mgrVideoRecorder.stopRecordGameVideo();
                break;
            case RECORD_STATUS.RECORD_FINISH:
                if (mgrVideoRecorder.canShareVideoRecord(0))
                {
                    mgrSdk.shareVideo("", "");
                }
                else
                {
                    // A recording that cannot be shared sets the status back, so the next click
                    // starts a new one instead of trying to share again.
                    mgrVideoRecorder.recordStatus = RECORD_STATUS.PRE_RECORD;
                    mgrAlert.alertText("录屏时长不足" + mgrVideoRecorder.minRecordTime + "秒");
                }

                break;
        }

        // Redraws from the status as it stands after the action; later changes arrive through
        // VIDEO_RECORDER_STATUS_CHANGED.
        refreshVideoShare();
    }

    public void on_click_buttonSell() => mgrGame.startSellMuscle();

    public void on_click_buttonTreadmill()
    {
        // The tuple reads both flags before writing either, so the two pictures swap without a
        // temporary. The mode event below is sent even if a picture is missing.
        if (buttonTreadmill?.GetChild("groupStand") is { } stand && buttonTreadmill.GetChild("groupRun") is { } run)
        {
            (stand.Visible, run.Visible) = (run.Visible, stand.Visible);
        }

        QXEventDispatcher.DispatchEvent(EventName.MSG_SWITCH_MODE_TO_TREADMILL, null);
    }

    /// <summary>
    /// Bound nodes are nullable, so the panel's code can switch them through here without checking
    /// each one.
    /// </summary>
    private static void setVisible(GObject? node, bool visible)
    {
        if (node != null)
        {
            node.Visible = visible;
        }
    }
}
