/*
 * Builds each gameplay event as a list of strings and sends it through SdkBridge. The statis
 * methods pass their columns to row, which appends the guide flag and extras, and postZentally
 * counts and sends the result if enable is set. Events meant to be sent once are tracked in
 * onceEventId, which init loads from the save record and saveData writes back, so init should run
 * before the first statisCommonEventOnce.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;

namespace Brawnix.sdk;

/// <summary>
/// Gameplay statistics as flat rows of strings handed to the platform SDK ("/c/postZentally"),
/// which stores and uploads them. Every row ends with the guide flag, then the caller's extras.
/// </summary>
public static class GameStatistics
{
    public const string KEY_STATISTICS = "key_statistics";

    public static bool enable = true;
    /// <summary>
    /// How often each row was sent, keyed by its joined columns; read only for the diagnostic dump.
    /// </summary>
    public static Dictionary<string, int> test_data = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids already sent by statisCommonEventOnce. Only the keys matter; the stored value is 1.
    /// </summary>
    public static Dictionary<string, int> onceEventId = new(StringComparer.Ordinal);


    /// <summary>
    /// Registers the action that puts the static state back to its starting values. A new static
    /// field needs a line here too, or it keeps its value across a reset.
    /// </summary>
    static GameStatistics() => GameStatics.Register(() =>
    {
        enable = true;
        test_data = new Dictionary<string, int>(StringComparer.Ordinal);
        onceEventId = new Dictionary<string, int>(StringComparer.Ordinal);
    });

    /// <summary>
    /// Read for each row while it is built, which happens before postZentally checks enable, so
    /// mgrGuide is needed even with statistics off.
    /// </summary>
    public static bool isGuiding => services.mgrGuide.isGuiding();

    public static void init()
    {
        var text = FileRecord.getData(KEY_STATISTICS);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // The copy makes sure the ids are compared ordinally, whatever comparer the parsed
        // dictionary has. An unreadable record is logged and leaves onceEventId as it was.
        if (JsonMapper.TryToObject<Dictionary<string, int>>(text, out var stored, out var error) && stored != null)
        {
            onceEventId = new Dictionary<string, int>(stored, StringComparer.Ordinal);
        }
        else
        {
            Log.Error("GameStatistics: " + KEY_STATISTICS + " " + error);
        }
    }

    public static void saveData() => FileRecord.setData(KEY_STATISTICS, JsonMapper.ToJson(onceEventId));

    public static void statisOnStageStart(string? stageName, string? reason, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "levelStart", stageName, reason));

    /// <summary>
    /// The five "0" columns hold fixed positions between the reason and the guide flag; removing
    /// one would shift the columns after it.
    /// </summary>
    public static void statisOnStageEnd(string? stageName, string? result, string? reason, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "levelComplete", stageName, result, reason, "0", "0", "0", "0", "0"));

    /// <summary>
    /// The "1" marks a gain and the "0" in statisOnSubItemAmount a loss; the amount keeps the sign
    /// it came with. Adding 5 "gold" for "daily" outside the guide, without extras, gives
    /// coinChange, gold, 1, 5, daily, 0.
    /// </summary>
    public static void statisOnAddItemAmount(string? itemId, int amountDelta, string? reason, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "coinChange", itemId, "1", num(amountDelta), reason));

    public static void statisOnSubItemAmount(string? itemId, int amountDelta, string? reason, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "coinChange", itemId, "0", num(amountDelta), reason));

    /// <summary>
    /// The amount is sent without its sign, so -3 becomes "3". Widening to long first matters for
    /// int.MinValue, whose absolute value does not fit an int and would make Math.Abs throw.
    /// </summary>
    public static void statisOnItemBought(string? shopId, int amount, string? reason, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "itemBuy", shopId ?? "", num(Math.Abs((long)amount)), reason));

    public static void statisOnBuyAction(string? reason, string? shopName, string? result, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "buyAction", reason, shopName, result));

    public static void statisCommonEvent(string? id, string? param1, string? param2, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "commonEvent", id, param1, param2));

    public static void statisVideoPointEvent(string? adStatisticsId, string? state, IEnumerable<string>? userParams) =>
        postZentally(row(userParams, "videoPointEvent", adStatisticsId, state));

    /// <summary>A common event that is sent once per player, remembered in the save record.</summary>
    public static void statisCommonEventOnce(string id)
    {
        if (onceEventId.ContainsKey(id))
        {
            return;
        }

        // The id is marked and saved before the event goes out, so a failure while sending cannot
        // lead to a second send.
        onceEventId[id] = 1;
        saveData();
        statisCommonEvent(id, "0", "0", null);
    }

    public static void postZentally(List<string> data)
    {
        if (!enable)
        {
            return;
        }

        // The joined key serves the counting alone; the SDK receives the separate columns.
        var key = string.Join("-", data);
        test_data[key] = test_data.GetValueOrDefault(key) + 1;
        SdkBridge.sendToSdk(SDK_CMD.POST_ZENTALLY, data);
    }

    public static void logAllData()
    {
        foreach (var line in dumpLines(test_data))
        {
            Log.Info(line);
        }
    }

    /// <summary>
    /// Shared with GameStatisticsHttp.logAllData. Ordinal sorting gives the same order for the same
    /// data, which keeps two dumps comparable; empty data still yields the start and end lines.
    /// </summary>
    internal static List<string> dumpLines(Dictionary<string, int> data)
    {
        var lines = new List<string> { "--- statistics start ---" };
        foreach (var (key, count) in data.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            lines.Add(string.Format(CultureInfo.InvariantCulture, "[{0}] [{1}]", key, count));
        }

        lines.Add("--- statistics end ---");
        return lines;
    }

    /// <summary>
    /// Null columns become "" instead of being left out, because the receiver can tell columns only
    /// by position. The extras come last since their number varies; the capacity is just a first
    /// guess and the list grows if needed.
    /// </summary>
    private static List<string> row(IEnumerable<string>? userParams, params string?[] fields)
    {
        var list = new List<string>(fields.Length + 4);
        foreach (var f in fields)
        {
            list.Add(f ?? "");
        }

        list.Add(isGuiding ? "1" : "0");
        if (userParams != null)
        {
            list.AddRange(userParams);
        }

        return list;
    }

    /// <summary>
    /// The invariant culture keeps digits and the minus sign independent of the device's language.
    /// It takes a long for the widened amount of statisOnItemBought.
    /// </summary>
    private static string num(long v) => v.ToString(CultureInfo.InvariantCulture);
}
