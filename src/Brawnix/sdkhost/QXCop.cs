using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;

namespace Brawnix.sdkhost;

/// <summary>
/// Remote parameters ("cop"): defaults from the local configuration overlaid by one answer of the
/// remote-parameter service, typed by key prefix. Settled after the first fetch ends either way.
/// </summary>
public sealed class QXCop : QXSingleton<QXCop>
{
    public const string TAG = "Base/QXCop";
    public const float RETRY_SECONDS = 30f;

    /// <summary>
    /// Address used when "s_sdk_cop_addr" is missing. None is built in: without a configured service the
    /// fetch fails as a bad address, the defaults stay in force and the parameters still settle.
    /// </summary>
    public static string defaultCopAddr = "";

    // A repeated key is no valid value: accepted here, it would break every later read of the parameters.
    private static readonly JsonDocumentOptions ValueOptions = new() { AllowDuplicateProperties = false };

    private JsonObject _localJsonData = [];
    private JsonObject? _serviceJsonData;
    private bool _trimedCop;
    private QXTimer? retryTimer;

    public JsonObject? mergeJsonData;
    public Queue<Action<string>> callbackList = new();

    static QXCop() => GameStatics.Register(() => defaultCopAddr = "");

    public bool trimedCop => _trimedCop;

    public JsonObject localJsonData
    {
        get => _localJsonData;
        set
        {
            _localJsonData = value ?? [];
            trimMergeJsonData();
        }
    }

    /// <summary>Setting it applies a service answer: will-change, merge, did-change.</summary>
    public JsonObject? serviceJsonData
    {
        get => _serviceJsonData;
        set
        {
            _serviceJsonData = value;
            applyServiceAnswer();
        }
    }

    public string mergeJsonString => QXJson.toText(mergeJsonData);

    public string localJsonString => QXJson.toText(_localJsonData);

    public string serviceJsonString => QXJson.toText(_serviceJsonData);

    public string copGameId => QXConfig.Inst.getStringValue("s_sdk_cop_game_id") ?? "";

    public string copChannelId => QXConfig.Inst.getStringValue("s_sdk_cop_channel_id") ?? "";

    public string copVersion => QXConfig.Inst.getStringValue("s_sdk_cop_version") ?? "";

    public string? getStringValue(string key) => QXJson.getString(mergeJsonData, key);

    public int getIntValue(string key, int def) => QXJson.getInt(mergeJsonData, key, def);

    public bool getBoolValue(string key, bool def) => QXJson.getBool(mergeJsonData, key, def);

    public JsonNode? GetJsonData(string key) => QXJson.child(mergeJsonData, key);

    /// <summary>Calls back at once when settled, else once they settle (in call order).</summary>
    public void getTrimCopString(Action<string> callback)
    {
        if (_trimedCop)
        {
            callback(mergeJsonString);
        }
        else
        {
            callbackList.Enqueue(callback);
        }
    }

    public void startWork()
    {
        QXLog.log(TAG, "QXCop startWork");
        if (QXConfig.Inst.getBoolValue("s_common_close_cop", false))
        {
            QXLog.log(TAG, "service cop is unavailable!");
            report(null, null);
            settle();
            return;
        }

        request();
    }

    /// <summary>The fetch address: base, then the query pairs in order, values as they are.</summary>
    public string copUrl()
    {
        var addr = QXConfig.Inst.getStringValue("s_sdk_cop_addr");
        if (string.IsNullOrEmpty(addr))
        {
            addr = defaultCopAddr;
        }

        return addr + "?gameid=" + copGameId + "&version=" + copVersion + "&qudao=" + copChannelId + "&uid=" + QXUserDevice.Inst.uuid;
    }

    /// <summary>Defaults then service answer, then only text values kept, typed by key prefix.</summary>
    public void trimMergeJsonData()
    {
        QXLog.log(TAG, "trimMergeJsonData");
        var raw = QXJson.copy(_localJsonData);
        if (_serviceJsonData != null)
        {
            foreach (var (key, value) in _serviceJsonData)
            {
                raw[key] = value?.DeepClone();
            }
        }

        var merged = new JsonObject();
        foreach (var (key, value) in raw)
        {
            if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                continue;
            }

            var text = v.GetValue<string>();
            merged[key] = text;
            var prefix = key.Length >= 2 ? key[..2] : "";
            var trimmed = text.Trim();
            if (prefix == "i_")
            {
                if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                {
                    merged[key] = i;
                }
                else
                {
                    conversionFail(merged, key, text);
                }
            }
            else if (prefix is "t_" or "o_")
            {
                if (tryParseValue(trimmed, out var node))
                {
                    merged[key] = node;
                }
                else
                {
                    conversionFail(merged, key, text);
                }
            }
        }

        mergeJsonData = merged;
    }

    protected override void Init()
    {
        _localJsonData = readDefaults();
        trimMergeJsonData();

        // Made before the configuration view (not from inside its merge): let the view see the defaults.
        var config = QXConfig.Inst;
        if (!config.isMerging)
        {
            config.trimMergeJsonData();
        }
    }

    private static JsonObject readDefaults()
    {
        var node = QXConfig.Inst.GetJsonData("t_sdk_cop_default_cop");
        return node switch
        {
            JsonObject o => (JsonObject)o.DeepClone(),
            JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonMapper.ParseObject(v.GetValue<string>()) ?? [],
            _ => [],
        };
    }

    // Invalid Unicode (an escaped lone surrogate) is a conversion failure like any other bad text.
    private static bool tryParseValue(string text, out JsonNode? node) => JsonMapper.TryParse(text, ValueOptions, out node, out _);

    private static void conversionFail(JsonObject merged, string key, string text)
    {
        QXLog.warning(TAG, "conversion fail: key:" + key + " value:" + text);
        merged.Remove(key);
    }

    private void request()
    {
        retryTimer = null;
        var url = copUrl();
        if (QXHttp.Inst == null || !QXHttp.Inst.Exists)
        {
            QXHttp.Init();
        }

        QXHttp.Inst!.GetRequest(url, onAnswer);
    }

    internal void onAnswer(bool ok, string text)
    {
        if (!ok)
        {
            transportFailure(text);
            return;
        }

        var answer = JsonMapper.ParseObject(text);
        if (answer == null)
        {
            // Not a JSON object: handled like a failed transfer so the parameters settle and the fetch is retried.
            transportFailure("unparsable cop answer: " + text);
            return;
        }

        if (QXJson.getInt(answer, "code", 1) == -1)
        {
            var mess = QXJson.getString(answer, "mess") ?? "code == -1";
            report(null, mess);
            settle();
            return;
        }

        serviceJsonData = answer;
        report(text, null);
        settle();
    }

    private void transportFailure(string error)
    {
        QXLog.log(TAG, "mega fail.");
        report(null, error);
        settle();
        retryTimer = QXTimer.callLater(RETRY_SECONDS, request);
    }

    private void applyServiceAnswer()
    {
        var dispatcher = QXSDKEventDispatcher.getInstance();
        dispatcher.dispatchEvent(QXConstant.QXCmd.CMD_SDK_COP_WILL_CHANGE);
        trimMergeJsonData();
        QXLog.log(TAG, "cop_did_change");
        dispatcher.dispatchEvent(QXConstant.QXCmd.CMD_SDK_COP_DID_CHANGE);
    }

    private static void report(string? copString, string? failMsg) =>
        QXSdkServices.statis?.reportCopResultWithFailMsg(copString, failMsg);

    private void settle()
    {
        _trimedCop = true;
        while (callbackList.Count > 0)
        {
            var callback = callbackList.Dequeue();
            try
            {
                callback(mergeJsonString);
            }
            catch (Exception e)
            {
                QXLog.error(TAG, "getTrimCopString callback: " + e.Message);
            }
        }
    }


    internal bool isRetryScheduled => retryTimer is { isRunning: true };

}
