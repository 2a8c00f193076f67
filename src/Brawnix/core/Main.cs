using System.Collections;
using System.Globalization;
using System.Numerics;
using Brawnix.data;
using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Routines;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.core;

/// <summary>
/// The start-up controller on the first scene's object "Main": boots the SDK bridge and the asset
/// bundles, waits for portrait, sets the UI up and runs the splash scene. It lives for the whole run,
/// carries every manager, pumps the queued events each frame and turns the ready stage's earth.
/// </summary>
public sealed partial class Main : Behaviour
{
    public const string OBJECT_NAME = "Main";

    /// <summary>Degrees per second the earth of the ready stage turns.</summary>
    public const float EarthTurnSpeed = 6f;

    /// <summary>Scale of the avatar standing on the ready stage's earth.</summary>
    public const float ReadyAvatarScale = 933f;

    /// <summary>Attempts at the avatar template before start-up goes on without it.</summary>
    public const int AvatarLoadAttempts = 3;

    public const float AvatarRetrySeconds = 0.5f;

    public const string WAIT_SHOW_AVATAR = "preload_show_avatar";

    public static Main? Inst;
    public static bool isInited;

    public GameObject? readyObject;
    public GameObject? readyWordObject;
    public GameObject? earthObject;
    public GameObject? avatarObj;

    private int avatarLoadFailures;
    private GameObject? preview;
    private int previewId;

    static Main() => GameStatics.Register(() =>
    {
        Inst = null;
        isInited = false;
    });

    protected override void Awake()
    {
        // 1. A second Main (a reloaded first scene) does nothing.
        if (isInited)
        {
            return;
        }

        isInited = true;
        Inst = this;
        GameObject.World?.DontDestroyOnLoad(GameObject);

        // 2–3. The bridge exists before any SDK call.
        SdkBridge.init();
        attachSdkManager();

        // 4.
        Log.Info("time:" + Runtime.Time.Time.ToString(CultureInfo.InvariantCulture));

        // 5–6. The asset bundles of the packaged content; the manifest answers on a later frame.
        AssetBundleManager.Of(Runtime).Initialize(AppConst.PublishAssetDirName, checkOrientation);
    }

    /// <summary>Polls every 0.1 s until the screen is held upright, then starts 0.5 s later.</summary>
    public void checkOrientation()
    {
        if (!Exists)
        {
            return;
        }

        // Side by side with the rest of start-up: every template now (they need nothing else), every
        // screen's package once the tables are in, behind the loading screens.
        Preloader.start();
        StartCoroutine(waitForPortrait());
    }

    public void startLater(float time)
    {
        if (Exists)
        {
            StartCoroutine(startAfter(time));
        }
    }

    public void startGame()
    {
        Log.Info("------------------ startGame ------------------");
        setUpUi();
        enterScene();
    }

    public void enterScene()
    {
        Log.Info("--------------enterScene");
        runSplash();
    }

    protected override void Update()
    {
        if (Inst != this)
        {
            return;
        }

        QXEventDispatcher.Update();
        turnEarth(Runtime.Time.DeltaTime);
    }

    /// <summary>Turns the earth about its vertical axis while the ready stage shows; the other angles stay.</summary>
    public void turnEarth(float deltaTime)
    {
        if (earthObject == null || readyObject == null || !readyObject.ActiveInHierarchy || !earthObject.ActiveInHierarchy)
        {
            return;
        }

        var t = earthObject.Transform;
        var euler = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(euler.X, euler.Y + (deltaTime * EarthTurnSpeed), euler.Z);
    }

    /// <summary>The avatar of the gender being chosen, standing on the earth until the choice is made.</summary>
    public void previewAvatar(int id)
    {
        previewId = id;
        var prefab = db.get_avatar_template_db(id.ToString(CultureInfo.InvariantCulture))?.prefab ?? "";
        mgrDownload.loadRes<GameObject>(prefab, template =>
        {
            if (!Exists || previewId != id || template == null)
            {
                return;
            }

            dropPreview();
            preview = place(template);
        }, DownloadPriority.pri0);
    }

    /// <summary>Shows the player's avatar on the ready stage, then lets start-up switch to the main scene.</summary>
    public void loadAvatar()
    {
        previewId = 0;
        dropPreview();
        var id = mgrGame.getAvatarId();
        var row = db.get_avatar_template_db(id.ToString(CultureInfo.InvariantCulture));
        showWait(WAIT_SHOW_AVATAR);
        avatarLoadFailures = 0;
        requestAvatar(row?.prefab ?? "");
    }

    /// <summary>Gives the ready stage's avatar back to the shared pool.</summary>
    public void cleanAvatar()
    {
        if (avatarObj == null)
        {
            return;
        }

        avatarObj.Transform.SetParent(null);
        avatarObj.SetActive(false);
        var key = mgrGame.getSkinObjectPoolKey(mgrGame.getAvatarId());
        if (key != null)
        {
            Pool.Inst.putByKey(key, avatarObj);
        }

        avatarObj = null;
    }

    /// <summary>The main stage is up: the ready stage goes away.</summary>
    public void cleanReadyObject()
    {
        readyWordObject?.SetActive(false);
        if (readyObject != null && readyObject.ActiveSelf)
        {
            readyObject.SetActive(false);
        }

        cleanAvatar();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Inst == this && paused)
        {
            flushRecord();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (Inst == this && !focused)
        {
            flushRecord();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (Inst == this)
        {
            flushRecord();
        }
    }

    /// <summary>Writes the save record now when it has unwritten changes (pause, focus loss, every way out).</summary>
    public static void flushRecord() => FileRecord.flushIfChanged();

    private void requestAvatar(string prefab)
    {
        mgrDownload.loadRes<GameObject>(prefab, template => onAvatarTemplate(prefab, template), DownloadPriority.pri0);
    }

    private void onAvatarTemplate(string prefab, GameObject? template)
    {
        if (!Exists)
        {
            hideWait(WAIT_SHOW_AVATAR);
            return;
        }

        if (template == null)
        {
            avatarLoadFailures++;
            Log.Error("Main.loadAvatar 角色模板加载失败(" + avatarLoadFailures.ToString(CultureInfo.InvariantCulture) + "): " + prefab);
            if (avatarLoadFailures < AvatarLoadAttempts)
            {
                // A failure stays cached for the run; forget it so the retry reads the file again.
                ResLoader.forgetFailedLoad(prefab);
                Timer.callLater(AvatarRetrySeconds, () => requestAvatar(prefab), this);
                return;
            }

            // Without the avatar the ready stage stays empty, but the game must still start.
            hideWait(WAIT_SHOW_AVATAR);
            toast(AvatarLoadFailedTip);
            QXEventDispatcher.DispatchEventImm(EventName.WAIT_LOADING_CLOSE, null);
            return;
        }

        hideWait(WAIT_SHOW_AVATAR);
        avatarObj = place(template);
        QXEventDispatcher.DispatchEventImm(EventName.WAIT_LOADING_CLOSE, null);
    }

    /// <summary>An instance standing on top of the earth, turning with it.</summary>
    private GameObject place(GameObject template)
    {
        var world = GameObject.World ?? Runtime.World;
        var earth = earthObject?.Transform;
        var avatar = world.Instantiate(template, earth?.Parent);
        avatar.Transform.LocalScale = new Vector3(ReadyAvatarScale);
        if (earth != null)
        {
            avatar.Transform.SetParent(earth, true);
        }

        return avatar;
    }

    private void dropPreview()
    {
        if (preview != null)
        {
            preview.World?.Destroy(preview);
            preview = null;
        }
    }

    private IEnumerator waitForPortrait()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.1f);
            if (Runtime.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
            {
                startLater(0.5f);
                yield break;
            }
        }
    }

    private IEnumerator startAfter(float time)
    {
        Log.Info("--------------startLater");
        yield return new WaitForSeconds(time);
        startGame();
    }
}
