using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;
using Brawnix.game.avatar;
using Brawnix.services;
using Brawnix.ui;

namespace Brawnix.game.stage;

/// <summary>
/// The 3D stage behind the main screen: keeps avatar size and body, scenery, camera, markers and
/// landmarks in step with the height, runs the battle sequence step by step, turns the scenery on
/// drags, plays the sale and switches treadmill mode. Inert until the player's avatar asset is loaded.
/// </summary>
public partial class stageBase : Behaviour, IEventListener
{
    public const string WAIT_KEY = "preload_stage";
    public const float BATTLE_ROLE_X_OFFSET = 0.8f;
    public const float BATTLE_DOING_ROLE_X_OFFSET = 0.4f;
    private const string MarkerPattern = "0.00";

    public GameObject? contentObject;
    public GameObject? mainRole;
    public GameObject? mainRoleInnerObject;
    public GameObject? enemyObject;
    public GameObject? earthObject;
    public GameObject? battleBgObject;
    public GameObject? enemyLoadingObject;
    public GameObject? maxHeightHolderObject;
    public GameObject? currHeightHolderObject;
    public CustomNumberScript? maxHeightScript;
    public CustomNumberScript? currHeightScript;
    public GameObject? treadmillObjectPlayer;
    public GameObject? treadmillObjectEnemy;

    public GameObject? mainCameraObject;
    public Vector3 mainCameraObjectOriginPos;
    public Dictionary<string, string> pauseResoneDict = new(StringComparer.Ordinal);

    /// <summary>A growth animation may be running (it lives on the tweens of avatar, scenery and camera).</summary>
    public bool bGrowing;
    public List<Sequence> battleTempSeqList = [];
    public Vector2 touchFullEventStartPos;
    public float touchFullEventMapStartRotY;
    public List<BigBuildingParam> bigBuildingLoadList = [];

    /// <summary>The player's avatar, once the stage has started.</summary>
    public baseAvatar? playerAvatar;

    /// <summary>True once the player's avatar asset has loaded and the stage reacts to events.</summary>
    public bool bInited;

    private playerObjectScript? playerScript;
    private Camera? eye;
    private float lastMaxLabelHeight = float.NaN;
    private float lastCurrLabelHeight = float.NaN;
    private bool saleCompleted = true;

    public bool isListenerValid() => Exists;

    public bool isPaused() => pauseResoneDict.Count > 0;

    /// <summary>The avatar's uniform scale at an increased height.</summary>
    public static float avatarScaleAt(float increasedHeight) =>
        ((mgrGame.maxPlayerScale - 1f) * increasedHeight / mgrGame.maxIncreasePresetHeight) + 1f;

    /// <summary>How far the camera backs off at an increased height.</summary>
    public static float cameraBackAt(float increasedHeight) =>
        increasedHeight * (mgrGame.maxCameraBackStep / mgrGame.maxIncreasePresetHeight);

    public static Vector3 contentOffsetAt(float increasedHeight) =>
        mgrGame.maxContentOffsetPos * (increasedHeight / mgrGame.maxIncreasePresetHeight);

    /// <summary>Body value: 0 → 60 over the first metre, then 60 → 90 up to the ceiling.</summary>
    public static float getAvatarBlendShapeValue(float increasedHeight)
    {
        var h = mgrGame.maxIncreasePresetHeight;
        var m = MathF.Min(h, increasedHeight);
        return m < 1f ? 60f * m : 60f + (30f * MathF.Min(1f, (m - 1f) / (h - 1f)));
    }

    /// <summary>"1_32Q" for 1.32: the label text of a height.</summary>
    public static string formatMarker(float height) =>
        height.ToString(MarkerPattern, CultureInfo.InvariantCulture).Replace(".", "_", StringComparison.Ordinal) + "Q";

    /// <summary><see cref="formatMarker(float)"/> into <paramref name="into"/> (at least 48 characters); the length written.</summary>
    public static int formatMarker(float height, Span<char> into)
    {
        if (!height.TryFormat(into[..^1], out var n, MarkerPattern, CultureInfo.InvariantCulture))
        {
            var text = formatMarker(height);
            text.CopyTo(into);
            return text.Length;
        }

        into[..n].Replace('.', '_');
        into[n] = 'Q';
        return n + 1;
    }

    public Vector3 cameraTargetAt(float increasedHeight) =>
        mainCameraObjectOriginPos + (cameraForward() * cameraBackAt(increasedHeight));

    protected override void Awake()
    {
        mainCameraObject = Transform.FindDeep("MainCamera")?.GameObject ?? GameObject.Find("MainCamera");
        if (mainCameraObject != null)
        {
            mainCameraObjectOriginPos = mainCameraObject.Transform.Position;
            eye = mainCameraObject.GetComponentInChildren<Camera>(true);
            if (mainRole != null)
            {
                mainCameraObject.Transform.Position = mainRole.Transform.Position;
            }
        }

        playerScript = mainRole?.GetComponent<playerObjectScript>();
        bigBuildingLoadList =
        [
            landmark(60, "bigBuilding", new Vector3(0, -150, 0)),
            landmark(100, "bigBuildingSky", new Vector3(0, 150, 0)),
            landmark(110, "reqiqiu", Vector3.Zero),
            landmark(130, "changcheng", Vector3.Zero),
            landmark(150, "jinzita", Vector3.Zero),
            landmark(200, "shanfeng", Vector3.Zero),
            landmark(800, "yueliang", Vector3.Zero),
            landmark(1000, "taiyang", Vector3.Zero),
        ];
    }

    /// <summary>Spare glyphs of each character the height markers keep from the start (digits repeat in a label).</summary>
    public const int MarkerGlyphsReserved = 4;

    protected override void Start()
    {
        // The markers change with every lift: their glyphs are made now, not one by one while playing.
        maxHeightScript?.reserve(MarkerGlyphsReserved);
        currHeightScript?.reserve(MarkerGlyphsReserved);
        var row = db.get_avatar_template_db(baseAvatar.key(mgrGame.getAvatarId()));
        mgrDownload.loadRes<GameObject>(row?.prefab ?? "", template =>
        {
            if (!Exists || template == null)
            {
                if (template == null)
                {
                    Log.Error("stageBase: 角色资源加载失败 " + mgrGame.getAvatarId());
                }

                return;
            }

            Director.hideWait(WAIT_KEY);
            var holder = new GameObject("playerAvatar", mainRoleInnerObject?.Transform ?? Transform);
            playerAvatar = holder.AddComponent<baseAvatar>();
            adaptAvatar();
            adaptHeight();
            adaptAvatarOffsetHeight();
            registerEvents();
            bInited = true;
        });
    }

    protected override void Update()
    {
        if (!bInited)
        {
            return;
        }

        adaptAvatarOffsetHeight();
        var step = mgrGame.currBattleStep;
        if (step == BATTLE_STEP_TYPE.unknown)
        {
            var camY = mainCameraObject?.Transform.LocalEulerAngles.Y ?? 0f;
            var facing = Quaternion.CreateFromYawPitchRoll(camY * MathF.PI / 180f, 0, 0);
            setWorldRotation(maxHeightHolderObject, facing);
            setWorldRotation(currHeightHolderObject, facing);
            if (mgrGame.bDebugAutoRotate && contentObject != null)
            {
                var e = contentObject.Transform.LocalEulerAngles;
                contentObject.Transform.LocalEulerAngles = e with { Y = e.Y + MathF.Min(30f, frameTime() * 30f) };
            }
        }
        else if (!mgrGame.bCurrBattleStepStarted)
        {
            mgrGame.bCurrBattleStepStarted = true;
            startBattleStep(step);
        }
        else if (step == BATTLE_STEP_TYPE.step5)
        {
            keepEnemyBeside();
        }

        lookAtCamera();

        // In a duel the screen names both lifters over their heads; the pointer would only repeat it.
        setShown(playerScript?.nameWordObject, step == BATTLE_STEP_TYPE.unknown);
        showBoostEffects();
        adaptNearPlane();
    }

    protected override void OnDestroy()
    {
        QXEventDispatcher.RemoveEvent(this);
        completeSale();
        killBattleSequences();
    }

    /// <summary>Height adaptation: body value now, then a growth animation of scale, scenery and camera; markers and labels.</summary>
    public void adaptHeight()
    {
        tryLoadBigEarthBuilding();
        var i = mgrGame.getCurrIncreasedHeight(false);
        var scale = avatarScaleAt(i);
        playerAvatar?.setBodyShapeValue(getAvatarBlendShapeValue(i));
        killTweens(mainRole);
        killTweens(contentObject);
        killTweens(mainCameraObject);
        stopGrowth();
        var t = speedTime(mgrGame.getLiftingSpeedLevel());
        // The growth: a pause, the avatar grows, then scenery and camera move together. Delayed tweens
        // from the pool instead of a sequence: this runs on every lift and allocates nothing.
        if (mainRole != null && contentObject != null && mainCameraObject != null)
        {
            mainRole.Transform.TweenScale(new Vector3(scale), 0.2f * t).SetEase(Ease.Linear).Delay(0.1f * t);
            contentObject.Transform.TweenLocalMove(contentOffsetAt(i), 0.5f * t).SetEase(Ease.Linear).Delay(0.3f * t);
            mainCameraObject.Transform.TweenMove(cameraTargetAt(i), 0.5f * t).SetEase(Ease.Linear).Delay(0.3f * t);
            bGrowing = true;
        }

        adaptMarkers(scale);
    }

    /// <summary>The enemy's body and size for its increased height.</summary>
    public void adaptEnemyHeight()
    {
        var ie = mgrGame.enemyIncreasedHeight;
        enemyAvatar()?.setBodyShapeValue(getAvatarBlendShapeValue(ie));
        if (enemyObject == null)
        {
            return;
        }

        Tween.Kill(enemyObject.Transform);
        var s = ((mgrGame.maxPlayerScale - 1f) * ie / mgrGame.maxIncreasePresetHeight) + 1f;
        enemyObject.Transform.TweenScale(new Vector3(s), 0.2f * speedTime(mgrGame.enemyUsingSpeedLevel)).SetEase(Ease.Linear);
    }

    public void adaptAvatar()
    {
        playerAvatar?.setAvatarStruct(new AvatarStruct
        {
            avatarId = mgrGame.getAvatarId(),
            liftingSpeedLevel = mgrGame.getLiftingSpeedLevel(),
            liftingItemLevel = mgrGame.currUsingLiftingItemLevel,
        });
    }

    /// <summary>How far forward a grown lifter's labels come, so that a head they come down onto never hides them.</summary>
    public const float LabelHangForward = 0.34f;

    /// <summary>Coming closer to the camera the labels would look bigger: they shrink by this much as they hang.</summary>
    public const float LabelHangShrink = 0.35f;

    /// <summary>The most the labels come down (in the lifter's own units), onto the hair at most.</summary>
    public const float LabelHangMaxDrop = 0.5f;

    // Half the height of a label's plate, in the lifter's own units.
    private const float LabelHalfHeight = 0.11f;

    /// <summary>
    /// The canvas line (pixels from the top) that the height labels keep under: the screen sets it to
    /// the bottom of its top cards. 0: no limit.
    /// </summary>
    public float labelTopLimit;

    private float labelDrop;

    /// <summary>How far a grown lifter's labels hang: 0 at scale 1, 1 from scale 4 on.</summary>
    public static float labelHangAt(float avatarScale) => Math.Clamp((avatarScale - 1f) / 3f, 0f, 1f);

    /// <summary>Keeps the labels and the name pointer just above the (maybe big) head.</summary>
    public void adaptAvatarOffsetHeight()
    {
        // As the lifter grows the camera frames its head higher, up under the screen's top cards:
        // the labels then sit lower, on the hair, where they stay in sight.
        var scale = mainRole?.Transform.LocalScale.X ?? 1f;
        var t = labelHangAt(scale);
        labelDrop = dropUnderLimit(scale, t);
        hangLabel(firstChild(firstChild(maxHeightHolderObject)), t, labelDrop);
        hangLabel(firstChild(firstChild(currHeightHolderObject)), t, labelDrop);
        hangLabel(firstChild(playerScript?.nameWordObject), t, labelDrop);

        var y = 2f + (playerAvatar?.getHeadScript()?.getHeadHeightOffset() ?? 0f);
        var record = firstChild(maxHeightHolderObject);
        if (record == null || record.LocalPosition.Y == y)
        {
            return;
        }

        setLocalY(record, y);
        setLocalY(firstChild(currHeightHolderObject), y);
        setLocalY(playerScript?.nameWordObject?.Transform, y);
    }

    /// <summary>
    /// A lifter's head on a canvas of the given size, as the stage's camera draws it: the middle of
    /// the face and its radius in canvas pixels. False without that lifter, or with its head behind the camera.
    /// </summary>
    public bool tryGetHeadOnCanvas(bool player, float width, float height, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0;
        var avatar = player ? playerAvatar : enemyAvatar();
        if (eye == null || avatar == null || !avatar.GameObject.ActiveInHierarchy || !avatar.tryGetHead(out var head, out var size))
        {
            return false;
        }

        var middle = eye.WorldToCanvas(head, width, height);
        var top = eye.WorldToCanvas(head + (eye.Up * size), width, height);
        if (middle.Z <= 0 || top.Z <= 0)
        {
            return false;
        }

        centre = new Vector2(middle.X, middle.Y);
        radius = Vector2.Distance(centre, new Vector2(top.X, top.Y));
        return true;
    }

    /// <summary>Landmarks whose height has been reached, in order; a failed one is tried again next time.</summary>
    public void tryLoadBigEarthBuilding()
    {
        var i = mgrGame.getCurrIncreasedHeight(false);
        foreach (var b in bigBuildingLoadList)
        {
            if (b.bLoaded || b.bLoading)
            {
                continue;
            }

            if (b.height > i)
            {
                break;
            }

            loadLandmark(b);
        }
    }

    // Its own method: a closure declared in the loop body would be allocated on every pass, loaded or not.
    private void loadLandmark(BigBuildingParam entry)
    {
        entry.bLoading = true;
        mgrDownload.reloadRes<GameObject>(entry.path, template =>
        {
            if (!Exists || template == null)
            {
                entry.bLoading = false;
                return;
            }

            entry.bLoading = false;
            entry.bLoaded = true;
            var parent = earthObject?.GetComponentInChildren<EarthBuildingObjectScript>(true)?.Transform ?? earthObject?.Transform ?? Transform;
            var landmark = GameObject.World!.Instantiate(template, parent);
            landmark.Transform.Position = entry.startPos;
            var local = landmark.Transform.LocalPosition;
            landmark.Transform.TweenLocalMove(local with { Y = 0 }, 1f).SetEase(Ease.Linear);
        });
    }

    private void adaptMarkers(float targetScale)
    {
        if (mgrGame.currBattleStep != 0)
        {
            setShown(maxHeightHolderObject, false);
            setShown(currHeightHolderObject, false);
            return;
        }

        var record = mgrGame.getHistroyMaxHeight();
        var e = ((mgrGame.maxCameraBackStep / mgrGame.maxIncreasePresetHeight) * (record - mgrGame.initAvatarHeight) / mgrGame.maxCameraBackStep * (mgrGame.maxPlayerScale - 1f)) + 1f;
        if (maxHeightHolderObject != null)
        {
            Tween.Kill(maxHeightHolderObject.Transform);
            maxHeightHolderObject.Transform.TweenScale(new Vector3(e), 0.4f);
            if (firstChild(maxHeightHolderObject) is { } child && mainRole != null)
            {
                Tween.Kill(child);
                child.TweenScale(new Vector3(mainRole.Transform.LocalScale.X / e), 0.4f);
            }
        }

        setShown(maxHeightHolderObject, true);
        setShown(currHeightHolderObject, targetScale < e);
        if (maxHeightScript != null && maxHeightHolderObject is { ActiveSelf: true } && record != lastMaxLabelHeight)
        {
            lastMaxLabelHeight = record;
            Span<char> label = stackalloc char[48];
            maxHeightScript.setNumber(label[..formatMarker(record, label)]);
        }

        var current = mgrGame.getCurrHeight();
        if (currHeightScript != null && currHeightHolderObject is { ActiveSelf: true } && current != lastCurrLabelHeight)
        {
            lastCurrLabelHeight = current;
            Span<char> label = stackalloc char[48];
            currHeightScript.setNumber(label[..formatMarker(current, label)]);
        }
    }

    private void registerEvents()
    {
        on(EventName.MSG_PAUSE_STAGE, d =>
        {
            if (d is string reason)
            {
                pauseResoneDict[reason] = reason;
            }
        });
        on(EventName.MSG_RESUME_STAGE, d =>
        {
            if (d is string reason)
            {
                pauseResoneDict.Remove(reason);
            }
        });
        on(EventName.ITEM_CHANGE, static _ => { });
        on(EventName.MSG_AVATAR_ID_CHANGED, static _ => { });
        on(EventName.MSG_AVATAR_HEIGHT_CHANGED, _ => adaptHeight());
        on(EventName.MSG_LIFTING_ITEM_LEVEL_CHANGE, _ => adaptAvatar());
        on(EventName.MSG_LIFTING_SPEED_LEVEL_CHANGE, _ => adaptAvatar());
        on(EventName.MSG_ON_TOUCH_BATTLE, _ => onTouchBattle());
        on(EventName.MSG_ENEMY_AVATAR_HEIGHT_CHANGED, _ => adaptEnemyHeight());
        on(EventName.MSG_MUSCLE_EXCHANGE_TO_MONEY, _ => playSelling());
        on(EventName.MSG_TOUCH_FULL_EVENT_START, onTouchStart);
        on(EventName.MSG_TOUCH_FULL_EVENT_MOVED, onTouchMoved);
        on(EventName.MSG_SWITCH_MODE_TO_TREADMILL, _ => switchTreadmill());
    }

    private void on(string name, IEventHander handler) => QXEventDispatcher.RegisterEvent(name, this, handler);

    private void onTouchStart(object? data)
    {
        if (data is Vector2 p && contentObject != null)
        {
            touchFullEventStartPos = p;
            touchFullEventMapStartRotY = contentObject.Transform.LocalEulerAngles.Y;
        }
    }

    private void onTouchMoved(object? data)
    {
        if (data is not Vector2 p || contentObject == null || mgrGame.currBattleStep != 0)
        {
            return;
        }

        var d = p.X - touchFullEventStartPos.X;
        if (MathF.Abs(d) < 30f)
        {
            return;
        }

        contentObject.Transform.LocalEulerAngles = new Vector3(0, touchFullEventMapStartRotY + ((d + (d < 0 ? 30f : -30f)) * -0.3f), 0);
    }

    /// <summary>The sale: everything shrinks back to the start, and the sale is booked when the camera arrives.</summary>
    private void playSelling()
    {
        if (mainRole == null || contentObject == null || mainCameraObject == null)
        {
            completeSale();
            return;
        }

        killTweens(mainRole);
        killTweens(contentObject);
        killTweens(mainCameraObject);
        killTweens(mainRoleInnerObject);
        stopGrowth();
        var duration = sellDuration(mgrGame.getCurrIncreasedHeight(false));
        playerAvatar?.setBodyShapeValue(0);
        playerAvatar?.adaptGuandianPos();
        mainRole.Transform.TweenScale(Vector3.One, 0.45f * duration).SetEase(Ease.Linear);
        contentObject.Transform.TweenLocalMove(contentOffsetAt(0), duration).SetEase(Ease.Linear);
        saleCompleted = false;

        // Killed or not, the camera tween's end books the sale exactly once.
        var camera = mainCameraObject.Transform.TweenMove(cameraTargetAt(0), duration).SetEase(Ease.Linear);
        camera.OnComplete(completeSale);
        camera.Keep();
        saleTween = camera;
        if (mainRoleInnerObject != null)
        {
            mainRoleInnerObject.Transform.LocalScale = Vector3.One;
        }
    }

    private Tweener? saleTween;

    /// <summary>Seconds of the selling animation for an increased height: 0.6 to 1.5.</summary>
    public static float sellDuration(float increasedHeight) => Math.Clamp(increasedHeight / 1000f * 1.5f, 0.6f, 1.5f);

    private void completeSale()
    {
        if (saleCompleted)
        {
            return;
        }

        saleCompleted = true;
        var tween = saleTween;
        saleTween = null;
        tween?.Kill();
        mgrGame.completeSellMuscle();
    }

    /// <summary>Stops the object's animations; stopping the camera in the middle of a sale books the sale first.</summary>
    private void killTweens(GameObject? o)
    {
        if (o == null)
        {
            return;
        }

        if (!saleCompleted && o == mainCameraObject)
        {
            completeSale();
        }

        Tween.Kill(o.Transform);
    }

    private void switchTreadmill()
    {
        if (treadmillObjectPlayer == null)
        {
            return;
        }

        var on = !treadmillObjectPlayer.ActiveSelf;
        treadmillObjectPlayer.SetActive(on);
        var y = on ? 0.15f : 0f;
        foreach (var o in new[] { mainRole, enemyObject, maxHeightHolderObject })
        {
            if (o != null)
            {
                var p = o.Transform.LocalPosition;
                o.Transform.TweenLocalMove(p with { Y = y }, 0.2f);
            }
        }

        if (on)
        {
            playerAvatar?.playRun();
        }
        else
        {
            playerAvatar?.playIdle();
        }
    }

    private void stopGrowth()
    {
        if (!bGrowing)
        {
            return;
        }

        bGrowing = false;
        killTweens(mainRole);
        killTweens(contentObject);
        killTweens(mainCameraObject);
    }

    private void lookAtCamera()
    {
        var word = playerScript?.nameWordObject;
        if (word == null || eye == null)
        {
            return;
        }

        var dir = eye.Transform.Position - word.Transform.Position;
        if (dir.LengthSquared() > 1e-8f)
        {
            word.Transform.Rotation = Camera.LookRotation(dir, Vector3.UnitY);
        }
    }

    private void showBoostEffects()
    {
        if (playerScript == null)
        {
            return;
        }

        var items = mItem.Inst;
        setShown(playerScript.doubleMuscleObject, items != null && items.getItemAmount(ITEM_ID.AD_DOUBLE_MUSCLE, false) <= 0);
        setShown(playerScript.autoClickEffObject, items != null && items.getItemAmount(ITEM_ID.AD_AUTO_CLICK, false) <= 0);
    }

    // Depth precision: the near plane moves out as the camera backs off.
    private void adaptNearPlane()
    {
        if (eye == null || mainRole == null)
        {
            return;
        }

        var distance = Vector3.Distance(eye.Transform.Position, mainRole.Transform.Position);
        var near = MathF.Max(0.06f, distance * 0.01f);
        if (eye.NearClipPlane != near)
        {
            eye.NearClipPlane = near;
        }
    }

    private Vector3 cameraForward() => mainCameraObject?.Transform.Forward ?? Vector3.UnitZ;

    private static BigBuildingParam landmark(float height, string name, Vector3 startPos) => new()
    {
        height = height,
        path = "Assets/Game/res/prefab/building/" + name + ".prefab",
        startPos = startPos,
    };

    private static float speedTime(int level) => db.get_lifting_speed_db(baseAvatar.key(level))?.time ?? 1f;

    private static float frameTime() => EngineRuntime.Current?.Time.DeltaTime ?? 0f;

    private static Transform? firstChild(GameObject? o) => o != null && o.Transform.ChildCount > 0 ? o.Transform.GetChild(0) : null;

    private static Transform? firstChild(Transform? t) => t != null && t.ChildCount > 0 ? t.GetChild(0) : null;

    /// <summary>How far the labels must come down so the top of the shown one stays under <see cref="labelTopLimit"/>.</summary>
    private float dropUnderLimit(float scale, float t)
    {
        var label = maxHeightHolderObject is { ActiveInHierarchy: true } ? maxHeightScript : currHeightScript;
        if (labelTopLimit <= 0 || eye == null || label == null || !label.GameObject.ActiveInHierarchy || t <= 0)
        {
            return 0;
        }

        // Where its top would be without the drop, and how many canvas pixels one unit down is there.
        var up = Vector3.UnitY * scale;
        var top = label.Transform.Position + (up * (labelDrop + (LabelHalfHeight * (1f - (LabelHangShrink * t)))));
        var w = Engine.UI.GRoot.DesignWidth;
        var h = Engine.UI.GRoot.DesignHeight;
        var at = eye.WorldToCanvas(top, w, h);
        var below = eye.WorldToCanvas(top - up, w, h);
        var perUnit = below.Y - at.Y;
        if (at.Z <= 0 || below.Z <= 0 || perUnit <= 1e-3f)
        {
            return 0;
        }

        return Math.Clamp((labelTopLimit - at.Y) / perUnit, 0f, LabelHangMaxDrop);
    }

    private static void hangLabel(Transform? hang, float t, float drop)
    {
        if (hang == null)
        {
            return;
        }

        var p = new Vector3(0, -drop, LabelHangForward * t);
        var s = new Vector3(1f - (LabelHangShrink * t));
        if (hang.LocalPosition != p)
        {
            hang.LocalPosition = p;
        }

        if (hang.LocalScale != s)
        {
            hang.LocalScale = s;
        }
    }

    private static void setLocalY(Transform? t, float y)
    {
        if (t != null && t.LocalPosition.Y != y)
        {
            t.LocalPosition = t.LocalPosition with { Y = y };
        }
    }

    private static void setShown(GameObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown)
        {
            o.SetActive(shown);
        }
    }

    private static void setWorldRotation(GameObject? o, Quaternion rotation)
    {
        if (o != null && o.Transform.Rotation != rotation)
        {
            o.Transform.Rotation = rotation;
        }
    }
}
