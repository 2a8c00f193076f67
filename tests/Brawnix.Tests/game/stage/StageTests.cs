/*
 * Checks how the stage turns height and input into what is shown, first through the static
 * formulas of stageBase, then on a running stage read back through its scene objects. A height
 * test gives StageHost a start height, usually calls Quiet so that unattended lifts leave it
 * alone, and lets time pass until the animations settle. Saved heights include the initial 1.32 m,
 * while the formulas take the increase above it, so 101.32 means an increase of 100. Events raised
 * on the bus need a frame before their effect can be read.
 */
using System.Numerics;
using Brawnix.core;
using Brawnix.game;
using Brawnix.game.stage;

namespace Brawnix.Tests.game.stage;

/// <summary>The stage on the headless host: height geometry, markers, landmarks, drags and the sale.</summary>
public class StageTests
{
    /// <summary>
    /// The scale grows by about 0.3272 per metre and goes on past 10000. The body value rises
    /// quickly to 60 in the first metre, then evenly to 90 at 10000, where it stops: 5000.5 is
    /// halfway between 1 and 10000, giving 60 + 15 = 75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1.1636f, 30f)]
    [InlineData(1f, 1.3272f, 60f)]
    [InlineData(5000.5f, 1637f, 75f)]
    [InlineData(10000f, 3273f, 90f)]
    [InlineData(20000f, 6545f, 90f)]
    public void scale_and_body_value_follow_the_increased_height(float increased, float scale, float body)
    {
        // The tolerance grows with the expected scale, from 0.0001 at 1 to about 0.65 at 6545,
        // because the expected values are rounded.
        Assert.Equal(scale, stageBase.avatarScaleAt(increased), scale * 1e-4f);
        Assert.Equal(body, stageBase.getAvatarBlendShapeValue(increased), 3);
    }

    /// <summary>
    /// The label has two decimals, an underscore for the decimal point and a closing Q; each
    /// character names a glyph object.
    /// </summary>
    [Theory]
    [InlineData(1.32f, "1_32Q")]
    [InlineData(10.5f, "10_50Q")]
    [InlineData(10000f, "10000_00Q")]
    public void marker_labels_read_as_glyph_names(float height, string label) => Assert.Equal(label, stageBase.formatMarker(height));

    /// <summary>
    /// The time is 0.0015 s per metre, kept between 0.6 and 1.5 s: 700 gives 1.05, 400 lands
    /// exactly on the lower limit, and 2000 would give 3 but is cut to 1.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.6f)]
    [InlineData(400f, 0.6f)]
    [InlineData(700f, 1.05f)]
    [InlineData(2000f, 1.5f)]
    public void selling_animates_for_a_time_set_by_the_height(float increased, float seconds) =>
        Assert.Equal(seconds, stageBase.sellDuration(increased), 4);

    [Fact]
    public void growth_moves_scale_scenery_and_camera_to_their_targets()
    {
        using var s = new StageHost(height: 101.32f);
        s.Quiet();
        s.Run(2);
        var role = s.Stage.mainRole!.Transform;
        Assert.Equal(stageBase.avatarScaleAt(100), role.LocalScale.X, 2);
        var offset = s.Stage.contentObject!.Transform.LocalPosition;
        // An increase of 100 is one hundredth of the 10000 m range, so the scenery has made one
        // hundredth of its full move.
        Assert.True(Vector3.Distance(mgrGame.maxContentOffsetPos * 0.01f, offset) < 1e-3f, $"scenery at {offset}");
        var camera = s.Stage.mainCameraObject!.Transform;
        var expected = s.Stage.mainCameraObjectOriginPos + (camera.Forward * 102.4f);
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-2f, $"camera at {camera.Position}, expected {expected}");

        // The eye looks at the lifter, and its near plane has moved out with the distance.
        var eye = camera.GameObject.GetComponentInChildren<Brawnix.Engine.Rendering.Camera>()!;
        // The aim point lies above the lifter's feet by 0.65 times its scale, so it rises as the
        // lifter grows. A dot product above 0.97 keeps it within about 14 degrees of the view
        // direction.
        var toLifter = Vector3.Normalize(role.Position + new Vector3(0, 0.65f * role.LocalScale.Y, 0) - eye.Position);
        Assert.True(Vector3.Dot(toLifter, eye.Forward) > 0.97f);
        Assert.True(eye.NearClipPlane > 0.5f);
    }

    [Fact]
    public void the_current_marker_shows_only_below_the_record_height()
    {
        // The start height is also stored as the record, so current and record are equal and the
        // current marker stays hidden.
        using var s = new StageHost(height: 11.82f);
        s.Quiet();
        s.Run(1);
        Assert.True(s.Stage.maxHeightHolderObject!.ActiveSelf);
        Assert.False(s.Stage.currHeightHolderObject!.ActiveSelf);
        Assert.Equal("11_82Q", s.Stage.maxHeightScript!.numberValue);
        Assert.True(s.Stage.maxHeightScript.shownGlyphCount == 6);

        // The sale takes the current height back to the initial one and leaves the record alone,
        // which is what separates the two markers.
        mItem.Inst!.addItem(ITEM_ID.MUSCLE, 50, -1);
        mgrGame.startSellMuscle();
        Assert.True(s.RunUntil(() => !mgrGame.bSellingMuscle, 3));
        s.Run(0.5);
        Assert.Equal(mgrGame.initAvatarHeight, mgrGame.saveInfo.currHeight);
        Assert.True(s.Stage.currHeightHolderObject.ActiveSelf);
        Assert.Equal("1_32Q", s.Stage.currHeightScript!.numberValue);
        Assert.Equal("11_82Q", s.Stage.maxHeightScript.numberValue);
    }

    /// <summary>
    /// The first two rows sit on either side of the 60 m border. Names are listed in the order in
    /// which the landmarks join the holder, and the test compares that order too.
    /// </summary>
    public static TheoryData<float, string[]> Landmarks => new()
    {
        { 59.9f, [] },
        { 60f, ["bigBuilding"] },
        { 120f, ["bigBuilding", "bigBuildingSky", "reqiqiu"] },
        { 1000f, ["bigBuilding", "bigBuildingSky", "reqiqiu", "changcheng", "jinzita", "shanfeng", "yueliang", "taiyang"] },
    };

    [Theory]
    [MemberData(nameof(Landmarks))]
    public void landmarks_appear_once_their_height_is_reached(float increased, string[] names)
    {
        using var s = new StageHost(height: mgrGame.initAvatarHeight + increased);
        s.Quiet();
        s.Run(3);
        var holder = s.Stage.earthObject!.GetComponentInChildren<EarthBuildingObjectScript>()!.Transform;
        Assert.Equal(names, holder.Children.Select(c => c.Name).ToArray());

        // They glide to the ground and stay there, also after a sale.
        Assert.All(holder.Children, c => Assert.Equal(0f, c.LocalPosition.Y, 3));
        if (names.Length > 0)
        {
            // The sale drops the height below the landmarks' borders, yet their number must not
            // change.
            mgrGame.startSellMuscle();
            s.Run(3);
            Assert.Equal(names.Length, holder.ChildCount);
        }
    }

    /// <summary>
    /// A drag of 29 does nothing and one of 40 turns the scenery by 3 degrees, with the opposite
    /// sign to the drag. The vertical movement of 20 in the test must have no influence.
    /// </summary>
    [Theory]
    [InlineData(29f, 0f)]
    [InlineData(-29f, 0f)]
    [InlineData(40f, -3f)]
    [InlineData(-40f, 3f)]
    public void dragging_turns_the_scenery_past_a_dead_zone(float dx, float degrees)
    {
        using var s = new StageHost();
        s.Raise(EventName.MSG_TOUCH_FULL_EVENT_START, new Vector2(200, 500));
        s.Raise(EventName.MSG_TOUCH_FULL_EVENT_MOVED, new Vector2(200 + dx, 520));
        s.Run(0.05);
        var y = s.Stage.contentObject!.Transform.LocalEulerAngles.Y;
        // An angle may be reported between 0 and 360, so 357 is turned into -3 before the
        // comparison.
        Assert.Equal(degrees, y > 180 ? y - 360 : y, 3);
    }

    [Fact]
    public void a_sale_is_booked_exactly_once_even_when_its_camera_move_is_cut_short()
    {
        using var s = new StageHost(height: 501.32f);
        s.Quiet();
        s.Run(1.5);
        mItem.Inst!.addItem(ITEM_ID.MUSCLE, 40, -1);
        // Read after the muscle is added and with lifts switched off, so the amount sold is known
        // exactly and the coins can be compared for equality at one coin per muscle.
        var muscle = s.Economy.Amount(ITEM_ID.MUSCLE);
        var money = s.Economy.Amount(ITEM_ID.COIN);
        mgrGame.startSellMuscle();
        // An increase of 500 m makes the sale last 0.75 s, so 0.3 s is in the middle of it.
        s.Run(0.3);
        Assert.True(mgrGame.bSellingMuscle);

        // Another height change stops every animation on the camera in the middle of the sale.
        mgrGame._debugSetCurrHeight(600);
        s.Run(2);
        Assert.False(mgrGame.bSellingMuscle);
        Assert.Equal(money + muscle, s.Economy.Amount(ITEM_ID.COIN));
        Assert.Equal(0, s.Economy.Amount(ITEM_ID.MUSCLE));

        // The avatar goes on lifting and selling works again.
        s.Player.defaultLiftingGap = 1.45f;
        var lifts = s.PlayerLifts;
        s.Run(3);
        Assert.True(s.PlayerLifts > lifts);
        mgrGame.startSellMuscle();
        Assert.True(s.RunUntil(() => !mgrGame.bSellingMuscle, 3));
    }

    [Fact]
    public void treadmill_mode_raises_the_lifter_and_makes_it_run()
    {
        using var s = new StageHost();
        s.Raise(EventName.MSG_SWITCH_MODE_TO_TREADMILL);
        s.Run(0.5);
        Assert.True(s.Stage.treadmillObjectPlayer!.ActiveSelf);
        Assert.Equal(0.15f, s.Stage.mainRole!.Transform.LocalPosition.Y, 3);
        Assert.True(StageHost.IsPlaying(s.Player.getAnimator(), 0, "run"));
        // The same event switches the mode off again, so the lifter returns to the ground and to
        // idle.
        s.Raise(EventName.MSG_SWITCH_MODE_TO_TREADMILL);
        s.Run(0.5);
        Assert.False(s.Stage.treadmillObjectPlayer.ActiveSelf);
        Assert.Equal(0f, s.Stage.mainRole.Transform.LocalPosition.Y, 3);
        Assert.True(StageHost.IsPlaying(s.Player.getAnimator(), 0, "idle"));
    }

    [Fact]
    public void boost_effects_show_exactly_while_their_boost_runs()
    {
        using var s = new StageHost();
        var holder = s.Stage.mainRole!.GetComponent<Brawnix.game.avatar.playerObjectScript>()!;
        s.Game.Step();
        Assert.False(holder.doubleMuscleObject!.ActiveSelf);
        Assert.False(holder.autoClickEffObject!.ActiveSelf);
        // Switching on one boost at a time shows that the two effects do not depend on each other.
        s.Boost(ITEM_ID.AD_DOUBLE_MUSCLE, true);
        s.Game.Step();
        Assert.True(holder.doubleMuscleObject.ActiveSelf);
        Assert.False(holder.autoClickEffObject.ActiveSelf);
        s.Boost(ITEM_ID.AD_AUTO_CLICK, true);
        s.Game.Step();
        Assert.True(holder.autoClickEffObject.ActiveSelf);
    }

    [Fact]
    public void pause_reasons_are_a_set()
    {
        using var s = new StageHost();
        // Pausing twice for one reason needs a single resume, which a counter would get wrong, and
        // resuming for a reason that was not set changes nothing.
        s.Raise(EventName.MSG_PAUSE_STAGE, "guide");
        s.Raise(EventName.MSG_PAUSE_STAGE, "guide");
        s.Raise(EventName.MSG_RESUME_STAGE, "other");
        s.Game.Step();
        Assert.True(s.Stage.isPaused());
        s.Raise(EventName.MSG_RESUME_STAGE, "guide");
        s.Game.Step();
        Assert.False(s.Stage.isPaused());
    }

    [Fact]
    public void a_landmark_whose_load_failed_earlier_loads_at_the_next_adaptation()
    {
        const string tower = "Assets/Game/res/prefab/building/bigBuilding.prefab";
        // At an increase of 30 m the tower, due at 60, has not been asked for yet, so the cache
        // entry can be planted before its first use.
        using var s = new StageHost(height: 31.32f);
        s.Quiet();

        // An earlier failed load of the tower is in the cache.
        Brawnix.services.ResLoader.OBJECT_CACHE[Brawnix.services.ResLoader.getObjectCacheKey(tower, null)] = new Brawnix.services.ResObject();
        mgrGame._debugSetCurrHeight(70);
        s.Run(2);
        var holder = s.Stage.earthObject!.GetComponentInChildren<EarthBuildingObjectScript>()!.Transform;
        Assert.Equal(["bigBuilding"], holder.Children.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void a_number_label_lays_its_glyphs_out_centred_and_tinted_and_reuses_them()
    {
        using var s = new StageHost(height: 10.5f);
        s.Quiet();
        s.Run(0.5);
        var label = s.Stage.maxHeightScript!;
        Assert.Equal("10_50Q", label.numberValue);
        var shown = label.Transform.Find("showNumber")!;
        // Inactive copies are left out because the label keeps them for reuse, and sorting by X
        // gives the reading order whatever the order of creation.
        var glyphs = shown.Children.Where(c => c.GameObject.ActiveSelf).OrderBy(c => c.LocalPosition.X).ToList();
        Assert.Equal(["1", "0", "_", "5", "0", "Q"], glyphs.Select(g => g.Name).ToArray());
        var (w, g) = (label.numberWidth, label.xGap);
        for (var j = 0; j < glyphs.Count; j++)
        {
            // Six glyphs and five gaps are centred on 0. With a width of 1 and a gap of 0.2 the
            // row is 7 long, the first glyph sits at 0.5 - 3.5 = -3 and the last at -3 + 5 × 1.2 =
            // 3.
            Assert.Equal((w / 2) - (((w * 6) + (g * 5)) / 2) + (j * (w + g)), glyphs[j].LocalPosition.X, 4);
            Assert.Equal(label.numberColor, glyphs[j].GameObject.GetComponent<Brawnix.Engine.Rendering.MeshRenderer>()!.Tint);
        }

        Assert.Equal(label.fontScale, shown.LocalScale.X);

        // A new value draws again from the same copies: no new objects for the characters it had.
        var copies = shown.ChildCount;
        // This value has the same characters as 10_50Q in another order, including two zeros, so
        // the existing copies are enough.
        label.numberValue = "01_05Q";
        s.Game.Step();
        Assert.Equal(copies, shown.ChildCount);
        Assert.Equal(6, label.shownGlyphCount);
        label.resetNumber();
        Assert.Equal(0, label.shownGlyphCount);
    }

    [Theory]
    [InlineData("1_32Q")]
    [InlineData("10000_00Q")]
    public void a_height_label_sits_on_a_plate_stretched_to_its_digits(string value)
    {
        using var s = new StageHost();
        s.Quiet();
        var label = s.Stage.maxHeightScript!;
        label.numberValue = value;
        s.Game.Step();
        var plate = label.Transform.Find("plate")!;
        // One width per character plus the gaps between them: with a width of 1 and a gap of 0.2,
        // the five characters of 1_32Q give 5.8 and put the plate's ends at ±2.9. The font scale
        // sits on the plate itself, so its children are compared unscaled.
        var width = (label.numberWidth * value.Length) + (label.xGap * (value.Length - 1));
        Assert.True(plate.GameObject.ActiveSelf);
        Assert.Equal(label.fontScale, plate.LocalScale.X, 4);
        Assert.Equal(width, plate.Find("middle")!.LocalScale.X, 4);
        Assert.Equal(-width / 2, plate.Find("left")!.LocalPosition.X, 4);
        Assert.Equal(width / 2, plate.Find("right")!.LocalPosition.X, 4);
        label.resetNumber();
        Assert.False(plate.GameObject.ActiveSelf);
    }

    /// <summary>As the camera frames a grown lifter's head higher, the record label comes down to stay under the screen's top cards, never onto the eyes.</summary>
    [Theory]
    [InlineData(1.32f)]
    [InlineData(12f)]
    [InlineData(100f)]
    [InlineData(1000f)]
    [InlineData(10000f)]
    public void the_record_label_keeps_under_the_top_cards_and_off_the_eyes(float height)
    {
        // The lower edge of the top cards, on the same 576 × 1024 canvas that is used for the
        // projections below.
        const float limit = 196f;
        using var s = new StageHost(height: height);
        s.Quiet();
        s.Stage.labelTopLimit = limit;
        s.Run(2);

        // The marker takes its size from the lifter's scale as it was when the height last changed: once more, grown.
        s.Raise(EventName.MSG_AVATAR_HEIGHT_CHANGED, height);
        s.Run(2);
        var eye = s.Stage.mainCameraObject!.GetComponentInChildren<Brawnix.Engine.Rendering.Camera>()!;
        var label = s.Stage.maxHeightScript!.Transform;
        var scale = s.Stage.mainRole!.Transform.LocalScale.X;
        // The label's upper and lower edges are taken 0.1 units from its middle, scaled by the
        // lifter and the label's parent, then projected to the canvas. Y grows downwards there, so
        // a larger value is lower on the screen.
        var top = eye.WorldToCanvas(label.Position + (Vector3.UnitY * 0.1f * scale * label.Parent!.LocalScale.X), 576, 1024);
        var bottom = eye.WorldToCanvas(label.Position - (Vector3.UnitY * 0.1f * scale * label.Parent!.LocalScale.X), 576, 1024);
        Assert.True(s.Stage.tryGetHeadOnCanvas(true, 576, 1024, out var head, out var r));
        // Up to 6 canvas units of overlap with the cards are accepted.
        Assert.True(top.Y >= limit - 6, $"the label's top at {top.Y} is under the cards (to {limit})");
        Assert.True(bottom.Y < head.Y, $"the label reaches down to {bottom.Y}, the head's middle is at {head.Y}");
    }
}
