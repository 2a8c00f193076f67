/*
 * Plays battles on the real stage and checks avatars, scene objects and battle counters along the
 * way. Raising MSG_ON_TOUCH_BATTLE starts prepare, and the stage then moves by itself through
 * steps 1 and 2 to step 3, where it waits. From there the tests call mgrGame.setBattleStep: steps
 * 4 and 5 to start lifting, step 6 for the outcome and step 7 to leave, after which the stage
 * returns to unknown on its own. The current step is static state in mgrGame, while StageHost
 * advances the frames that act on it.
 */
using Brawnix.core;
using Brawnix.game;
using Brawnix.game.avatar;
using Brawnix.services;

namespace Brawnix.Tests.game.stage;

/// <summary>The battle sequence on the real stage, with the test standing in for the preview, main and result screens.</summary>
public class BattleTests
{
    /// <summary>
    /// Runs frames until the battle reaches the step, or fails after the given time. The condition
    /// also records step and started flag at each check. Arguments are evaluated from left to
    /// right, so the failure message is built after the run and lists the distinct states in the
    /// order they were met.
    /// </summary>
    private static void RunUntilStep(StageHost s, int step, double seconds = 5)
    {
        var seen = new List<string>();
        Assert.True(s.RunUntil(() => { seen.Add(mgrGame.currBattleStep + "/" + mgrGame.bCurrBattleStepStarted); return mgrGame.currBattleStep == step; }, seconds), $"the battle stayed in step {mgrGame.currBattleStep}, expected {step}: " + string.Join(",", seen.Distinct()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_whole_battle_runs_from_the_preview_to_the_result_and_back(bool win)
    {
        using var s = new StageHost(height: 31.32f);
        // An increase of 30 m gives a scale of about 10.8 once settled, far from the battle's
        // scale of 1, so both the change and the later return are visible.
        s.Run(1);
        var scaleBefore = s.Stage.mainRole!.Transform.LocalScale.X;
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        s.Game.Step();
        Assert.Equal(BATTLE_STEP_TYPE.prepare, mgrGame.currBattleStep);
        Assert.False(s.Stage.maxHeightHolderObject!.ActiveSelf);

        RunUntilStep(s, BATTLE_STEP_TYPE.step1, 0.5);
        // The helper stops as soon as the step number changes; this further frame lets the stage
        // act on the new step before its objects are read.
        s.Game.Step();
        Assert.True(s.Stage.battleBgObject!.ActiveSelf);
        Assert.True(s.Stage.enemyLoadingObject!.ActiveSelf);
        RunUntilStep(s, BATTLE_STEP_TYPE.step3);
        Assert.Equal(0.8f, s.Stage.mainRole.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, s.Stage.mainRole.Transform.LocalScale.X, 3);
        s.Game.Step();
        s.Game.Step();
        Assert.Equal(1, s.Count(EventName.MSG_BATTLE_READY_COMPLETED));
        Assert.False(s.Stage.enemyLoadingObject.ActiveSelf);
        var enemy = s.Stage.enemyAvatar()!;
        Assert.True(enemy.isEnemy());
        Assert.Equal(1, enemy.getAvatarId());

        // The preview's start button, then the first tap: both avatars lift in step 5.
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step4);
        s.Game.Step();
        Assert.False(s.Stage.battleBgObject.ActiveSelf);
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5);
        // Read before the battle's lifts, because muscle earned in a battle goes to
        // currBattleMuscle and must leave the inventory unchanged.
        var muscle = s.Economy.Amount(ITEM_ID.MUSCLE);
        for (var i = 0; i < 5 * 60; i++)
        {
            if (i % 10 == 0)
            {
                s.Tap();
            }

            s.Game.Step();
        }

        Assert.True(s.EnemyLifts >= 5, $"the enemy lifted {s.EnemyLifts} times");
        Assert.True(mgrGame.currBattleMuscle > 0);
        Assert.True(mgrGame.enemyIncomeMuscle > 0);
        Assert.Equal(muscle, s.Economy.Amount(ITEM_ID.MUSCLE));
        Assert.True(mgrGame.currBattleHeight > mgrGame.initAvatarHeight);
        Assert.True(s.Stage.enemyObject!.Transform.LocalPosition.X < 0);

        // The countdown ends: a tie or more muscle wins.
        mgrGame.enemyIncomeMuscle = win ? mgrGame.currBattleMuscle : mgrGame.currBattleMuscle + 1;
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step6);
        s.Run(0.3);
        Assert.True(StageHost.IsPlaying(s.Player.getAnimator(), 0, win ? "shengli" : "shibai"));
        Assert.True(StageHost.IsPlaying(enemy.getAnimator(), 0, win ? "shibai" : "shengli"));
        // Layer 1 is faded out while the win or lose animation plays on layer 0. Its weight must
        // be back at 1 after the battle, or later lifts on that layer would not show.
        Assert.Equal(0f, s.Player.getAnimator()!.GetLayerWeight(1));

        // The result screen closes.
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
        RunUntilStep(s, BATTLE_STEP_TYPE.unknown, 2);
        s.Run(0.1);
        Assert.Equal(1, s.Count(EventName.MSG_CLOSE_PREVIEW_BATTLE));
        Assert.False(s.Stage.enemyObject.ActiveSelf);
        // The enemy goes back to the pool under the key of avatar 1. The next battle takes out the
        // same instance, which brings this count down to 0.
        Assert.Equal(1, Pool.Inst.countOf(mgrGame.getAvatarObjectPoolKey(1)));
        Assert.Equal(0f, s.Stage.mainRole.Transform.LocalPosition.X, 3);
        Assert.Equal(scaleBefore, s.Stage.mainRole.Transform.LocalScale.X, 2);
        Assert.Equal(1f, s.Player.getAnimator()!.GetLayerWeight(1));
        Assert.True(s.Stage.maxHeightHolderObject.ActiveSelf);

        // Lifting outside battles goes on, and the next battle reuses the pooled enemy.
        var lifts = s.PlayerLifts;
        s.Run(2);
        Assert.True(s.PlayerLifts > lifts);
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        RunUntilStep(s, BATTLE_STEP_TYPE.step3);
        Assert.Same(enemy, s.Stage.enemyAvatar());
        Assert.Equal(0, Pool.Inst.countOf(mgrGame.getAvatarObjectPoolKey(1)));
    }

    [Fact]
    public void no_lifts_between_the_preview_and_the_start()
    {
        using var s = new StageHost();
        s.Run(0.5);
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        RunUntilStep(s, BATTLE_STEP_TYPE.step3);
        var lifts = s.PlayerLifts + s.EnemyLifts;
        // A tap in each of 120 frames would cause lifts outside a battle. Adding both counts
        // covers the enemy as well as the player.
        for (var i = 0; i < 120; i++)
        {
            s.Tap();
            s.Game.Step();
        }

        Assert.Equal(lifts, s.PlayerLifts + s.EnemyLifts);
    }

    [Fact]
    public void battle_entry_is_refused_while_selling()
    {
        // An increase of 800 m makes the sale last 1.2 s, so the battle touch, 0.2 s after its
        // start, and the check 0.3 s later both fall inside it.
        using var s = new StageHost(height: 801.32f);
        s.Run(1.5);
        mItem.Inst!.addItem(ITEM_ID.MUSCLE, 25, -1);
        var money = s.Economy.Amount(ITEM_ID.COIN);
        mgrGame.startSellMuscle();
        s.Run(0.2);
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        s.Run(0.3);
        Assert.Equal(BATTLE_STEP_TYPE.unknown, mgrGame.currBattleStep);

        // The sale ends as usual, and then a battle can start.
        Assert.True(s.RunUntil(() => !mgrGame.bSellingMuscle, 3));
        // At least 25 coins, not exactly 25: unattended lifts are still running here and may have
        // added muscle that is sold too.
        Assert.True(s.Economy.Amount(ITEM_ID.COIN) >= money + 25);
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        s.Game.Step();
        Assert.Equal(BATTLE_STEP_TYPE.prepare, mgrGame.currBattleStep);
    }

    [Fact]
    public void leaving_the_preview_within_its_first_0_2_seconds_wins_over_the_move_to_step_1()
    {
        using var s = new StageHost();
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        // Two frames stay well inside the 0.2 s that prepare waits, so its move to step 1 is still
        // pending when step 7 is set.
        s.Game.Step();
        s.Game.Step();
        Assert.Equal(BATTLE_STEP_TYPE.prepare, mgrGame.currBattleStep);

        // The preview's back button.
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
        // The step is sampled after each frame because a late move to step 1 could be over by the
        // end, when a single check would miss it.
        var seen = new HashSet<int>();
        for (var i = 0; i < 90; i++)
        {
            s.Game.Step();
            seen.Add(mgrGame.currBattleStep);
        }

        Assert.DoesNotContain(BATTLE_STEP_TYPE.step1, seen);
        Assert.Equal(BATTLE_STEP_TYPE.unknown, mgrGame.currBattleStep);
        Assert.Equal(1, s.Count(EventName.MSG_CLOSE_PREVIEW_BATTLE));
    }

    [Fact]
    public void backing_out_of_step_1_wins_over_its_move_to_step_2()
    {
        using var s = new StageHost();
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        RunUntilStep(s, BATTLE_STEP_TYPE.step1, 0.5);
        // Step 1 must still be current here, with its own move ahead, for the back-out to compete
        // with it.
        s.Run(0.3);
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 90; i++)
        {
            s.Game.Step();
            seen.Add(mgrGame.currBattleStep);
        }

        Assert.DoesNotContain(BATTLE_STEP_TYPE.step2, seen);
        Assert.Equal(BATTLE_STEP_TYPE.unknown, mgrGame.currBattleStep);
    }

    [Fact]
    public void touching_battle_during_a_battle_and_dragging_in_one_are_ignored()
    {
        using var s = new StageHost();
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        RunUntilStep(s, BATTLE_STEP_TYPE.step3);
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        s.Raise(EventName.MSG_TOUCH_FULL_EVENT_START, new System.Numerics.Vector2(0, 0));
        // A drag of 300 is far beyond the dead zone and would turn the scenery outside a battle,
        // so an angle of 0 shows that the drag was ignored.
        s.Raise(EventName.MSG_TOUCH_FULL_EVENT_MOVED, new System.Numerics.Vector2(300, 0));
        s.Run(0.1);
        Assert.Equal(BATTLE_STEP_TYPE.step3, mgrGame.currBattleStep);
        Assert.Equal(0f, s.Stage.contentObject!.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void an_enemy_that_cannot_load_keeps_the_battle_in_step_2_until_backed_out()
    {
        using var s = new StageHost();
        s.Run(0.3);
        // The player already wears avatar 1, so changing the path now affects the enemy's load,
        // not the player's skin.
        Brawnix.data.db.get_avatar_template_db("1")!.prefab = StageHost.MissingSkin;
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        RunUntilStep(s, BATTLE_STEP_TYPE.step2);
        // Two more seconds show that the battle really stays put and does not merely load slowly.
        s.Run(2);
        Assert.Equal(BATTLE_STEP_TYPE.step2, mgrGame.currBattleStep);
        Assert.True(s.Stage.enemyLoadingObject!.ActiveSelf);
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
        RunUntilStep(s, BATTLE_STEP_TYPE.unknown, 2);
        Assert.False(s.Stage.enemyLoadingObject.ActiveSelf);
        Assert.Null(s.Stage.enemyAvatar());
    }

    [Fact]
    public void the_enemy_lifts_with_its_handicap()
    {
        using var s = new StageHost();
        s.Raise(EventName.MSG_ON_TOUCH_BATTLE);
        RunUntilStep(s, BATTLE_STEP_TYPE.step3);
        s.Game.Step();
        var enemy = s.Stage.enemyAvatar()!;
        var t = Brawnix.data.db.get_lifting_speed_db(mgrGame.enemyUsingSpeedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture))!.time;
        // The handicap is between 1 and 39 percent of half the lifting time. With a time of 1.0
        // that is 0.005 to 0.195 s; the 1e-6 allows for float rounding.
        Assert.InRange(enemy.avatarStruct!.liftingAppendTime, (t * 0.5f * 1 / 100f) - 1e-6f, (t * 0.5f * 39 / 100f) + 1e-6f);
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step4);
        // Setting step 5 straight away would overwrite step 4 before a frame had seen it.
        s.Game.Step();
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5);
        var times = new List<float>();
        var counted = s.EnemyLifts;
        // No taps are sent, so the lifts counted here come from the enemy's own timing.
        for (var i = 0; i < 6 * 60; i++)
        {
            s.Game.Step();
            if (s.EnemyLifts != counted)
            {
                counted = s.EnemyLifts;
                times.Add(s.Now);
            }
        }

        // Half the lifting time plus the handicap plus 0.05 s: with a time of 1.0 and a handicap
        // of 0.1 the lifts are at least 0.65 s apart. The check for four lifts keeps the loop
        // below from passing on an empty list.
        var period = (0.5f * t) + enemy.avatarStruct.liftingAppendTime + 0.05f;
        Assert.True(times.Count >= 4);
        for (var i = 1; i < times.Count; i++)
        {
            Assert.True(times[i] - times[i - 1] >= period - 0.001f, $"enemy lifts {times[i] - times[i - 1]:0.000} s apart, period {period:0.000}");
        }
    }
}
