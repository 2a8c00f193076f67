using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.game.stage;
using Brawnix.services;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The game's real stage template with the real managers on a headless host: the town, the markers,
/// every landmark, and both avatars lifting at their pace in a duel (battle step 5, auto click on).
/// </summary>
public sealed class LiftingStage : IDisposable
{
    public LiftingStage()
    {
        GameStatics.ResetAll();
        var content = FindContent();
        Host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = content, FrameDelta = 1.0 / 60, AdvanceWallClock = false });
        if (!CfgLoader.loadFromJsonText(File.ReadAllText(Path.Combine(content, CfgLoader.CFG_ASSET_KEY))))
        {
            throw new InvalidOperationException("tables did not load");
        }

        // The save lives in memory: nothing is written while the benchmark runs.
        FileRecord.record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var managers = new GameObject("Main");
        managers.AddComponent<Pump>();
        managers.AddComponent<mItem>();
        managers.AddComponent<mAutoIncreaseItem>();
        managers.AddComponent<mgrDownload>();
        mgrDownload.startDownload();
        mgrGame.saveInfo.avatarId = 1;
        mgrGame.saveInfo.currHeight = 1201.32f;
        mgrGame.saveInfo.histroyMaxHeight = 1201.32f;
        mgrGame.saveInfo.liftingItemLevel = 5;
        mgrGame.currUsingLiftingItemLevel = 5;

        GameObject? template = null;
        mgrDownload.loadRes<GameObject>("Assets/Game/res/stage/stage01.prefab", t => template = t);
        Until(() => template != null);
        Stage = Host.Runtime.World.Instantiate(template!).GetComponent<stageBase>()!;
        Until(() => Stage.bInited && Stage.playerAvatar!.rightLiftingItemObject != null);
        Host.RunFor(3);
        mItem.Inst!.setItem(ITEM_ID.AD_AUTO_CLICK, 0);

        QXEventDispatcher.DispatchEvent(EventName.MSG_ON_TOUCH_BATTLE);
        Until(() => mgrGame.currBattleStep == BATTLE_STEP_TYPE.step3);
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step4);
        Host.Step();
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5);
    }

    public HeadlessHost Host { get; }

    public stageBase Stage { get; }

    public DrawList DrawList { get; } = new();

    /// <summary>One frame: the engine steps (stage, avatars, tweens, animation) and the draw list is built.</summary>
    public void Frame()
    {
        // Keep the duel young: past a few hundred metres the body value barely moves any more.
        if (mgrGame.currBattleHeight > 300 || mgrGame.enemyIncreasedHeight > 300)
        {
            mgrGame.currBattleHeight = mgrGame.initAvatarHeight;
            mgrGame.enemyIncreasedHeight = 0;
        }

        Host.Step();
        RenderScene.Of(Host.Runtime).Build(Host.Runtime, DrawList);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }

    private void Until(Func<bool> condition)
    {
        if (!Host.RunUntil(condition, 20))
        {
            throw new InvalidOperationException("the stage did not get ready");
        }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new InvalidOperationException("content folder not found");
    }

    private sealed class Pump : Behaviour
    {
        protected override void Update() => QXEventDispatcher.Update();
    }
}
