/*
 * Runs the duel's share of the main panel. The battle button swaps the normal controls for the
 * preview; the start event then shows the countdown, both score bars and the head tags. The clock
 * stays still until the first full-screen tap in step4 calls startBattleCountDown, after which
 * onBattleTick redraws the scores each second and finally opens the result. Closing the preview
 * brings the normal controls back. The interface flag set here is also read by refreshNextCom.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.game.stage;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    /// <summary>Room kept between a name tag's tip and the top of the head it names.</summary>
    public const float TagGap = 4f;

    /// <summary>
    /// Read by refreshNextCom, which item changes trigger during a duel too; without it the
    /// next-item card would come back over the battle view.
    /// </summary>
    private bool inBattleInterface;
    private Timer? battleTagTimer;
    /// <summary>
    /// Cached stage component, looked up again by placeBattleTags once it no longer exists.
    /// </summary>
    private stageBase? stageScript;

    /// <summary>The money and muscle bars, channel and left buttons, sell, next item and treadmill.</summary>
    private void setNormalInterface(bool visible)
    {
        // Must be set before refreshNextCom below, which decides from it whether comNext may show.
        inBattleInterface = !visible;
        setVisible(LRT_comMoney, visible);
        setVisible(LLT_comMuscle, visible);
        setVisible(groupBtnChannel, visible);
        setVisible(groupBtnLeft, visible);
        setVisible(buttonSell, visible);
        setVisible(buttonTreadmill, visible);
        if (visible)
        {
            refreshNextCom();
        }
        else
        {
            setVisible(comNext, false);
            hideBuyPointer();
        }
    }

    public void on_click_buttonBattle()
    {
        setNormalInterface(false);
        setVisible(groupBtnRight, false);
        setVisible(comAddHight, false);
        openBattlePreview();
    }

    private void onStartBattle()
    {
        setNormalInterface(false);
        setVisible(comCountDown, true);
        setVisible(comMyTitleBar, true);
        setVisible(comEnemyTitleBar, true);
        showBattleTags(true);
        setVisible(spriteStartBattleTip, true);
        setVisible(groupBtnRight, true);
        setVisible(comAddHight, true);
        // Only resets and draws the clock; ticking begins with the player's first tap, in
        // onFullClick.
        countDownTime = BattleSeconds;
        showCountDown();
        setText(comMyTitleBar?.FindDeep<Engine.UI.GTextField>("labelMyMuslce"), plain(mgrGame.currBattleMuscle));
        setText(comEnemyTitleBar?.FindDeep<Engine.UI.GTextField>("labelEnemyMuslce"), plain(mgrGame.enemyIncomeMuscle));
        refreshCurAddHight();
    }

    private void startBattleCountDown()
    {
        // A loop left running would decrement the same counter, making the clock run at double
        // speed.
        battleTimer?.stop();
        battleTimer = Timer.callLoop(1f, onBattleTick, this);
    }

    private void onBattleTick()
    {
        countDownTime--;
        // Zero is still displayed for a full second: from 3, the ticks show 2, 1 and 0, and the
        // fourth tick ends the duel.
        if (countDownTime >= 0)
        {
            showCountDown();
            setNumber(comMyTitleBar?.FindDeep<Engine.UI.GTextField>("labelMyMuslce"), mgrGame.currBattleMuscle, "0.00");
            setNumber(comEnemyTitleBar?.FindDeep<Engine.UI.GTextField>("labelEnemyMuslce"), mgrGame.enemyIncomeMuscle, "0.00");
            return;
        }

        battleTimer?.stop();
        battleTimer = null;
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step6);
        // The comparison includes equality, so a tie is passed on as true, the same as a player
        // lead.
        openBattleResult(mgrGame.currBattleMuscle >= mgrGame.enemyIncomeMuscle);
        setVisible(comCountDown, false);
        setVisible(comMyTitleBar, false);
        setVisible(comEnemyTitleBar, false);
        showBattleTags(false);
        setVisible(spriteStartBattleTip, false);
    }

    private void onClosePreviewBattle()
    {
        showBattleTags(false);
        setVisible(groupBtnRight, true);
        setVisible(comAddHight, true);
        setNormalInterface(true);
    }

    /// <summary>The "我" and "对手" tags over the two heads, following them every frame of the duel.</summary>
    private void showBattleTags(bool shown)
    {
        // Stopping first keeps repeated calls from stacking several frame loops.
        battleTagTimer?.stop();
        battleTagTimer = null;
        if (!shown)
        {
            setVisible(comMyBattleTag, false);
            setVisible(comEnemyBattleTag, false);
            return;
        }

        // Placed once at once, so the tags need not wait for the loop's first call.
        placeBattleTags();
        battleTagTimer = Timer.callLoopFrame(placeBattleTags, this);
    }

    public void placeBattleTags()
    {
        if (stageScript == null || !stageScript.Exists)
        {
            stageScript = stageObject?.GetComponent<stageBase>();
        }

        placeTag(comMyBattleTag, true);
        placeTag(comEnemyBattleTag, false);
    }

    // The tag's tip just over the head; kept on the screen and under the item card, and moved
    // beside the countdown where it would cover it.
    private void placeTag(GComponent? tag, bool player)
    {
        if (tag == null)
        {
            return;
        }

        if (stageScript == null || !stageScript.tryGetHeadOnCanvas(player, GRoot.DesignWidth, GRoot.DesignHeight, out var head, out var radius))
        {
            setVisible(tag, false);
            return;
        }

        // Y grows downwards, so subtracting the head radius and the gap gives the point above the
        // head; it is then converted from canvas to panel coordinates.
        var tip = GlobalToLocal(head - new Vector2(0, radius + TagGap));
        // Centres the tag on the tip with an 8 unit margin at both sides. Math.Clamp throws when
        // its minimum exceeds its maximum, so the panel must be at least 16 units wider than the
        // tag.
        var x = Math.Clamp(tip.X - (tag.Width / 2), 8f, Width - 8f - tag.Width);
        var y = tip.Y - tag.Height;
        var top = comAddHight is { Visible: true } card ? card.Y + card.Height + 4f : 8f;
        y = Math.Clamp(y, top, Height - tag.Height);
        // Plain rectangle overlap: the tag and clock must intersect on both axes before the tag is
        // moved sideways.
        if (comCountDown is { Visible: true } clock && x < clock.X + clock.Width && x + tag.Width > clock.X
            && y < clock.Y + clock.Height && y + tag.Height > clock.Y)
        {
            // Beside the countdown, on its lifter's side, rather than over the clock or down on the face.
            x = x + (tag.Width / 2) >= clock.X + (clock.Width / 2) ? clock.X + clock.Width + 2f : clock.X - tag.Width - 2f;
        }

        // Called every frame, so an unmoved tag is not positioned again.
        if (tag.X != x || tag.Y != y)
        {
            tag.SetPosition(x, y);
        }

        setVisible(tag, true);
    }

    private void showCountDown() =>
        setText(comCountDown?.FindDeep<Engine.UI.GTextField>("labelBattleCountDown"), Brawnix.game.avatar.baseAvatar.key(countDownTime));

    /// <summary>
    /// Math.Round takes halves to the even neighbour, so 2.5 becomes "2" and 3.5 becomes "4".
    /// </summary>
    private static string plain(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);
}
