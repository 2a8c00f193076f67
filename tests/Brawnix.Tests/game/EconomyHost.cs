/*
 * Runs the game's item, refill and progression managers without a display, so that tests can drive
 * them through a small set of tables and a clock they control. The order of calls matters:
 * construct the host, which loads the tables, then write a save if one is wanted, then call Start,
 * which reads the save and attaches the managers. After that a test moves wall time with
 * AdvanceClock, moves frames through Game, and reads results through Amount, Events and the
 * managers' static members.
 */
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.Tests.Support;
using QXSDK.Reflecter;

namespace Brawnix.Tests.game;

/// <summary>
/// The game's state layer on a headless engine: save record, tables, then the inventory, refills and
/// progression attached in start-up order. A test may put a save file in place before starting.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    /// <summary>
    /// Numbers in the tests are worked out from these rows, so a changed value breaks expectations
    /// elsewhere. Layout counts too: one test swaps a perLiftingIncome by text replacement, and
    /// different spacing would make that replacement do nothing. In the three upgrade tables the
    /// last row costs 0.
    /// </summary>
    public const string SmallTables = """
        {
          "item_db": {
            "1": {"id": "1", "initCount": 0, "type": 1},
            "2": {"id": "2", "initCount": 100, "type": 1},
            "3": {"id": "3", "initCount": 0, "type": 1, "sellItemId": "2", "sellPrice": 1},
            "701": {"id": "701", "initCount": 1, "type": 2},
            "702": {"id": "702", "initCount": 1, "type": 2},
            "703": {"id": "703", "initCount": 1, "type": 2},
            "801": {"id": "801", "initCount": 2, "type": 3},
            "802": {"id": "802", "initCount": 0, "type": 3},
            "803": {"id": "803", "initCount": 0, "type": 3},
            "804": {"id": "804", "initCount": 5, "type": 3}
          },
          "auto_increase_db": {
            "701": {"itemId": "701", "maxAmount": 1, "increaseCount": 1, "increaseDelta": 60, "bAdPause": true},
            "702": {"itemId": "702", "maxAmount": 1, "increaseCount": 1, "increaseDelta": 90, "bAdPause": true},
            "703": {"itemId": "703", "maxAmount": 1, "increaseCount": 1, "increaseDelta": 120, "bAdPause": true},
            "801": {"itemId": "801", "maxAmount": 5, "increaseCount": 1, "increaseDelta": 300, "dayUpdate": true, "bAdPause": true},
            "802": {"itemId": "802", "maxCheckItemId": "804", "increaseCount": 1, "increaseDelta": 10},
            "803": {"itemId": "803", "increaseCount": 2, "increaseDelta": 10}
          },
          "lifting_item_db": {
            "0": {"id": "0", "pointId": 2000, "perLiftingIncome": 1, "pirce": 0, "perAddHight": 0.05, "itemHeight": 1},
            "1": {"id": "1", "pointId": 2001, "perLiftingIncome": 4, "pirce": 50, "itemHeight": 11, "itemClickCount": 20},
            "2": {"id": "2", "pointId": 2002, "perLiftingIncome": 9, "pirce": 400, "itemHeight": 21, "itemClickCount": 20}
          },
          "lifting_speed_db": {
            "0": {"id": "0", "pointId": 3000, "time": 1.0, "upgradeCostAmount": 60},
            "1": {"id": "1", "pointId": 3001, "time": 0.8, "upgradeCostAmount": 0}
          },
          "lifting_income_db": {
            "0": {"id": "0", "pointId": 4000, "income": 1, "upgradeCostAmount": 90},
            "1": {"id": "1", "pointId": 4001, "income": 1.5, "upgradeCostAmount": 0}
          },
          "lifting_offline_income_db": {
            "0": {"id": "0", "pointId": 5000, "time": 10, "upgradeCostAmount": 150},
            "1": {"id": "1", "pointId": 5001, "time": 20, "upgradeCostAmount": 0}
          },
          "avatar_template_db": {
            "1": {"id": "1", "pointEventId": 1001},
            "2": {"id": "2", "pointEventId": 1002}
          }
        }
        """;

    /// <summary>
    /// Null tables skip loading, and a null clockStart keeps the default start of the options. With
    /// advanceWallClock false, engine frames leave the wall clock alone, so tests can expect exact
    /// seconds.
    /// </summary>
    public EconomyHost(string? tables = SmallTables, DateTimeOffset? clockStart = null, bool advanceWallClock = false)
    {
        var options = new HeadlessHostOptions { AdvanceWallClock = advanceWallClock };
        if (clockStart != null)
        {
            options.WallClockStart = clockStart.Value;
        }

        Game = new GameHost(options);
        if (tables != null)
        {
            // A table text that fails to load stops the test here instead of giving odd amounts
            // later.
            Assert.True(CfgLoader.loadFromJsonText(tables));
        }
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameObject? Managers { get; private set; }

    public static string RecordPath => GameFiles.Dir + "record_title07";

    /// <summary>Puts a save file in place, as a previous run would have left it.</summary>
    public static void WriteSave(string text)
    {
        Directory.CreateDirectory(GameFiles.Dir);
        File.WriteAllText(RecordPath, text);
    }

    /// <summary>A save of the current format holding the given keys (values are stored texts).</summary>
    public static void WriteSave(params (string Key, string Value)[] values)
    {
        // The three header keys come first, and a passed key of the same name would overwrite
        // them. Values are strings, so an object such as items_data is stored as JSON text inside
        // the JSON record.
        var record = new Dictionary<string, string> { ["__age__"] = "3", ["__version__"] = "1", ["__files__"] = "" };
        foreach (var (key, value) in values)
        {
            record[key] = value;
        }

        WriteSave(Brawnix.Engine.Json.JsonMapper.ToJson(record));
    }

    public long Now => Brawnix.core.Tools.nowSecond();

    /// <summary>Queued events raised so far, by name, delivered by pumping the bus as the start-up controller does.</summary>
    public List<(string Name, object? Data)> Events { get; } = [];

    /// <summary>
    /// Only events delivered after this call are collected, so call it before Start to see what
    /// start-up raises.
    /// </summary>
    public void Listen(params string[] names)
    {
        foreach (var name in names)
        {
            Brawnix.core.QXEventDispatcher.RegisterCommonEvent(name, data => Events.Add((name, data)));
        }
    }

    public void Pump() => Brawnix.core.QXEventDispatcher.Update();

    /// <summary>Reads the record and attaches the managers; their start runs on the first frame.</summary>
    public EconomyHost Start(bool withProgression = true)
    {
        var ready = false;
        // The callback has to run before init returns, because ready is checked on the next line.
        // A save written after this point is too late for this start.
        FileRecord.init(suc => ready = suc);
        Assert.True(ready);
        // The inventory is attached first, then the refills that change it, then the progression
        // that reads both saves and items.
        Managers = new GameObject("Main");
        Managers.AddComponent<mItem>();
        Managers.AddComponent<mAutoIncreaseItem>();
        if (withProgression)
        {
            Managers.AddComponent<mgrGame>();
        }

        // The first frame runs the managers' start, so their state is ready for use when Start
        // returns.
        Game.Step();
        return this;
    }

    /// <summary>
    /// Moves wall time only, with no frame run. Negative seconds set the clock back.
    /// </summary>
    public void AdvanceClock(double seconds) => Host.Clock.AdvanceSeconds(seconds);

    /// <summary>
    /// Reading is not passive: refill steps that have fallen due are credited by this call, so
    /// tests can advance the clock and read without running a frame.
    /// </summary>
    public double Amount(string id) => mItem.Inst!.getItemAmount(id, false);

    public void Dispose() => Game.Dispose();
}
