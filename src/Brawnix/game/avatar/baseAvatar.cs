/*
 * Runs one lifter frame by frame and books what its lifts earn. Start registers the event handlers
 * and puts on the skin of a struct that came earlier; later structs and avatar id events change
 * it. Update waits for a worn skin, a free right hand and the end of the waiting time, then calls
 * doLifting. That plays the lift through playByLayer and adds muscle and height to the player's or
 * the battle's totals, or to the enemy's. The state exit event of the avatar's own animator clears
 * a layer's entry in layerToBusyStatusDict.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.game.avatar;

/// <summary>
/// One lifter on the stage (the player's or, in a battle, the enemy's): decides when it lifts, plays
/// the lift on its hand layers, books what a lift earns, and wears a skin holding its lifting item.
/// </summary>
public sealed partial class baseAvatar : Behaviour, IEventListener
{
    public const string BODY_SHAPE_KEY_NAME = "pnan_shenti";
    public const string LIFTING_STATE_NAME = "atk";
    public const string IDLE_STATE_NAME = "idle";
    public const string RUN_STATE_NAME = "run";
    public const string RIGHT_HAND_LAYER = "RightHandLayer";
    public const string LEFT_HAND_LAYER = "LeftHandLayer";

    /// <summary>
    /// Compared with the hash in state exit reports, to tell lifts from other states.
    /// </summary>
    private static readonly int LiftingStateHash = Animator.StringToHash(LIFTING_STATE_NAME);
    private static readonly string[] LayerKeys = ["0", "1", "2", "3", "4", "5", "6", "7"];

    /// <summary>
    /// Keyed by layer index as text; a missing entry counts as free.
    /// </summary>
    public Dictionary<string, bool> layerToBusyStatusDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Engine time of the last lift; 0 means the clock has not started and the next eligible Update
    /// only stamps it.
    /// </summary>
    public float lastLiftingTime;
    /// <summary>
    /// Seconds between lifts when neither a click, auto click nor the debug switch sets the pace.
    /// </summary>
    public float defaultLiftingGap = 1.45f;
    /// <summary>
    /// Holds one click at most: several clicks before the next lift still give a single lift.
    /// </summary>
    public bool bPlayerClickedLifting;
    public AvatarStruct? avatarStruct;
    public bool bStarted;

    private readonly IEventHander onStateExitHandler;
    private readonly IEventHander onClickHandler;
    private readonly IEventHander onAvatarIdHandler;

    public baseAvatar()
    {
        onStateExitHandler = onAnimatorStateExit;
        onClickHandler = onPlayerClick;
        onAvatarIdHandler = onAvatarIdChanged;
    }

    public bool isListenerValid() => Exists;

    public void setAvatarStruct(AvatarStruct? value)
    {
        if (value == null)
        {
            return;
        }

        // Stored before the skin call, because onSkinReady reads the new levels from it even when
        // the id is unchanged. Before Start it is only stored.
        avatarStruct = value;
        if (bStarted && value.avatarId != 0)
        {
            tryChangeSkinId(value.avatarId);
        }
    }

    public int getAvatarId() => avatarStruct?.avatarId ?? 0;

    public bool isEnemy() => avatarStruct?.bEnemy == true;

    /// <summary>
    /// Only the right hand decides; the left one may still be moving when the next lift begins.
    /// </summary>
    public bool isLiftingBusy() =>
        layerToBusyStatusDict.TryGetValue(layerKey(getLayerIndex(false)), out var busy) && busy;

    /// <summary>The layer index of "LeftHandLayer" or "RightHandLayer" (−1 without a state machine).</summary>
    public int getLayerIndex(bool bLeft) => animator?.GetLayerIndex(bLeft ? LEFT_HAND_LAYER : RIGHT_HAND_LAYER) ?? -1;

    /// <summary>Height gained per lift before multipliers, from the item's row and the height already gained.</summary>
    public float getAddHeightByItemLevel(int usingItemLevel, float increasedHeight)
    {
        var row = db.get_lifting_item_db(key(usingItemLevel));
        if (row == null)
        {
            return 0f;
        }

        // A value in the row overrides the staged formula below.
        if (row.perAddHight != 0)
        {
            return row.perAddHight;
        }

        // The height this item adds over item "0"; the stages below are fractions of it.
        var d = row.itemHeight - (db.get_lifting_item_db("0")?.itemHeight ?? 0f);
        // At least 1, as it is a divisor below.
        var clicks = Math.Max(1, row.itemClickCount);
        if (increasedHeight < 0.3f * d)
        {
            return 0.3f * d / 10f;
        }

        // With d = 100 and 50 clicks, a lift gives 3 below 30, then 40 / 30 = 1.33 up to 80, and
        // 30 / 20 = 1.5 from there on.
        return increasedHeight < 0.8f * d ? 0.4f * d / (0.6f * clicks) : 0.3f * d / (0.4f * clicks);
    }

    /// <summary>One lift: animation, then muscle and height with the running boosts.</summary>
    public void doLifting()
    {
        var s = avatarStruct;
        if (s == null)
        {
            return;
        }

        bool doubleHand;
        bool doubleMuscle;
        if (s.bEnemy)
        {
            // An enemy's boosts are read from its struct; the player's are worked out from the ad
            // items on every lift.
            doubleHand = s.bDoubleHand;
            doubleMuscle = s.bDoubleMuscle;
        }
        else
        {
            // Amount 0 of an ad item means its boost is running; any other amount means it is off.
            doubleHand = mgrGame.bDebugDoubleLifting || itemAmount(ITEM_ID.AD_DOUBLE_HAND_LIFTING) == 0;
            doubleMuscle = itemAmount(ITEM_ID.AD_DOUBLE_MUSCLE) == 0;
            if (doubleHand != s.bDoubleHand)
            {
                s.bDoubleHand = doubleHand;
                refreshGuandian();
            }

            s.bDoubleMuscle = doubleMuscle;
        }

        // 1, 2 or 4. The earnings below count in full even if playByLayer skips a layer that is
        // still busy.
        var a = (doubleHand ? 2 : 1) * (doubleMuscle ? 2 : 1);
        playByLayer(LIFTING_STATE_NAME, getLayerIndex(false));
        if (doubleHand)
        {
            playByLayer(LIFTING_STATE_NAME, getLayerIndex(true));
        }

        if (s.bEnemy)
        {
            // The enemy's lift ends here: neither the player's income level nor the auto click
            // factor applies to it.
            var level = mgrGame.enemyUsingItemLevel;
            var income = db.get_lifting_item_db(key(level))?.perLiftingIncome ?? 0;
            mgrGame.addeCurrEnemyHeight(a * getAddHeightByItemLevel(level, mgrGame.enemyIncreasedHeight), a * income);
            QXEventDispatcher.DispatchEvent(EventName.MSG_AVATAR_LIFTING_ONCE, BoxedFalse);
            return;
        }

        var itemLevel = mgrGame.currUsingLiftingItemLevel;
        var autoClick = itemAmount(ITEM_ID.AD_AUTO_CLICK) <= 0;
        // All boosts together give 2 × 2 × 3 = 12 times the income factor, which is 1 when its row
        // is missing. Height is multiplied by b as well as muscle.
        var b = a * (autoClick ? 3 : 1) * (db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel()))?.income ?? 1f);
        var muscle = b * (db.get_lifting_item_db(key(itemLevel))?.perLiftingIncome ?? 0);
        float h0;
        if (mgrGame.currBattleStep != 0)
        {
            // Battle muscle gathers in its own total instead of going into the bag.
            mgrGame.currBattleMuscle += muscle;
            h0 = mgrGame.currBattleHeight;
        }
        else
        {
            mItem.Inst?.addItem(ITEM_ID.MUSCLE, muscle, -1);
            // The height before this lift, which selects the stage in getAddHeightByItemLevel.
            h0 = mgrGame.getCurrIncreasedHeight(false);
        }

        var g = getAddHeightByItemLevel(itemLevel, h0);
        if (mgrGame.currBattleStep == 0 && mgrGame.bDebugAutoClick)
        {
            g *= mgrGame.debugAutoClickAddHeightRatio;
        }

        mgrGame.addCurrHeight(b * g, false);
        QXEventDispatcher.DispatchEvent(EventName.MSG_AVATAR_LIFTING_ONCE, BoxedTrue);
    }

    /// <summary>Plays a hand-layer state from the start unless that layer is still lifting.</summary>
    public void playByLayer(string name, int layerIndex)
    {
        var k = layerKey(layerIndex);
        var exists = layerToBusyStatusDict.TryGetValue(k, out var busy);
        if (exists && busy)
        {
            return;
        }

        var a = animator;
        var hash = Animator.StringToHash(name);
        if (a != null && layerIndex >= 0 && a.HasState(layerIndex, hash))
        {
            a.Play(hash, layerIndex, 0f);

            // Busy only once the state really runs: a skin without it would never report its end.
            if (!exists)
            {
                layerToBusyStatusDict[k] = true;
            }
        }

        // While the body runs, the head keeps its run animation instead of following the lift.
        if (!bBodyRun)
        {
            headScript?.playAni(name);
        }
    }

    public void changeLiftingSpeed(float time)
    {
        // The floor of 0.01 avoids a division by zero and caps the hand speed at 100. A time of
        // 0.5 gives the hands 2 and the head 1 / 0.65 = 1.54.
        var t = MathF.Max(0.01f, time);
        animator?.SetFloat(lAYER_SPEED_MULTIPLIER_TYPE.RightLayerSpeed, 1f / t);
        animator?.SetFloat(lAYER_SPEED_MULTIPLIER_TYPE.LeftLayerSpeed, 1f / t);
        headScript?.changeStateSpeed(1f / (1.3f * t));
    }

    public void changeStateSpeed(string name, float speed, bool bLeft) => animator?.SetFloat(name, speed);

    public void playRun()
    {
        // Recorded even without a skin, so that onSkinReady starts the right animation later.
        bBodyRun = true;
        playBody(RUN_STATE_NAME);
        headScript?.playRun();
    }

    public void playIdle()
    {
        bBodyRun = false;
        playBody(IDLE_STATE_NAME);
        headScript?.playIdle();
    }

    protected override void Start()
    {
        QXEventDispatcher.RegisterEvent(EventName.MSG_ON_ANIMATOR_STATE_EXIT, this, onStateExitHandler);
        QXEventDispatcher.RegisterEvent(EventName.MSG_PLAYER_DO_LIFTING_CLICK, this, onClickHandler);
        QXEventDispatcher.RegisterEvent(EventName.MSG_AVATAR_ID_CHANGED, this, onAvatarIdHandler);
        bStarted = true;
        if (avatarStruct is { avatarId: not 0 } s)
        {
            tryChangeSkinId(s.avatarId);
        }
    }

    protected override void Update()
    {
        var s = avatarStruct;
        if (!bStarted || s == null || currUsingAvatarObject == null || bLoadingSkin)
        {
            return;
        }

        // Comes before the selling check, so the items keep their size while lifting is paused.
        keepHandItemSize();
        if (mgrGame.bSellingMuscle)
        {
            return;
        }

        var t = engineTime();
        // The first pass only starts the clock, so the first lift waits out a full period.
        if (lastLiftingTime == 0)
        {
            lastLiftingTime = t;
            return;
        }

        // The clock is not moved on here, so the first lift of step5 may come at once if enough
        // time has passed.
        if (isLiftingBusy() || (mgrGame.currBattleStep != 0 && mgrGame.currBattleStep != BATTLE_STEP_TYPE.step5))
        {
            return;
        }

        var atPace = s.bEnemy || bPlayerClickedLifting || itemAmount(ITEM_ID.AD_AUTO_CLICK) == 0 || mgrGame.bDebugAutoClick;
        if (atPace)
        {
            // With a level time of 1 and 0.2 appended the period is 0.7; given the 0.05 in the
            // test, the lift comes once 0.75 s have passed.
            var period = (0.5f * speedTime(s.liftingSpeedLevel)) + s.liftingAppendTime;
            if (t - lastLiftingTime - 0.05f >= period)
            {
                bPlayerClickedLifting = false;
                lastLiftingTime = t;
                doLifting();
            }

            return;
        }

        if (t - lastLiftingTime >= defaultLiftingGap)
        {
            lastLiftingTime = t;
            doLifting();
        }
    }

    protected override void OnDestroy() => QXEventDispatcher.RemoveEvent(this);

    /// <summary>
    /// Boxed once, so that sending the lift event allocates nothing; true marks the player's lift,
    /// false the enemy's.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private void onPlayerClick(object? data)
    {
        // Clicks belong to the player's lifter, and those made during a skin load are dropped.
        if (!isEnemy() && !bLoadingSkin)
        {
            bPlayerClickedLifting = true;
        }
    }

    private void onAvatarIdChanged(object? data)
    {
        if (!isEnemy() && data is int id)
        {
            tryChangeSkinId(id);
        }
    }

    private void onAnimatorStateExit(object? data)
    {
        if (bLoadingSkin || data is not AnimatorStatusMachineParam p || p.stateInfo.ShortNameHash != LiftingStateHash)
        {
            return;
        }

        // The event reaches every avatar, so only an animator below this one counts; that also
        // rules out skins already detached into the pool.
        if (p.animator == null || !p.animator.Exists || !p.animator.Transform.IsChildOf(Transform))
        {
            return;
        }

        layerToBusyStatusDict[layerKey(p.layerIndex)] = false;
    }

    private void playBody(string state)
    {
        var a = animator;
        if (a == null)
        {
            return;
        }

        var hash = Animator.StringToHash(state);
        // A state already playing is left alone, as Play would throw it back to its first frame.
        if (a.HasState(0, hash) && a.GetCurrentAnimatorStateInfo(0).ShortNameHash != hash)
        {
            a.Play(hash, 0, 0f);
        }
    }

    // The holder grows with the height; the hand points shrink by as much so the items keep their size.
    private void keepHandItemSize()
    {
        if (rightGuandianObject == null || leftGuandianObject == null)
        {
            return;
        }

        var holder = findHolder();
        if (holder == null)
        {
            return;
        }

        // A holder scaled to 2 gives hand points of 0.5; the floor guards against a scale of zero.
        var s = 1f / MathF.Max(0.001f, holder.Transform.LocalScale.X);
        var v = new Vector3(s);
        if (rightGuandianObject.Transform.LocalScale != v)
        {
            rightGuandianObject.Transform.LocalScale = v;
        }

        if (leftGuandianObject.Transform.LocalScale != v)
        {
            leftGuandianObject.Transform.LocalScale = v;
        }
    }

    private basePlayerObjectScript? holderCache;

    private basePlayerObjectScript? findHolder()
    {
        // The cached holder counts only while it exists and is still an ancestor; otherwise the
        // nearest parent with the script is taken.
        if (holderCache is { Exists: true } cached && Transform.IsChildOf(cached.Transform))
        {
            return cached;
        }

        holderCache = null;
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<basePlayerObjectScript>() is { } found)
            {
                holderCache = found;
                break;
            }
        }

        return holderCache;
    }

    private static float speedTime(int level) => db.get_lifting_speed_db(key(level))?.time ?? 1f;

    /// <summary>
    /// Without an item manager the answer is 1, which leaves the ad boosts off.
    /// </summary>
    private static double itemAmount(string id) => mItem.Inst?.getItemAmount(id, false) ?? 1;

    private static string layerKey(int layerIndex) =>
        layerIndex >= 0 && layerIndex < LayerKeys.Length ? LayerKeys[layerIndex] : layerIndex.ToString(CultureInfo.InvariantCulture);

    private static float engineTime() => EngineRuntime.Current?.Time.Time ?? 0f;

    /// <summary>
    /// Row keys for the tables: 0 to 63 come ready-made, since Update needs one nearly every frame;
    /// other ids, negative ones included, are formatted.
    /// </summary>
    internal static string key(int id) => id switch
    {
        >= 0 and < 64 => SmallKeys[id],
        _ => id.ToString(CultureInfo.InvariantCulture),
    };

    private static readonly string[] SmallKeys = Enumerable.Range(0, 64).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
