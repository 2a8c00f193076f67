/*
 * Covers the life of the ad event counters: which period a count belongs to, when it expires, when
 * it is written to storage and what survives loading. The first letter of a counter name picks its
 * period: t and d a day, w a week, m a month, y a year. Tests move the fixture's manual clock,
 * count events and then read values back through getExpValue, a rule in calcExp, or the stored
 * JSON. The counters start on Monday 2026-01-05 unless a test sets another time, and the expected
 * exp_time texts depend on that.
 */
using Brawnix.Engine.Json;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

public class AdvExpCounterTests
{
    [Theory]
    // Monday 2026-01-05 up to Sunday 2026-01-11 share one week; the next Monday starts another.
    [InlineData("2026-01-05T00:00:00", "20260105", "20260105", "202601", "2026")]
    [InlineData("2026-01-11T23:59:59", "20260111", "20260105", "202601", "2026")]
    [InlineData("2026-01-12T00:00:00", "20260112", "20260112", "202601", "2026")]
    [InlineData("2026-03-01T12:00:00", "20260301", "20260223", "202603", "2026")]
    [InlineData("2027-01-02T08:00:00", "20270102", "20261228", "202701", "2027")]
    public void period_texts_follow_the_local_date_with_monday_weeks(string local, string day, string week, string month, string year)
    {
        // One counter per period letter is enough, because exp_time is derived from the local date
        // alone. A week is named by its Monday, which may lie in an earlier month or year: Sunday
        // 2026-03-01 gives 20260223, and Saturday 2027-01-02 gives 20261228.
        using var fx = new AdvExpFixture();
        fx.SetLocal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        fx.Count("ttid1.rc", 1);
        fx.Count("dtid1.rc", 1);
        fx.Count("wtid1.rc", 1);
        fx.Count("mtid1.rc", 1);
        fx.Count("ytid1.rc", 1);
        // Five events are too few for the automatic save, so the record is written explicitly
        // before it is read.
        QXAdvExpManager.saveExpValue();
        var stored = JsonMapper.ToObject<Dictionary<string, QXAdvExpCacheItem>>(fx.Stored)!;
        Assert.Equal([day, day, week, month, year], new[] { "t", "d", "w", "m", "y" }.Select(p => stored[p + "tid1.rc"].exp_time));
    }

    [Fact]
    public void sunday_counts_belong_to_the_week_of_the_monday_before()
    {
        using var fx = new AdvExpFixture();
        // Two counts on Tuesday and one on Sunday add up to 3 under the same Monday, 20260105. One
        // second into the next Monday the sum reads 0.
        fx.SetLocal(new DateTime(2026, 1, 6, 10, 0, 0));
        fx.Count("wtid1.sc", 2);
        fx.SetLocal(new DateTime(2026, 1, 11, 22, 0, 0));
        fx.Count("wtid1.sc", 1);
        Assert.Equal(3, QXAdvExpManager.getExpValue("wtid1.sc"));
        // The other four names are available but uncounted, so the rule is 3-0-0-0-0 = 3, and a
        // non-zero result is true.
        Assert.True(QXAdvExpManager.calcExp("wtid1.sc-wtid7.sc-a-b-c"));

        fx.SetLocal(new DateTime(2026, 1, 12, 0, 0, 1));
        Assert.Equal(0, QXAdvExpManager.getExpValue("wtid1.sc"));
    }

    [Fact]
    public void local_zone_decides_the_day()
    {
        // 23:30 UTC on a Sunday is already Monday at UTC+2.
        using var fx = new AdvExpFixture(new DateTimeOffset(2026, 1, 11, 23, 30, 0, TimeSpan.Zero), TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2"));
        fx.Count("wtid1.sc", 1);
        QXAdvExpManager.saveExpValue();
        Assert.Contains("\"exp_time\":\"20260112\"", fx.Stored, StringComparison.Ordinal);
    }

    [Fact]
    public void a_counter_reads_0_after_its_period_and_restarts_from_1()
    {
        using var fx = new AdvExpFixture();
        fx.Count("dtid1.sc", 2);
        fx.Count("ttid1.sc", 2);
        fx.Count("mtid1.sc", 2);
        Assert.True(QXAdvExpManager.calcExp("dtid1.sc"));

        // Midnight ends the day counters "d" and "t", but the month counter keeps its 2.
        fx.SetLocal(new DateTime(2026, 1, 6, 0, 0, 0));
        Assert.False(QXAdvExpManager.calcExp("dtid1.sc"));
        Assert.False(QXAdvExpManager.calcExp("ttid1.sc"));
        Assert.True(QXAdvExpManager.calcExp("mtid1.sc"));
        // The stale 2 must be discarded rather than raised to 3 when counting resumes.
        fx.Count("dtid1.sc", 1);
        Assert.Equal(1, QXAdvExpManager.getExpValue("dtid1.sc"));
        Assert.Equal(2, QXAdvExpManager.getExpValue("mtid1.sc"));

        // Counting after a stale period without a read in between also restarts from 1.
        fx.SetLocal(new DateTime(2026, 2, 1, 0, 0, 0));
        fx.Count("mtid1.sc", 1);
        Assert.Equal(1, QXAdvExpManager.getExpValue("mtid1.sc"));
    }

    [Fact]
    public void a_rule_checked_again_sees_new_counters_new_names_and_midnight()
    {
        // The same rule text is evaluated repeatedly on purpose: whatever is kept for a text
        // between calls must not freeze its result when counts, available names or the date
        // change.
        using var fx = new AdvExpFixture();
        fx.SetLocal(new DateTime(2026, 1, 7, 23, 59, 30));
        const string rule = "dtid1.sc+ttid1.sc>=b";
        // Both sides are 0 here, so >= holds while the strict comparison below does not.
        Assert.True(QXAdvExpManager.calcExp(rule));
        const string strict = "dtid1.sc>b";
        Assert.False(QXAdvExpManager.calcExp(strict));
        fx.Count("dtid1.sc", 1);
        Assert.True(QXAdvExpManager.calcExp(strict));

        // Replacing the names with those of template "7" removes both dtid1.sc and b, and an
        // unavailable name makes the rule false. The count itself is kept, so restoring the names
        // makes the rule true again without a new event.
        QXAdvExpManager.updateExpKeys(QXAdvExpManager.buildExpKeys(["7"]));
        Assert.False(QXAdvExpManager.calcExp(strict));
        QXAdvExpManager.updateExpKeys([.. QXAdvExpManager.buildExpKeys(["1"]), "b"]);
        Assert.True(QXAdvExpManager.calcExp(strict));

        // Thirty seconds on is the next day, though the last check was moments ago.
        fx.Game.Host.Clock.AdvanceSeconds(31);
        Assert.False(QXAdvExpManager.calcExp(strict));
        // The count restarts at 1 on the new day, which is again greater than b at 0.
        fx.Count("dtid1.sc", 1);
        Assert.True(QXAdvExpManager.calcExp(strict));
        Assert.Equal(1, QXAdvExpManager.getExpValue("dtid1.sc"));
    }

    [Fact]
    public void every_10th_counted_event_saves_the_stored_form()
    {
        using var fx = new AdvExpFixture();
        // dtid9.sc is not an available name, so its five events do not move the save counter: 4 +
        // 5 = 9 counted events, one short of a save.
        fx.Count("dtid1.sc", 4);
        fx.Count("dtid9.sc", 5);
        fx.Count("datypevideo.sc", 5);
        Assert.Equal("", fx.Stored);

        fx.Count("datypevideo.sc", 1);
        Assert.Equal(
            "{\"dtid1.sc\":{\"exp_name\":\"dtid1.sc\",\"exp_value\":4,\"exp_time\":\"20260105\"}," +
            "\"datypevideo.sc\":{\"exp_name\":\"datypevideo.sc\",\"exp_value\":6,\"exp_time\":\"20260105\"}}",
            fx.Stored);

        // Nine more events reach 13 in memory while storage still holds 4. The tenth triggers the
        // next save, with 14.
        fx.Count("dtid1.sc", 9);
        Assert.Contains("\"exp_value\":4,", fx.Stored, StringComparison.Ordinal);
        fx.Count("dtid1.sc", 1);
        Assert.Contains("\"exp_value\":14,", fx.Stored, StringComparison.Ordinal);
    }

    [Fact]
    public void the_pause_event_saves_under_the_game_id_key()
    {
        using var fx = new AdvExpFixture();
        fx.Count("datypevideo.rc", 3);
        Assert.Equal("", fx.Stored);
        // Three events are below the automatic save threshold, so the stored text can only come
        // from the pause event. The dispatch must also report true.
        Assert.True(QXSDKEventDispatcher.getInstance().dispatchEvent(QXConstant.QXCmd.CMD_SDK_ON_GAME_PAUSE));
        var file = Path.Combine(fx.Game.Runtime.PersistentDataPath, "qxsdk", AdvExpFixture.RecordKey);
        Assert.Equal("{\"datypevideo.rc\":{\"exp_name\":\"datypevideo.rc\",\"exp_value\":3,\"exp_time\":\"20260105\"}}", File.ReadAllText(file));
    }

    [Fact]
    public void without_a_game_id_the_key_is_the_bare_prefix()
    {
        // With no game id in the configuration nothing is appended to the prefix. Ten counts then
        // trigger the automatic save, which shows that the bare key is the one really written to.
        using var fx = new AdvExpFixture(gameId: null);
        Assert.Equal("QXAdvExpManager_record_", QXAdvExpManager.Inst.recordKey);
        fx.Count("a", 10);
        Assert.Contains("\"exp_value\":10", QXStorageManager.getStorage("QXAdvExpManager_record_", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void loading_keeps_current_counters_and_drops_stale_ones()
    {
        // At the start time of 2026-01-05 only the first and fourth entries are current. The
        // others name yesterday, the previous week's Monday (20251229) and the previous year, and
        // are dropped on load rather than kept with value 0.
        var record =
            "{\"dtid1.sc\":{\"exp_name\":\"dtid1.sc\",\"exp_value\":4,\"exp_time\":\"20260105\"}," +
            "\"dtid7.sc\":{\"exp_name\":\"dtid7.sc\",\"exp_value\":9,\"exp_time\":\"20260104\"}," +
            "\"wtid1.sc\":{\"exp_name\":\"wtid1.sc\",\"exp_value\":5,\"exp_time\":\"20251229\"}," +
            "\"mtid1.sc\":{\"exp_name\":\"mtid1.sc\",\"exp_value\":6,\"exp_time\":\"202601\"}," +
            "\"ytid1.sc\":{\"exp_name\":\"ytid1.sc\",\"exp_value\":7,\"exp_time\":\"2025\"}}";
        using var fx = new AdvExpFixture(storedRecord: record);
        // The cache itself is checked, since getExpValue would read 0 for a stale entry as well as
        // for a dropped one.
        Assert.Equal(["dtid1.sc", "mtid1.sc"], QXAdvExpManager.Inst.expValueCache.Keys);
        Assert.Equal(4, QXAdvExpManager.getExpValue("dtid1.sc"));
        Assert.Equal(6, QXAdvExpManager.getExpValue("mtid1.sc"));
        Assert.Equal(0, QXAdvExpManager.getExpValue("ytid1.sc"));
        Assert.True(fx.Game.Log.Contains("QXSDK/Base/Ad/QXAdvExpManager: Init"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"dtid1.sc\":{\"exp_value\":\"many\"}}")]
    [InlineData("{\"dtid1.sc\":null,\"dtid7.sc\":{\"exp_name\":\"dtid7.sc\",\"exp_value\":2}}")]
    public void unreadable_stored_counters_start_empty(string record)
    {
        // Covers text that is not JSON, a wrong root type, a non-numeric value, and a null entry
        // beside one without exp_time. Construction must not throw, and counting has to work from
        // 1 afterwards.
        using var fx = new AdvExpFixture(storedRecord: record);
        Assert.Empty(QXAdvExpManager.Inst.expValueCache);
        Assert.Equal(0, QXAdvExpManager.getExpValue("dtid1.sc"));
        fx.Count("dtid1.sc", 1);
        Assert.Equal(1, QXAdvExpManager.getExpValue("dtid1.sc"));
    }

    [Fact]
    public void counted_events_survive_a_restart_through_storage()
    {
        string stored;
        // The first game is disposed before the second starts, so the record text is carried
        // across by hand and is the link this test relies on.
        using (var fx = new AdvExpFixture())
        {
            fx.Count("dtid1.sc", 3);
            QXAdvExpManager.saveExpValue();
            stored = fx.Stored;
        }

        using var again = new AdvExpFixture(storedRecord: stored);
        Assert.Equal(3, QXAdvExpManager.getExpValue("dtid1.sc"));
    }

    [Fact]
    public void published_names_cover_every_ad_type_and_template_and_one_event_counts_both_families()
    {
        // The 275 names by ad type come first, followed by 25 for each of the two templates, which
        // is why keys[275] is the first name of template "1".
        var keys = QXAdvExpManager.buildExpKeys(["1", "7"]);
        Assert.Equal(275 + 50, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal("tatypeall.rc", keys[0]);
        Assert.Contains("datypevideo.sc", keys);
        Assert.Contains("yatypeicon.mcc", keys);
        Assert.Equal("ttid1.rc", keys[275]);
        Assert.Equal("ytid7.mcc", keys[^1]);

        using var fx = new AdvExpFixture();
        // One event raises ten counters: for each of the five periods first the template's, then
        // the ad type's. The expected list is in insertion order, and the "all" type is not
        // touched.
        QXAdvExpManager.countAdvEvent("7", "video", CountExp.sc);
        Assert.Equal(
            ["ttid7.sc", "tatypevideo.sc", "dtid7.sc", "datypevideo.sc", "wtid7.sc", "watypevideo.sc", "mtid7.sc", "matypevideo.sc", "ytid7.sc", "yatypevideo.sc"],
            QXAdvExpManager.Inst.expValueCache.Keys);
        Assert.True(QXAdvExpManager.calcExp("datypevideo.sc==dtid7.sc"));
    }
}
