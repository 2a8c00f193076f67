using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    public const float GainRise = 60f;

    // One animation per label, built once and restarted for each gain, so tapping makes no garbage.
    private readonly Dictionary<GComponent, GainFlight> flights = [];
    private double lastGainValue = double.NaN;
    private string? lastGainText;
    private double lastEnemyGainValue = double.NaN;
    private string? lastEnemyGainText;

    private void collectGainLabels()
    {
        comPlayerAddTipList.Clear();
        comEnemyAddTipList.Clear();
        var holder = comPlayerMuscleAddTip1?.Parent ?? this;
        for (var i = 1; i <= GainLabelCount; i++)
        {
            if (holder.FindDeep<CustomMuscleUpItem>("cc_comPlayerMuscleAddTip" + i.ToString(CultureInfo.InvariantCulture)) is { } p)
            {
                p.Visible = false;
                comPlayerAddTipList.Add(p);
                flightOf(p, true);
            }

            if (holder.FindDeep<CustomEnemyMuscleUpItem>("cc_comEnemyMuscleAddTip" + i.ToString(CultureInfo.InvariantCulture)) is { } e)
            {
                e.Visible = false;
                comEnemyAddTipList.Add(e);

                // Built now, not in the first duel.
                flightOf(e, false);
            }
        }
    }

    /// <summary>A touch on the full-screen area: begin, moves and end go to the stage, a tap is a lift.</summary>
    private void bindFullEvent()
    {
        if (nodeFullEvent == null)
        {
            return;
        }

        nodeFullEvent.OnTouchBegin.Add(ctx =>
        {
            ctx.CaptureTouch();
            QXEventDispatcher.DispatchEvent(EventName.MSG_TOUCH_FULL_EVENT_START, boxed(touchStartBox, ctx.Position));
        });
        nodeFullEvent.OnTouchMove.Add(ctx => QXEventDispatcher.DispatchEvent(EventName.MSG_TOUCH_FULL_EVENT_MOVED, boxed(touchMoveBox, ctx.Position)));
        nodeFullEvent.OnTouchEnd.Add(ctx => QXEventDispatcher.DispatchEvent(EventName.MSG_TOUCH_FULL_EVENT_MOVED, boxed(touchMoveBox, ctx.Position)));
        nodeFullEvent.OnClick.Add(onFullClick);

        // Nobody should have to hammer the button: a held press keeps lifting.
        nodeFullEvent.HoldRepeatInterval = desktop.PlayKeys.TapInterval;
    }

    // The touch positions travel boxed; one box per event name, refilled in place, keeps tapping free of garbage.
    // Several moves queued in one frame all read the latest position, which is what the stage wants.
    private readonly object touchStartBox = Vector2.Zero;
    private readonly object touchMoveBox = Vector2.Zero;

    private static object boxed(object box, Vector2 value)
    {
        System.Runtime.CompilerServices.Unsafe.Unbox<Vector2>(box) = value;
        return box;
    }

    private void onFullClick()
    {
        if (fullClickCount < 2)
        {
            fullClickCount++;
        }
        else
        {
            hideTapHint();
        }

        if (mgrGame.currBattleStep == BATTLE_STEP_TYPE.step4)
        {
            setVisible(spriteStartBattleTip, false);
            mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5);
            startBattleCountDown();
        }

        QXEventDispatcher.DispatchEvent(EventName.MSG_PLAYER_DO_LIFTING_CLICK, null);
        mgrGame.playCarrySound();
    }

    private void onLiftingOnce(object? data)
    {
        if (data is not true)
        {
            var enemyRow = db.get_lifting_item_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.enemyUsingItemLevel));
            doMuscleUpItemFly(enemyRow?.perLiftingIncome ?? 0, false);
            return;
        }

        var row = db.get_lifting_item_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.currUsingLiftingItemLevel));
        var gain = (boostRunning(ITEM_ID.AD_DOUBLE_HAND_LIFTING) ? 2 : 1)
            * (boostRunning(ITEM_ID.AD_DOUBLE_MUSCLE) ? 2 : 1)
            * (boostRunning(ITEM_ID.AD_AUTO_CLICK) ? 3 : 1)
            * incomeOfCurrentLevel()
            * (double)(row?.perLiftingIncome ?? 0);
        doMuscleUpItemFly(gain, true);

        var speed = db.get_lifting_speed_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.getLiftingSpeedLevel()));
        var fill = MathF.Max(0.01f, ((speed?.time ?? 0.5f) - 0.1f) * 0.5f);
        if (progressBarClick != null)
        {
            Tween.Kill(progressBarClick);
            progressBarClick.TweenValue(100, fill).SetEase(Ease.Linear);
        }

        Runtime?.Timers.Add(fill, 1, liftEndCallback);
    }

    private void onLiftEnd()
    {
        if (IsDisposed)
        {
            return;
        }

        if (progressBarClick != null)
        {
            Tween.Kill(progressBarClick);
            progressBarClick.Value = 0;
        }

        bounceCurItem();
    }

    /// <summary>Floats "+amount" from a free label of that side; with every label in flight nothing shows.</summary>
    public void doMuscleUpItemFly(double amount, bool bPlayer)
    {
        GComponent? label;
        if (bPlayer)
        {
            if (comPlayerAddTipList.Count == 0)
            {
                return;
            }

            label = comPlayerAddTipList[0];
            comPlayerAddTipList.RemoveAt(0);
        }
        else
        {
            if (comEnemyAddTipList.Count == 0)
            {
                return;
            }

            label = comEnemyAddTipList[0];
            comEnemyAddTipList.RemoveAt(0);
        }

        var area = gainStartArea(bPlayer, mgrGame.currBattleStep != 0, (int)Width);
        float x = Tools.random(area.X, area.X + area.Width);
        float y = Tools.random(area.Y, area.Y + area.Height);

        if (label.GetChild("labelMuscleAmount") is GTextField text)
        {
            text.Text = bPlayer ? plusText(amount, ref lastGainValue, ref lastGainText) : plusText(amount, ref lastEnemyGainValue, ref lastEnemyGainText);
        }

        label.Visible = true;
        flightOf(label, bPlayer).fly(new Vector2(x, y));
    }

    /// <summary>
    /// Where a gain label may start (its top left, panel units; it then rises <see cref="GainRise"/>).
    /// Outside a duel: over the lifter's body, under the chin at every height and left of the boost
    /// column. In a duel: just above each side's score bar at the bottom, under its own lifter (the
    /// player stands on the right), clear of both faces and of the boost column.
    /// </summary>
    public static System.Drawing.Rectangle gainStartArea(bool bPlayer, bool inBattle, int width)
    {
        if (!inBattle)
        {
            return new System.Drawing.Rectangle(120, 550, 150, 70);
        }

        return bPlayer
            ? new System.Drawing.Rectangle((width / 2) - 40, 716, 20, 30)
            : new System.Drawing.Rectangle(24, 716, 60, 30);
    }

    private static string plusText(double amount, ref double lastValue, ref string? lastText)
    {
        if (lastText == null || amount != lastValue)
        {
            lastValue = amount;
            lastText = "+" + mgrGame.getFormatedNumber(amount, "0.00");
        }

        return lastText;
    }

    private GainFlight flightOf(GComponent label, bool bPlayer)
    {
        if (!flights.TryGetValue(label, out var flight))
        {
            flight = newFlight(label, bPlayer);
            flights[label] = flight;
        }

        return flight;
    }

    // Apart from flightOf: a closure over the parameters there would be made on every lift, not only the first.
    private GainFlight newFlight(GComponent label, bool bPlayer) =>
        new GainFlight(label, () =>
        {
            label.Visible = false;
            if (IsDisposed)
            {
                return;
            }

            if (bPlayer)
            {
                comPlayerAddTipList.Add((CustomMuscleUpItem)label);
            }
            else
            {
                comEnemyAddTipList.Add((CustomEnemyMuscleUpItem)label);
            }
        });

    /// <summary>Up 60 while fading in over the first 0.15 s (with a little pop), a 0.3 s rest, a 0.15 s fade out.</summary>
    private sealed class GainFlight
    {
        private readonly GComponent label;
        private readonly Sequence sequence;
        private Vector2 start;
        private float rise;

        public GainFlight(GComponent label, Action onDone)
        {
            this.label = label;
            label.SetPivot(0.5f, 0.5f);
            sequence = Tween.Sequence();
            sequence.Append(Tween.To(() => rise, v =>
            {
                rise = v;
                label.SetPosition(start.X, start.Y - (GainRise * v));
            }, 1f, 0.5f, label).From(0f).SetEase(Ease.QuadOut));
            sequence.Join(label.TweenFade(1f, 0.15f).From(0f).SetEase(Ease.Linear));
            sequence.Join(label.TweenScale(Vector2.One, 0.2f).From(new Vector2(0.5f)).SetEase(Ease.BackOut));
            sequence.AppendInterval(0.3f);
            sequence.Append(label.TweenFade(0f, 0.15f).From(1f).SetEase(Ease.Linear));
            sequence.AppendCallback(onDone);
            sequence.SetTarget(label);
            sequence.Pause();
        }

        public void fly(Vector2 from)
        {
            start = from;
            rise = 0;
            label.SetPosition(from.X, from.Y);
            label.Alpha = 0;
            sequence.Restart();
        }
    }
}
