/*
 * Checks the player's lifting on the real stage: its rhythm, the muscle and height it earns, and
 * how it carries on through skin changes. A stage test builds a StageHost, which loads the stage
 * and runs until the avatar holds an item, then advances simulated time with Run or Step and reads
 * lift events, the inventory and mgrGame.saveInfo. Taps go through the event bus and take effect
 * when a frame pumps it, while a direct doLifting call acts at once. The pool and the resource
 * cache are static, so tests fill them after the host exists and before they ask for a skin.
 */
using Brawnix.Engine.Animation;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.game.avatar;
using Brawnix.services;

namespace Brawnix.Tests.game.stage;

/// <summary>The player's avatar on the real stage: when it lifts, what a lift earns, and its skins.</summary>
public class AvatarLiftingTests
{
    [Fact]
    public void unattended_the_player_lifts_every_1_45_seconds()
    {
        using var s = new StageHost();
        s.Run(0.2);
        // Both ranges count from this one reading, so the second covers eight gaps. One lift fewer
        // is accepted because the reading may fall anywhere inside a gap.
        var first = s.PlayerLifts;
        s.Run(1.45 * 4);
        Assert.InRange(s.PlayerLifts - first, 3, 4);
        s.Run(1.45 * 4);
        Assert.InRange(s.PlayerLifts - first, 7, 8);
    }

    [Fact]
    public void taps_merge_into_one_lift_and_tapping_lifts_at_most_every_0_55_seconds()
    {
        using var s = new StageHost();
        s.Run(0.3);

        // Ten taps before the next lift is due give one lift.
        for (var i = 0; i < 10; i++)
        {
            s.Tap();
        }

        var before = s.PlayerLifts;
        // Two lifts 0.55 s apart would fit into 0.7 s, so a backlog of taps would raise the count
        // by more than one.
        s.Run(0.7);
        Assert.Equal(before + 1, s.PlayerLifts);

        // Steady tapping with speed time 1.0: a lift at most every 0.5 + 0.05 s.
        var times = new List<float>();
        var counted = s.PlayerLifts;
        // A tap on every sixth frame asks for lifts faster than they can follow. Four seconds
        // divided by 0.55 s gives about 7.3, hence the 6 to 8 accepted below.
        for (var f = 0; f < 60 * 4; f++)
        {
            if (f % 6 == 0)
            {
                s.Tap();
            }

            s.Game.Step();
            if (s.PlayerLifts != counted)
            {
                counted = s.PlayerLifts;
                times.Add(s.Now);
            }
        }

        Assert.InRange(times.Count, 6, 8);
        for (var i = 1; i < times.Count; i++)
        {
            Assert.True(times[i] - times[i - 1] >= 0.55f - 0.001f, $"lifts {times[i] - times[i - 1]:0.000} s apart");
        }
    }

    /// <summary>
    /// The factors multiply: auto click gives 3, double muscle 2 and double hand 2, so together 3 ×
    /// 2 × 2 = 12. The left hand joins in through the double hand boost alone.
    /// </summary>
    public static TheoryData<bool, bool, bool, double, bool> Boosts => new()
    {
        // auto click, double muscle, double hand → muscle per lift, left hand lifts
        { false, false, false, 1, false },
        { true, false, false, 3, false },
        { false, true, false, 2, false },
        { false, false, true, 2, true },
        { true, true, true, 12, true },
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void one_lift_earns_the_boost_multipliers(bool autoClick, bool doubleMuscle, bool doubleHand, double perLift, bool leftHand)
    {
        using var s = new StageHost();
        s.Boost(ITEM_ID.AD_AUTO_CLICK, autoClick);
        s.Boost(ITEM_ID.AD_DOUBLE_MUSCLE, doubleMuscle);
        s.Boost(ITEM_ID.AD_DOUBLE_HAND_LIFTING, doubleHand);
        var muscle = s.Economy.Amount(ITEM_ID.MUSCLE);
        var height = mgrGame.saveInfo.currHeight;
        // Called directly, with no frame run before the readings, so the differences in muscle and
        // height belong to this one lift.
        s.Player.doLifting();
        Assert.Equal(perLift, s.Economy.Amount(ITEM_ID.MUSCLE) - muscle, 6);

        // Level 0 adds 0.05 m a lift before the same multiplier (income 1, one muscle a lift).
        Assert.Equal(height + (0.05f * (float)perLift), mgrGame.saveInfo.currHeight, 4);
        var animator = s.Player.getAnimator();
        Assert.True(StageHost.IsPlaying(animator, s.Player.getLayerIndex(false), "atk"));
        Assert.Equal(leftHand, StageHost.IsPlaying(animator, s.Player.getLayerIndex(true), "atk"));
        Assert.Equal(leftHand, s.Player.leftGuandianObject!.ActiveSelf);
    }

    /// <summary>
    /// At level 1 the gain changes at 3 and at 8 metres of increase, and rows sit on both sides of
    /// each border: 2.99 still gives 0.3, while 3 gives 0.33333. Level 99 must yield 0 instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.05f)]
    [InlineData(0, 5000f, 0.05f)]
    [InlineData(1, 0f, 0.3f)]
    [InlineData(1, 2.99f, 0.3f)]
    [InlineData(1, 3f, 0.33333f)]
    [InlineData(1, 7.99f, 0.33333f)]
    [InlineData(1, 8f, 0.375f)]
    [InlineData(1, 900f, 0.375f)]
    [InlineData(99, 0f, 0f)]
    public void height_per_lift_follows_the_item_row(int level, float increased, float expected)
    {
        using var s = new StageHost();
        Assert.Equal(expected, s.Player.getAddHeightByItemLevel(level, increased), 4);
    }

    [Fact]
    public void height_stops_at_the_ceiling_and_the_avatar_at_its_largest_scale()
    {
        // With auto click a lift adds 0.05 × 3 = 0.15 m, so from 9999.99 the height would
        // overshoot. The exact comparison shows that it is clamped; the scale is compared in whole
        // units.
        using var s = new StageHost(height: 9999.99f);
        s.Boost(ITEM_ID.AD_AUTO_CLICK, true);
        s.Run(3);
        Assert.Equal(mgrGame.maxIncreasePresetHeight, mgrGame.saveInfo.currHeight);
        Assert.Equal(mgrGame.maxPlayerScale, s.Stage.mainRole!.Transform.LocalScale.X, 0);
    }

    [Fact]
    public void a_skin_change_in_the_middle_of_a_lift_leaves_no_hand_busy()
    {
        using var s = new StageHost();

        // Avatar 2 waits in the pool, so the swap happens at once, before the lift's end is reported.
        var second = s.Game.Runtime.World.Instantiate(ResLoader.getCache<GameObject>("Assets/Game/res/prefab/avatar/avatar01.prefab")!);
        second.SetActive(false);
        Pool.Inst.putByKey(mgrGame.getSkinObjectPoolKey(2)!, second);
        s.Player.doLifting();
        // Without a busy hand here, the check after the swap would prove nothing.
        Assert.True(s.Player.isLiftingBusy());
        mgrGame.setUsingAvatarId(2);
        s.Run(0.05);
        Assert.Same(second, s.Player.currUsingAvatarObject);
        Assert.False(s.Player.isLiftingBusy());
        var lifts = s.PlayerLifts;
        s.Run(3);
        Assert.True(s.PlayerLifts >= lifts + 2, "the avatar stopped lifting after the swap");
    }

    [Fact]
    public void a_skin_without_the_lifting_state_never_marks_a_hand_busy()
    {
        // A skin whose state machine has no "atk": its lift would never report an end.
        using var s = new StageHost(tables: t => t["avatar_template_db"]!["4"] = new System.Text.Json.Nodes.JsonObject { ["id"] = "4", ["prefab"] = "test/plain.prefab" });
        var plain = GameObject.CreateDetached("plain");
        new GameObject("Guandian_right", plain.Transform);
        new GameObject("Guandian_left", plain.Transform);
        plain.AddComponent<Animator>();
        // A cache entry under this path's key lets the skin change find an object that exists in
        // memory alone.
        ResLoader.OBJECT_CACHE[ResLoader.getObjectCacheKey("test/plain.prefab", null)] = new ResObject { obj = plain };
        mgrGame.setUsingAvatarId(4);
        // Waiting for both the id and the end of loading makes sure the lift below is done by the
        // new skin.
        Assert.True(s.RunUntil(() => s.Player.curringUsingAvatarId == 4 && !s.Player.bLoadingSkin, 3));
        s.Player.doLifting();
        Assert.False(s.Player.isLiftingBusy());
        var lifts = s.PlayerLifts;
        s.Run(3);
        Assert.True(s.PlayerLifts >= lifts + 2);
    }

    [Fact]
    public void a_skin_that_fails_to_load_keeps_the_old_one_and_lifting_goes_on()
    {
        using var s = new StageHost();
        var old = s.Player.currUsingAvatarObject;
        // The host's table gives avatar 3 a prefab path that cannot be loaded.
        mgrGame.setUsingAvatarId(3);
        Assert.True(s.RunUntil(() => !s.Player.bLoadingSkin, 3), "the loading mark stayed set");
        Assert.Same(old, s.Player.currUsingAvatarObject);
        Assert.True(old!.ActiveInHierarchy);
        Assert.Equal(1, s.Player.curringUsingAvatarId);
        var lifts = s.PlayerLifts;
        s.Run(3);
        Assert.True(s.PlayerLifts >= lifts + 2);

        // A later change to a skin that exists still works.
        mgrGame.setUsingAvatarId(2);
        Assert.True(s.RunUntil(() => s.Player.curringUsingAvatarId == 2 && !s.Player.bLoadingSkin && s.Player.currUsingAvatarObject != old, 3));
    }

    [Fact]
    public void a_skin_change_while_another_loads_is_ignored()
    {
        using var s = new StageHost();
        mgrGame.setUsingAvatarId(2);
        // One frame lets the stage notice the new id and begin loading, which the next check needs
        // as its starting point.
        s.Game.Step();
        Assert.True(s.Player.bLoadingSkin);
        s.Player.tryChangeSkinId(1);
        Assert.True(s.RunUntil(() => !s.Player.bLoadingSkin, 3));
        Assert.Equal(2, s.Player.curringUsingAvatarId);
    }

    /// <summary>
    /// Rotation snaps to the nearest of the three reference points, with borders at 25 and 75,
    /// while position is blended. At 24.9 the rotation is that of point 0, yet the position is 24.9
    /// / 50 = 0.498 of the way to point 50.
    /// </summary>
    [Theory]
    [InlineData(24.9f, 0)]
    [InlineData(25f, 50)]
    [InlineData(74.9f, 50)]
    [InlineData(75f, 100)]
    public void hand_rotations_come_from_the_reference_points_of_the_body_value(float value, int reference)
    {
        using var s = new StageHost();
        s.Player.setBodyShapeValue(value);
        var expected = reference switch { 0 => s.Player.rightGuandianObject0!, 50 => s.Player.rightGuandianObject50!, _ => s.Player.rightGuandianObject100! };
        Assert.Equal(expected.Transform.LocalRotation, s.Player.rightGuandianObject!.Transform.LocalRotation);
        // The rotation is right immediately after the call, whereas the position is read after
        // frames have run.
        s.Run(0.3);
        var p0 = s.Player.rightGuandianObject0!.Transform.LocalPosition;
        var p50 = s.Player.rightGuandianObject50!.Transform.LocalPosition;
        var p100 = s.Player.rightGuandianObject100!.Transform.LocalPosition;
        var target = value < 50 ? System.Numerics.Vector3.Lerp(p0, p50, value / 50) : System.Numerics.Vector3.Lerp(p50, p100, (value - 50) / 50);
        Assert.True(System.Numerics.Vector3.Distance(target, s.Player.rightGuandianObject.Transform.LocalPosition) < 1e-4f);
    }

    /// <summary>
    /// The index is the number of whole names before the match. A longer name with the same
    /// beginning, such as pnan_shenti_x, takes a place but does not match, and an absent name gives
    /// -1.
    /// </summary>
    [Theory]
    [InlineData("pnan_shenti,", "pnan_shenti", 0)]
    [InlineData("a,pnan_shenti,b,", "pnan_shenti", 1)]
    [InlineData("pnan_shenti_x,pnan_shenti,", "pnan_shenti", 1)]
    [InlineData("a,b,", "pnan_shenti", -1)]
    public void blend_shape_index_counts_the_names_before_it(string list, string name, int index) =>
        Assert.Equal(index, baseAvatar.blendShapeIndex(list, name));
}
