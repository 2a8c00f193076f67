/*
 * Holds one configured scheme of a slot and walks its templates for a request. The constructor
 * resolves template ids against a shared table and leaves initSuccess false when tids is no array,
 * which makes the slot drop the scheme. For a request, step checks the rule and hands copies of
 * the lists to pick. From there pick draws a template, and its onError handler calls pick again
 * with what is left, until a template does not fail or none can be drawn.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawnix.sdkhost;

/// <summary>One way a slot serves a request: a rule and templates tried by weight until one succeeds.</summary>
public sealed class QXAdvScheme
{
    public const string TAG = "trimAd/QXAdvScheme";

    public JsonObject schemeData;
    public bool initSuccess;
    public List<string> tids = [];
    public List<QXAdvTemplate> templates = [];
    public List<int> tidWeights = [];
    public string exp;
    public int weight;

    /// <summary>
    /// Unusable entries are skipped and do not fail the scheme, so initSuccess can be true with no
    /// templates at all.
    /// </summary>
    public QXAdvScheme(JsonNode? data, IReadOnlyDictionary<string, QXAdvTemplate> templateTable)
    {
        ArgumentNullException.ThrowIfNull(templateTable);
        schemeData = data is JsonObject o ? (JsonObject)o.DeepClone() : [];
        exp = QXJson.getString(schemeData, "exp") ?? "";
        // Math.Min caps the weight at ADV_MUST_DEFAULT_WEIGHT; a lower value, even a negative one,
        // is kept.
        weight = Math.Min(QXAdvManager.readIntOrText(schemeData, "weight", QXConstant.ADV_MUST_DEFAULT_WEIGHT), QXConstant.ADV_MUST_DEFAULT_WEIGHT);
        var missing = "【警告】策略【 " + QXJson.toText(data) + " 】缺少必配字段tids,或该字段格式非法";
        if (schemeData["tids"] is not JsonArray tidArray)
        {
            QXLog.warning(TAG, missing);
            return;
        }

        var weights = schemeData["tidWeights"] as JsonArray;
        for (var i = 0; i < tidArray.Count; i++)
        {
            if (tidArray[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                continue;
            }

            var id = v.GetValue<string>();
            if (!templateTable.TryGetValue(id, out var template))
            {
                QXLog.warning(TAG, missing);
                continue;
            }

            tids.Add(id);
            templates.Add(template);
            // The weight is looked up by the position in tids, not in the shortened list. With
            // tids "a", 5, "b", the number is skipped and "b" still takes weight index 2.
            tidWeights.Add(QXAdvManager.weightAt(weights, i, QXConstant.ADV_MUST_DEFAULT_WEIGHT));
        }

        initSuccess = true;
    }

    public QXAdvAD createAdvAD(QXAdvItem advItem) => new(advItem, step);

    private void step(QXAdvDelegate d)
    {
        if (!QXAdvTrace.rule(d.advItem, "方案", exp))
        {
            QXAdvManager.fail(d, "该策略 calcExp false exp:" + exp, "QXAdvScheme");
            return;
        }

        // pick removes entries as it goes, so it gets copies; the scheme's own lists must stay
        // whole for later requests.
        pick(d, [.. templates], [.. tidWeights]);
    }

    private static void pick(QXAdvDelegate d, List<QXAdvTemplate> left, List<int> weights)
    {
        var i = QXAdvManager.pickCapped(weights);
        if (i < 0)
        {
            // Also when the weights left sum to 0 or less: the request must still end.
            QXAdvManager.fail(d, "该策略 所有模板都不可用", "QXAdvScheme");
            return;
        }

        var template = left[i];
        QXAdvTrace.step(d.advItem, "方案 → 模板 " + template.templateId);
        // Both lists lose the same index, which keeps template and weight paired and stops this
        // entry from being drawn again for the request.
        left.RemoveAt(i);
        weights.RemoveAt(i);
        var child = template.createAdvAD(d.advItem);
        child.bindSupDele(d);
        child.onError = errs =>
        {
            d.addErrors(errs);
            if (d.isReward)
            {
                // Already rewarded: no second ad; the failure only ends the request.
                d.isfail = true;
                return;
            }

            pick(d, left, weights);
        };
        child.show(RewardType.show);
    }
}
