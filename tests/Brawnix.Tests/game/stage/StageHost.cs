using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.game.avatar;
using Brawnix.game.stage;
using Brawnix.services;
using Brawnix.Tests.game;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.game.stage;

/// <summary>
/// The real stage template on the headless host with the real managers (inventory, refills,
/// progression, downloads) and the bus pumped each frame as the start-up controller does. Tables
/// are the small economy tables with the art kit's skins and items, so the numbers stay readable.
/// </summary>
public sealed class StageHost : IDisposable
{
    public const string StageKey = "Assets/Game/res/stage/stage01.prefab";
    public const string MissingSkin = "Assets/Game/res/prefab/avatar/missing.prefab";

    public StageHost(float height = mgrGame.initAvatarHeight, Action<JsonObject>? tables = null, bool start = true)
    {
        var t = JsonNode.Parse(EconomyHost.SmallTables)!.AsObject();
        t["avatar_template_db"]!["1"]!["prefab"] = "Assets/Game/res/prefab/avatar/avatar01.prefab";
        t["avatar_template_db"]!["2"]!["prefab"] = "Assets/Game/res/prefab/avatar/avatar02.prefab";
        t["avatar_template_db"]!["3"] = new JsonObject { ["id"] = "3", ["prefab"] = MissingSkin };
        t["lifting_item_db"]!["0"]!["prefab"] = "Assets/Game/res/prefab/item/000Pencil.prefab";
        t["lifting_item_db"]!["1"]!["prefab"] = "Assets/Game/res/prefab/item/003Dumbbell.prefab";
        t["lifting_item_db"]!["2"]!["prefab"] = "Assets/Game/res/prefab/item/005Barbell.prefab";
        tables?.Invoke(t);
        Economy = new EconomyHost(t.ToJsonString());
        Economy.Start();
        Economy.Managers!.AddComponent<BusPump>();
        Economy.Managers.AddComponent<mgrDownload>();
        mgrDownload.startDownload();
        mgrGame.saveInfo.avatarId = 1;
        mgrGame.saveInfo.currHeight = height;
        mgrGame.saveInfo.histroyMaxHeight = height;
        Economy.Listen(EventName.MSG_AVATAR_LIFTING_ONCE, EventName.MSG_BATTLE_READY_COMPLETED, EventName.MSG_CLOSE_PREVIEW_BATTLE);
        if (start)
        {
            Start();
        }
    }

    public EconomyHost Economy { get; }

    public GameHost Game => Economy.Game;

    public stageBase Stage { get; private set; } = null!;

    public baseAvatar Player => Stage.playerAvatar!;

    public int PlayerLifts => Economy.Events.Count(e => e.Name == EventName.MSG_AVATAR_LIFTING_ONCE && e.Data is true);

    public int EnemyLifts => Economy.Events.Count(e => e.Name == EventName.MSG_AVATAR_LIFTING_ONCE && e.Data is false);

    public int Count(string name) => Economy.Events.Count(e => e.Name == name);

    public float Now => Game.Runtime.Time.Time;

    /// <summary>Loads and places the stage, then runs until its avatar wears a skin with an item.</summary>
    public void Start()
    {
        GameObject? template = null;
        mgrDownload.loadRes<GameObject>(StageKey, t => template = t);
        Assert.True(Game.RunUntil(() => template != null, 5), "the stage template did not load");
        Stage = Game.Runtime.World.Instantiate(template!).GetComponent<stageBase>()!;
        Assert.True(Game.RunUntil(() => Stage.bInited && Player.currUsingAvatarObject != null && Player.rightLiftingItemObject != null, 5), "the stage did not start");
    }

    /// <summary>No unattended lifts from now on, so heights stay where a test puts them.</summary>
    public void Quiet() => Player.defaultLiftingGap = float.MaxValue;

    public void Tap() => QXEventDispatcher.DispatchEvent(EventName.MSG_PLAYER_DO_LIFTING_CLICK);

    public void Raise(string name, object? data = null) => QXEventDispatcher.DispatchEvent(name, data);

    public void Run(double seconds) => Game.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, double seconds = 10) => Game.RunUntil(condition, seconds);

    /// <summary>Sets a boost item's stock: 0 = the boost runs.</summary>
    public void Boost(string itemId, bool running) => mItem.Inst!.setItem(itemId, running ? 0 : 1);

    public static bool IsPlaying(Animator? animator, int layer, string state) =>
        animator != null && animator.GetCurrentAnimatorStateInfo(layer).IsName(state);

    public void Dispose() => Economy.Dispose();

    /// <summary>Pumps the queued events each frame, as the start-up controller does.</summary>
    private sealed class BusPump : Behaviour
    {
        protected override void Update() => QXEventDispatcher.Update();
    }
}
