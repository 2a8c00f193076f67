/*
 * Turns a remotely configured tree of slots, templates and ad objects into running ad requests.
 * startWork first collects the ad-object classes and then builds the tree, because the factory
 * handed to the templates looks classes up in those maps. A request passes through open, which
 * finds the slot for the ad id, has it build a chain, registers that chain in playingADCache and
 * shows it. The chain reports back through its reward, close and error handlers, which settle the
 * item and free the ad id. closeAdv and clickAdv reach a running chain through the same
 * dictionary, and event counts go out to the pluggable rules.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using static Brawnix.sdkhost.QXConstant;

namespace Brawnix.sdkhost;

/// <summary>
/// Serves "/c/openAdv": the ad id names a slot, the slot draws a scheme, the scheme tries templates,
/// the template tries ad objects, until one earns the reward or every candidate has failed. Owns
/// the configuration tree (rebuilt on every remote-parameter change), the requests in progress and
/// the one answer each request gets.
/// </summary>
public sealed partial class QXAdvManager : QXSingleton<QXAdvManager>
{
    public const string TAG = "Base/trimAd/QXAdvManager";
    public const string SHOW_LIST_KEY = "o_sdk_adv_show_list";

    /// <summary>
    /// The first character of a counter name. QXAdvExpManager picks the period text from it and has
    /// no case for "t", so there "t" and "d" both follow the day.
    /// </summary>
    public static readonly string[] DATE_EXPS = ["t", "d", "w", "m", "y"];

    /// <summary>The rule and counter service; every rule passes until one is plugged in.</summary>
    public static IQXAdvRules rules = new QXAdvExpRules();

    public DateTime initTime;
    public Dictionary<Type, QXAdvBase> advObjectTypeToAdvBaseCache = [];
    /// <summary>
    /// Keyed by the simple class name without its namespace, so of two classes with the same name
    /// the one collected later wins.
    /// </summary>
    public Dictionary<string, Type> allAdvObjectTypeCache = new(StringComparer.Ordinal);
    public Dictionary<string, QXAdvTemplate> advTemplateCache = new(StringComparer.Ordinal);
    /// <summary>
    /// A slot appears under its own id and again under each of its sub ids, so several keys can
    /// lead to one slot object.
    /// </summary>
    public Dictionary<string, QXAdvSlot> advSlotCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the requested ad id, not by the slot, so a slot's main id and one of its sub ids
    /// can each have a request running at the same time.
    /// </summary>
    public Dictionary<string, QXAdvAD> playingADCache = new(StringComparer.Ordinal);

    /// <summary>The counter names last published.</summary>
    public List<string> expKeys = [];

    /// <summary>
    /// The registered callback puts a fresh QXAdvExpRules in place, which drops whatever rules
    /// object was plugged in before it ran.
    /// </summary>
    static QXAdvManager() => GameStatics.Register(() => rules = new QXAdvExpRules());

    public static void startWork()
    {
        var manager = Inst;
        QXLog.log(TAG, "startWork");
        manager.creatAdvBase();
        manager.copDidChange();
    }

    /// <summary>One request; <paramref name="callback"/> gets the finished item exactly once.</summary>
    public static void openAdv(string advId, JsonNode? advData, Action<QXAdvItem> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The item keeps the node it is given, so the copy is made here; later changes by the
        // caller cannot reach the running request.
        Inst.open(advId ?? "", advData?.DeepClone(), callback);
    }

    public static void closeAdv(string advId, bool isUserClose)
    {
        if (Inst.playingADCache.TryGetValue(advId ?? "", out var ad))
        {
            // The entry stays in playingADCache here; it is removed by the handlers that open
            // attached to the chain.
            guarded("closeAdv", () => ad.close(isUserClose));
        }
        else
        {
            QXLog.log(TAG, "该广告位【" + advId + "】并未播放广告");
        }
    }

    public static void clickAdv(string advId)
    {
        if (Inst.playingADCache.TryGetValue(advId ?? "", out var ad))
        {
            guarded("clickAdv", ad.click);
        }
        else
        {
            QXLog.log(TAG, "该广告位【" + advId + "】并未播放广告");
        }
    }

    /// <summary>Whether the launch cool-down of <paramref name="adType"/> is over (none configured: always).</summary>
    public static bool isAllowPlay(AdvType adType)
    {
        var cd = launchCd(adType);
        // The comparison is strict: with a cool-down of 5000, exactly 5000 ms after initTime is
        // still refused. A cool-down of zero or less skips the clock.
        return cd <= 0 || (Tools.localNow() - Inst.initTime).TotalMilliseconds > cd;
    }

    /// <summary>The launch cool-down of an ad type in milliseconds.</summary>
    public static int launchCd(AdvType adType)
    {
        var key = adType switch
        {
            AdvType.inter => "i_sdk_adv_inter_launch_cd",
            AdvType.video => "i_sdk_adv_video_launch_cd",
            AdvType.banner => "i_sdk_adv_banner_launch_cd",
            AdvType.embed => "i_sdk_adv_embed_launch_cd",
            AdvType.url => "i_sdk_adv_url_launch_cd",
            AdvType.paster => "i_sdk_adv_paster_launch_cd",
            _ => null,
        };
        // An ad type without a case above has no key and gets 0, which isAllowPlay treats as no
        // cool-down.
        return key == null ? 0 : QXConfig.Inst.getIntValue(key, 0);
    }

    /// <summary>Counts one event of a template's ad object, per period, on the template's and the ad type's counters.</summary>
    public static void updateExp(string templateId, AdvType advType, string countExp)
    {
        // Makes ten updates per event, two for each period. For template "7", type inter and event
        // "sc", the "d" pass counts "dtid7.sc" and "datypeinter.sc". Each update is guarded
        // separately, so a failing one does not stop the rest.
        foreach (var period in DATE_EXPS)
        {
            guarded("updateExpValue", () => rules.updateExpValue(period + "tid" + templateId + "." + countExp));
            guarded("updateExpValue", () => rules.updateExpValue(period + "atype" + advType + "." + countExp));
        }
    }

    /// <summary>Every ad-type counter name, then every template counter name of <paramref name="templateIds"/>.</summary>
    public static List<string> buildExpKeys(IEnumerable<string> templateIds) => QXAdvExpManager.buildExpKeys(templateIds);

    /// <summary>One ad-object statistics record to the statistics service, when there is one.</summary>
    public static void postStatis(List<string> row) =>
        guarded("postStatisTypeNameData", () => QXSdkServices.statis?.postStatisTypeNameData(row));

    /// <summary>Instantiates every ad base the modules provide and learns their ad-object classes.</summary>
    public void creatAdvBase()
    {
        advObjectTypeToAdvBaseCache.Clear();
        allAdvObjectTypeCache.Clear();
        QXSdkServices.advBaseClass ??= typeof(QXAdvBase);
        foreach (var baseType in QXSdkManager.getAllAdvBaseTypes())
        {
            QXAdvBase advBase;
            List<Type> objectTypes;
            try
            {
                advBase = (QXAdvBase)Activator.CreateInstance(baseType)!;
                objectTypes = advBase.getTypesFromAdvObject() ?? [];
            }
            catch (Exception e)
            {
                // An exception thrown inside a constructor run by Activator arrives wrapped, so
                // the inner message is the useful one. The failing base is skipped and the others
                // still load.
                QXLog.error(TAG, "ad base " + baseType.Name + ": " + (e.InnerException?.Message ?? e.Message));
                continue;
            }

            // createAdvObject later instantiates these types and casts them to QXAdvObjectBase, so
            // abstract or unrelated types must not enter the maps.
            foreach (var type in objectTypes.Where(t => t != null && typeof(QXAdvObjectBase).IsAssignableFrom(t) && !t.IsAbstract))
            {
                allAdvObjectTypeCache[type.Name] = type;
                advObjectTypeToAdvBaseCache[type] = advBase;
            }
        }
    }

    /// <summary>Rebuilds the tree from "o_sdk_adv_show_list"; a missing or malformed list keeps the previous tree.</summary>
    public void copDidChange()
    {
        if (QXCop.Inst.GetJsonData(SHOW_LIST_KEY) is not JsonObject showList)
        {
            QXLog.warning(TAG, "adv show list is null, please check");
            return;
        }

        var templates = showList["templates"] as JsonObject;
        var slots = showList["advSlots"] as JsonObject;
        if (templates == null)
        {
            QXLog.warning(TAG, "templates is null,please check");
        }

        if (slots == null)
        {
            QXLog.warning(TAG, "advSlots is null,please check");
        }

        // Tested after both warnings so that a list lacking both parts logs both. Nothing has been
        // cleared yet, which is what keeps the previous tree usable.
        if (templates == null || slots == null)
        {
            return;
        }

        // playingADCache is left alone, so a request already running stays registered across a
        // rebuild.
        advTemplateCache.Clear();
        advSlotCache.Clear();
        foreach (var (id, data) in templates)
        {
            advTemplateCache[id] = new QXAdvTemplate(id, data, createAdvObject);
        }

        foreach (var (id, data) in slots)
        {
            // The slot receives the template dictionary, so the templates must be filled in before
            // this loop.
            var slot = new QXAdvSlot(id, data, advTemplateCache);
            advSlotCache[id] = slot;
            foreach (var sub in slot.subAids)
            {
                // Plain assignment lets the last writer win: a sub id equal to an earlier slot's
                // id takes that entry over, and a later slot with that id takes it back.
                advSlotCache[sub] = slot;
            }
        }

        expKeys = buildExpKeys(advTemplateCache.Keys);
        // The rules get their own copy, so changing the published list leaves expKeys intact.
        var published = expKeys.ToList();
        guarded("updateExpKeys", () => rules.updateExpKeys(published));
    }

    /// <summary>The shared ad object of a class and unit id, made and bound to its ad base on first use.</summary>
    public QXAdvObjectBase? createAdvObject(string moduleName, string arg, int loadType)
    {
        if (!allAdvObjectTypeCache.TryGetValue(moduleName, out var type) || !advObjectTypeToAdvBaseCache.TryGetValue(type, out var advBase))
        {
            QXLog.warning(TAG, "没有该广告模块 " + moduleName);
            return null;
        }

        // Objects are shared per class and unit id, so loadType has an effect only on the call
        // that creates the object.
        var existing = advBase.getAdvObject(type, arg);
        if (existing != null)
        {
            return existing;
        }

        try
        {
            var obj = (QXAdvObjectBase)Activator.CreateInstance(type)!;
            // Setup comes before binding: if it throws, the object is never bound and this call
            // returns null.
            obj.setup(arg, loadType);
            advBase.bindSubAdvObject(obj);
            return obj;
        }
        catch (Exception e)
        {
            QXLog.error(TAG, "ad object " + moduleName + ":" + arg + ": " + (e.InnerException?.Message ?? e.Message));
            return null;
        }
    }

    internal static void fail(QXAdvDelegate d, string message, string desc)
    {
        d.addError(new QXError(0, message, desc));
        QXAdvTrace.step(d.advItem, "失败: " + message);
        d.isfail = true;
    }

    protected override void Init()
    {
        // Start of the launch cool-downs that isAllowPlay measures.
        initTime = Tools.localNow();
        QXLog.log(TAG, "Init");
        QXSDKEventDispatcher.getInstance().addEventListener(QXCmd.CMD_SDK_COP_DID_CHANGE, QXEvent.PRIORITY_TWO, new QXEventCallBack(_ => copDidChange()));
    }

    /// <summary>
    /// Runs code supplied from elsewhere and logs what it throws, so a failing callback or rule
    /// cannot interrupt the caller's own steps.
    /// </summary>
    private static void guarded(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            QXLog.error(TAG, what + ": " + e.Message);
        }
    }

    private void open(string advId, JsonNode? advData, Action<QXAdvItem> callback)
    {
        var item = new QXAdvItem(advId, advData);
        QXAdvTrace.begin(item);
        // Sent before the checks below, so requests refused for an unknown or busy ad id are
        // counted too.
        postStatis(["advInfo", "", "", nameof(StatisType.totalAdvRequest), "", "", advId, item.tag, "", "", ""]);
        var answered = false;
        void answer()
        {
            if (answered)
            {
                return;
            }

            // Set before the callback runs, so a handler firing during the callback cannot answer
            // a second time.
            answered = true;
            guarded("openAdv callback", () => callback(item));
        }

        if (!advSlotCache.TryGetValue(advId, out var slot))
        {
            item.openFail(new QXError(0, "该广告位【" + advId + "】未配置广告", "QXAdvManager"), null);
            answer();
            return;
        }

        if (playingADCache.ContainsKey(advId))
        {
            item.openFail(new QXError(0, "广告位【" + advId + "】已有广告请求中或正在展示", "QXAdvManager"), null);
            answer();
            return;
        }

        var top = slot.createAdvAD(item);
        void end()
        {
            // The callback may open the same ad id again, so a late close of this chain can find a
            // newer one registered. The reference check keeps it from removing that newer entry.
            if (playingADCache.TryGetValue(advId, out var current) && ReferenceEquals(current, top))
            {
                playingADCache.Remove(advId);
            }

            top.destroy();
        }

        top.onReward = () =>
        {
            QXLog.log(TAG, "onReward advId:" + advId);
            if (answered)
            {
                return;
            }

            // A reward answers the request but does not end the chain; the ad id stays busy until
            // a close or an error arrives.
            item.openSuccess(null);
            QXAdvTrace.end(item, "奖励");
            answer();
        };
        top.onClose = isUserClose =>
        {
            QXLog.log(TAG, string.Format(CultureInfo.InvariantCulture, "onClose advId:{0} isUserClose:{1}", advId, isUserClose ? "True" : "False"));
            end();
            // After a reward the close only cleans up; without one it turns the request into a
            // failure.
            if (item.state != ItemState.success && !answered)
            {
                item.openFail(new QXError(0, "广告已经关闭", ""), null);
                QXAdvTrace.end(item, "关闭，无奖励");
                answer();
            }
        };
        top.onError = errs =>
        {
            QXLog.log(TAG, "onError advId:" + advId);
            QXAdvTrace.end(item, "失败");
            if (answered)
            {
                // The caller already holds this item, so late errors are added to its list while
                // its state, such as success after a reward, is kept.
                item.errList.AddRange(errs);
            }
            else
            {
                item.openFail(null, errs);
            }

            // Freed before answering, so that the callback can request the same ad id again
            // without being refused as busy.
            end();
            answer();
        };
        // Registered before show because a handler may fire inside that call; adding the entry
        // afterwards would leave a finished chain holding the ad id.
        playingADCache[advId] = top;
        try
        {
            top.show(RewardType.show);
        }
        catch (Exception e)
        {
            // Our own chain failed: end the request so the ad id does not stay busy.
            QXLog.error(TAG, "openAdv " + advId + ": " + e.Message);
            // If a handler answered before the exception, the result already delivered must not be
            // overwritten; the cleanup below still runs.
            if (!answered)
            {
                item.openFail(new QXError(0, e.Message, "QXAdvManager"), null);
            }

            end();
            answer();
        }
    }
}
