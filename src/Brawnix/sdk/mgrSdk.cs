/*
 * Sends requests to the host SDK and turns its answers into cop_db values, events and tips. Awake
 * registers a handler for each answer and must run before requests go out, as sending does not
 * wait and the result arrives only through its handler. The channel answer fills the shared
 * statics and cop_db, runs hotfixCop_V6 and finally sets isChnResult. Callers pass a userData text
 * that comes back with the result, so listeners can tell which request was answered. In debug
 * builds some results are simulated with a timer.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.services;
using Brawnix.ui;
using SdkStruct;

namespace Brawnix.sdk;

/// <summary>
/// The game's front for every SDK feature other than ads and statistics: channel information and
/// remote parameters, sharing, recording, shortcuts, jumps, exit, gift codes and payment. Each
/// operation is a one-way request; its result arrives later through a registered handler.
/// </summary>
public sealed partial class mgrSdk : Behaviour
{
    /// <summary>
    /// FileRecord key of the shortcut mark; any non-empty value there counts as installed.
    /// </summary>
    public const string RECORD_INSTALL_SHORTCUT = "RECORD_INSTALL_SHORTCUT";
    /// <summary>
    /// Names the wait display: openPay shows it and onPayGoodsResult hides it, so both must use
    /// this same key.
    /// </summary>
    public const string WAIT_PAY_GOODS_RESULT = "WAIT_PAY_GOODS_RESULT";
    public const string EXIT_QUESTION = "要离开游戏了吗？";

    /// <summary>
    /// Turns true once the channel answer has been fully applied, or directly in setVersion in
    /// debug builds.
    /// </summary>
    public static bool isChnResult;
    public static string? h5_channel;
    public static string? uuid;
    public static R_getBaseChannelInfoResult? baseChannelInfo;
    public static JumpInfoData[]? _testJumpInfo;
    /// <summary>
    /// Doubles as a state: a list means messages are being held, null means startAllLaterMsg has
    /// run and they go out directly.
    /// </summary>
    public static List<LaterMsg>? laterMsgList = [];

    public static mgrSdk? Inst;

    /// <summary>
    /// Registers the reset of these statics. Note that laterMsgList goes back to an empty list, not
    /// null, so holding starts again after a reset.
    /// </summary>
    static mgrSdk() => GameStatics.Register(() =>
    {
        isChnResult = false;
        h5_channel = null;
        uuid = null;
        baseChannelInfo = null;
        _testJumpInfo = null;
        laterMsgList = [];
        Inst = null;
    });

    public static void getBaseChannelInfo() => SdkBridge.sendToSdk(SDK_CMD.GET_BASE_CHANNEL_INFO, null);

    public static void setVersion()
    {
        SdkBridge.sendToSdk(SDK_CMD.SET_VERSION, null);
        // Debug builds don't depend on a channel answer: the ad cells are built from the values
        // cop_db already has, and the channel counts as ready.
        if (build_config.DEBUG_MODE)
        {
            Log.Info("---> debug模式");
            mgrAdv.hotfixCop();
            isChnResult = true;
        }
    }

    public static void onBaseChannelInfoResult_V6(R_getBaseChannelInfoResult data)
    {
        Log.Info("---> onBaseChannelInfoResult");
        baseChannelInfo = data;
    }

    public static void onChannelInfoResult_V6(R_channelInfoResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // These assignments come before hotfixCop_V6, so a remote parameter that names one of the
        // same public fields overrides the channel's value.
        db.cop_db.isAbout = data.isAbout;
        db.cop_db.isThirdExit = data.isThirdExit;
        db.cop_db.isShareEnabled = data.isShareEnabled;
        db.cop_db.isPayEnabled = data.isPayEnabled;
        db.cop_db.isQXMoreGame = data.isQXMoreGame;
        db.cop_db.isUseSdkRank = data.isUseSdkRank;
        db.cop_db.isWebView = data.isWebView;
        db.cop_db.isShowUrlAdIcon = data.isShowUrlAdIcon;
        db.cop_db.isSupportRecordShare = data.isSupportRecordShare;
        db.cop_db.isSupportInstallShortcut = data.isSupportInstallShortcut;
        db.cop_db.isSupportFindMinigames = data.isSupportFindMinigames;
        db.cop_db.isSupportRecommendationBtn = data.isSupportRecommendationBtn;
        db.cop_db.is4399Watermark = data.is4399Watermark;
        db.cop_db.isJumpLeisureEnabled = data.isJumpLeisureEnabled;
        db.cop_db.isSupportFollowOfficialAccount = data.isSupportFollowOfficialAccount;
        db.cop_db.isSupportFavoriteGuide = data.isSupportFavoriteGuide;
        db.cop_db.isShowAgeLevelInfo = data.isShowAgeLevelInfo;
        db.cop_db.isSupportVibrate = data.isSupportVibrate;
        db.cop_db.ageLevelInfo = data.ageLevelInfo ?? "";
        _testJumpInfo = data.jumpInfo;
        // Stored in lower case whatever the culture, so compare it with lower-case names. An empty
        // appName leaves the previous value.
        if (!string.IsNullOrEmpty(data.appName))
        {
            h5_channel = data.appName.ToLowerInvariant();
        }

        uuid = data.uuid;
        // Raises SDK_COP_CHANGED before returning. Listeners already see uuid, the jump data and
        // the channel name, but isChnResult becomes true only afterwards on the first answer.
        hotfixCop_V6(data.copInfo);
        isChnResult = true;
    }

    /// <summary>
    /// Parameters sent on their own take the same path as those in the channel answer. A null
    /// answer still rebuilds the ad cells and raises the event.
    /// </summary>
    public static void onCopInfoResult(R_copInfoResult data) => hotfixCop_V6(data?.copInfo);

    public static void onRecorderGameVideoResult(R_recorderGameVideoResult data)
    {
    }

    /// <summary>
    /// Needs both the channel's flag and a 1 in the first slot of some_function; a null or empty
    /// array means no.
    /// </summary>
    public static bool canShare()
    {
        var f = db.cop_db.some_function;
        return db.cop_db.isShareEnabled && f is { Length: > 0 } && f[0] == 1;
    }

    /// <summary>
    /// Looks at the tenth slot, index 9, so an array with fewer than ten entries means no.
    /// </summary>
    public static bool canRewardJumpOtherGame()
    {
        var f = db.cop_db.some_function;
        return f is { Length: >= 10 } && f[9] == 1;
    }

    public static void share(string? userData)
    {
        SdkBridge.sendToSdk(SDK_CMD.OPEN_SHARE, new C_openShare { userData = userData });
        if (build_config.DEBUG_MODE)
        {
            Timer.callLater(0.5f, () => onShareResult(new R_shareResult { code = 0, userData = userData }));
        }
    }

    /// <summary>
    /// Only code 1 is a success; any other code raises the failure event. Both events carry
    /// userData.
    /// </summary>
    public static void onShareResult(R_shareResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        QXEventDispatcher.DispatchEventImm(data.code == 1 ? EventName.SDK_SHARE_SUC : EventName.SDK_SHARE_FAIL, data.userData);
    }

    public static void shareVideo(string? userData, string? videoTag)
    {
        // A running recording ends the call without any tip, while one that is too short is
        // reported to the player. A recording of exactly minRecordTime is accepted.
        if (mgrVideoRecorder.isStartRecording)
        {
            return;
        }

        if (mgrVideoRecorder.lastRecordVideoTime < mgrVideoRecorder.minRecordTime)
        {
            mgrAlert.alertText("视频分享失败");
            Log.Info("录屏时长不够!");
            return;
        }

        SdkBridge.sendToSdk(SDK_CMD.SHARE_GAME_VIDEO, new C_shareGameVideo { userData = userData, videoTag = videoTag });
        // The recorder state goes back as soon as the request is sent, whatever the share result
        // turns out to be.
        mgrVideoRecorder.recordStatus = RECORD_STATUS.PRE_RECORD;
        if (build_config.DEBUG_MODE)
        {
            // Stands in for the host's answer after one second by calling the real handler, so
            // listeners take the same path as with a true result.
            Timer.callLater(1f, () =>
            {
                onShareGameVideoResult(new R_shareGameVideoResult { code = 1, userData = userData });
                mgrAlert.alertText("[debug]:视频分享成功");
            });
        }
    }

    public static void onShareGameVideoResult(R_shareGameVideoResult? data)
    {
        // A null answer is ignored here, raising neither event, unlike the handlers that throw on
        // null.
        if (data == null)
        {
            return;
        }

        if (data.code == 1)
        {
            Log.Info("分享视频成功");
            QXEventDispatcher.DispatchEventImm(EventName.SDK_VIDEO_SHARE_SUC, data.userData);
        }
        else
        {
            Log.Info("分享视频失败");
            QXEventDispatcher.DispatchEventImm(EventName.SDK_VIDEO_SHARE_FAIL, data.userData);
        }
    }

    /// <summary>Only "start" and "stop" are sent; the duration goes as seconds.</summary>
    public static void recordGameVideo(string action, int durationTime)
    {
        if (action != "start" && action != "stop")
        {
            return;
        }

        SdkBridge.sendToSdk(SDK_CMD.RECORDER_GAME_VIDEO, new C_recorderGameVideo { action = action, durationTime = durationTime });
    }

    public static void installShortcut(string? userData) =>
        SdkBridge.sendToSdk(SDK_CMD.INSTALL_SHORTCUT, new C_installShortcut { userData = userData });

    public static void onInstallShortcutResult(R_installShortcutResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Codes 1 and 2 both count as installed. The mark is written before the event, so a
        // listener that calls isInstallShortcut already gets true. A failure shows a tip but
        // raises no event.
        if (data.code is 1 or 2)
        {
            FileRecord.setData(RECORD_INSTALL_SHORTCUT, "1");
            QXEventDispatcher.DispatchEventImm(EventName.SDK_INSTALL_SHORTCUT_SUC, data.userData);
            mgrAlert.alertText("添加桌面成功~");
        }
        else
        {
            Log.Warning("添加到桌面失败:" + data.msg);
            mgrAlert.alertText("添加桌面失败~");
        }
    }

    /// <summary>
    /// Reads only the local mark, not the device, so a shortcut the player has since removed still
    /// counts.
    /// </summary>
    public static bool isInstallShortcut() => !string.IsNullOrEmpty(FileRecord.getData(RECORD_INSTALL_SHORTCUT));

    public static void getShortcutState(string? userData) =>
        SdkBridge.sendToSdk(SDK_CMD.GET_SHORTCUT_STATE, new C_installShortcut { userData = userData });

    public static void onGetShortcutStateResult(R_getShortcutStateResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Replaces the value from the channel answer: only state 1 leaves shortcuts supported. The
        // flag is set before the event so that listeners read the new one; the event itself
        // carries just bHasPrompt.
        db.cop_db.isSupportInstallShortcut = data.state == 1;
        QXEventDispatcher.DispatchEventImm(EventName.SDK_GET_SHORTCUT_STATE_SUC, new ShortcutState { bHasPrompt = data.bHasPrompt });
    }

    public static void openAdvancedSetting() => SdkBridge.sendToSdk(SDK_CMD.OPEN_ADVANCED_SETTING, null);

    /// <summary>The back key: the host decides when it has its own exit, otherwise the player is asked.</summary>
    public static void exitGame()
    {
        if (db.cop_db.isThirdExit)
        {
            thirdExitGame();
            return;
        }

        mgrAlert.alertDialog(EXIT_QUESTION, () =>
        {
            Log.Info("退出游戏");
            // Runs only when the player confirms, and does nothing if no engine is running.
            EngineRuntime.Current?.Quit();
        }, null);
    }

    /// <summary>The host ends the process without a quit notification: the save record is written first.</summary>
    public static void thirdExitGame()
    {
        core.Main.flushRecord();
        SdkBridge.sendToSdk(SDK_CMD.EXIT_GAME, null);
    }

    /// <summary>
    /// The list comes back through onOpenJumpResult, which passes the whole answer to listeners,
    /// not just userData.
    /// </summary>
    public static void openJump(string type, int count) =>
        SdkBridge.sendToSdk(SDK_CMD.OPEN_JUMP, new C_openJumpGame { gameIndex = build_config.GAME_ID, type = type, count = count });

    public static void onOpenJumpResult(R_openJumpGame data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.code == 1)
        {
            QXEventDispatcher.DispatchEventImm(EventName.SDK_OPEN_JUMP_RESULT, data);
        }
        else
        {
            // A failed list request is only logged; no event follows, so a screen waiting for the
            // list has to cope without one.
            Log.Error("互推列表获取失败：" + data.type + data.msg);
        }
    }

    /// <summary>No command carries a jump; the request is only built and logged.</summary>
    public static C_jumpOtherGame jumpOtherGame(string? gameIndex, string? type, string? userData)
    {
        Log.Info("jumpOtherGame:" + gameIndex);
        return new C_jumpOtherGame { gameIndex = gameIndex, type = type, userData = userData };
    }

    public static void onJumpOtherGameResult(R_jumpOtherGameNormal data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.code == 1)
        {
            QXEventDispatcher.DispatchEventImm(EventName.SDK_JUMP_GAME_SUC, data.userData);
        }
        else
        {
            Log.Info(data.msg ?? "");
        }
    }

    public static void onJumpOtherGameRewardResult(R_jumpOtherGameReward data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Any code other than 1 stops here, with neither item nor event.
        if (data.code != 1)
        {
            Log.Warning("onJumpOtherGameRewardResult no reward:" + data.msg);
            return;
        }

        // A reward row is [item id, count], and only the first row is granted: [[101, 5], [102,
        // 1]] adds item "101" five times. A missing or short row adds nothing, yet the event below
        // is still raised. The item comes first so that listeners find it already added.
        if (data.rewards is { Length: > 0 } rewards && rewards[0] is { Length: >= 2 } first)
        {
            game.mItem.Inst?.addItem(first[0].ToString(System.Globalization.CultureInfo.InvariantCulture), first[1], -1);
        }

        QXEventDispatcher.DispatchEventImm(EventName.SDK_JUMP_GAME_REWARD, data.userData);
    }

    public static void openMoreWonderful() => SdkBridge.sendToSdk(SDK_CMD.JUMP_LEISURE_SUBJECT, new Dictionary<string, object>());

    /// <summary>
    /// A null intensity becomes "light"; an empty string is passed on as it is.
    /// </summary>
    public static void vibrate(string? type, string? intensity, object? userData) =>
        SdkBridge.sendToSdk(SDK_CMD.PHONE_VIBRATE, new C_vibrate { type = type, intensity = intensity ?? "light", userData = userData });

    public static void openPay(string? payId, string? userData)
    {
        // Shown before sending, so that even an answer arriving during the call finds a wait to
        // hide.
        Director.showWait(WAIT_PAY_GOODS_RESULT);
        SdkBridge.sendToSdk(SDK_CMD.OPEN_PAY, new C_openPay { payId = payId, userData = userData });
    }

    public static void onPayGoodsResult(R_openPay data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Nothing is granted here; the success event carries userData, and its listeners act on
        // it. On failure the player sees a message only if the host supplied one.
        if (data.code == 1)
        {
            QXEventDispatcher.DispatchEventImm(EventName.SDK_PAY_GOODS_SUC, data.userData);
        }
        else
        {
            if (!string.IsNullOrEmpty(data.msg))
            {
                mgrAlert.alertText(data.msg);
            }

            Log.Info("购买失败！！");
        }

        // Placed after both branches, so success and failure alike end the wait that openPay
        // began.
        Director.hideWait(WAIT_PAY_GOODS_RESULT);
    }

    /// <summary>An order paid in an earlier run, reported at start: held until the game is ready.</summary>
    public static void onBeforePayResult(R_PrePayResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.code != 1)
        {
            return;
        }

        if (laterMsgList != null)
        {
            // Held as the same event a live payment raises, so listeners need no separate case for
            // earlier orders. Raising it now could reach nobody, as its listeners may not exist
            // yet.
            laterMsgList.Add(new LaterMsg { msgId = EventName.SDK_PAY_GOODS_SUC, data = data.userData });
        }
        else
        {
            QXEventDispatcher.DispatchEventImm(EventName.SDK_PAY_GOODS_SUC, data.userData);
        }
    }

    /// <summary>Raises every held message in order; from now on they go out at once.</summary>
    public static void startAllLaterMsg()
    {
        // The list is detached before anything is raised. A payment reported by a listener during
        // the loop then goes out directly instead of being added to the list under enumeration,
        // which would throw. A second call finds null and does nothing.
        var held = laterMsgList;
        laterMsgList = null;
        if (held == null)
        {
            return;
        }

        foreach (var msg in held)
        {
            QXEventDispatcher.DispatchEventImm(msg.msgId, msg.data);
        }
    }

    protected override void Awake()
    {
        // The type argument of each registration must match the parameter of its handler. A
        // command added to this class needs its line here, or its answer reaches no handler.
        Inst = this;
        SdkBridge.registerCmd<R_channelInfoResult>(SDK_CMD.CHANNEL_INFO_RESULT, onChannelInfoResult_V6);
        SdkBridge.registerCmd<R_getBaseChannelInfoResult>(SDK_CMD.GET_BASE_CHANNEL_INFO_RESULT, onBaseChannelInfoResult_V6);
        SdkBridge.registerCmd<R_copInfoResult>(SDK_CMD.COP_INFO_RESULT, onCopInfoResult);
        SdkBridge.registerCmd<R_recorderGameVideoResult>(SDK_CMD.RECORDER_GAME_VIDEO_RESULT, onRecorderGameVideoResult);
        SdkBridge.registerCmd<R_shareGameVideoResult>(SDK_CMD.SHARE_GAME_VIDEO_RESULT, onShareGameVideoResult);
        SdkBridge.registerCmd<R_installShortcutResult>(SDK_CMD.INSTALL_SHORTCUT_RESULT, onInstallShortcutResult);
        SdkBridge.registerCmd<R_getShortcutStateResult>(SDK_CMD.GET_SHORTCUT_STATE_RESULT, onGetShortcutStateResult);
        SdkBridge.registerCmd<R_shareResult>(SDK_CMD.SHARE_RESULT, onShareResult);
        SdkBridge.registerCmd<R_openJumpGame>(SDK_CMD.OPEN_JUMP_RESULT, onOpenJumpResult);
        SdkBridge.registerCmd<R_jumpOtherGameNormal>(SDK_CMD.JUMP_OTHER_GAME_RESULT, onJumpOtherGameResult);
        SdkBridge.registerCmd<R_jumpOtherGameReward>(SDK_CMD.JUMP_OTHER_GAME_REWARD_RESULT, onJumpOtherGameRewardResult);
        // Registered as a raw JSON node, not a typed structure, because onUseCDKResult accepts
        // codes and counts as numbers or text, and its data field is a list or a message depending
        // on the code.
        SdkBridge.registerCmd<System.Text.Json.Nodes.JsonNode?>(SDK_CMD.USE_CDKEY_RESULT, onUseCDKResult);
        SdkBridge.registerCmd<R_openPay>(SDK_CMD.PAY_RESULT, onPayGoodsResult);
        SdkBridge.registerCmd<R_PrePayResult>(SDK_CMD.PRE_PAY_RESULT, onBeforePayResult);
    }

    protected override void OnDestroy()
    {
        // Guards against an old instance clearing the reference of its successor. The handlers are
        // static and are not unregistered here.
        if (Inst == this)
        {
            Inst = null;
        }
    }
}
