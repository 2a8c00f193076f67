/*
 * Gives developers buttons that change the running game and two text blocks that report its state.
 * The open panel rebuilds both texts every half second from the managers, so the effect of a cheat
 * appears without further calls. Most cheats go straight to mgrGame or mItem, and the save wipe
 * first passes through a dialog. The SDK text is built by a public static method that needs no
 * open panel. Two static switches set by the host outlive the panel and are cleared through
 * GameStatics.
 */
using System.Globalization;
using System.Text;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.sdkhost;
using Brawnix.services;
using Brawnix.ui.offers;

namespace Brawnix.ui.debug;

/// <summary>
/// The developer panel: cheats for items, height and levels, the frame counter, a save wipe behind a
/// confirmation, and an inspector of the in-process SDK (the last ad requests step by step, rules,
/// counters, cool-downs, queued statistics).
/// </summary>
public sealed class DebugMain : PanelBase
{
    public const string WipeQuestion = "清空存档并重新开始吗？\n所有进度都会丢失。";
    public const string WipedTip = "存档已清空，重新打开游戏后从头开始";

    /// <summary>The host's frame counter switch (the desktop build sets it); none without one.</summary>
    public static Action? toggleFrameCounter;

    public GButton? buttonClose;
    public GButton? btnMoney;
    public GButton? btnMuscle;
    public GButton? btnItem;
    public GButton? btnHeight;
    public GButton? btnSpeed;
    public GButton? btnIncome;
    public GButton? btnOffline;
    public GButton? btnBoosts;
    public GButton? btnFrames;
    public GButton? btnReset;
    public GButton? btnRefresh;
    public GButton? btnOffer;
    public GTextField? labelState;
    public GTextField? labelSdk;
    private Timer? refreshTimer;

    public DebugMain() => panelLayer = PANEL_LAYER.UI_TOP;

    public override string PANEL_NAME => "调试界面";

    public override string getSourceName() => "ui://debug/DebugMain";

    /// <summary>Set by the desktop build's --debug option.</summary>
    public static bool keyEnabled;

    /// <summary>
    /// The registered callback puts both switches back to their defaults when GameStatics runs it.
    /// They are static, so closing the panel does not reset them.
    /// </summary>
    static DebugMain() => GameStatics.Register(() =>
    {
        keyEnabled = false;
        toggleFrameCounter = null;
    });

    /// <summary>Ctrl+Q: only in a debug build or with the --debug option.</summary>
    public static bool enabled => build_config.DEBUG_MODE || keyEnabled;

    public static void openOrClose()
    {
        // Works as a toggle: an open panel is closed at once, and only when none is found is a new
        // one opened.
        if (Director.findPanel<DebugMain>() is { } open)
        {
            open.close(true);
            return;
        }

        Director.openPanelWithSingleton<DebugMain>(null, null);
    }

    public override void onLoaded()
    {
        // Fills the labels right away, since the timer is there for the later updates.
        refresh();
        refreshTimer = Timer.callLoop(0.5f, refresh, this);
    }

    public void refresh()
    {
        if (labelState != null)
        {
            labelState.Text = stateText();
        }

        if (labelSdk != null)
        {
            labelSdk.Text = sdkText();
        }
    }

    public void on_click_buttonClose() => close(true);

    /// <summary>
    /// Brings the coins to ten times their amount, or adds 1000 when that is more.
    /// </summary>
    public void on_click_btnMoney() => addTimesTen(ITEM_ID.COIN, 1000);

    public void on_click_btnMuscle() => mItem.Inst?.addItem(ITEM_ID.MUSCLE, 10000, ITEM_CHANGE_REASON.DEBUG);

    public void on_click_btnItem() => mgrGame.upgradeLiftingItemLevel();

    /// <summary>
    /// Multiplies the height by ten but stops at the preset maximum; with a maximum of 5000, a
    /// height of 800 becomes 5000, not 8000. A height of 0 stays 0.
    /// </summary>
    public void on_click_btnHeight() => mgrGame._debugSetCurrHeight(Math.Min(mgrGame.getCurrHeight() * 10f, mgrGame.maxIncreasePresetHeight));

    public void on_click_btnSpeed() => mgrGame.upgradeLiftingSpeedLevel();

    public void on_click_btnIncome() => mgrGame.upgradeLiftingIncomeLevel();

    public void on_click_btnOffline() => mgrGame.upgradeLiftingOfflineLevel();

    public void on_click_btnBoosts()
    {
        // Sets the three boost items to an amount of exactly 1, rather than adding to what is
        // there.
        foreach (var id in new[] { ITEM_ID.AD_AUTO_CLICK, ITEM_ID.AD_DOUBLE_MUSCLE, ITEM_ID.AD_DOUBLE_HAND_LIFTING })
        {
            mItem.Inst?.setItem(id, 1);
        }
    }

    /// <summary>
    /// Does nothing when the host has set no switch.
    /// </summary>
    public void on_click_btnFrames() => toggleFrameCounter?.Invoke();

    public void on_click_btnRefresh() => refresh();

    public void on_click_btnOffer()
    {
        // An income already waiting is kept; only zero or less is replaced by 1000 before the
        // offer opens.
        if (mgrGame.offlineIncome <= 0)
        {
            mgrGame.offlineIncome = 1000;
        }

        Director.openPanel<PanelOfflineIncome>(null);
    }

    public void on_click_btnReset() =>
        mgrAlert.alertDialog(WipeQuestion, () =>
        {
            FileRecord.deletAllData(true);
            mgrAlert.alertText(WipedTip);
        }, null);

    private static void addTimesTen(string itemId, double least)
    {
        if (mItem.Inst is not { } items)
        {
            return;
        }

        var have = items.getItemAmount(itemId, false);
        // Adding nine times the stock makes it tenfold: 500 gains 4500 and becomes 5000. With 50
        // the minimum wins over 450, giving 1050.
        items.addItem(itemId, Math.Max(least, have * 9), ITEM_CHANGE_REASON.DEBUG);
    }

    private static string stateText()
    {
        // The invariant culture keeps the decimal point the same on every system.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"金币 {mgrGame.getFormatedNumber(mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0, "0.00")}   肌肉 {mgrGame.getFormatedNumber(mItem.Inst?.getItemAmount(ITEM_ID.MUSCLE, false) ?? 0, "0.00")}\n");
        sb.Append(c, $"高度 {mgrGame.getCurrHeight():0.00} m   最高 {mgrGame.getHistroyMaxHeight():0.00} m\n");
        sb.Append(c, $"物品 {mgrGame.getLiftingItemLevel()} (使用 {mgrGame.currUsingLiftingItemLevel})   速度 {mgrGame.getLiftingSpeedLevel()}   收益 {mgrGame.getLiftingIncomeLevel()}   离线 {mgrGame.getLiftingOfflineLevel()}\n");
        sb.Append(c, $"皮肤 {mgrGame.getAvatarId()}   对战步骤 {mgrGame.getBattleStep()}   离线收益 {mgrGame.offlineIncome:0}\n");
        foreach (var id in new[] { ITEM_ID.AD_AUTO_CLICK, ITEM_ID.AD_DOUBLE_MUSCLE, ITEM_ID.AD_DOUBLE_HAND_LIFTING })
        {
            // Seconds until the boost's next time. A missing manager counts as time 0, which gives
            // a negative number and so reads as ready.
            var left = (mAutoIncreaseItem.Inst?.getNextTime(id) ?? 0) - Tools.nowSecond();
            sb.Append(c, $"加速 {id}: {mItem.Inst?.getItemAmount(id, false) ?? 0}  ({(left > 0 ? left + " s" : "就绪")})\n");
        }

        return sb.ToString();
    }

    /// <summary>The SDK inspector's text.</summary>
    public static string sdkText()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // The ad cool-downs below are compared with engine time, not with the wall clock that the
        // boost lines use. Without a running engine it is 0.
        var now = Brawnix.Engine.Runtime.EngineRuntime.Current?.Time.Time ?? 0f;
        sb.Append("— 最近的广告请求 (广告位 → 方案 → 模板 → 广告对象) —\n");
        var requests = QXAdvTrace.recent();
        if (requests.Count == 0)
        {
            sb.Append("  (还没有请求)\n");
        }

        foreach (var r in requests)
        {
            sb.Append(c, $"#{r.id} {r.advId}  {r.outcome}\n");
            foreach (var step in r.steps)
            {
                sb.Append("   · ").Append(step).Append('\n');
            }
        }

        sb.Append("— 广告点: 可用 / 次数 / 冷却 —\n");
        // Without an ad point table this section keeps only its heading.
        if (db.get_adv_db_map() is { } points)
        {
            foreach (var name in points.Keys)
            {
                // A point with no entry in advPointCnf, or one whose time has passed, shows 0.
                // With nextTime 130 and now 100 it shows 30s.
                var cool = mgrAdv.advPointCnf.TryGetValue(name, out var cell) ? Math.Max(0f, cell.nextTime - now) : 0f;
                // A limit of 0 or less is printed as the infinity sign.
                var max = mgrAdv.getMaxCount(name);
                sb.Append(c, $"  {name}: {(mgrAdv.checkActive(name, false) ? "是" : "否")}  {mgrAdv.getCount(name)}/{(max > 0 ? max.ToString(c) : "∞")}  {cool:0}s\n");
            }
        }

        // These cool-downs belong to whole ad types and are listed apart from those of the single
        // points above.
        foreach (var (type, cell) in mgrAdv.advCnf)
        {
            sb.Append(c, $"  类型 {type}: 冷却 {Math.Max(0f, cell.nextTime - now):0}s\n");
        }

        sb.Append("— 规则 —\n");
        foreach (var (rule, result) in QXAdvTrace.rules())
        {
            sb.Append(c, $"  {rule} = {(result ? "通过" : "不通过")}\n");
        }

        sb.Append(c, $"— 统计: 待上传 {QXStatisStorage.Inst.cacheNum()} 条 —\n");
        return sb.ToString();
    }

    public override void Dispose()
    {
        // Stops the half-second refresh before the labels it writes to are disposed.
        refreshTimer?.stop();
        base.Dispose();
    }
}
