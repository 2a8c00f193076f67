using System.Globalization;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;
using static Brawnix.sdkhost.QXConstant;

namespace Brawnix.sdkhost;

/// <summary>Statistics record kinds; the record's type number is the value + 1.</summary>
public enum QXStatisReportType
{
    startGame = 0,
    payInfo = 1,
    advInfo = 2,
    copRequest = 3,
    coinChange = 4,
    onlineTime = 5,
    commonEvent = 6,
    levelStart = 7,
    levelComplete = 8,
    itemBuy = 9,
    buyAction = 10,
    videoPointEvent = 11,
}

/// <summary>
/// Builds statistics records (the SDK's own fields woven into the caller's at fixed positions per
/// kind), queues them in <see cref="QXStatisStorage"/> and uploads them in batches: at start, every
/// 5 s while collecting is on, and at every pause. Also keeps the levels in progress and the online time.
/// </summary>
public sealed class QXStatisManager : QXSingleton<QXStatisManager>, IQXStatisService
{
    public const string TAG = "Statis/QXStatisManager";

    public const string MODE_KEY = "i_sdk_zentally_mode";
    public const int DEFAULT_MODE = 0;
    public const string GAME_ID_KEY = "s_sdk_zentally_game_id";
    public const string URL_KEY = "s_sdk_zentally_url";
    public const string UPLOAD_PATH = "/batchdataupload";
    public const float UPLOAD_INTERVAL = 5f;
    public const int COP_TEXT_MAX = 120;
    public const int COP_FAIL_REPORT_MAX = 5;
    public const int LEVEL_DURATION_MAX = 1000;
    public const int ONLINE_SECONDS_MAX = 86400;
    public const string TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The way the host and the remote parameters reach the manager without making it early.</summary>
    public static readonly IQXStatisService service = new Forwarder();

    /// <summary>
    /// Upload address when "s_sdk_zentally_url" is missing. None is built in: without a configured
    /// service every upload fails as a bad address and the records stay queued.
    /// </summary>
    public static string defaultAccountAddr = "";

    /// <summary>The platform's unique device identifier; the desktop has none.</summary>
    public static string deviceUniqueIdentifier = "";

    private static readonly Dictionary<string, QXStatisReportType> AcceptedNames = new(StringComparer.Ordinal)
    {
        ["payInfo"] = QXStatisReportType.payInfo,
        ["advInfo"] = QXStatisReportType.advInfo,
        ["copRequest"] = QXStatisReportType.copRequest,
        ["coinChange"] = QXStatisReportType.coinChange,
        ["commonEvent"] = QXStatisReportType.commonEvent,
        ["levelStart"] = QXStatisReportType.levelStart,
        ["levelComplete"] = QXStatisReportType.levelComplete,
        ["itemBuy"] = QXStatisReportType.itemBuy,
        ["buyAction"] = QXStatisReportType.buyAction,
        ["videoPointEvent"] = QXStatisReportType.videoPointEvent,
    };

    // Where the SDK's own fields go in the final record, by kind.
    private static readonly int[][] Stances =
    [
        [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
        [0, 1, 2, 7, 8],
        [0, 1, 2, 7, 8],
        [0, 1, 2, 5, 6],
        [0, 1, 2, 7, 8, 9],
        [0, 1, 2, 5, 6],
        [0, 1, 2, 6, 7, 8],
        [0, 1, 2, 5, 6, 7],
        [0, 1, 2, 11, 12, 13, 14],
        [0, 1, 2, 6, 7, 8],
        [0, 1, 2, 6, 7, 8],
        [0, 1, 2, 5, 6, 7],
    ];

    public bool isStartStatis;
    public string statisAppid = "";
    public string qxsdkVersion = "";
    public string accountAddr = "";
    public bool isZentallyEncrypt = true;
    public int QXStatis_zentally_max_count = 100;
    public QXTimer? timer;
    public string gameStartTimeFormattedStr = "";
    public Dictionary<string, DateTime> levelStartMsgList = new(StringComparer.Ordinal);
    public Dictionary<string, string> level_2_isGuide = new(StringComparer.Ordinal);
    public bool isGameShow = true;
    public DateTime isGameShowDate = Tools.localNow();
    public Dictionary<string, int> copFailMsgCountMap = new(StringComparer.Ordinal);

    static QXStatisManager() => GameStatics.Register(() =>
    {
        defaultAccountAddr = "";
        deviceUniqueIdentifier = "";
    });

    /// <summary>The kind's stance positions; none for a value outside the kinds.</summary>
    public static IReadOnlyList<int>? stanceOf(QXStatisReportType type) =>
        (int)type >= 0 && (int)type < Stances.Length ? Stances[(int)type] : null;

    /// <summary>
    /// The 11 texts of an ad-event record: "advInfo", advertiser, ad type name, event, failure message,
    /// "", ad id, tag, "", arg, "".
    /// </summary>
    public static List<string> advInfoRow(string? advertiser, string? advType, string? statisType, string? failMsg, string? advId, string? tag, string? arg) =>
        ["advInfo", advertiser ?? "", advType ?? "", statisType ?? "", failMsg ?? "", "", advId ?? "", tag ?? "", "", arg ?? "", ""];

    /// <summary>Records one ad event through the statistics service (see <see cref="advInfoRow"/>).</summary>
    public static bool postAdvInfo(string? advertiser, string? advType, string? statisType, string? failMsg, string? advId, string? tag, string? arg) =>
        QXSdkServices.statis?.postStatisTypeNameData(advInfoRow(advertiser, advType, statisType, failMsg, advId, tag, arg)) ?? false;

    /// <summary>The ad type's name in statistics: the type name, except inter, embed and intervideo.</summary>
    public static string advTypeStatisName(string? advTypeName) => advTypeName switch
    {
        "inter" => "interstitial",
        "embed" => "embedded",
        "intervideo" => "fullscreen",
        _ => advTypeName ?? "",
    };

    /// <summary>
    /// The merge walk: at each position from 0 the next SDK field if it is the next stance position,
    /// else the next caller field; none when either list runs short (with its warning).
    /// </summary>
    public static List<string>? merge(IReadOnlyList<int> stances, IReadOnlyList<string> sdkFields, IReadOnlyList<string> callerFields)
    {
        var result = new List<string>(sdkFields.Count + callerFields.Count);
        int s = 0, c = 0, k = 0;
        for (var pos = 0; s < sdkFields.Count || c < callerFields.Count || k < stances.Count; pos++)
        {
            if (k < stances.Count && stances[k] == pos)
            {
                if (s >= sdkFields.Count)
                {
                    QXLog.warning(TAG, "SDK上传占位出错");
                    return null;
                }

                result.Add(sdkFields[s++]);
                k++;
            }
            else
            {
                if (c >= callerFields.Count)
                {
                    QXLog.warning(TAG, "GAME上传占位出错");
                    return null;
                }

                result.Add(callerFields[c++]);
            }
        }

        return result;
    }

    /// <summary>The "/c/postZentally" entry: the first text names the kind, the rest are the caller's fields.</summary>
    public bool postStatisTypeNameData(List<string> data)
    {
        if (data == null || data.Count == 0)
        {
            QXLog.warning(TAG, "empty statistics data");
            return false;
        }

        if (data[0] == null || !AcceptedNames.TryGetValue(data[0], out var type))
        {
            QXLog.warning(TAG, "unknown statistics record name: " + data[0]);
            return false;
        }

        return postZentallyWithType(type, data.Skip(1).ToList());
    }

    /// <summary>As <see cref="postStatisTypeNameData"/>, but the first text is the kind's number ("1" to "12").</summary>
    public bool postZenTally(List<string> data)
    {
        if (data == null || data.Count == 0)
        {
            QXLog.warning(TAG, "empty statistics data");
            return false;
        }

        if (!int.TryParse(data[0], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            QXLog.warning(TAG, "QXStatisReportType type错误");
            return false;
        }

        return postZentallyWithType((QXStatisReportType)(number - 1), data.Skip(1).ToList());
    }

    /// <summary>Builds, checks and queues one record; false (nothing stored) when it is malformed.</summary>
    public bool postZentallyWithType(QXStatisReportType type, IReadOnlyList<string?> data)
    {
        var stances = stanceOf(type);
        if (stances == null)
        {
            QXLog.warning(TAG, "QXStatisReportType type错误");
            return false;
        }

        var caller = (data ?? []).Select(d => d ?? "").ToList();
        List<string> sdk;
        switch (type)
        {
            case QXStatisReportType.startGame:
                sdk = startFields();
                break;
            case QXStatisReportType.payInfo:
            case QXStatisReportType.advInfo:
            case QXStatisReportType.copRequest:
            case QXStatisReportType.onlineTime:
                sdk = [nowText(), uuid(), "", copVersion(), qxsdkVersion];
                break;
            case QXStatisReportType.levelStart:
                if (!beginLevel(caller))
                {
                    return false;
                }

                sdk = [nowText(), uuid(), "", copVersion(), qxsdkVersion, copChannelId()];
                break;
            case QXStatisReportType.levelComplete:
                if (!endLevel(caller, out var duration))
                {
                    return false;
                }

                sdk = [nowText(), uuid(), "", duration.ToString(CultureInfo.InvariantCulture), copVersion(), qxsdkVersion, copChannelId()];
                break;
            default:
                sdk = [nowText(), uuid(), "", copVersion(), qxsdkVersion, copChannelId()];
                break;
        }

        var record = merge(stances, sdk, caller);
        if (record == null)
        {
            return false;
        }

        QXLog.log(TAG, "数据验证成功");
        if (!isStartStatis)
        {
            QXLog.log(TAG, "QXStatisManager 未开启");
            return true;
        }

        QXStatisStorage.Inst.saveItem(recordText(type, record));
        return true;
    }

    /// <summary>The stored form of a record: {"typeid": app id + "-" + number, "updata": [texts]}.</summary>
    public string recordText(QXStatisReportType type, IEnumerable<string> record) => JsonMapper.Stringify(new JsonObject
    {
        ["typeid"] = statisAppid + "-" + ((int)type + 1).ToString(CultureInfo.InvariantCulture),
        ["updata"] = new JsonArray(record.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray()),
    });

    /// <summary>The remote-parameter result: success with the text, or a failure (each text at most 5 times per process).</summary>
    public void reportCopResultWithFailMsg(string? copString, string? failMsg)
    {
        string status;
        string fail;
        string cop;
        if (!string.IsNullOrEmpty(copString))
        {
            status = "success";
            fail = "";
            cop = cut(copString, COP_TEXT_MAX);
        }
        else
        {
            fail = cut(failMsg ?? "", COP_TEXT_MAX);
            var count = copFailMsgCountMap.GetValueOrDefault(fail) + 1;
            copFailMsgCountMap[fail] = count;
            if (count > COP_FAIL_REPORT_MAX)
            {
                return;
            }

            status = "failed";
            cop = "";
        }

        postZentallyWithType(QXStatisReportType.copRequest, ["copRequest", status, fail, cop]);
    }

    public void startWork() => QXLog.log(TAG, "QXStatisManager startWork:" + (isStartStatis ? "True" : "False"));

    /// <summary>Sends the oldest records no other upload carries (at most 100); they leave the queue only once delivered.</summary>
    public void tryUploadToServer()
    {
        var storage = QXStatisStorage.Inst;
        var batch = storage.takeBatch(QXStatis_zentally_max_count);
        if (batch == null)
        {
            return;
        }

        var body = "[" + string.Join(",", batch.items) + "]";
        QXLog.log(TAG, "postString:" + body);
        var encrypt = isZentallyEncrypt;
        try
        {
            if (QXHttp.Inst == null || !QXHttp.Inst.Exists)
            {
                QXHttp.Init();
            }

            if (encrypt)
            {
                QXHttp.Inst!.PostEncryption(accountAddr, body, (ok, _) => uploadEnded(batch, ok, "加密上报成功", "加密上报失败"));
            }
            else
            {
                QXHttp.Inst!.PostRequest(accountAddr, [KeyValuePair.Create("updata", body)], (ok, _) => uploadEnded(batch, ok, "普通上报成功", "普通上报失败"));
            }
        }
        catch (Exception e)
        {
            // Never strand a batch as in flight.
            QXLog.error(TAG, "upload not sent: " + e.Message);
            uploadEnded(batch, false, "", encrypt ? "加密上报失败" : "普通上报失败");
        }
    }

    /// <summary>Reads the settings (at start and on every remote-parameter change) and starts or stops the 5 s loop.</summary>
    public void readSettings()
    {
        var config = QXConfig.Inst;
        isStartStatis = config.getIntValue(MODE_KEY, DEFAULT_MODE) != 0;
        statisAppid = config.getStringValue(GAME_ID_KEY) ?? "";
        qxsdkVersion = config.getStringValue("s_sdk_version") ?? "";
        var url = config.getStringValue(URL_KEY);
        accountAddr = string.IsNullOrEmpty(url) ? defaultAccountAddr : url;
        isZentallyEncrypt = QXChannelInfo.channelInfo.isSupportZentallyEncrypt;
        if (isStartStatis)
        {
            timer ??= QXTimer.callLoop(UPLOAD_INTERVAL, tryUploadToServer);
        }
        else if (timer != null)
        {
            timer.stop();
            timer = null;
        }
    }

    protected override void Init()
    {
        QXLog.log(TAG, "QXStatisManager Init");
        gameStartTimeFormattedStr = nowText();
        var dispatcher = QXSDKEventDispatcher.getInstance();
        dispatcher.addEventListener(QXCmd.CMD_SDK_COP_DID_CHANGE, QXEvent.PRIORITY_TWO, new QXEventCallBack(_ => readSettings()));
        dispatcher.addEventListener(QXCmd.CMD_SDK_ON_GAME_RESUME, QXEvent.PRIORITY_TWO, new QXEventCallBack(_ => onGameResume()));
        dispatcher.addEventListener(QXCmd.CMD_SDK_ON_GAME_PAUSE, QXEvent.PRIORITY_TWO, new QXEventCallBack(_ => onGamePause()));
        readSettings();
        postZentallyWithType(QXStatisReportType.startGame, [gameStartTimeFormattedStr]);
        tryUploadToServer();
    }

    private static string nowText() => Tools.localNow().ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    private static string uuid() => QXUserDevice.Inst.uuid;

    private static string copVersion() => QXCop.Inst.copVersion;

    private static string copChannelId() => QXCop.Inst.copChannelId;

    private static long wholeSecondsSince(DateTime start) => (long)(Tools.localNow() - start).TotalSeconds;

    // The first max characters, without splitting a surrogate pair.
    private static string cut(string text, int max)
    {
        if (text.Length <= max)
        {
            return text;
        }

        return char.IsHighSurrogate(text[max - 1]) ? text[..(max - 1)] : text[..max];
    }

    private void uploadEnded(QXStatisBatch batch, bool ok, string okText, string failText)
    {
        if (ok)
        {
            QXLog.log(TAG, okText);
            batch.storage.commitBatch(batch);
        }
        else
        {
            QXLog.log(TAG, failText);
            batch.storage.restoreBatch(batch);
        }
    }

    private List<string> startFields()
    {
        var info = QXChannelInfo.channelInfo;
        var cop = QXCop.Inst;
        return
        [
            uuid(), "", deviceUniqueIdentifier ?? "", "", QXConfig.Inst.getStringValue("s_game_name") ?? "", cop.copGameId, "",
            cop.copChannelId, cop.copVersion, info.osVersionMessage ?? "", "gameStart", "", qxsdkVersion, info.equipmentModel ?? "", "",
            info.appName ?? "",
        ];
    }

    private bool beginLevel(List<string> caller)
    {
        if (caller.Count == 0)
        {
            QXLog.warning(TAG, "没有关卡名");
            return false;
        }

        var name = caller[0];
        if (levelStartMsgList.ContainsKey(name))
        {
            QXLog.warning(TAG, "该关卡已经开始");
            return false;
        }

        levelStartMsgList[name] = Tools.localNow();
        level_2_isGuide[name] = caller.Count > 2 ? caller[2] : "0";
        return true;
    }

    private bool endLevel(List<string> caller, out long duration)
    {
        duration = 0;
        if (caller.Count < 2)
        {
            QXLog.warning(TAG, "没有关卡名");
            return false;
        }

        var name = caller[0];
        if (!levelStartMsgList.TryGetValue(name, out var start))
        {
            QXLog.warning(TAG, "该关卡并未开始");
            return false;
        }

        duration = wholeSecondsSince(start);
        if (duration < 0 || duration > LEVEL_DURATION_MAX)
        {
            duration = 0;
        }

        if (caller[1] is "1" or "0")
        {
            levelStartMsgList.Remove(name);
            level_2_isGuide.Remove(name);
        }

        return true;
    }

    private void onGamePause()
    {
        if (!isGameShow)
        {
            return;
        }

        isGameShow = false;
        var online = wholeSecondsSince(isGameShowDate);
        if (online < 0 || online > ONLINE_SECONDS_MAX)
        {
            online = 0;
        }

        postZentallyWithType(QXStatisReportType.onlineTime, [gameStartTimeFormattedStr, online.ToString(CultureInfo.InvariantCulture)]);
        foreach (var name in levelStartMsgList.Keys.ToList())
        {
            postZentallyWithType(QXStatisReportType.levelComplete, [name, "pause", "", "", "", "", "", level_2_isGuide.GetValueOrDefault(name, "0")]);
        }

        tryUploadToServer();
    }

    private void onGameResume()
    {
        if (isGameShow)
        {
            return;
        }

        isGameShow = true;
        var now = Tools.localNow();
        isGameShowDate = now;
        foreach (var name in levelStartMsgList.Keys.ToList())
        {
            levelStartMsgList[name] = now;
        }
    }

    private sealed class Forwarder : IQXStatisService
    {
        public void startWork() => Inst.startWork();

        public void reportCopResultWithFailMsg(string? copString, string? failMsg) => Inst.reportCopResultWithFailMsg(copString, failMsg);

        public bool postStatisTypeNameData(List<string> data) => Inst.postStatisTypeNameData(data);
    }
}
