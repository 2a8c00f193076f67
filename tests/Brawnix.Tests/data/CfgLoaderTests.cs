/*
 * Checks how configuration text becomes the static tables in db, and how CfgLoader reports success
 * and failure. Some tests hand JSON straight to loadFromJsonText, which answers within the call;
 * others use init, which loads the asset while a GameHost runs frames and then calls back and
 * raises CFG_LOAD_FINISH. The tables, the loaded flag and the remote parameters in db.cop_db are
 * static, so what one step leaves there is seen by the next. The last tests cover repeated keys
 * and the defaults that GameStatics.ResetAll restores.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.data;

public sealed class CfgLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own host and checks only that host's log.
    /// </summary>
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_shipped_tables_load_and_every_lookup_answers_a_row_or_none()
    {
        Assert.True(loadShipped(), string.Join("\n", host.Log.Entries));

        var all = db.allDbs!;
        // Reflection walks the public fields, so a table added to AllDbType is checked here
        // without a new line; one that the JSON does not fill stays null and is reported by name.
        foreach (var field in typeof(db.AllDbType).GetFields())
        {
            Assert.True(field.GetValue(all) != null, field.Name + " is missing from the configuration");
        }

        // The fixed count makes adding or removing a table a deliberate change: this number has to
        // move with AllDbType.
        Assert.Equal(21, typeof(db.AllDbType).GetFields().Length);
        Assert.Null(db.get_item_db("999"));
        Assert.Null(db.get_item_db(null));
        Assert.Equal("肌肉", db.get_item_db("3")!.name);
        // This lookup goes by position, so -1 and Count are the nearest indexes outside the range
        // on either side; both must answer null rather than throw.
        Assert.Null(db.get_item_add_sub_statis_db(-1));
        Assert.Null(db.get_item_add_sub_statis_db(db.get_item_add_sub_statis_db_arr()!.Count));
        Assert.NotNull(db.get_item_add_sub_statis_db(0));
        Assert.NotNull(db.get_view_method_call_point_event_db("PanelGame", 0));
        Assert.Null(db.get_view_method_call_point_event_db("PanelGame", 99));
        Assert.Null(db.get_view_method_call_point_event_db("NoPanel", 0));
        // The row itself is used as a condition: a found row counts as true and a missed lookup as
        // false.
        Assert.True(db.get_sound_db("10001"));
        Assert.False(db.get_sound_db("424242"));
    }

    [Fact]
    public void Banner_and_interstitial_points_are_found_among_the_ad_points()
    {
        Assert.True(loadShipped());
        foreach (var (name, row) in db.get_adv_banner_int_db_map()!)
        {
            // get_adv_db has to answer for names that stand only in the banner table too, so
            // callers need not know which of the two tables holds a point.
            var merged = db.get_adv_db(name);
            Assert.NotNull(merged);
            Assert.Equal(row.copKey, merged.copKey);
            Assert.Equal(row.copIndex, merged.copIndex);
            Assert.Equal(row.advType, merged.advType);
        }
    }

    [Fact]
    public void A_banner_point_that_repeats_an_ad_point_keeps_the_ad_row_and_warns()
    {
        // Point x stands in both tables with different values, so the surviving copKey shows which
        // row won; b stands only in the banner table and must come through with its own fields.
        const string tables = """
            {"adv_db": {"x": {"advName": "x", "copKey": "ad_video_ratios", "copIndex": 3}},
             "adv_banner_int_db": {"x": {"advName": "x", "copKey": "ad_banner_ratios", "copIndex": 7},
                                   "b": {"advName": "b", "advType": "banner", "copIndex": 1, "pauseSound": true, "desc": "横幅"}}}
            """;
        Assert.True(CfgLoader.loadFromJsonText(tables));

        Assert.Equal("ad_video_ratios", db.get_adv_db("x")!.copKey);
        Assert.True(host.Log.Contains(LogLevel.Warning, "x"));
        var b = db.get_adv_db("b")!;
        Assert.Equal(("banner", 1, true, "横幅"), (b.advType, b.copIndex, b.pauseSound, b.desc));
    }

    [Fact]
    public void A_banner_point_whose_ad_row_is_null_is_still_found()
    {
        // The key a exists in adv_db but holds no row. A merge that looked only at whether the key
        // is present would keep the null and lose the banner row.
        Assert.True(CfgLoader.loadFromJsonText("""{"adv_db": {"a": null}, "adv_banner_int_db": {"a": {"advName": "a", "advId": "2"}}}"""));

        Assert.Equal("2", db.get_adv_db("a")?.advId);
    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, a root or table that is an array, a word
    /// where a number belongs, no known table with content, and a key holding half a surrogate
    /// pair. The doubled backslash leaves that last escape for the JSON parser to read. None of
    /// them may leave tables behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"item_db\": [1, 2]}")]
    [InlineData("{\"item_db\": {\"1\": {\"initCount\": \"many\"}}}")]
    [InlineData("{}")]
    [InlineData("{\"unknown\": {\"1\": {}}}")]
    [InlineData("{\"item_db\": null}")]
    [InlineData("{\"item_db\": {\"\\ud800\": {\"id\": \"1\"}}}")]
    public void Text_that_is_no_table_set_is_refused_and_logged(string text)
    {
        Assert.False(CfgLoader.loadFromJsonText(text));
        Assert.True(host.Log.Contains(LogLevel.Error, "CfgLoader.loadFromJson"));
        Assert.Null(db.allDbs);
    }

    [Fact]
    public void Init_loads_the_asset_once_then_answers_at_once_and_announces_each_time()
    {
        var finished = 0;
        QXEventDispatcher.RegisterCommonEvent("CFG_LOAD_FINISH", _ => finished++);
        // The nullable result keeps "not called back yet" apart from "called back with false", so
        // the wait below ends on either answer.
        bool? result = null;
        CfgLoader.init(suc => result = suc);
        Assert.True(host.RunUntil(() => result != null, 2));
        Assert.True(result);
        Assert.True(CfgLoader.loaded);
        Assert.Equal(1, finished);
        Assert.True(host.Log.Contains("decode cfg cost time:"));
        Assert.True(host.Log.Contains("init cfg cost time:"));

        // No frame runs after the second init, so the callback and the event must both come inside
        // the call. The same table object afterwards shows that nothing was parsed again.
        var tables = db.allDbs;
        result = null;
        CfgLoader.init(suc => result = suc);
        Assert.True(result);
        Assert.Equal(2, finished);
        Assert.Same(tables, db.allDbs);
    }

    [Fact]
    public void A_missing_asset_completes_with_false_instead_of_leaving_start_up_waiting()
    {
        // The random directory name does not exist, so the asset cannot be found. This host's
        // frames and log are used below, not those of the field.
        using var empty = new GameHost(new() { ContentDirectory = Path.Combine(Path.GetTempPath(), "brawnix-no-content-" + Guid.NewGuid().ToString("N")) });
        var finished = 0;
        QXEventDispatcher.RegisterCommonEvent("CFG_LOAD_FINISH", _ => finished++);
        bool? result = null;
        CfgLoader.init(suc => result = suc);
        Assert.True(empty.RunUntil(() => result != null, 2));

        Assert.False(result);
        // loaded means that the attempt has ended, not that tables exist: it is true here although
        // the result was false.
        Assert.True(CfgLoader.loaded);
        Assert.Equal(1, finished);
        Assert.True(empty.Log.Contains(LogLevel.Error, "Assets/Game/cfg/allCfgDb.json"));
    }

    [Fact]
    public void After_a_failed_load_init_answers_false_and_two_early_calls_share_one_load()
    {
        // The asset exists this time, but "{}" holds no table, so the load gets as far as the
        // decoder and is refused there.
        using var content = new TempContent((CfgLoader.CFG_ASSET_KEY, "{}"));
        using var game = content.StartGame();
        var finished = 0;
        QXEventDispatcher.RegisterCommonEvent("CFG_LOAD_FINISH", _ => finished++);
        var results = new List<bool>();
        // Both calls come before any frame has run, so the second finds the first load still under
        // way. Each callback is answered, yet the event is raised once for the shared load.
        CfgLoader.init(results.Add);
        CfgLoader.init(results.Add);
        Assert.True(game.RunUntil(() => results.Count == 2, 2));
        Assert.Equal([false, false], results);
        Assert.Equal(1, finished);

        // After the failure a further call is answered inside the call, with false again, and it
        // raises the event a second time.
        CfgLoader.init(results.Add);
        Assert.Equal([false, false, false], results);
        Assert.Equal(2, finished);
        Assert.Null(db.allDbs);
    }

    [Fact]
    public void Two_early_calls_parse_the_asset_once_and_announce_it_once()
    {
        using var content = new TempContent((CfgLoader.CFG_ASSET_KEY, "{\"item_db\": {\"1\": {\"id\": \"1\"}}}"));
        using var game = content.StartGame();
        var finished = 0;
        QXEventDispatcher.RegisterCommonEvent("CFG_LOAD_FINISH", _ => finished++);
        var results = new List<bool>();
        CfgLoader.init(results.Add);
        CfgLoader.init(results.Add);
        Assert.True(game.RunUntil(() => results.Count == 2, 2));

        Assert.Equal([true, true], results);
        Assert.Equal(1, finished);
        // The decoder logs this message when it has parsed, so a count of one shows that the two
        // calls shared one parse.
        Assert.Equal(1, game.Log.Count("decode cfg cost time:"));
    }

    [Fact]
    public void A_repeated_key_keeps_the_last_value_with_one_warning_naming_it()
    {
        // Key 1 of item_db comes three times with initCount 1, 2 and 3, so 3 stays and the two
        // repeats share one warning. Inside a sound_db row the field name is repeated, and its
        // warning gives the full path sound_db.1.name.
        const string tables = """
            {"item_db": {"1": {"id": "1", "initCount": 1}, "2": {"id": "2"}, "1": {"id": "1", "initCount": 2}, "1": {"id": "1", "initCount": 3}},
             "sound_db": {"1": {"id": "1", "name": "a", "name": "b"}}}
            """;
        Assert.True(CfgLoader.loadFromJsonText(tables));

        Assert.Equal(3, db.get_item_db("1")!.initCount);
        Assert.Equal("b", db.get_sound_db("1")!.name);
        Assert.Equal(1, host.Log.Count("item_db.1"));
        Assert.Equal(1, host.Log.Count("sound_db.1.name"));
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Pairs a field of db.cop_db with its default. Where the field is an int array, a plain number
    /// stands for the length of an array of zeros, so 82 for ad_banner_ratios means 82 zeros;
    /// otherwise it is the value itself.
    /// </summary>
    public static TheoryData<string, object> CopDefaults => new()
    {
        { "ad_interstitial_ratios", 82 },
        { "ad_banner_ratios", 82 },
        { "ad_video_ratios", new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "ad_video_cds", new[] { 300, 300, 300, 0, 420, 300, 540, 300, 600, 600, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "ad_video_counts", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 10, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "some_function", 10 },
        { "share_mode", 9 },
        { "ad_interstitial_switchs", 0 },
        { "ad_embedded_ratios", 0 },
        { "alert_weights_main", new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100 } },
        { "alert_orders_main", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { "activity_list_version2", new[] { 8, 7, 1, 2, 3, 4, 6 } },
        { "egg_dialog", new[] { 0, 10, 3, 10, 20 } },
        { "auto_click_dialog", new[] { 50, 120, 60 } },
        { "double_muscle_dialog", new[] { 50, 120, 120 } },
        { "double_hand_lifting_dialog", new[] { 50, 120, 180 } },
        { "game_res_version", new[] { 0, 1 } },
        { "jump_left_switchs", new[] { 0 } },
        { "ad_inst_cd", 0.5f },
        { "native_insert_mode", 1 },
        { "energyInfiniteAdCount", 3 },
        { "cd_show_hit_stage_levelup_area", 120 },
        { "word_continue_close_ui_game_start_sec", 60 },
        { "b_alert_offline_income_dialog", 1 },
        { "b_auto_alert_advanced_setting", 0 },
        { "s_kefu_text", "" },
        { "isPayEnabled", true },
        { "isSupportVibrate", false },
    };

    [Theory]
    [MemberData(nameof(CopDefaults))]
    public void Remote_parameters_start_from_their_defaults_and_reset_to_them(string field, object expected)
    {
        var info = typeof(db.cop_db).GetField(field)!;
        check(info.GetValue(null), expected);

        // Overwrites the field with something other than its default: a one-element array, "x",
        // the negated bool, or 7 converted to the field's number type. A new row whose scalar
        // default is 7 would make the reset check below prove nothing.
        info.SetValue(null, info.FieldType == typeof(int[]) ? new[] { 7 } : info.FieldType == typeof(string) ? "x" : Convert.ChangeType(info.FieldType == typeof(bool) ? !(bool)expected : 7, info.FieldType, System.Globalization.CultureInfo.InvariantCulture));
        GameStatics.ResetAll();
        check(info.GetValue(null), expected);

        static void check(object? actual, object expected)
        {
            switch (expected)
            {
                // The type of the actual value decides the reading: only an int expected for an
                // int[] field is taken as a length. Expected arrays fall to the default case and
                // are compared element by element.
                case int length when actual is int[] array:
                    Assert.Equal(length, array.Length);
                    Assert.All(array, v => Assert.Equal(0, v));
                    break;
                default:
                    Assert.Equal(expected, actual);
                    break;
            }
        }
    }

    /// <summary>
    /// Reads the copy of the content folder beside the test binaries under the same key that init
    /// uses, but needs no frames because the text is passed in directly.
    /// </summary>
    private static bool loadShipped() =>
        CfgLoader.loadFromJsonText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", CfgLoader.CFG_ASSET_KEY)));
}
