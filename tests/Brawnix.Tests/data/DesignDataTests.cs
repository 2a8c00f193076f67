/*
 * Loads the shipped configuration before each test and checks that its tables agree with one
 * another and with the defaults in db.cop_db. Rows are read through the static lookups of db, or
 * by reflection where a table or parameter array is known only by its name. The checks cover level
 * tables, lifting items, ad points, boosts and panels. The last test runs the Python generator and
 * compares its output with the committed JSON, so it needs python3 and the repository around the
 * binaries.
 */
using Brawnix.data;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.data;

/// <summary>The shipped tables hold together: what the code looks up exists and the level tables end properly.</summary>
public sealed class DesignDataTests : IDisposable
{
    private readonly GameHost host = new();

    /// <summary>
    /// The field initialiser has already made the host when this body runs. A refused load fails
    /// here, before any test can stumble over null tables.
    /// </summary>
    public DesignDataTests() =>
        Assert.True(CfgLoader.loadFromJsonText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", CfgLoader.CFG_ASSET_KEY))));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The numbers are lower limits, so a table may grow without a change here.
    /// </summary>
    public static TheoryData<string, int> LevelTables => new()
    {
        { "lifting_speed_db", 30 },
        { "lifting_income_db", 30 },
        { "lifting_offline_income_db", 20 },
    };

    [Theory]
    [MemberData(nameof(LevelTables))]
    public void Upgrade_tables_run_from_level_0_and_only_the_last_row_costs_nothing(string table, int minimumRows)
    {
        // The row types differ from table to table, so the rows are handled as plain objects and
        // their fields fetched by name. The values must come in level order, because row i is
        // required to carry the id i.
        var rows = ((System.Collections.IDictionary)typeof(db.AllDbType).GetField(table)!.GetValue(db.allDbs)!).Values.Cast<object>().ToList();
        Assert.True(rows.Count >= minimumRows);
        for (var i = 0; i < rows.Count; i++)
        {
            var id = (string)rows[i].GetType().GetField("id")!.GetValue(rows[i])!;
            var cost = (int)rows[i].GetType().GetField("upgradeCostAmount")!.GetValue(rows[i])!;
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
            // A cost of 0 marks the end of the table. With 30 rows, rows 0 to 28 must cost
            // something and row 29 nothing; a 0 further up would end the upgrades early.
            Assert.True(i == rows.Count - 1 ? cost == 0 : cost > 0, $"{table} row {id} costs {cost}");
        }
    }

    [Fact]
    public void Lifting_items_grow_in_price_and_income_and_each_has_a_height_rule()
    {
        var items = db.get_lifting_item_db_map()!.Values.ToList();
        Assert.True(items.Count >= 20);
        Assert.Equal(0, items[0].pirce);
        for (var i = 0; i < items.Count; i++)
        {
            var row = items[i];
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), row.id);
            Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", row.name);
            Assert.StartsWith("Assets/Game/res/prefab/item/", row.prefab, StringComparison.Ordinal);
            // An item passes by a positive perAddHight, or by being taller than item 0 with a
            // positive itemClickCount. Item 0 cannot be taller than itself, so it has to pass the
            // first way.
            Assert.True(row.perAddHight > 0 || (row.itemHeight > items[0].itemHeight && row.itemClickCount > 0), "item " + row.id + " grows nobody");
            if (i > 0)
            {
                Assert.True(row.pirce > items[i - 1].pirce);
                Assert.True(row.perLiftingIncome > items[i - 1].perLiftingIncome);
            }
        }
    }

    [Fact]
    public void Every_ad_point_exists_and_points_into_the_default_remote_arrays()
    {
        // The fields of ADV_DB_ADVNAME hold the names that code uses for ad points, so a name
        // added there without a row in the tables fails here.
        foreach (var name in typeof(db.ADV_DB_ADVNAME).GetFields().Select(f => (string)f.GetValue(null)!))
        {
            Assert.True(db.get_adv_db(name), name);
        }

        var types = db.get_adv_db_map()!.Values.Select(r => r.advType).ToHashSet();
        Assert.Contains("banner", types);
        Assert.Contains("interstitial", types);
        Assert.All(types, t => Assert.Contains(t, Brawnix.sdk.AdvType.ALL));
        foreach (var row in db.get_adv_db_map()!.Values)
        {
            // Each pair names an array in db.cop_db and a cell in it. An empty key means that the
            // point does not use that parameter, so its index is not checked.
            foreach (var (key, index) in new[] { (row.copKey, row.copIndex), (row.copCdKey, row.copCdIndex), (row.copCountKey, row.copCountIndex) })
            {
                if (string.IsNullOrEmpty(key))
                {
                    continue;
                }

                // A key that matches no field gives null here, and the test fails on it. For a
                // default array of 82 entries the allowed indexes are 0 to 81.
                var array = (int[])typeof(db.cop_db).GetField(key)!.GetValue(null)!;
                Assert.InRange(index, 0, array.Length - 1);
            }
        }
    }

    [Fact]
    public void Boosts_avatars_sounds_and_panel_hooks_are_configured()
    {
        foreach (var id in new[] { "701", "702", "703" })
        {
            var row = db.get_auto_increase_db(id)!;
            Assert.Equal((1, 1, true), (row.maxAmount, row.increaseCount, row.bAdPause));
            Assert.InRange(row.increaseDelta, 30, 300);
            Assert.Equal(1, db.get_item_db(id)!.initCount);
        }

        Assert.Equal(("2", 1), (db.get_item_db("3")!.sellItemId, db.get_item_db("3")!.sellPrice));
        var avatars = db.get_avatar_template_db_map()!;
        Assert.True(avatars.Count >= 6);
        Assert.True(db.get_avatar_template_db("1") && db.get_avatar_template_db("2"));
        Assert.Contains(avatars.Values, a => a.bCopShow);
        foreach (var id in new[] { "1", "10001", "10002", "10006" })
        {
            Assert.False(string.IsNullOrEmpty(db.get_sound_db(id)?.fileName), "sound " + id);
        }

        foreach (var panel in new[] { "PanelGame", "PanelAutoClick", "PanelDoubleMuscle", "PanelDoubleHandLifting", "PanelOfflineIncome" })
        {
            Assert.True(db.get_ad_banner_int_ui_db(panel) && db.get_jump_point_event_db(panel) && db.get_ui_statis_duration_db(panel), panel);
            // The panel's banner id is itself the name of an ad point, so the link is followed one
            // step further to prove that the target row exists.
            var banner = db.get_ad_banner_int_ui_db(panel)!.bannerEventId;
            Assert.True(db.get_adv_db(banner), banner);
        }
    }
    [Fact]
    public void Every_rewarded_video_is_on_by_default_boosts_do_not_chain_and_every_boost_offer_can_appear()
    {
        // Reads one cell of a default parameter array; an unknown key or an index outside the
        // array throws and so fails the test.
        static int cell(string key, int index) => ((int[])typeof(db.cop_db).GetField(key)!.GetValue(null)!)[index];

        var videos = db.get_adv_db_map()!.Values.Where(r => r.advType == "video").ToList();
        // Thirteen is also the number of leading 100s in the default ad_video_ratios, so a new
        // video point needs a cell there as well as a new count here.
        Assert.Equal(13, videos.Count);
        foreach (var row in videos)
        {
            Assert.Equal((100, 100), (row.defaultRate, cell(row.copKey, row.copIndex)));
            Assert.InRange(cell(row.copCountKey, row.copCountIndex), 0, 10000);
        }

        foreach (var (point, item) in new[] { ("auto_click", "701"), ("double_muscle", "702"), ("double_hand_lifting", "703") })
        {
            // A boost lasts one refill step; its video comes back only well after it ended.
            var row = db.get_adv_db(point)!;
            // The cooldown must be at least twice increaseDelta: for a step of 150, 300 passes and
            // 299 fails.
            Assert.True(cell(row.copCdKey, row.copCdIndex) >= 2 * db.get_auto_increase_db(item)!.increaseDelta, point);
        }

        foreach (var offer in new[] { db.cop_db.auto_click_dialog, db.cop_db.double_muscle_dialog, db.cop_db.double_hand_lifting_dialog })
        {
            Assert.Equal(3, offer.Length);
            Assert.InRange(offer[0], 1, 100);
        }
    }

    [Fact]
    public void The_committed_tables_are_what_the_generator_writes()
    {
        // Climbs from the output folder until the solution file appears. At the top of the drive
        // GetDirectoryName returns null, which ends the loop with an exception instead of running
        // forever.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Brawnix.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
        }

        // The generator writes to a uniquely named temporary file, so the committed tables stay
        // untouched and parallel runs do not collide.
        var written = Path.Combine(Path.GetTempPath(), "brawnix-allCfgDb-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using var python = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("python3", ["tools/cfg/make_allCfgDb.py", written])
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
            })!;
            // The output is read to its end before the wait; a child blocked on a full pipe would
            // otherwise never exit.
            python.StandardOutput.ReadToEnd();
            python.WaitForExit();
            Assert.Equal(0, python.ExitCode);
            // The whole text is compared, so even a change of spacing or order made by hand in the
            // JSON fails until the generator produces the same.
            Assert.Equal(File.ReadAllText(Path.Combine(root, "content", CfgLoader.CFG_ASSET_KEY)), File.ReadAllText(written));
        }
        finally
        {
            // File.Delete accepts a missing file, so this also works when the generator stopped
            // before writing.
            File.Delete(written);
        }
    }
}
