using System.Globalization;

namespace Brawnix.sdkhost;

public sealed partial class QXAdvExpManager
{
    /// <summary>Template counter: period, template id, event.</summary>
    public const string TID_EXP_FORMAT = "{0}tid{1}.{2}";

    /// <summary>Ad-type counter: period, ad type name, event.</summary>
    public const string ATYPE_EXP_FORMAT = "{0}atype{1}.{2}";

    /// <summary>Ad type names in the order of their values.</summary>
    public static readonly IReadOnlyList<string> ADV_TYPE_NAMES =
        ["all", "splash", "inter", "video", "intervideo", "banner", "custom", "embed", "url", "paster", "icon"];

    private static readonly DateExp[] Periods = [DateExp.t, DateExp.d, DateExp.w, DateExp.m, DateExp.y];
    private static readonly CountExp[] Events = [CountExp.rc, CountExp.sc, CountExp.cc, CountExp.fc, CountExp.mcc];

    public static string getTidExpKey(DateExp period, string templateId, CountExp countExp) =>
        string.Format(CultureInfo.InvariantCulture, TID_EXP_FORMAT, period, templateId, countExp);

    public static string getATypeExpKey(DateExp period, string advTypeName, CountExp countExp) =>
        string.Format(CultureInfo.InvariantCulture, ATYPE_EXP_FORMAT, period, advTypeName, countExp);

    /// <summary>
    /// Every counter name that exists for these templates: period × ad type × event, then
    /// period × template × event.
    /// </summary>
    public static List<string> buildExpKeys(IEnumerable<string> templateIds)
    {
        var ids = templateIds.ToList();
        var keys = new List<string>((Periods.Length * ADV_TYPE_NAMES.Count * Events.Length) + (Periods.Length * ids.Count * Events.Length));
        foreach (var period in Periods)
        {
            foreach (var type in ADV_TYPE_NAMES)
            {
                foreach (var e in Events)
                {
                    keys.Add(getATypeExpKey(period, type, e));
                }
            }
        }

        foreach (var period in Periods)
        {
            foreach (var id in ids)
            {
                foreach (var e in Events)
                {
                    keys.Add(getTidExpKey(period, id, e));
                }
            }
        }

        return keys;
    }

    /// <summary>
    /// One event of a request served by a template with an ad object of a type: for each period in
    /// order, the template counter and then the ad-type counter.
    /// </summary>
    public static void countAdvEvent(string templateId, string advTypeName, CountExp countExp)
    {
        foreach (var period in Periods)
        {
            updateExpValue(getTidExpKey(period, templateId, countExp));
            updateExpValue(getATypeExpKey(period, advTypeName, countExp));
        }
    }
}
