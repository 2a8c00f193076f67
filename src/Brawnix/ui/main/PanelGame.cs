/*
 * Runs the main screen's life from preparation to teardown, and holds the stage object it loads.
 * onLoaded wires events, hints, pulses and timers and asks for the stage, which arrives through a
 * callback, so other code must expect stageObject to be null for a while. A failed load goes round
 * again through a timer until a template comes or the panel is disposed. Whatever repeats or
 * outlives a call is kept in a field, because Dispose has to stop it by that reference.
 */
using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Timers;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.ui.main;

/// <summary>What the main scene opens the game screen with.</summary>
public sealed class PanelGameContext
{
    public int stageId;
}

/// <summary>
/// The screen the player plays on: it loads and owns the stage, turns taps on its full-screen area
/// into lifts, shows money, muscle and height, sells, buys the next item, starts boosts and battles.
/// </summary>
public sealed partial class PanelGame : PanelBase
{
    public const string URL = "ui://main/PanelGame";
    public const string ITEM_ICON_PACKAGE = "Assets/Game/fgui/itemIcon/itemIcon";
    public const string WAIT_PRELOAD_STAGE = "preload_stage";
    public const float StageRetrySeconds = 0.5f;
    public const int GainLabelCount = 10;
    public const int BattleSeconds = 25;

    public GameObject? stageObject;
    public PanelGameContext? ctx;
    public string baseStagePrefab = "Assets/Game/res/stage/stage01.prefab";
    public int countDownTime = BattleSeconds;
    public List<CustomMuscleUpItem> comPlayerAddTipList = [];
    public List<CustomEnemyMuscleUpItem> comEnemyAddTipList = [];
    public Vector2 nodeGuideBuyNextOriginPos;
    public Sequence? nodeGuideBuySeq;
    public int fullClickCount;
    public Sequence? seqGuidClick;
    public float lastClickNextTime;

    /// <summary>
    /// Endless tweens from startPulses; they have no end of their own, so Dispose kills them from
    /// this list.
    /// </summary>
    private readonly List<Tweener> pulses = [];
    private readonly ScheduledCallback liftEndCallback;
    /// <summary>
    /// Kept in a field so that Dispose can hand Timers.Remove the same delegate loadStage gave to
    /// Timers.Add; a new lambda there would be another object.
    /// </summary>
    private readonly ScheduledCallback stageRetryCallback;
    private Timer? boostTimer;
    private Timer? battleTimer;
    private Sequence? curItemBounce;
    /// <summary>
    /// True from the request in loadStage until its callback runs, so a second call cannot start a
    /// parallel load and leave two stages.
    /// </summary>
    private bool stageLoading;

    public PanelGame()
    {
        bShowMask = false;
        liftEndCallback = _ => onLiftEnd();
        stageRetryCallback = _ => loadStage();
    }

    public override string PANEL_NAME => "游戏界面";

    public override string getSourceName() => URL;

    public override void onPrepareData()
    {
        // A context of another type, or none, leaves ctx null instead of throwing.
        ctx = context as PanelGameContext;
        Main.Inst?.readyWordObject?.SetActive(false);
        Director.showWait(WAIT_PRELOAD_STAGE);
    }

    public override void onAddPreLoadRes(TaskManager task)
    {
        ArgumentNullException.ThrowIfNull(task);
        base.onAddPreLoadRes(task);
        task.addFguiPackage(ITEM_ICON_PACKAGE);
    }

    public override void onWeight()
    {
        // Sideways only: the left and right columns hug the screen edges of a wide window.
        if (groupBtnLeft != null)
        {
            ObjExtentions.WidgetLeftTop(groupBtnLeft, false, true);
        }

        if (groupBtnRight != null)
        {
            ObjExtentions.WidgetRightTop(groupBtnRight, false, true);
        }
    }

    public override void onLoaded()
    {
        // Kept first: the next-item refresh below may start the pointer's loop from this place.
        if (nodeGuideBuyNext != null)
        {
            nodeGuideBuyNextOriginPos = nodeGuideBuyNext.Position;
        }

        collectGainLabels();
        bindFullEvent();
        mgrSound.playMusicById("1", true);
        registerEvents();
        updateButtonState();
        startPulses();
        showTapHint();
        // The stage may arrive after the rest of this method has run, so nothing below may count
        // on stageObject.
        loadStage();
        foreach (var point in VideoPoints)
        {
            mgrAdv.statisVideoShow(point);
        }

        refreshCurAddHight();
        refreshNextCom();
        refreshUpgradeRedPoint();
        // Called once directly because the loop's first tick comes only after a second.
        refreshTimer();
        boostTimer = Timer.callLoop(1f, refreshTimer, this);
        startBannerLift();
        mgrGame.tryAlertOfflineIncomeDialog();
    }

    public override void Dispose()
    {
        // A repeated call ends here, so the teardown below runs once.
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        removeAllEffects();
        QXEventDispatcher.RemoveEvent(this);
        boostTimer?.stop();
        battleTimer?.stop();
        Runtime?.Timers.Remove(liftEndCallback);
        // Drops a retry still waiting from a failed load.
        Runtime?.Timers.Remove(stageRetryCallback);
        foreach (var p in pulses)
        {
            p.Kill();
        }

        seqGuidClick?.Kill();
        nodeGuideBuySeq?.Kill();
        curItemBounce?.Kill();
        // A recording still running would otherwise go on after its screen is gone.
        if (mgrVideoRecorder.isStartRecording)
        {
            mgrVideoRecorder.stopRecordGameVideo();
        }

        if (stageObject != null)
        {
            // The stage is destroyed through the world it lives in, then forgotten, so that
            // stageObject never points to a destroyed object after teardown.
            stageObject.World?.Destroy(stageObject);
            stageObject = null;
        }
    }

    /// <summary>Loads the stage template; nothing arrives means another try 0.5 s later.</summary>
    public void loadStage()
    {
        // Nothing to do when the panel is gone, the stage already stands or a request is under
        // way; this lets the retry timer call in without checks of its own.
        if (IsDisposed || stageObject != null || stageLoading)
        {
            return;
        }

        stageLoading = true;
        mgrDownload.loadRes<GameObject>(baseStagePrefab, template =>
        {
            // Cleared before the checks below, since the retry would otherwise be turned away by
            // the guard at the top.
            stageLoading = false;
            // The panel can be disposed while the file loads; a stage made now would have no later
            // Dispose to destroy it.
            if (IsDisposed)
            {
                return;
            }

            if (template == null)
            {
                // A failure is cached for the run; drop it so the next try reads the file again.
                ResLoader.forgetFailedLoad(baseStagePrefab);
                Runtime?.Timers.Add(StageRetrySeconds, 1, stageRetryCallback);
                return;
            }

            // Removed only once a template has arrived, so failed tries leave the ready object in
            // place.
            Main.Inst?.cleanReadyObject();
            // The running engine's world comes first, the template's own world is the fallback.
            stageObject = (Runtime?.World ?? template.World)?.Instantiate(template);
            keepStageLabelsInSight();
        });
    }

    /// <summary>The stage's height labels stay under the cards at the top of the screen.</summary>
    private void keepStageLabelsInSight()
    {
        if (stageObject?.GetComponent<game.stage.stageBase>() is not { } stage)
        {
            return;
        }

        var bottom = 0f;
        foreach (var card in new GObject?[] { comHighRecord, comAddHight })
        {
            if (card != null)
            {
                // Takes the lower of the two card bottoms, in global coordinates. Bottoms at 120
                // and 150 give a limit of 156 with the margin of 6; a missing card is skipped, and
                // with both missing the limit is 6.
                bottom = MathF.Max(bottom, LocalToGlobal(new Vector2(0, card.Y + card.Height)).Y);
            }
        }

        stage.labelTopLimit = bottom + 6f;
    }

    /// <summary>
    /// Ad points reported as shown once, when the screen has loaded.
    /// </summary>
    private static readonly string[] VideoPoints = ["free_get_next_item", "auto_click", "double_muscle", "double_hand_lifting"];

    private Engine.Runtime.EngineRuntime? Runtime => Engine.Runtime.EngineRuntime.Current;

    private void startPulses()
    {
        if (buttonAdGetNext != null)
        {
            pulses.Add(pulse(buttonAdGetNext, 1.1f, 1f));
        }

        if (buttonUpgrade?.GetChild("redPoint") is { } red)
        {
            pulses.Add(pulse(red, 1.3f, 0.4f));
        }

        if (buttonUpgrade?.GetChild("amount") is { } amount)
        {
            pulses.Add(pulse(amount, 1.3f, 0.4f));
        }
    }

    /// <summary>
    /// Grows the node about its centre from normal size to the given scale and back, for ever. The
    /// time is for one direction: 0.4 means a full beat of 0.8 s. The caller must keep the tween to
    /// be able to stop it.
    /// </summary>
    private static Tweener pulse(GObject node, float scale, float half)
    {
        node.SetPivot(0.5f, 0.5f);
        var t = node.TweenScale(scale, half);
        t.From(Vector2.One).SetEase(Ease.Linear);
        t.SetLoops(-1, LoopType.Yoyo);
        // Reuse is switched off because the pulses list holds on to this tween until Dispose kills
        // it.
        t.SetRecyclable(false);
        return t;
    }

    private void showTapHint()
    {
        if (groupGuideClick != null)
        {
            groupGuideClick.Visible = true;
        }

        if (nodeGuideClick != null)
        {
            seqGuidClick = loopNudge(nodeGuideClick, nodeGuideClick.Position);
        }
    }

    /// <summary>
    /// Can be called repeatedly: the sequence is set to null after the kill, so later calls, and
    /// Dispose, skip it.
    /// </summary>
    private void hideTapHint()
    {
        if (groupGuideClick != null)
        {
            groupGuideClick.Visible = false;
        }

        seqGuidClick?.Kill();
        seqGuidClick = null;
    }

    /// <summary>Between its place and 10 units right and down, 0.3 s each way, for ever.</summary>
    private static Sequence loopNudge(GObject node, Vector2 origin)
    {
        // Puts the node back first, so a loop started again after a kill halfway does not begin
        // from a shifted place.
        node.Position = origin;
        var seq = Tween.Sequence();
        seq.Append(node.TweenMove(origin + new Vector2(10, 10), 0.3f).From(origin).SetEase(Ease.Linear));
        seq.Append(node.TweenMove(origin, 0.3f).From(origin + new Vector2(10, 10)).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        seq.SetTarget(node);
        return seq;
    }
}
