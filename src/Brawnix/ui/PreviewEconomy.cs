using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.services;

namespace Brawnix.ui;

/// <summary>
/// The economy behind "--preview-ui" of a game screen: the item managers on a record kept in memory
/// (the player's own save is never touched), the event pump, and a mid-game sample player.
/// </summary>
public sealed class PreviewEconomy : Behaviour
{
    private Action? ready;

    /// <summary>Builds the managers; <paramref name="onReady"/> runs once they have started and the sample is in place.</summary>
    public static void install(Action onReady)
    {
        FileRecord.record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var host = new GameObject("PreviewEconomy");
        host.AddComponent<mItem>();
        host.AddComponent<mAutoIncreaseItem>();
        host.AddComponent<mgrDownload>();
        host.AddComponent<sdk.mgrAdv>();
        host.AddComponent<PreviewEconomy>().ready = onReady;
        mgrDownload.startDownload();
    }

    protected override void Start()
    {
        mItem.Inst?.addItem(ITEM_ID.COIN, 12345, -1);
        mItem.Inst?.addItem(ITEM_ID.MUSCLE, 860, -1);
        var s = mgrGame.saveInfo;
        s.liftingSpeedLevel = 3;
        s.liftingIncomeLevel = 5;
        s.liftingOfflineLevel = 2;
        s.liftingItemLevel = 3;
        s.avatarId = 2;
        s.unlockedAvatarIdDict = new() { ["1"] = true, ["2"] = true };
        mgrGame.currUsingLiftingItemLevel = 1;
        mgrGame.offlineIncome = 5400;
        mgrGame.enemyUsingItemLevel = 4;
        mgrGame.enemyUsingSpeedLevel = 2;
        mgrGame.enemyIncomeMuscle = 80;
        mgrGame.currBattleMuscle = 100;
        db.cop_db.s_kefu_text = "客服邮箱: help@brawnix.example  工作日 9:00-18:00";
        sdk.mgrAdv.hotfixCop();

        // Every video offer shows, as on a machine whose ads are ready.
        build_config.DEBUG_MODE = true;
        ready?.Invoke();
        ready = null;
    }

    protected override void Update() => QXEventDispatcher.Update();
}
