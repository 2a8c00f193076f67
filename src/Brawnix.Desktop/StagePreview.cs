/*
 * Runs the game's stage and managers in a preview window, with a driver in place of the game's
 * screens. Run reads the height and the configuration tables, swaps in an in-memory record and
 * calls Build, which fills the save values and requests the stage. The stage arrives later through
 * a callback, and until it is initialised the driver only pumps the event bus and the caption
 * stays blank. After that PreviewDriver.Update turns input into events each frame and moves
 * battles along by time, while Caption reads the managers' state.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Input;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.Rendering3D;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Settings;
using Brawnix.game;
using Brawnix.game.stage;
using Brawnix.services;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Desktop;

/// <summary>
/// --preview-stage [--height M] [--battle]: the real stage with the real managers on a save kept in
/// memory (the player's own save is never touched). Click or Space lifts, a drag turns the town,
/// Up / Down jump the height ×10 / ÷10, Enter sells, Tab starts a battle, Left toggles the treadmill.
/// With --battle a duel plays from the preview to its result and starts again.
/// </summary>
public static class StagePreview
{
    public const string Option = "--preview-stage";
    public const string StageKey = "Assets/Game/res/stage/stage01.prefab";

    /// <summary>Where the game screen's top cards (height bar, item in use) end, in canvas pixels.</summary>
    public const float GameScreenTopCardsBottom = 196f;

    public static bool Requested(EngineOptions options) => options.Extra.ContainsKey(Option);

    public static int Run(EngineOptions options, EngineRuntime runtime)
    {
        // Also holds when --height is given without a value; only a value that cannot be read is
        // an error.
        var height = mgrGame.initAvatarHeight;
        if (options.Extra.TryGetValue("--height", out var h) && h != null)
        {
            // "NaN" and "Infinity" parse as floats, so they need a check of their own before the
            // height reaches the clamp.
            if (!float.TryParse(h, NumberStyles.Float, CultureInfo.InvariantCulture, out height) || !float.IsFinite(height))
            {
                Console.Error.WriteLine($"--height: '{h}' is not a height in metres");
                return 2;
            }
        }

        var cfg = Path.Combine(runtime.ContentDirectory, CfgLoader.CFG_ASSET_KEY);
        // The tables must be in place before Build, which looks up item rows to choose the lifting
        // item.
        if (!File.Exists(cfg) || !CfgLoader.loadFromJsonText(File.ReadAllText(cfg)))
        {
            Console.Error.WriteLine("the configuration tables could not be read from the content folder");
            return 2;
        }

        // An in-memory record: the preview plays on the real managers without writing any save.
        FileRecord.record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        // Limits the starting height to the same range the Up and Down keys keep to.
        var driver = Build(runtime, Math.Clamp(height, mgrGame.initAvatarHeight, mgrGame.maxIncreasePresetHeight), options.Extra.ContainsKey("--battle"));

        var host = new RaylibHost(runtime, new RaylibHostOptions
        {
            Title = "Brawnix stage preview",
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FrameStatsPath = options.Extra.GetValueOrDefault("--frame-stats"),
            StartupUntilInteractive = true,
        });
        host.AddPass(new ScenePass());
        host.AddPass(new Caption(driver));
        return host.Run();
    }

    /// <summary>Managers, the stage and the driver that plays the screens' part; also used by tests and benchmarks.</summary>
    public static PreviewDriver Build(EngineRuntime runtime, float height, bool battle)
    {
        // Returns at once with Stage still null; the callback sets it when the template has
        // loaded. The configuration tables must be loaded before the call.
        ArgumentNullException.ThrowIfNull(runtime);
        var managers = new GameObject("Main");
        var driver = managers.AddComponent<PreviewDriver>();
        managers.AddComponent<mItem>();
        managers.AddComponent<mAutoIncreaseItem>();
        managers.AddComponent<mgrDownload>();
        // Set before the stage is requested, so the values are in place by the time it is
        // instantiated.
        mgrGame.saveInfo.avatarId = 1;
        mgrGame.saveInfo.currHeight = height;
        mgrGame.saveInfo.histroyMaxHeight = height;
        mgrGame.saveInfo.liftingItemLevel = itemLevelFor(height);
        mgrGame.currUsingLiftingItemLevel = mgrGame.saveInfo.liftingItemLevel;
        mgrDownload.startDownload();
        driver.Battle = battle;
        mgrDownload.loadRes<GameObject>(StageKey, template =>
        {
            // Without a stage the driver would wait forever on an empty window, so a failed load
            // ends the run.
            if (template == null)
            {
                Log.Error("stage preview: " + StageKey + " could not be loaded");
                runtime.Quit();
                return;
            }

            driver.Stage = runtime.World.Instantiate(template).GetComponent<stageBase>();
            if (driver.Stage != null)
            {
                // As on the game screen: the height labels keep under its top cards.
                driver.Stage.labelTopLimit = GameScreenTopCardsBottom;
            }
        });
        return driver;
    }

    // The item a player would hold at this height: the last one whose height span has been reached.
    private static int itemLevelFor(float height)
    {
        // Walks the rows from level 1 until one is missing or needs more height, which relies on
        // itemHeight rising with the level. With heights of, say, 1, 5 and 20, a height of 6 gives
        // level 2; below the first row the result is 0.
        var level = 0;
        for (var l = 1; db.get_lifting_item_db(l.ToString(CultureInfo.InvariantCulture)) is { } row; l++)
        {
            if (row.itemHeight > height)
            {
                break;
            }

            level = l;
        }

        return level;
    }

    /// <summary>Plays what the screens would: pumps the bus, turns input into taps and drags, and runs duels.</summary>
    public sealed class PreviewDriver : Behaviour
    {
        private const float DuelSeconds = 8f;
        private const float ResultSeconds = 2.5f;
        private Vector2 pressedAt;
        /// <summary>
        /// Stays set from the moment the pointer has moved far enough until the next press.
        /// </summary>
        private bool dragging;
        /// <summary>
        /// Engine time at which the current battle step was first seen; runBattle measures its
        /// waits from here.
        /// </summary>
        private float stepTime;
        private int lastStep;

        public stageBase? Stage { get; set; }

        public bool Battle { get; set; }

        protected override void Update()
        {
            // Comes before the stage check, so events are delivered while the stage is still
            // loading.
            QXEventDispatcher.Update();
            if (Stage is not { bInited: true })
            {
                return;
            }

            // The stage with its lifter is up: the frame figures' start-up ends here.
            Runtime.Trace.MarkInteractive("preview stage");

            var input = Runtime.Input;
            handlePointer(input);
            if (input.IsPressed(Key.Space))
            {
                QXEventDispatcher.DispatchEvent(EventName.MSG_PLAYER_DO_LIFTING_CLICK);
            }

            if (input.IsPressed(Key.Enter))
            {
                mgrGame.startSellMuscle();
            }

            if (input.IsPressed(Key.Tab))
            {
                QXEventDispatcher.DispatchEvent(EventName.MSG_ON_TOUCH_BATTLE);
            }

            if (input.IsPressed(Key.Left))
            {
                QXEventDispatcher.DispatchEvent(EventName.MSG_SWITCH_MODE_TO_TREADMILL);
            }

            if (input.IsPressed(Key.Up) || input.IsPressed(Key.Down))
            {
                // Each press is a factor of ten within the allowed range: 2 m becomes 20 m, and
                // Down stops at the initial height. If both keys are pressed in one frame, Up
                // wins.
                var now = mgrGame.saveInfo.currHeight;
                mgrGame._debugSetCurrHeight(Math.Clamp(input.IsPressed(Key.Up) ? now * 10f : now / 10f, mgrGame.initAvatarHeight, mgrGame.maxIncreasePresetHeight));
            }

            runBattle();
        }

        /// <summary>
        /// Tells a tap from a drag. One branch runs per frame, so a press only records its start,
        /// and movement is judged from the next frame on.
        /// </summary>
        private void handlePointer(InputState input)
        {
            if (input.PointerPressed)
            {
                pressedAt = input.PointerPosition;
                dragging = false;
                QXEventDispatcher.DispatchEvent(EventName.MSG_TOUCH_FULL_EVENT_START, input.PointerPosition);
            }
            else if (input.PointerDown)
            {
                // Once past 12 pixels the gesture remains a drag, even if the pointer returns to
                // where it began. Otherwise a drag that ends at its start would also lift.
                dragging |= Vector2.Distance(pressedAt, input.PointerPosition) > 12f;
                // Sent on every frame the pointer is held, also below the drag threshold.
                QXEventDispatcher.DispatchEvent(EventName.MSG_TOUCH_FULL_EVENT_MOVED, input.PointerPosition);
            }
            else if (input.PointerReleased && !dragging)
            {
                // Only a release without a drag lifts, through the same event as Space.
                QXEventDispatcher.DispatchEvent(EventName.MSG_PLAYER_DO_LIFTING_CLICK);
            }
        }

        // Stands in for the battle preview, main and result screens: start, duel, result, back.
        private void runBattle()
        {
            var step = mgrGame.currBattleStep;
            var now = Runtime.Time.Time;
            if (step != lastStep)
            {
                // A step can be changed by the game as well as by this method, so the change is
                // noticed by comparison and the clock restarts. In that frame inStep is 0 and no
                // wait has run out yet.
                lastStep = step;
                stepTime = now;
            }

            var inStep = now - stepTime;
            switch (step)
            {
                // Only this first case asks for Battle; a duel begun with Tab goes through the
                // later ones just the same. Steps without a case are left for the game to move on,
                // and once the step is back at unknown a new duel starts after a second.
                case BATTLE_STEP_TYPE.unknown when Battle && inStep > 1f:
                    QXEventDispatcher.DispatchEvent(EventName.MSG_ON_TOUCH_BATTLE);
                    break;
                case BATTLE_STEP_TYPE.step3 when inStep > 0.4f:
                    // The step is set before the event goes out, so its receivers already find
                    // step4.
                    mgrGame.setBattleStep(BATTLE_STEP_TYPE.step4);
                    QXEventDispatcher.DispatchEvent(EventName.MSG_START_BATTLE);
                    break;
                case BATTLE_STEP_TYPE.step4 when inStep > 0.2f:
                    mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5);
                    break;
                case BATTLE_STEP_TYPE.step5:
                    if (inStep > DuelSeconds)
                    {
                        // After 8 s the duel is over, whatever the score.
                        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step6);
                    }
                    else if ((int)(inStep * 4) != (int)((inStep - Runtime.Time.DeltaTime) * 4))
                    {
                        // Taps four times a second, whenever inStep × 4 passes a whole number
                        // during the frame: from 0.24 s to 0.26 s the product goes from 0.96 to
                        // 1.04, so a tap is sent. A long frame that passes several still sends
                        // one.
                        QXEventDispatcher.DispatchEvent(EventName.MSG_PLAYER_DO_LIFTING_CLICK);
                    }

                    break;
                case BATTLE_STEP_TYPE.step6 when inStep > ResultSeconds:
                    mgrGame.setBattleStep(BATTLE_STEP_TYPE.step7);
                    break;
            }
        }
    }

    private sealed class Caption(PreviewDriver driver) : IRenderPass
    {
        private string text = "";
        private string hint = "";
        /// <summary>
        /// The three shown values start at -1, so that the first draw finds a difference and writes
        /// the text.
        /// </summary>
        private float shownHeight = -1;
        private int shownStep = -1;
        private int shownMuscle = -1;

        public int Order => 1000;

        public void Load(RenderContext context)
        {
        }

        public void Draw(RenderContext context)
        {
            // Waits for the same condition as the driver, so caption and controls come up
            // together.
            if (driver.Stage is not { bInited: true })
            {
                return;
            }

            var height = mgrGame.getCurrHeight();
            var step = mgrGame.currBattleStep;
            // During a battle this is the muscle earned in it, otherwise the amount owned, or 0
            // while there is no item manager. Cutting to a whole number spares rebuilding the text
            // for fractions.
            var muscle = (int)(step != 0 ? mgrGame.currBattleMuscle : mItem.Inst?.getItemAmount(ITEM_ID.MUSCLE, true) ?? 0);
            if (height != shownHeight || step != shownStep || muscle != shownMuscle)
            {
                (shownHeight, shownStep, shownMuscle) = (height, step, muscle);
                text = step == 0
                    ? string.Create(CultureInfo.InvariantCulture, $"{height:0.00} m   muscle {muscle}")
                    : string.Create(CultureInfo.InvariantCulture, $"battle step {step}   you {mgrGame.currBattleMuscle:0} : {mgrGame.enemyIncomeMuscle:0} rival");
                // Set along with the first text, and constant after that.
                hint = "click/space lift  drag turn  up/down height  enter sell  tab battle";
            }

            var width = RL.MeasureText(text, 26);
            // The box is 36 wider than the text and starts 18 to its left, which leaves equal
            // margins on both sides.
            RL.DrawRectangleRounded(new Raylib_cs.Rectangle(((context.CanvasWidth - width) / 2f) - 18, 22, width + 36, 42), 0.5f, 8, new Raylib_cs.Color(0, 0, 0, 110));
            RL.DrawText(text, (context.CanvasWidth - width) / 2, 30, 26, Raylib_cs.Color.White);
            var hw = RL.MeasureText(hint, 16);
            RL.DrawText(hint, (context.CanvasWidth - hw) / 2, context.CanvasHeight - 30, 16, new Raylib_cs.Color(255, 255, 255, 200));
        }

        public void Unload()
        {
        }
    }
}
