/*
 * Measures where the duel's tags, score bars and floating gains land on the canvas and compares
 * them with the lifters' heads. Heads come from the stage as circles and UI nodes as rectangles,
 * both in canvas coordinates, so one overlap test serves for all of them. The tests set heights in
 * mgrGame, dispatch the height events so that the views take them up, and run 2 seconds before
 * measuring. Duel cases first go through StartDuel.
 */
using System.Drawing;
using System.Numerics;
using Brawnix.Engine.UI;
using Brawnix.core;
using Brawnix.game;
using Brawnix.game.stage;
using Brawnix.ui.battle;
using Brawnix.ui.main;

namespace Brawnix.Tests.ui.screens;

/// <summary>What the player sees of the duel and the gains on the real main screen and stage: who is who, and nothing over a face.</summary>
public sealed class DuelLayoutTests : IDisposable
{
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    private stageBase Stage => host.Main.stageObject!.GetComponent<stageBase>()!;

    /// <summary>
    /// Projects the head onto a canvas of the design size. It fails the test when the stage cannot
    /// give a head, so callers never measure a default position.
    /// </summary>
    private (Vector2 Centre, float Radius) Head(bool player)
    {
        Assert.True(Stage.tryGetHeadOnCanvas(player, GRoot.DesignWidth, GRoot.DesignHeight, out var c, out var r), player ? "the player's head" : "the enemy's head");
        return (c, r);
    }

    private static RectangleF Box(GObject node)
    {
        var at = node.LocalToGlobal(Vector2.Zero);
        return new RectangleF(at.X, at.Y, node.Width, node.Height);
    }

    /// <summary>
    /// Takes the point of the box nearest to the head's centre and compares its distance with the
    /// radius. For a box from 0 to 100 on both axes and a head at (130, 50), that point is (100,
    /// 50), 30 away: radius 40 is covered, radius 30 only touches and is not.
    /// </summary>
    private static bool Covers(RectangleF box, (Vector2 Centre, float Radius) head)
    {
        var nearest = new Vector2(Math.Clamp(head.Centre.X, box.Left, box.Right), Math.Clamp(head.Centre.Y, box.Top, box.Bottom));
        return Vector2.Distance(nearest, head.Centre) < head.Radius;
    }

    /// <summary>
    /// Walks the player's own path: open the preview, wait for the enemy, start, let the preview
    /// leave, then tap the main screen. The closing assertion makes sure callers begin in step5.
    /// </summary>
    private void StartDuel()
    {
        var preview = host.OpenFromMain<PanelPreviewBattle>("cc_buttonBattle");
        host.Startup.RunUntil(() => preview.startEnabled, 10, "the enemy on the stage");
        host.Tap(preview.buttonStartBattle);
        host.Game.RunFor(0.8);
        host.Tap(host.Main.nodeFullEvent);
        host.Game.RunFor(0.5);
        Assert.Equal(BATTLE_STEP_TYPE.step5, mgrGame.getBattleStep());
    }

    /// <summary>
    /// The player's height is the initial one plus the growth, while the enemy's field holds the
    /// growth alone, so both lifters grow by the same amount.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void In_a_duel_each_lifter_wears_its_own_tag_and_the_scores_sit_clear_of_both_faces(float grown)
    {
        StartDuel();
        mgrGame.currBattleHeight = mgrGame.initAvatarHeight + grown;
        mgrGame.enemyIncreasedHeight = grown;
        QXEventDispatcher.DispatchEvent(Brawnix.core.EventName.MSG_AVATAR_HEIGHT_CHANGED, 0f);
        QXEventDispatcher.DispatchEvent(Brawnix.core.EventName.MSG_ENEMY_AVATAR_HEIGHT_CHANGED, 0f);
        host.Game.RunFor(2);
        var main = host.Main;
        var mine = Head(true);
        var theirs = Head(false);

        foreach (var (tag, text, head, other) in new[] { (main.comMyBattleTag!, "我", mine, theirs), (main.comEnemyBattleTag!, "对手", theirs, mine) })
        {
            Assert.True(tag.Visible);
            Assert.Equal(text, tag.FindDeep<GTextField>("tagText")!.Text);
            var box = Box(tag);
            // The tag's tip is the middle of its lower edge.
            var tip = new Vector2(box.Left + (box.Width / 2), box.Bottom);
            // Over its own head (or at the screen's edge nearest it, when the head is partly off the screen).
            var onScreen = Math.Clamp(head.Centre.X, 8 + (box.Width / 2), GRoot.DesignWidth - 8 - (box.Width / 2));
            // The expected x is held 8 units inside the canvas edges. A tag 80 wide can have its
            // middle no further left than 48, so a head at x 10 is compared with 48.
            Assert.True(MathF.Abs(tip.X - onScreen) <= head.Radius, $"the {text} tag points at x {tip.X}, its head is at {head.Centre.X}");
            Assert.True(MathF.Abs(tip.X - head.Centre.X) < MathF.Abs(tip.X - other.Centre.X), $"the {text} tag is nearer the other lifter");
            // The face is a smaller circle low in the head: with radius 50 its centre lies 15
            // lower and its radius is 30. A tag may therefore overlap the top of the head, but not
            // the face.
            Assert.False(Covers(box, (head.Centre + new Vector2(0, head.Radius * 0.3f), head.Radius * 0.6f)), $"the {text} tag covers its lifter's face");
        }

        // The scores: each one on its own lifter's side, neither over a face.
        foreach (var bar in new[] { main.comMyTitleBar!, main.comEnemyTitleBar! })
        {
            Assert.True(bar.Visible);
            Assert.False(Covers(Box(bar), mine) || Covers(Box(bar), theirs), $"a score bar at {Box(bar)} covers a face");
        }

        // Compares the order of the bars with the order of the heads, so the check holds whichever
        // side the player stands on.
        Assert.Equal(mine.Centre.X > theirs.Centre.X, Box(main.comMyTitleBar!).X > Box(main.comEnemyTitleBar!).X);
    }

    [Fact]
    public void The_tags_go_with_the_duel()
    {
        var main = host.Main;
        Assert.False(main.comMyBattleTag!.Visible);
        StartDuel();
        Assert.True(main.comMyBattleTag.Visible && main.comEnemyBattleTag!.Visible);
        mgrGame.enemyIncomeMuscle = 0;
        // The tags must be gone by the time either result panel is open, whoever won.
        host.Startup.RunUntil(() => StartupHostResult() != null, 40, "the result screen");
        Assert.False(main.comMyBattleTag.Visible || main.comEnemyBattleTag.Visible);
    }

    private static PanelBattleResult? StartupHostResult() =>
        (PanelBattleResult?)Brawnix.Tests.core.StartupHost.Open<PanelBattleWin>() ?? Brawnix.Tests.core.StartupHost.Open<PanelBattleLose>();

    /// <summary>
    /// Pairs of height and duel. Outside a duel the number is the player's height itself; in a duel
    /// it is the growth given to both lifters.
    /// </summary>
    public static TheoryData<float, bool> Gains => new()
    {
        { 1.32f, false }, { 12f, false }, { 100f, false }, { 1000f, false }, { 10000f, false },
        { 0f, true }, { 3f, true }, { 10f, true },
    };

    /// <summary>The whole flight of any gain label (every start it can draw, risen all the way) against both faces and the boost buttons.</summary>
    [Theory]
    [MemberData(nameof(Gains))]
    public void Floating_gains_rise_clear_of_the_faces_and_the_buttons(float height, bool duel)
    {
        if (duel)
        {
            StartDuel();
            mgrGame.currBattleHeight = mgrGame.initAvatarHeight + height;
            mgrGame.enemyIncreasedHeight = height;
            QXEventDispatcher.DispatchEvent(Brawnix.core.EventName.MSG_ENEMY_AVATAR_HEIGHT_CHANGED, 0f);
        }
        else
        {
            mgrGame._debugSetCurrHeight(height);
        }

        // Sent in both cases and after the height is set, because the views react to the event and
        // not to the field.
        QXEventDispatcher.DispatchEvent(Brawnix.core.EventName.MSG_AVATAR_HEIGHT_CHANGED, 0f);
        host.Game.RunFor(2);
        var main = host.Main;
        var label = main.comPlayerMuscleAddTip1!;
        // Measured after the 2 seconds have run, so the boxes are those of the settled screen.
        var buttons = new[] { main.buttonAutoClick!, main.buttonDoubleMuscle!, main.buttonDoubleHands! }.Select(Box).ToArray();
        var faces = duel ? new[] { Head(true), Head(false) } : [Head(true)];
        foreach (var player in duel ? new[] { true, false } : [true])
        {
            // The start area is given in the main screen's own coordinates, so the screen's origin
            // is added before it is compared with faces and buttons.
            var area = PanelGame.gainStartArea(player, duel, (int)main.Width);
            var origin = main.LocalToGlobal(Vector2.Zero);
            // Covers every start point and the whole rise. For a start area at (100, 300) sized 50
            // by 20, a label of 80 by 30 and a rise of 100, it begins at (100, 200) and is 130 by
            // 150, ending at y 350, the lowest label's bottom edge.
            var flight = new RectangleF(origin.X + area.X, origin.Y + area.Y - PanelGame.GainRise, area.Width + label.Width, area.Height + label.Height + PanelGame.GainRise);
            foreach (var face in faces)
            {
                // In a duel each lifter's gains are checked against both faces, since one side's
                // labels could cross the other's.
                Assert.False(Covers(flight, face), $"gains of {(player ? "the player" : "the enemy")} in {flight} cross a face at {face.Centre} r {face.Radius}");
            }

            // Boxes that only share an edge do not count as intersecting.
            Assert.DoesNotContain(buttons, b => b.IntersectsWith(flight));
        }
    }
}
