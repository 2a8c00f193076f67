/*
 * Sends fuzzed messages through SdkBridge.recieveFromSdk into a running game and checks the log
 * and the static game state afterwards. Dictionary builds messages in the shape the handlers
 * expect, with odd values mixed in. Run clears the log, delivers the text, steps the game once,
 * then judges the log entries, the item amounts and the tuning arrays. A handler failure shows up
 * as a log entry, so Run turns it into a FuzzInvariantException for the runner to count.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.Tests.sdk;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Incoming messages through the bridge into the game's own handlers (ad results, channel and
/// remote-parameter info, gift codes, shares, shortcuts, jumps, payments). A handler never fails on a
/// message that maps onto its record (only a null record or an ad result for an unknown point is refused), item amounts stay in range
/// and every tuning array stays in place.
/// </summary>
internal sealed class GameBridgeFuzzTarget : IFuzzTarget
{
    /// <summary>
    /// Declared before Dictionary because static initialisers run in textual order and Dictionary
    /// reads this array while it is built.
    /// </summary>
    private static readonly FieldInfo[] CopArrays = [.. typeof(db.cop_db).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType.IsArray)];

    private static readonly string[] Refusals = ["(Parameter 'data')", "mgrAdv: unknown ad point "];

    private readonly AdGame game = new(withSdk: false);

    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys = [.. BridgeFuzzTarget.Dictionary.Keys, .. CopArrays.Select(f => f.Name), "advName", "param", "bClick", "ad_banner_refresh_cd", "isThirdExit"],
        Texts = [.. BridgeFuzzTarget.ResultPaths, .. typeof(db.ADV_DB_ADVNAME).GetFields().Select(f => (string)f.GetValue(null)!), "1", "2", "3", "701", "-1"],
        Whole = m =>
        {
            var cmd = m.Pick(BridgeFuzzTarget.ResultPaths);
            var data = new JsonObject { ["code"] = m.Chance(70) ? m.Int(3) : m.Value(1) };
            if (m.Chance(70))
            {
                // The user data travels as JSON text inside a string, a second document within the
                // message; copInfo below is built the same way. Dictionary can name itself here
                // because the lambda runs after the property is set.
                data["userData"] = new JsonObject
                {
                    ["advName"] = m.Chance(80) ? m.Pick(Dictionary!.Texts) : m.Value(0),
                    ["param"] = m.Value(0),
                    ["bClick"] = m.Value(0),
                }.ToJsonString();
            }

            if (m.Chance(40))
            {
                var cop = new JsonObject();
                // The bound is drawn again on every check; drawing it once up front would change
                // the inputs a given seed produces.
                for (var i = 0; i < 1 + m.Int(4); i++)
                {
                    cop[m.Chance(70) ? m.Pick(CopArrays).Name : m.Key()] = m.Chance(60) ? new JsonArray(JsonNode.Parse(m.Number()), JsonValue.Create(m.Int(200))) : m.Value(1);
                }

                data["copInfo"] = cop.ToJsonString();
            }

            // Replaces the command and the code chosen above, so that the goods list arrives under
            // the command it belongs to.
            if (m.Chance(30))
            {
                cmd = SDK_CMD.USE_CDKEY_RESULT;
                data["code"] = m.Chance(80) ? "1" : m.Text();
                data["data"] = new JsonArray(new JsonObject { ["goodsid"] = m.Pick(["1", "2", "3", "701", "x"]), ["count"] = m.Chance(60) ? JsonNode.Parse(m.Number()) : m.Value(0) });
            }

            if (m.Chance(20))
            {
                data["rewards"] = new JsonArray(new JsonArray(JsonNode.Parse(m.Number()), JsonNode.Parse(m.Number())));
            }

            for (var i = 0; i < m.Int(3); i++)
            {
                data[m.Key()] = m.Value(1);
            }

            return new JsonObject { ["cmd"] = cmd, ["data"] = m.Chance(95) ? data : null }.ToJsonString();
        },
        Part = BridgeFuzzTarget.Dictionary.Part,
    };

    public void Run(string input)
    {
        game.Game.Log.Clear();
        SdkBridge.recieveFromSdk(input);
        game.Game.Step();
        var entries = game.Game.Log.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (!entries[i].Message.StartsWith("执行cmd:[", StringComparison.Ordinal))
            {
                continue;
            }

            // A logged failure is excused in two cases: an earlier entry of the same input reports
            // a mapping failure, or the very next entry carries one of the Refusals texts. For a
            // failure at index 2, entries 0 and 1 are searched for the first and entry 3 for the
            // second.
            var mappingFailed = i > 0 && entries.Take(i).Any(e => e.Message.StartsWith("解析[", StringComparison.Ordinal));
            // Refused on purpose: a null record, and an ad result for a point the tables do not have.
            var refused = i + 1 < entries.Count && Array.Exists(Refusals, r => entries[i + 1].Message.Contains(r, StringComparison.Ordinal));
            if (!mappingFailed && !refused)
            {
                throw new FuzzInvariantException("a handler failed: " + string.Join(" | ", entries.Skip(i).Take(3).Select(e => e.Message)));
            }
        }

        foreach (var (id, info) in mItem.Inst!.m_data!)
        {
            // The negated range also rejects a NaN, for which both comparisons are false.
            if (!(info.amount >= 0 && info.amount <= mItem.MAX_AMOUNT))
            {
                throw new FuzzInvariantException("item " + id + " has the amount " + info.amount);
            }
        }

        foreach (var field in CopArrays)
        {
            if (field.GetValue(null) == null)
            {
                throw new FuzzInvariantException("the tuning array " + field.Name + " is gone");
            }
        }
    }

    public void Dispose() => game.Dispose();
}
