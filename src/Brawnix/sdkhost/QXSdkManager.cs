/*
 * Runs the SDK inside the game process and carries JSON messages both ways. Init sets up the
 * services and then loads the modules one by one through loadNext; when the last is ready,
 * onModulesLoaded adds the command listeners, starts the drain timer and calls the waiting start
 * callbacks. A request goes from JsonAPI through the dispatcher to a handler, which answers with
 * SendMsgToGame. Queued answers wait in responseCacheList until onSetVersion sets isSetVersion.
 * The ad commands get their listeners only after that request and the parameter text that follows
 * it.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;
using static Brawnix.sdkhost.QXConstant;

namespace Brawnix.sdkhost;

/// <summary>
/// The in-process SDK host: starts the services, loads the channel modules, turns each request of
/// the game into an event on <see cref="QXSDKEventDispatcher"/> and sends the answers back, queued
/// ones held until the game has sent "/c/setVersion".
/// </summary>
public sealed class QXSdkManager : QXDDOLSingleton<QXSdkManager>
{
    public static readonly string TAG = "Base/QXSdkManager";

    /// <summary>Modules that load first, in this order, whatever their place in the list.</summary>
    public static readonly string[] PREFERRED_MODULES = ["QXModuleWeixin", "QXModuleVivo", "QXModuleHeadLine", "QXModuleOppoQg", "QXModuleDemo"];

    public bool isSetVersion;
    /// <summary>
    /// Read at the moment of delivery, so texts queued before a second Init go to the newer
    /// callback. While it is null, a delivered text is dropped.
    /// </summary>
    public Action<string>? responeCallback;
    public Queue<string> responseCacheList = new();
    public List<QXModuleBase> moduleObjectCache = [];

    /// <summary>
    /// initCalled and started are apart because a module may become ready long after Init has
    /// returned. Between the two, new callers are collected in startCallbacks.
    /// </summary>
    private bool initCalled;
    private bool started;
    private bool adHandlersRegistered;
    private readonly List<Action<bool>> startCallbacks = [];
    private QXTimer? drainTimer;

    /// <summary>
    /// Looked up on each use and not stored, so it follows the dispatcher's reset.
    /// </summary>
    private static QXSDKEventDispatcher dispatcher => QXSDKEventDispatcher.getInstance();

    /// <summary>
    /// The last state told to the listeners; onForegroundChanged compares against it.
    /// </summary>
    private bool inBackground;

    /// <summary>Starts the SDK; <paramref name="callback"/>(true) once start-up has finished, every answer to <paramref name="resCallback"/>.</summary>
    public static void Init(Action<bool>? callback, Action<string>? resCallback)
    {
        // Must come before the first log call, because QXLog writes nothing while isOpen is false.
        QXLog.isOpen = true;
        QXLog.log(TAG, "init");
        var host = Inst;
        host.responeCallback = resCallback;
        if (host.initCalled)
        {
            // A second start only replaces the answer path; the caller hears when start-up is done.
            if (host.started)
            {
                safe(() => callback?.Invoke(true));
            }
            else if (callback != null)
            {
                host.startCallbacks.Add(callback);
            }

            return;
        }

        host.initCalled = true;
        if (callback != null)
        {
            host.startCallbacks.Add(callback);
        }

        QXAdvService.install();
        QXJSBridge.startWork();
        QXHttp.Init();
        // Registered before the modules load, so this request can be answered while a slow module
        // is still starting.
        dispatcher.addEventListener(QXCmd.CMD_GETBASECHANNELINFO, QXEvent.PRIORITY_ONE, new QXEventCallBack(host.onGetBaseChannelInfo));
        // If the modules become ready inside their constructors, the whole chain up to the start
        // callbacks runs before this call returns, and so before Init does.
        host.loadModules();
    }

    /// <summary>One request text {"cmd": text, "data": any}; the answer, if any, comes later through the response callback.</summary>
    public static void JsonAPI(string requestS)
    {
        try
        {
            jsonAPI(requestS);
        }
        catch (Exception e)
        {
            // The caller is the game's transport: nothing may travel back into it.
            QXLog.error(TAG, "请求处理失败: " + e.Message);
        }
    }

    /// <summary>
    /// The checks run in order and the first failure gives the reason. "data" must be present but
    /// may be null: {"cmd":"x","data":null} is dispatched with a null parameter, while {"cmd":"x"}
    /// is refused. A refused request gets a log line and no answer.
    /// </summary>
    private static void jsonAPI(string requestS)
    {
        QXLog.log(TAG, "requestS = " + requestS);
        string? reason = null;
        string? cmd = null;
        JsonNode? data = null;

        // A lone surrogate (raw or escaped) anywhere in the text is a parse error like any other.
        if (!JsonMapper.TryParse(requestS, out var root, out var error))
        {
            reason = error;
        }
        else if (root is not JsonObject obj)
        {
            reason = "not a JSON object";
        }
        else if (!obj.TryGetPropertyValue("cmd", out var cmdNode) || cmdNode == null)
        {
            reason = "no \"cmd\"";
        }
        else if (!obj.TryGetPropertyValue("data", out data))
        {
            reason = "no \"data\"";
        }
        else
        {
            // A "cmd" that is not a string is used as its JSON text, so 5 becomes the event name
            // "5".
            cmd = cmdNode is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : cmdNode.ToJsonString();
        }

        if (reason != null || cmd == null)
        {
            QXLog.error(TAG, "请求数据不合法: " + reason);
            return;
        }

        QXLog.log(TAG, "cmd = " + cmd + "; data = " + (data == null ? "null" : JsonMapper.Stringify(data)));
        // The node itself is passed on, still attached to the request tree. A handler that wants
        // to put it into another JSON tree has to clone it, since a JsonNode has only one parent.
        // The result is ignored, so a command without a listener ends here.
        dispatcher.dispatchEvent(cmd, data);
    }

    /// <summary>One answer {"cmd", "data"}: after 0.05 s, or queued for the drain that follows "/c/setVersion".</summary>
    public static void SendMsgToGame(string cmd, JsonNode? data, bool lineUp)
    {
        // The body is cloned because the caller's node may already have a parent, and adding such
        // a node to an object throws. Null data goes out as an empty object.
        var message = new JsonObject
        {
            ["cmd"] = cmd,
            ["data"] = data == null ? new JsonObject() : data.DeepClone(),
        };
        // Turned into text now, so later changes to the caller's data do not reach the game.
        var text = JsonMapper.Stringify(message);
        var host = Inst;
        if (lineUp)
        {
            // Queued answers keep their order, but this path has no delay of its own: the text
            // leaves with the first drain after isSetVersion is true.
            host.responseCacheList.Enqueue(text);
            return;
        }

        QXTimer.callLater(0.05f, () => host.deliver(text));
    }

    /// <summary>The ad-base classes the loaded modules provide, in module order.</summary>
    public static List<Type> getAllAdvBaseTypes()
    {
        var result = new List<Type>();
        // While advBaseClass is null no type qualifies and the list stays empty.
        var advBase = QXSdkServices.advBaseClass;
        foreach (var module in Inst.moduleObjectCache)
        {
            if (module is QXSdkModule m && m.getAdvMainType() is { } t && advBase != null && advBase.IsAssignableFrom(t))
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>The "/c/getBaseChannelInfoResult" body.</summary>
    public static JsonObject baseChannelInfoBody()
    {
        // The two mode flags are true only for the value 1; other numbers hide the text, though it
        // is still sent. A missing text becomes "" so that the game finds each key with a string.
        var info = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.merge);
        var config = QXConfig.Inst;
        return new JsonObject
        {
            ["appName"] = info.appName,
            ["gameName"] = config.getStringValue("s_game_name") ?? "",
            ["gameLanguage"] = info.gameLanguage,
            ["channelName"] = info.channelName,
            ["isShowLicenceInfo"] = config.getIntValue("i_sdk_licence_info_mode", 0) == 1,
            ["licenceInfo"] = config.getStringValue("s_sdk_licence_info") ?? "",
            ["isShowAgeLevelInfo"] = config.getIntValue("i_sdk_age_level_info_mode", 0) == 1,
            ["ageLevelInfo"] = config.getStringValue("s_sdk_age_level_info") ?? "",
        };
    }

    /// <summary>The "/c/channelInfoResult" body.</summary>
    public static JsonObject channelInfoBody()
    {
        // The entries from "isThirdExit" down are constants. Of these, "isShowUrlAdIcon",
        // "isQXMoreGame" and "isSupportJumpList" also appear in copInfoBody, where they follow the
        // configuration. "payInfo" is cloned because the node belongs to the configuration's tree,
        // and a missing or non-object value becomes {}.
        var info = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.merge);
        var config = QXConfig.Inst;
        return new JsonObject
        {
            ["appName"] = info.appName,
            ["cardType"] = info.cardType,
            ["isPayEnabled"] = info.isPayEnabled,
            ["payInfo"] = config.GetJsonData("o_sdk_pay_info") is JsonObject pay ? pay.DeepClone() : new JsonObject(),
            ["isShareEnabled"] = info.isShareEnabled,
            ["isSupportRecordShare"] = info.isSupportRecordShare,
            ["isSupportInstallShortcut"] = info.isSupportInstallShortcut,
            ["isSupportFollowOfficialAccount"] = info.isSupportFollowOfficialAccount,
            ["isSupportFavoriteGuide"] = info.isSupportFavoriteGuide,
            ["qxsdkVersion"] = config.getStringValue("s_sdk_version") ?? "",
            ["packageVersion"] = config.getStringValue("s_sdk_app_version_name") ?? "",
            ["copChannelId"] = config.getStringValue("s_sdk_cop_channel_id") ?? "",
            ["copInfo"] = QXCop.Inst.mergeJsonString,
            ["uuid"] = QXUserDevice.Inst.uuid,
            ["gameLanguage"] = info.gameLanguage,
            ["isThirdExit"] = false,
            ["isAbout"] = false,
            ["isMoreGame"] = false,
            ["isQXMoreGame"] = false,
            ["sdcardPath"] = "",
            ["isShowUrlAdIcon"] = false,
            ["cdkChannelId"] = "",
            ["isJumpLeisureEnabled"] = false,
            ["isUseSdkRank"] = false,
            ["isSupportClipboardData"] = false,
            ["isSupportFindMinigames"] = false,
            ["findMinigamesImageUrl"] = "",
            ["isSupportRecommendationBtn"] = false,
            ["is4399Watermark"] = false,
            ["referenceBannerHeight"] = 0,
            ["channelUserId"] = "",
            ["isNewUser"] = false,
            ["loginDays"] = 0,
            ["isSupportChannelMoreGameBox"] = false,
            ["isSupportChannelBlockAd"] = false,
            ["isSupportJumpList"] = false,
            ["isSupportSubscribe"] = false,
            ["isSupportGridAd"] = false,
            ["isSupportVideoRank"] = false,
            ["customerServiceInfo"] = new JsonArray(),
            ["isSupportContentSecurityCheck"] = false,
            ["appIdOrPkgName"] = "",
            ["isSupportVibrate"] = false,
            ["isSupportOpenUrl"] = false,
        };
    }

    /// <summary>The "/c/copInfoResult" body.</summary>
    public static JsonObject copInfoBody()
    {
        // Each flag is true when its configured text is not empty, so a newly arrived address or
        // list switches the feature on with the next "/c/copInfoResult".
        var config = QXConfig.Inst;
        return new JsonObject
        {
            ["isShowUrlAdIcon"] = !string.IsNullOrEmpty(config.getStringValue("s_sdk_adv_h5_url")),
            ["isQXMoreGame"] = !string.IsNullOrEmpty(config.getStringValue("s_sdk_qx_more_game_url")),
            ["isSupportJumpList"] = !string.IsNullOrEmpty(config.getStringValue("s_sdk_inner_promotion_data")),
            ["copInfo"] = QXCop.Inst.mergeJsonString,
        };
    }

    /// <summary>The "/c/openAdvResult" body of a finished ad request.</summary>
    public static JsonObject openAdvResultBody(QXAdvOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var body = new JsonObject
        {
            ["code"] = outcome.success ? 1 : 0,
            ["msg"] = outcome.success ? "成功" : "失败",
            ["advId"] = outcome.advId,
            ["tag"] = outcome.tag,
            ["userData"] = QXJson.getString(outcome.advData, "userData") ?? "",
        };
        // "type" and "rewardType" exist only in a success body; a reader of a failed one must not
        // count on these keys.
        if (outcome.success)
        {
            body["type"] = QXJson.getString(outcome.advData, "type") ?? "";
            body["rewardType"] = QXJson.getString(outcome.advData, "rewardType") ?? "";
        }

        return body;
    }

    protected override void Awake() => QXLog.log(TAG, "Awake-----------------------");

    protected override void OnApplicationPause(bool paused) => onForegroundChanged();

    protected override void OnApplicationFocus(bool focused) => onForegroundChanged();

    // A desktop window loses the focus or is minimised, often both at once: one pause, one resume.
    private void onForegroundChanged()
    {
        // The callbacks' own arguments are ignored in favour of this one state. When minimising
        // raises both pause and focus loss, the first call dispatches the pause and the second
        // finds nothing changed.
        var background = Runtime.IsInBackground;
        if (background == inBackground)
        {
            return;
        }

        // Stored before the dispatch, so a listener that leads back here sees the new state and
        // causes no second event.
        inBackground = background;
        QXLog.log(TAG, background ? "进入后台" : "进入前台");
        dispatcher.dispatchEvent(background ? QXCmd.CMD_SDK_ON_GAME_PAUSE : QXCmd.CMD_SDK_ON_GAME_RESUME);
    }

    /// <summary>
    /// Wraps the callbacks handed in by the game: an exception is logged and ends there, so the
    /// remaining texts or start callbacks still get their turn.
    /// </summary>
    private static void safe(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            QXLog.error(TAG, e.Message);
        }
    }

    private void deliver(string text) => safe(() => responeCallback?.Invoke(text));

    /// <summary>
    /// Runs every 0.1 s from drainTimer. Until "/c/setVersion" has arrived it leaves the queue
    /// untouched, so nothing queued is lost by waiting.
    /// </summary>
    private void drain()
    {
        if (!isSetVersion)
        {
            return;
        }

        // The count is read anew each time, so an answer queued by the callback during a delivery
        // leaves in the same pass.
        while (responseCacheList.Count > 0)
        {
            var text = responseCacheList.Dequeue();
            QXLog.log(TAG, "responseS:" + text);
            deliver(text);
        }
    }

    /// <summary>
    /// Turns the comma-separated list into module types, drops unusable names and sets the order.
    /// "QXModuleDesktop,QXModuleDemo" loads QXModuleDemo first, because it is in PREFERRED_MODULES,
    /// and then QXModuleDesktop.
    /// </summary>
    private void loadModules()
    {
        moduleObjectCache.Clear();
        var list = QXConfig.Inst.getStringValue("s_sdk_module_list");
        if (string.IsNullOrEmpty(list))
        {
            // Without channel modules the SDK still serves its own commands; the game must not wait for ever.
            QXLog.warning(TAG, "There are not module_list in config, please check out the package configuration");
            loadNext(new Queue<Type>());
            return;
        }

        var found = new List<(string name, Type type)>();
        // Names are looked up exactly as they stand between the commas; a space after a comma
        // counts as part of the name.
        foreach (var name in list.Split(','))
        {
            var type = QXModuleRegistry.find(QXModuleRegistry.qualifiedName(name));
            if (type == null)
            {
                QXLog.warning(TAG, "Module " + name + " does not exist in config, please check out the package configuration");
            }
            else if (!typeof(QXSdkModule).IsAssignableFrom(type) || type.IsAbstract)
            {
                // An abstract type is turned away here because Activator could not make an
                // instance of it.
                QXLog.error(TAG, "Module " + name + " is illegal");
            }
            else if (!found.Exists(f => f.name == name))
            {
                // Reached only for a name not yet in the list, so a repeated name loads one
                // module.
                found.Add((name, type));
            }
        }

        var ordered = new Queue<Type>();
        foreach (var preferred in PREFERRED_MODULES)
        {
            foreach (var f in found.Where(f => f.name == preferred))
            {
                ordered.Enqueue(f.type);
            }
        }

        // The rest follow in the order of the configured list.
        foreach (var f in found.Where(f => !PREFERRED_MODULES.Contains(f.name)))
        {
            ordered.Enqueue(f.type);
        }

        loadNext(ordered);
    }

    /// <summary>
    /// Takes one module from the queue and comes back for the next only when that one is ready.
    /// Each module must therefore set configSuccess at some point: until it does, the later
    /// modules, onModulesLoaded and the start callbacks wait.
    /// </summary>
    private void loadNext(Queue<Type> pending)
    {
        if (pending.Count == 0)
        {
            QXLog.log(TAG, "全部 module 加载成功");
            onModulesLoaded();
            return;
        }

        var type = pending.Dequeue();
        QXLog.log(TAG, "开始加载 module：" + type.Name);
        QXModuleBase module;
        try
        {
            // The base constructor already runs InitModule, so a module may be ready when this
            // returns. An exception thrown in the constructor arrives wrapped in
            // TargetInvocationException, which is why the log line prefers the inner message.
            module = (QXModuleBase)Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // A module that cannot start is skipped; the others still load.
            QXLog.error(TAG, "Module " + type.Name + " failed to start: " + (e.InnerException?.Message ?? e.Message));
            loadNext(pending);
            return;
        }

        // Must precede OnInitWithAction. For a module that is already ready the action runs at
        // once, and onModulesLoaded would then start the services with the last module missing
        // from getAllAdvBaseTypes.
        moduleObjectCache.Add(module);
        module.OnInitWithAction(() =>
        {
            QXLog.log(TAG, "加载成功 module：" + type.Name);
            loadNext(pending);
        });
    }

    /// <summary>
    /// The listeners and services come first, then the game-start event, and the callers last, so a
    /// game that sends requests from its start callback finds "/c/setVersion" already served.
    /// </summary>
    private void onModulesLoaded()
    {
        dispatcher.addEventListener(QXCmd.CMD_SERVERSION, QXEvent.PRIORITY_ONE, new QXEventCallBack(onSetVersion));
        dispatcher.addEventListener(QXCmd.CMD_POST_MEGA_DATA, QXEvent.PRIORITY_ONE, new QXEventCallBack(onPostZentally));
        // Kept if it exists, so there is one drain loop per host.
        drainTimer ??= QXTimer.callLoop(0.1f, drain);
        QXCop.Inst.startWork();
        // The default service forwards to QXStatisManager.Inst, so this call makes that manager,
        // with its own listeners, if nothing has done so yet.
        QXSdkServices.statis?.startWork();
        QXSdkServices.adv?.startWork();
        dispatcher.dispatchEvent(QXCmd.CMD_SDK_ON_GAME_START);
        QXLog.log(TAG, "QXSDK 初始化成功");
        // Set before the callbacks run: one that calls Init again is answered directly and adds
        // nothing to startCallbacks.
        started = true;
        // Copied and cleared first, so each waiting callback is called once.
        var waiting = startCallbacks.ToList();
        startCallbacks.Clear();
        foreach (var cb in waiting)
        {
            safe(() => cb(true));
        }
    }

    private void onGetBaseChannelInfo(QXEvent e)
    {
        e.stopDispatch();
        // Not queued, since the game may ask for this before it has sent "/c/setVersion"; the
        // answer leaves after the short delay.
        SendMsgToGame(QXCmd.RECMD_GETBASECHANNELINFO_RESULT, baseChannelInfoBody(), false);
    }

    private void onSetVersion(QXEvent e)
    {
        e.stopDispatch();
        // Opens the queue at once, so answers collected earlier may leave before the channel info
        // below is ready.
        isSetVersion = true;
        QXCop.Inst.getTrimCopString(_ =>
        {
            // Queued before the ad handlers exist, so on the first "/c/setVersion" the channel
            // info precedes their answers. A repeated request sends the channel info again.
            SendMsgToGame(QXCmd.RECMD_CHANNELINFO_RESULT, channelInfoBody(), true);
            registerAdHandlers();
        });
    }

    /// <summary>
    /// Turns the array into the text row that the statistics service expects: ["levelStart", 3,
    /// null] becomes "levelStart", "3", "". A parameter that is not an array gives an empty row,
    /// which QXStatisManager refuses with a warning.
    /// </summary>
    private void onPostZentally(QXEvent e)
    {
        e.stopDispatch();
        var row = new List<string>();
        if (e.param is JsonArray array)
        {
            foreach (var item in array)
            {
                row.Add(item is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : item?.ToJsonString() ?? "");
            }
        }

        QXSdkServices.statis?.postStatisTypeNameData(row);
    }

    private void registerAdHandlers()
    {
        // The dispatcher would not recognise a second registration, because each one wraps a new
        // QXEventCallBack. Without this flag a repeated "/c/setVersion" would make every parameter
        // change send its answer twice.
        if (adHandlersRegistered)
        {
            return;
        }

        adHandlersRegistered = true;
        // Does not stop the dispatch, because QXStatisManager listens to the same event to read
        // its settings again.
        dispatcher.addEventListener(QXCmd.CMD_SDK_COP_DID_CHANGE, QXEvent.PRIORITY_ONE, new QXEventCallBack(_ =>
            SendMsgToGame(QXCmd.RECMD_COPINFO_RESULT, copInfoBody(), true)));
        dispatcher.addEventListener(QXCmd.CMD_OPEN_ADV, QXEvent.PRIORITY_ONE, new QXEventCallBack(e =>
        {
            e.stopDispatch();
            var data = e.param as JsonNode;
            var adv = QXSdkServices.adv;
            if (adv == null)
            {
                // Without a service the request is dropped and no answer goes to the game.
                QXLog.warning(TAG, "no ad service: " + QXCmd.CMD_OPEN_ADV + " dropped");
                return;
            }

            // The service gets its own copy of the request data, detached from the request tree.
            // The answer is sent when the service calls back with the outcome, which may be much
            // later than this handler's return.
            adv.openAdv(QXJson.getString(data, "advId") ?? "", data?.DeepClone(), outcome =>
                SendMsgToGame(QXCmd.RECMD_OPENADV_RESULT, openAdvResultBody(outcome), true));
        }));
        // Only "closeType" 1 is passed on as a close by the user; a missing value counts as 0.
        dispatcher.addEventListener(QXCmd.CMD_CLOSE_ADV, QXEvent.PRIORITY_ONE, new QXEventCallBack(e =>
            closeOrClick(e, QXCmd.RECMD_CLOSEADV_RESULT, (adv, id, d) => adv.closeAdv(id, QXJson.getInt(d, "closeType", 0) == 1))));
        // Differs from the plain close in passing false for isUserClose whatever the request
        // holds.
        dispatcher.addEventListener(QXCmd.CMD_CLOSE_NATIVE_ADV, QXEvent.PRIORITY_ONE, new QXEventCallBack(e =>
            closeOrClick(e, QXCmd.RECMD_CLOSENATIVEADV_RESULT, (adv, id, _) => adv.closeAdv(id, false))));
        dispatcher.addEventListener(QXCmd.CMD_CLICK_NATIVE_ADV, QXEvent.PRIORITY_ONE, new QXEventCallBack(e =>
            closeOrClick(e, QXCmd.RECMD_CLICKNATIVEADV_RESULT, (adv, id, _) => adv.clickAdv(id))));
    }

    /// <summary>
    /// Shared path of the close and click commands: it reads the ad id, lets act call the service
    /// and answers straight away. The service methods return nothing, so code 1 means that the call
    /// returned, not that an ad was closed or clicked.
    /// </summary>
    private static void closeOrClick(QXEvent e, string answer, Action<IQXAdvService, string, JsonNode?> act)
    {
        e.stopDispatch();
        var data = e.param as JsonNode;
        var advId = QXJson.getString(data, "advId") ?? "";
        var adv = QXSdkServices.adv;
        if (adv == null)
        {
            QXLog.warning(TAG, "no ad service: " + e.eventName + " dropped");
            return;
        }

        // If this throws, the dispatcher logs the exception and the answer below is not sent.
        act(adv, advId, data);
        // "tag" falls back to the ad id: a request with only "advId" "b1" is answered with "tag"
        // "b1" and an empty "userData".
        SendMsgToGame(answer, new JsonObject
        {
            ["code"] = 1,
            ["msg"] = "成功",
            ["advId"] = advId,
            ["tag"] = QXJson.getString(data, "tag") ?? advId,
            ["userData"] = QXJson.getString(data, "userData") ?? "",
        }, true);
    }
}
