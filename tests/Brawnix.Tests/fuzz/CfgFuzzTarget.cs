/*
 * Feeds generated configuration texts to the loader and checks what the static db tables then
 * answer. The constructor loads a small known table set and starts an economy host; Run takes one
 * text at a time and either confirms that a refusal changed nothing or sweeps the getters of db by
 * reflection, then checks links between tables and the starting item counts. Tables and inventory
 * are static, so an accepted text stays loaded until a later one replaces it. A broken rule is
 * thrown as FuzzInvariantException, while other exceptions simply escape from Run.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Brawnix.data;
using Brawnix.game;
using Brawnix.Tests.game;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Configuration texts through <see cref="CfgLoader.loadFromJsonText"/>. A text that is refused leaves
/// the tables as they were; one that is taken answers every lookup (present keys, absent ones, odd
/// indexes) without an error, finds every banner and interstitial point through the ad table, and gives
/// the inventory its initial counts.
/// </summary>
internal sealed class CfgFuzzTarget : IFuzzTarget
{
    /// <summary>
    /// Matches getters with exactly one string parameter. Those taking an index, or a key and an
    /// index, fall outside this filter, so Run probes them by hand.
    /// </summary>
    private static readonly MethodInfo[] KeyedLookups = [.. typeof(db).GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.Name.StartsWith("get_", StringComparison.Ordinal) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string))];

    private static readonly MethodInfo[] Tables = [.. typeof(db).GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.Name.StartsWith("get_", StringComparison.Ordinal) && m.GetParameters().Length == 0)];

    /// <summary>
    /// Tried after a table's own keys. A lookup that throws on null or on the empty key ends the
    /// run, because Invoke passes the failure on inside a TargetInvocationException.
    /// </summary>
    private static readonly string?[] OddKeys = ["999", "", "0", "1", "-1", null];

    private readonly EconomyHost economy = new(tables: null);

    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys =
        [
            .. typeof(db.AllDbType).GetFields().Select(f => f.Name), "id", "initCount", "type", "sellItemId", "sellPrice", "advName", "itemId",
            "maxAmount", "increaseCount", "increaseDelta", "dayUpdate", "bAdPause", "pirce", "perAddHight", "itemHeight", "time",
            "upgradeCostAmount", "income", "prefab", "dragNodeName", "preEventId", "index", "panelName", "viewName", "rewardItemId",
        ],
        Texts = ["1", "2", "3", "701", "upgrade_lifting_speed", "banner_main", "Assets/Game/res/prefab/avatar/avatar01.prefab"],
        Whole = m =>
        {
            var all = new JsonObject();
            var tables = typeof(db.AllDbType).GetFields();
            // The bound is drawn again at each test, so there are one to five passes, leaning
            // towards few: the second needs a draw of at least 1, the fifth a draw of 4. A table
            // picked twice keeps only its later content.
            for (var i = 0; i < 1 + m.Int(5); i++)
            {
                var table = m.Pick(tables).Name;
                if (table.EndsWith("_arr", StringComparison.Ordinal) || table == "item_add_sub_statis_db")
                {
                    all[table] = new JsonArray(Row(m), m.Value(1));
                }
                else if (table == "view_method_call_point_event_db")
                {
                    all[table] = new JsonObject { [m.Text()] = new JsonArray(Row(m)) };
                }
                else
                {
                    var rows = new JsonObject();
                    for (var r = 0; r < m.Int(4); r++)
                    {
                        rows[m.Chance(70) ? m.Pick(Dictionary!.Texts) : m.Text()] = m.Chance(90) ? Row(m) : m.Value(1);
                    }

                    all[table] = rows;
                }
            }

            return all.ToJsonString();
        },
        Part = m => m.Chance(60) ? Row(m) : m.Value(2),
    };

    private static JsonObject Row(FuzzMutator m)
    {
        var row = new JsonObject();
        for (var i = 0; i < m.Int(6); i++)
        {
            // Parse keeps a number as it was written, so 99999999999999999999999999 reaches the
            // loader unrounded.
            row[m.Key()] = m.Chance(50) ? JsonNode.Parse(m.Number()) : m.Value(1);
        }

        return row;
    }

    public CfgFuzzTarget()
    {
        CfgLoader.loadFromJsonText(EconomyHost.SmallTables);
        economy.Start(withProgression: false);
    }

    public void Run(string input)
    {
        // Kept as a reference: a refused load must leave this very object in place, not an equal
        // copy.
        var before = db._allDbs;
        if (!CfgLoader.loadFromJsonText(input))
        {
            if (!ReferenceEquals(before, db._allDbs))
            {
                throw new FuzzInvariantException("a refused configuration changed the tables");
            }

            economy.Game.Log.Clear();
            return;
        }

        foreach (var table in Tables)
        {
            if (table.Invoke(null, null) is System.Collections.IDictionary map)
            {
                foreach (var key in map.Keys)
                {
                    _ = map[key];
                }
            }
        }

        foreach (var lookup in KeyedLookups)
        {
            // A lookup with no matching "_map" getter yields null here, and then only the odd keys
            // are tried.
            var map = typeof(db).GetMethod(lookup.Name + "_map")?.Invoke(null, null) as System.Collections.IDictionary;
            foreach (var key in map?.Keys.Cast<string>().Concat(OddKeys) ?? OddKeys)
            {
                var row = lookup.Invoke(null, [key]);
                // The null test comes first because Contains(null) throws. The row must be the
                // same object the map holds, and a null row must come back as null.
                if (key != null && map != null && map.Contains(key) && !ReferenceEquals(row, map[key]))
                {
                    throw new FuzzInvariantException(lookup.Name + "(" + key + ") does not give its row");
                }
            }
        }

        // The count is one past the last index, so -1 and count probe both edges. Without the
        // table it is 0, and index 0 must give null.
        var count = db.get_item_add_sub_statis_db_arr()?.Count ?? 0;
        if (db.get_item_add_sub_statis_db(-1) != null || db.get_item_add_sub_statis_db(count) != null || db.get_view_method_call_point_event_db("", -1) != null)
        {
            throw new FuzzInvariantException("an index outside a table gives a row");
        }

        foreach (var (key, row) in db.get_adv_banner_int_db_map() ?? [])
        {
            if (row != null && db.get_adv_db(key) == null)
            {
                throw new FuzzInvariantException("ad point " + key + " of the banner sheet is not in the ad table");
            }
        }

        // Emptied before checkItems so that amounts from the previous input cannot stand in for
        // this one's initial counts.
        mItem.Inst!.m_data = [];
        mItem.Inst.checkItems();
        foreach (var (id, row) in db.get_item_db_map() ?? [])
        {
            // The negated comparison would also catch a NaN amount, which "< 0" would let through.
            if (row != null && !(mItem.Inst.getItemAmount(id, false) >= 0))
            {
                throw new FuzzInvariantException("item " + id + " starts with " + mItem.Inst.getItemAmount(id, false));
            }
        }

        economy.Game.Log.Clear();
    }

    public void Dispose() => economy.Dispose();
}
