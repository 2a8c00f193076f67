using System.Globalization;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui;
using QXSDK.Reflecter;

namespace Brawnix.core;

/// <summary>
/// The start-up scene: behind the loading screen it loads the UI packages, waits for the SDK, reads
/// the save record and the tables, attaches the managers and preloads the stage's templates.
/// </summary>
public sealed partial class SceneSplash : SceneBase
{
    /// <summary>How long start-up waits for the host (transport, channel information) before it goes on with the defaults.</summary>
    public const float HostWaitSeconds = 10f;

    public const int ReservedTweens = 1250;
    public const int ReservedSequences = 312;

    /// <summary>Raised (immediately) with the message text when start-up cannot go on.</summary>
    public const string MSG_LOADING_FAILED = "MSG_LOADING_FAILED";

    public const string CfgMissingTip = "游戏配置文件丢失或已损坏，无法开始游戏。\n请重新安装游戏。";

    public static readonly string[] PackageKeys =
    [
        "Assets/Game/fgui/base/base",
        "Assets/Game/fgui/channel/channel",
        "Assets/Game/fgui/itemIcon/itemIcon",
    ];

    public static readonly string[] TemplateKeys = buildTemplateKeys();

    /// <summary>Why start-up stopped on the loading screen, or none.</summary>
    public static string? failedMessage;

    public TaskManager? curTask;

    public override TaskManager getTaskManager()
    {
        var task = new TaskManager("", false);
        foreach (var key in PackageKeys)
        {
            task.addFguiPackage(key);
        }

        task.addCall(initNative, 1);
        task.addCall(initFileRecord, 1);
        task.addCall(initGameCfg, 1);
        task.addCall(initBaseModule, 1);
        task.addCall(initManager, 1);
        initGameRes(task);
        task.addCall(enterPrivacyTip, 1);
        curTask = task;
        return task;
    }

    public void initNative(SuccessCallback resolve)
    {
        QXWebRequest.Init();
        SdkBridge.init();
        waitFor(0.001f, () => QXSdkMiddleware.isAllowStartGame, resolve, () =>
        {
            // The host may still answer later; its answers are handled whenever they come.
            Log.Warning("SceneSplash.initNative: SDK 初始化超时，按默认配置继续");
        });
    }

    public void initFileRecord(SuccessCallback resolve) => FileRecord.init(resolve);

    public void initGameCfg(SuccessCallback resolve)
    {
        var runtime = EngineRuntime.Current;
        if (runtime != null)
        {
            runtime.TargetFrameRate = 60;
            TweenManager.For(runtime).Reserve(ReservedTweens + ReservedSequences);
        }

        GameStatistics.init();
        CfgLoader.init(suc =>
        {
            if (suc && db.allDbs != null)
            {
                resolve(true);
                return;
            }

            // Without tables no manager can start: stop here and say so instead of a bar that never ends.
            fail(CfgMissingTip);
        });
    }

    public void initBaseModule(SuccessCallback resolve)
    {
        var host = hostObject();
        host.AddComponent<mItem>();
        host.AddComponent<mAutoIncreaseItem>();
        host.AddComponent<mgrAdv>();
        mgrSdk.setVersion();
        waitFor(0.05f, () => mgrSdk.isChnResult, resolve, () =>
        {
            // As in a debug build: the defaults stay in force; channel information that comes later still applies.
            Log.Warning("SceneSplash.initBaseModule: 渠道信息超时，按默认配置继续");
            mgrSdk.isChnResult = true;
        });
    }

    public void initManager(SuccessCallback resolve)
    {
        attachManagers(hostObject());
        resolve(true);
    }

    public void initGameRes(TaskManager task)
    {
        ArgumentNullException.ThrowIfNull(task);
        foreach (var key in TemplateKeys)
        {
            task.addPrefabCall(key);
        }
    }

    public void enterPrivacyTip(SuccessCallback resolve)
    {
        if (db.cop_db.b_auto_alert_advanced_setting == 1 && string.IsNullOrEmpty(FileRecord.getData(PRIVACY_AGREE_KEY)))
        {
            openPrivacyTip(resolve);
            return;
        }

        resolve(true);
    }

    /// <summary>Start-up cannot go on: the loading screen shows why, and the log has it too.</summary>
    public static void fail(string message)
    {
        Log.Error("启动失败: " + message.Replace("\n", " ", StringComparison.Ordinal));
        failedMessage = message;
        QXEventDispatcher.DispatchEventImm(MSG_LOADING_FAILED, message);
    }

    /// <summary>Polls every <paramref name="interval"/> until <paramref name="ready"/>; after <see cref="HostWaitSeconds"/> runs <paramref name="onTimeout"/> and goes on.</summary>
    public static void waitFor(float interval, Func<bool> ready, SuccessCallback resolve, Action onTimeout)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("start-up needs a running engine");
        var deadline = runtime.Time.TotalSeconds + HostWaitSeconds;
        Timer.callLoop(interval, t =>
        {
            if (ready())
            {
                t.stop();
                resolve(true);
                return;
            }

            if (runtime.Time.TotalSeconds >= deadline)
            {
                t.stop();
                onTimeout();
                resolve(true);
            }
        });
    }

    private static GameObject hostObject() =>
        Main.Inst?.GameObject ?? EngineRuntime.Current?.World.Find(Main.OBJECT_NAME)
        ?? throw new InvalidOperationException("start-up needs the Main object");

    private static string[] buildTemplateKeys()
    {
        string[] buildings =
        [
            "lu", "pktai", "wujian01", "wujian02", "wujian03", "wujian04", "wujian05", "wujian06", "wujian07",
            "wujian08", "wujian11", "caodi", "che02", "che03", "gonglu01", "fangzi02", "fangzi05", "fangzi06",
            "fangzi07", "fangzi08", "fangzi10", "fangzi14", "fangzi15", "shu01", "shu02", "xuanzhuanmuma", "lanqiuchang",
        ];
        var keys = new List<string>();
        foreach (var b in buildings)
        {
            keys.Add(string.Format(CultureInfo.InvariantCulture, "Assets/Game/res/prefab/building/{0}.prefab", b));
        }

        keys.Add("Assets/Game/res/prefab/item/000Pencil.prefab");
        keys.Add("Assets/Game/res/prefab/CustomNumber.prefab");
        keys.Add("Assets/Game/res/stage/stage01.prefab");
        return [.. keys];
    }
}
