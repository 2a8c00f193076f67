/*
 * Holds one configured template and tries its ad objects for a request. The constructor reads the
 * module name and args, and asks the factory for an ad object per arg. On a request, step checks
 * the configuration and the rule, then pick draws an object by weight, binds its child level to
 * the request and shows it. A failing child calls pick again with the remaining objects. Along the
 * way the callbacks update counters kept by template id and ad type through
 * QXAdvManager.updateExp, while the ad objects themselves may be shared with other templates.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawnix.sdkhost;

/// <summary>One ad format of one platform: a rule and the platform's ad objects, tried by weight until one succeeds.</summary>
public sealed class QXAdvTemplate
{
    public const string TAG = "trimAd/QXAdvTemplate";

    public string templateId;
    public JsonObject templateData;
    public bool initSuccess;
    public string moduleName = "";
    public RewardType rewardType = RewardType.show;
    /// <summary>
    /// args, advObjectArray, argWeights and loadTypes run in parallel: one position describes one
    /// ad object, so they must grow together.
    /// </summary>
    public List<string> args = [];
    public List<QXAdvObjectBase> advObjectArray = [];
    public List<int> argWeights = [];
    public List<int> loadTypes = [];
    public string exp;

    /// <param name="factory">(class name, arg, load type) → the shared ad object, or none.</param>
    public QXAdvTemplate(string templateId, JsonNode? data, Func<string, string, int, QXAdvObjectBase?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        this.templateId = templateId;
        templateData = data is JsonObject o ? (JsonObject)o.DeepClone() : [];
        exp = QXJson.getString(templateData, "exp") ?? "";
        moduleName = QXJson.getString(templateData, "moduleName") ?? "";
        if (moduleName.Length == 0)
        {
            QXLog.warning(TAG, "【警告】广告模板【 " + templateId + " 】缺少必配字段moduleName,或该字段格式非法");
            return;
        }

        // Only the exact text "click" changes the reward type; a missing or different value keeps
        // show.
        if (QXJson.getString(templateData, "rewardType") == "click")
        {
            rewardType = RewardType.click;
        }

        if (templateData["args"] is not JsonArray argArray)
        {
            QXLog.warning(TAG, "【警告】广告模板【 " + templateId + " 】缺少必配字段args,或该字段格式非法");
            return;
        }

        var weights = templateData["argWeightsData"] as JsonArray;
        var loads = templateData["loadTypes"] as JsonArray;
        for (var i = 0; i < argArray.Count; i++)
        {
            if (argArray[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                continue;
            }

            var arg = v.GetValue<string>();
            // Load type and weight are both read at the arg's position in the configuration, so a
            // skipped arg does not shift the values of those after it.
            var loadType = QXAdvManager.weightAt(loads, i, 0);
            var obj = factory(moduleName, arg, loadType);
            if (obj == null)
            {
                QXLog.warning(TAG, "【警告】广告模板【 " + templateId + ":" + arg + "】创建广告实例对象错误");
                continue;
            }

            args.Add(arg);
            advObjectArray.Add(obj);
            argWeights.Add(QXAdvManager.weightAt(weights, i, QXConstant.ADV_MUST_DEFAULT_WEIGHT));
            // Keeps the configured number; the object's own loadType can differ when its class
            // supports just one type.
            loadTypes.Add(loadType);
        }

        initSuccess = true;
    }

    public QXAdvAD createAdvAD(QXAdvItem advItem) => new(advItem, step);

    private void step(QXAdvDelegate d)
    {
        var desc = "Template:" + templateId;
        if (!initSuccess)
        {
            QXAdvManager.fail(d, "该模板【" + templateId + "】未初始化成功，请检查配置", desc);
            return;
        }

        if (!QXAdvTrace.rule(d.advItem, "模板 " + templateId, exp))
        {
            QXAdvManager.fail(d, "该模板 calcExp false exp:" + exp, desc);
            return;
        }

        // The copies are used up by pick, while the template's lists stay complete for the next
        // request.
        pick(d, [.. advObjectArray], [.. argWeights]);
    }

    /// <summary>
    /// Runs once per attempt. With objects A and B, a failure of A leaves only B in the lists, and
    /// a failure of B leads to the failure branch below.
    /// </summary>
    private void pick(QXAdvDelegate d, List<QXAdvObjectBase> left, List<int> weights)
    {
        var i = QXAdvManager.pickCapped(weights);
        if (i < 0)
        {
            // Also when the weights left sum to 0 or less: the request must still end.
            QXAdvManager.fail(d, "该模板 所有广告对象都不可用", "Template:" + templateId);
            return;
        }

        var obj = left[i];
        QXAdvTrace.step(d.advItem, "模板 " + templateId + " → 广告对象 " + obj.GetType().Name + " (" + obj.advType + (obj.arg.Length > 0 ? ", " + obj.arg : "") + ")");
        left.RemoveAt(i);
        weights.RemoveAt(i);
        var type = obj.advType;
        var child = obj.createAdvAD(d.advItem);
        child.bindSupDele(d);
        child.onError = errs =>
        {
            // Counted before the reward check, so a failure after the reward is included too.
            QXAdvManager.updateExp(templateId, type, "fc");
            d.addErrors(errs);
            if (d.isReward)
            {
                // Already rewarded: no second ad; the failure only ends the request.
                d.isfail = true;
                return;
            }

            pick(d, left, weights);
        };
        child.onShow = () => QXAdvManager.updateExp(templateId, type, "sc");
        child.onClick = () => QXAdvManager.updateExp(templateId, type, "cc");
        child.onClose = isUserClose =>
        {
            QXLog.log(TAG, "onClose isUserClose:" + (isUserClose ? "True" : "False"));
            if (isUserClose)
            {
                QXAdvManager.updateExp(templateId, type, "mcc");
            }
        };
        // A video under the default reward type is shown with CloseNotSkip instead of show. A
        // template set to click keeps click, for videos as well.
        child.show(rewardType == RewardType.show && type == AdvType.video ? RewardType.CloseNotSkip : rewardType);
        // Counted after show returns, so if the child fails during show, "fc" and the next
        // attempts are counted before this "rc".
        QXAdvManager.updateExp(templateId, type, "rc");
    }
}
