/*
 * Guards an ad id with a cool-down and passes a request on to one weighted scheme. The constructor
 * needs both schemes and subAids as arrays; otherwise initSuccess stays false and step fails the
 * requests it gets. A request that passes the checks stamps lastRequestTime, draws a scheme and
 * shows it as a child bound to the request. No onError handler is set here, so this level does not
 * try a second scheme when the first one fails.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawnix.sdkhost;

/// <summary>An ad id's slot: its request cool-down and its schemes, one of which is drawn per request.</summary>
public sealed class QXAdvSlot
{
    public const string TAG = "trimAd/QXAdvSlot";

    public string slotId;
    public JsonObject slotData;
    public bool initSuccess;
    public List<QXAdvScheme> schemes = [];
    public List<string> subAids = [];
    /// <summary>
    /// Minimum distance between accepted requests, in the unit of QXTools.GetTimeStamp; 0 means no
    /// wait.
    /// </summary>
    public int rcd;
    public long lastRequestTime;

    public QXAdvSlot(string slotId, JsonNode? data, IReadOnlyDictionary<string, QXAdvTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        this.slotId = slotId;
        slotData = data is JsonObject o ? (JsonObject)o.DeepClone() : [];
        rcd = QXAdvManager.readIntOrText(slotData, "rcd", 0);
        var schemeArray = slotData["schemes"] as JsonArray;
        var subArray = slotData["subAids"] as JsonArray;
        if (schemeArray == null)
        {
            QXLog.warning(TAG, "【警告】广告位【 " + slotId + " 】缺少必配字段schemes,或该字段格式非法");
        }

        if (subArray == null)
        {
            QXLog.warning(TAG, "【警告】广告位【 " + slotId + " 】缺少必配字段subAids,或该字段格式非法");
        }

        if (schemeArray == null || subArray == null)
        {
            return;
        }

        // Ids may be written as text or as whole numbers; numbers become culture-independent text,
        // so 12 is stored as "12". Other entries are skipped.
        foreach (var entry in subArray)
        {
            if (entry is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                subAids.Add(v.GetValue<string>());
            }
            else if (QXAdvManager.jsonInt(entry) is { } i)
            {
                subAids.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        foreach (var entry in schemeArray)
        {
            var scheme = new QXAdvScheme(entry, templates);
            if (scheme.initSuccess)
            {
                schemes.Add(scheme);
            }
        }

        // Set even if no scheme was usable; step then rejects the request on the empty list.
        initSuccess = true;
    }

    /// <summary>The request's top level: its show step checks the slot and starts one scheme.</summary>
    public QXAdvAD createAdvAD(QXAdvItem advItem) => new(advItem, step);

    private void step(QXAdvDelegate d)
    {
        var advId = d.advItem.advId;
        if (!initSuccess)
        {
            QXAdvManager.fail(d, "该广告位【" + advId + "】未初始化成功，请检查配置", "QXAdvSlot");
            return;
        }

        var now = QXTools.GetTimeStamp();
        // With rcd 30 and a last request at 100, a request at 129 is refused and one at 130
        // passes. A refused request leaves lastRequestTime alone, so it does not prolong the wait.
        if (lastRequestTime > 0 && now - lastRequestTime < rcd)
        {
            QXAdvManager.fail(d, "该广告位【" + advId + "】处在CD中", "QXAdvSlot");
            return;
        }

        // Stamped before a scheme is looked for, so a request that later fails still starts the
        // cool-down.
        lastRequestTime = now;
        if (schemes.Count == 0)
        {
            QXAdvManager.fail(d, "该广告位【" + advId + "】没有合适的策略", "QXAdvSlot");
            return;
        }

        // The weights are listed in scheme order, so the drawn index fits schemes directly; the
        // empty list has to be ruled out first.
        var scheme = schemes[QXAdvManager.pickUncapped(schemes.Select(s => s.weight).ToList())];
        QXAdvTrace.step(d.advItem, "广告位 " + advId + " → 方案 " + string.Join(",", scheme.tids));
        var child = scheme.createAdvAD(d.advItem);
        child.bindSupDele(d);
        child.show(RewardType.show);
    }
}
