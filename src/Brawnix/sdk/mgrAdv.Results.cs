/*
 * Sends ad requests to the SDK and turns its answers into saved view counts, game events and
 * resumed music. dispatchToSdk looks up the ad point's row, announces a video or shows the banner
 * panel, then sends the request with the point's name packed in userData. The answer arrives
 * through SdkBridge as a separate message, and onAdvShowResult_V6 or openNativeAdvResult finds the
 * row again from that echoed text. Debug builds send no open request and feed made-up answers into
 * the same SdkBridge entry instead.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.services;
using SdkStruct;

namespace Brawnix.sdk;

/// <summary>Sending the requests and turning the SDK's answers into game events.</summary>
public sealed partial class mgrAdv
{
    public const string DEBUG_THANKS_TIP = "谢谢观看";

    private static readonly string[] DebugDescs =
    [
        "这里是广告描述：看一段视频就能开启自动点击，躺着也能长高。",
        "这里是广告描述：双倍肌肉限时开启，每一次举起都算两次。",
        "这里是广告描述：双手举重，速度翻倍，快去试试吧！",
    ];

    private static readonly string[] DebugImages = ["Assets/Game/res/ads/ad_auto_click.png", "Assets/Game/res/ads/ad_double_muscle.png"];

    public static void dispatchToSdk(string advName, string? param)
    {
        var row = getAdvDb(advName);
        if (row == null)
        {
            return;
        }

        var userData = new AdvUserData { advName = advName, param = param };
        if (row.advType == AdvType.video)
        {
            // Raised before the request leaves, so this true comes ahead of the false that
            // onAdvSuc, onAdvFail or endPause raises on the answer.
            QXEventDispatcher.DispatchEventImm(EventName.SDK_VIDEO_VISIBLE, true);
        }
        else if (row.advType == AdvType.banner && localPanels != null)
        {
            // The panel is shown before native content can arrive, since openNativeAdvResult drops
            // banner content when hasBanner() is false.
            localPanels.showBanner();
        }

        var request = new C_openAdv { advId = row.advId, tag = row.tag, userData = JsonMapper.ToJson(userData) };
        if (build_config.DEBUG_MODE)
        {
            simulate(request);
            return;
        }

        SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, request);
    }

    public static void onAdvShowResult_V6(R_openAdvResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A result that leads to no known row throws under codes 0 and 1, through requireRow, and
        // is passed over quietly under other codes, through endPause.
        var userData = parseUserData(data.userData);
        switch (data.code)
        {
            case 0:
                onAdvFail(userData, data.msg);
                break;
            case 1:
                onAdvSuc(userData);
                break;
            default:
                Log.Info("广告未知code:" + data.code);

                // No event for an answer we cannot read, but what the request paused must not stay paused.
                endPause(userData);
                break;
        }
    }

    public static void closeAdv(string? advName)
    {
        var row = getAdvDb(advName);
        if (row == null)
        {
            return;
        }

        Log.Info("mgrAdv.closeAdv " + advName);
        if (row.advType == AdvType.banner)
        {
            localPanels?.hideBanner();
            // A banner gets two messages: this native close, with closeType 0 for a close by the
            // game, then the general close below.
            closeNativeAdv(advName, false);
        }

        SdkBridge.sendToSdk(SDK_CMD.CLOSE_ADV, new C_closeAdv { advId = row.advId, userData = nameOnly(advName!) });
    }

    public static void closeNativeAdv(string? advName, bool bManualClose)
    {
        var row = getAdvDb(advName);
        if (row == null)
        {
            return;
        }

        SdkBridge.sendToSdk(SDK_CMD.CLOSE_NATIVE_ADV, new C_closeNativeAdv
        {
            advId = row.advId,
            closeType = bManualClose ? 1 : 0,
            userData = nameOnly(advName!),
        });
    }

    public static void onNativeAdvClick(string? advName, AdvUserData? userData)
    {
        var row = getAdvDb(advName);
        if (row == null)
        {
            return;
        }

        // Changes the caller's own object, and does so before serialising, so the flag reaches the
        // SDK inside userData.
        if (userData != null)
        {
            userData.bClick = true;
        }

        SdkBridge.sendToSdk(SDK_CMD.CLICK_NATIVE_ADV, new C_clickNativeAdv
        {
            advId = row.advId,
            userData = JsonMapper.ToJson(userData),
            tag = row.tag,
        });
    }

    public static void openNativeAdvResult(R_openNativeAdvResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Log.Info("mgrAdv:openNativeAdvResult code:" + data.code);
        if (data.code != 1)
        {
            Log.Info("打开原生广告失败:" + data.msg);
            return;
        }

        var userData = parseUserData(data.userData);
        var row = getAdvDb(userData?.advName);
        if (row == null)
        {
            Log.Error("mgrAdv.openNativeAdvResult userData数据异常");
            return;
        }

        var loaded = new NativeAdvLoadedData { nativeData = data.nativeData, userData = userData };
        if (row.advType == AdvType.interstitial)
        {
            localPanels?.openInterstitial(loaded);
            return;
        }

        // Types other than interstitial end up here, and the test asks the panels, not the row's
        // type. The event is handed over as a callback, so NATIVE_ADV_LOADED goes out when
        // whenBannerLoaded runs it; without a banner the content is dropped.
        if (localPanels != null && localPanels.hasBanner())
        {
            localPanels.whenBannerLoaded(() => QXEventDispatcher.DispatchEventImm(EventName.NATIVE_ADV_LOADED, loaded));
        }
    }

    public static void clickAdvResult_V6(R_clickAdvResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Log.Info("mgrAdv:clickAdvResult code:" + data.code);
        if (data.code == 1)
        {
            QXEventDispatcher.DispatchEventImm(EventName.ADV_CLICK_SUC, parseUserData(data.userData));
        }
    }

    public static void clickNativeAdvResult_V6(R_clickNativeAdvResult data) => Log.Info("这个消息好像没有作用");

    /// <summary>
    /// The order matters to listeners: music, count and video flag are settled before ADV_SHOW_SUC
    /// goes out, so advData already includes this view when they run.
    /// </summary>
    private static void onAdvSuc(AdvUserData? userData)
    {
        var row = requireRow(userData);
        resumeSound(row);
        // Only a row with a copCountKey is counted. A count of 2 becomes 3 and is saved at once; a
        // row without the key leaves advData untouched.
        if (!string.IsNullOrEmpty(row.copCountKey))
        {
            var name = row.advName ?? userData!.advName!;
            advData[name] = getCount(name) + 1;
            saveData();
        }

        if (row.advType == AdvType.video)
        {
            mAutoIncreaseItem.Inst?.resumeAdRefresh(null);
            QXEventDispatcher.DispatchEventImm(EventName.SDK_VIDEO_VISIBLE, false);
        }

        QXEventDispatcher.DispatchEventImm(EventName.ADV_SHOW_SUC, userData);
        Log.Info("广告弹出成功:" + userData!.advName);
    }

    private static void onAdvFail(AdvUserData? userData, string? msg)
    {
        var row = requireRow(userData);
        resumeSound(row);
        if (row.advType != AdvType.video)
        {
            QXEventDispatcher.DispatchEventImm(EventName.ADV_SHOW_FAIL, userData);
            return;
        }

        mAutoIncreaseItem.Inst?.resumeAdRefresh(null);
        // The failure event comes before the false flag, the reverse of onAdvSuc, so listeners to
        // ADV_SHOW_FAIL are told before the video is reported as gone.
        QXEventDispatcher.DispatchEventImm(EventName.ADV_SHOW_FAIL, userData);
        QXEventDispatcher.DispatchEventImm(EventName.SDK_VIDEO_VISIBLE, false);
        mgrAlert.alertText(string.IsNullOrEmpty(msg) ? DEFAULT_FAIL_TIP : msg);
    }

    /// <summary>Undoes what a request paused (music, refill clocks, the video flag) without reporting an outcome.</summary>
    private static void endPause(AdvUserData? userData)
    {
        // Uses getAdvDb rather than requireRow, so an answer naming no known point is skipped
        // without throwing.
        var row = getAdvDb(userData?.advName);
        if (row == null)
        {
            return;
        }

        resumeSound(row);
        if (row.advType == AdvType.video)
        {
            mAutoIncreaseItem.Inst?.resumeAdRefresh(null);
            QXEventDispatcher.DispatchEventImm(EventName.SDK_VIDEO_VISIBLE, false);
        }
    }

    private static void resumeSound(adv_db row)
    {
        // The row must be one that pauses sound, and a pause must be in force. Clearing the flag
        // means a second answer to the same request does not call resumeMusic again.
        if (row.pauseSound && bSoundPaused)
        {
            bSoundPaused = false;
            mgrSound.resumeMusic();
        }
    }

    /// <summary>The row a result names; a result for no known point fails inside its handler (the bridge logs it).</summary>
    private static adv_db requireRow(AdvUserData? userData) =>
        getAdvDb(userData?.advName) ?? throw new InvalidOperationException("mgrAdv: unknown ad point " + (userData?.advName ?? "(none)"));

    /// <summary>
    /// The parse error is discarded and null returned, so each caller has to handle missing user
    /// data.
    /// </summary>
    private static AdvUserData? parseUserData(string? text) =>
        JsonMapper.TryToObject<AdvUserData>(text, out var value, out _) ? value : null;

    private static string nameOnly(string advName) => JsonMapper.ToJson(new AdvUserData { advName = advName });

    /// <summary>Debug builds answer their own requests: a success a second later, plus sample native content.</summary>
    private static void simulate(C_openAdv request)
    {
        // The answers enter through recieveFromSdk, so they need the same registered handlers as
        // real ones. It catches handler exceptions, so a failing first answer does not hold back
        // the native one.
        Timer.callLater(1f, () =>
        {
            SdkBridge.recieveFromSdk(JsonMapper.ToJson(new MSG_STRUCT
            {
                cmd = SDK_CMD.OPEN_ADV_RESULT,
                data = new R_openAdvResult { code = 1, userData = request.userData, msg = "test adv v6 msg suc" },
            }));
            mgrAlert.alertText(DEBUG_THANKS_TIP);
            // Sent for every ad type, video included; openNativeAdvResult passes it on only for an
            // interstitial row or while a banner panel exists.
            SdkBridge.recieveFromSdk(JsonMapper.ToJson(new MSG_STRUCT
            {
                cmd = SDK_CMD.OPEN_NATIVE_ADV_RESULT,
                data = new R_openNativeAdvResult
                {
                    code = 1,
                    userData = request.userData,
                    msg = "test adv v6 native msg suc",
                    nativeData = new NativeData
                    {
                        title = Tools.random(0, 1) == 0 ? "广告标题" : "这里是广告标题",
                        desc = DebugDescs[Tools.random(0, DebugDescs.Length - 1)],
                        targetTitle = "查看详情",
                        adSource = "这是广告来源",
                        url = DebugImages[Tools.random(0, DebugImages.Length - 1)],
                    },
                },
            }));
        });
    }
}
