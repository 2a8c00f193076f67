/*
 * Tests how items refill with wall-clock time. Most tests use saveRefill to write a save in which
 * "801" began its step some seconds ago, then start the host without progression. They move the
 * clock and read host.Amount, which credits the due steps, and check the step start kept in
 * m_data. Daily top-up, ad pauses, clocks set back and damaged saves are covered as departures
 * from that plain counting.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;

namespace Brawnix.Tests.game;

/// <summary>Item "801": cap 5, one unit per 300 s, daily top-up, paused by ads. "802" follows "804"; "803" has no cap.</summary>
public sealed class mAutoIncreaseItemTests : IDisposable
{
    private readonly EconomyHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use because the instance exists only once the host has started.
    /// </summary>
    private static mAutoIncreaseItem refill => mAutoIncreaseItem.Inst!;

    /// <summary>
    /// From 2 units, 1000 s hold three steps of 300: the amount becomes 5 and the step start moves
    /// 900 s, keeping 100 s. After 1700 s five steps are due but only three fit, so the start moves
    /// to now. From 2.5 only two whole units fit under the cap of 5, giving 4.5.
    /// </summary>
    [Theory]
    [InlineData(2.0, 1000, 5.0, 900)]
    [InlineData(2.0, 1700, 5.0, 1700)]
    [InlineData(2.0, 901, 5.0, 900)]
    [InlineData(2.0, 299, 2.0, 0)]
    [InlineData(1.0, 600, 3.0, 600)]
    [InlineData(2.5, 900, 4.5, 900)]
    public void Due_steps_are_credited_on_read_up_to_the_cap(double amount, long away, double expected, long timeAdvance)
    {
        var start = saveRefill(amount, away);
        Assert.Equal(expected, host.Amount("801"));
        Assert.Equal(start + timeAdvance, refill.m_data["801"].time);
    }

    /// <summary>
    /// Time spent at the cap is not banked: after 3000 s at full, using one unit still means
    /// waiting the whole 300 s.
    /// </summary>
    [Fact]
    public void A_full_item_used_restarts_its_step_at_the_moment_of_use()
    {
        saveRefill(5, 5000);
        Assert.Equal(5, host.Amount("801"));
        host.AdvanceClock(3000);
        Assert.True(mItem.Inst!.subItem("801", 1, -1));

        host.AdvanceClock(299);
        Assert.Equal(4, host.Amount("801"));
        host.AdvanceClock(1);
        Assert.Equal(5, host.Amount("801"));
        Assert.Equal(5, refill.getMaxCount("801"));
    }

    /// <summary>
    /// "802" has ten steps due after 100 s but stops at the 5 units of "804"; raising that item to
    /// 7 raises the cap with it. "803" gains 2 per step, so 20. "2" has no refill row and reports
    /// no cap and zero times.
    /// </summary>
    [Fact]
    public void A_cap_can_follow_another_item_and_no_cap_grows_without_limit()
    {
        host.Start(withProgression: false);
        host.AdvanceClock(100);
        Assert.Equal(5, host.Amount("802"));
        Assert.Equal(20, host.Amount("803"));
        mItem.Inst!.addItem("804", 2, -1);
        host.AdvanceClock(100);
        Assert.Equal(7, host.Amount("802"));
        Assert.Equal(double.MaxValue, refill.getMaxCount("803"));
        Assert.Equal(double.MaxValue, refill.getMaxCount("2"));
        Assert.Equal(0, refill.getNextTime("2"));
        Assert.Equal(0, refill.getIncreaseDelta("2"));
    }

    /// <summary>
    /// The step is 290 s old, so 10 s remain. The 30 s pause pushes the next time to start + 330,
    /// and resuming moves the step start by the same 30 s. The unit then arrives after 9 + 1 s
    /// more.
    /// </summary>
    [Fact]
    public void An_ad_pause_is_not_credited_and_freezes_the_countdown()
    {
        var start = saveRefill(1, 290);
        host.AdvanceClock(0);
        Assert.Equal(1, host.Amount("801"));
        refill.pauseAdRefresh(null);
        Assert.Equal(0, refill.getItemAdPauseRefreshTimeDiff("701"));
        host.AdvanceClock(30);
        Assert.Equal(1, host.Amount("801"));
        Assert.Equal(start + 300 + 30, refill.getNextTime("801"));

        refill.resumeAdRefresh(null);
        Assert.Equal(start + 30, refill.m_data["801"].time);
        host.AdvanceClock(9);
        Assert.Equal(1, host.Amount("801"));
        host.AdvanceClock(1);
        Assert.Equal(2, host.Amount("801"));
    }

    [Fact]
    public void An_item_without_an_ad_pause_keeps_counting_during_an_ad()
    {
        host.Start(withProgression: false);
        refill.pauseAdRefresh(null);
        Assert.False(refill.m_dataPaused.ContainsKey("803"));
        host.AdvanceClock(10);
        Assert.Equal(2, host.Amount("803"));
    }

    /// <summary>
    /// The save is a day old, so starting fills 1 up to the cap of 5 although only 50 s of the step
    /// have passed. The second host starts on the same day with the stored day time and must leave
    /// its 1 unit alone.
    /// </summary>
    [Fact]
    public void The_first_start_of_a_day_tops_up_once()
    {
        var yesterday = saveRefill(1, 50, dayTimeOffset: -86400);
        Assert.Equal(5, host.Amount("801"));
        Assert.Equal(yesterday + 50, refill.m_data["801"].time);
        Assert.True(Tools.isOneDay(refill.autoDayTime, host.Now));
        var dayText = FileRecord.getData("auto_time_data");
        host.Dispose();

        // Two hours on is still the same day. The refill time below is set to this host's now, so
        // that no ordinary step can be due and hide a second top-up.
        using var again = new EconomyHost(clockStart: Brawnix.Engine.Time.ManualTimeProvider.DefaultStart.AddHours(2));
        EconomyHost.WriteSave(
            ("items_data", """{"801":{"amount":1,"bRepeated":false}}"""),
            ("aotu_increase_data", "{\"801\":{\"time\":" + again.Now.ToString(CultureInfo.InvariantCulture) + ",\"added\":0}}"),
            ("auto_time_data", dayText!));
        again.Start(withProgression: false);
        Assert.Equal(1, again.Amount("801"));
    }

    /// <summary>
    /// The 100 s already counted are lost, because the step start would otherwise lie in the future
    /// and block refills until the clock caught up. A full 300 s is needed again, and the jump is
    /// logged once.
    /// </summary>
    [Theory]
    [InlineData(3600)] // the autumn daylight-saving change
    [InlineData(86400)]
    public void A_clock_set_back_restarts_the_running_step_at_the_new_now(long back)
    {
        saveRefill(1, 100);
        host.AdvanceClock(-back);
        Assert.Equal(1, host.Amount("801"));
        Assert.Equal(host.Now, refill.m_data["801"].time);
        Assert.Equal(1, host.Game.Log.Count("clock moved back"));
        host.AdvanceClock(299);
        Assert.Equal(1, host.Amount("801"));
        host.AdvanceClock(1);
        Assert.Equal(2, host.Amount("801"));

        host.AdvanceClock(86400 * 30);
        Assert.Equal(5, host.Amount("801"));
        Assert.Equal(1, host.Game.Log.Count("clock moved back"));
    }

    /// <summary>
    /// "701" returns after 60 s. Without the restart, the hour set back would keep it at 0, and the
    /// boost running, for over an hour.
    /// </summary>
    [Fact]
    public void A_running_boost_ends_after_its_step_when_the_clock_goes_back()
    {
        saveRefill(1, 0);
        Assert.True(mItem.Inst!.subItem("701", 1, -1));
        host.AdvanceClock(30);
        host.AdvanceClock(-3600);
        Assert.Equal(0, host.Amount("701"));
        host.AdvanceClock(60);
        Assert.Equal(1, host.Amount("701"));
    }

    /// <summary>
    /// The saved extra of 2 joins the table's 1, so a single step gives 3. In the second half
    /// neither text can be parsed, so both times become now and all six refill rows get an entry.
    /// </summary>
    [Fact]
    public void A_saved_extra_per_step_is_honoured_and_bad_saved_data_starts_fresh()
    {
        var start = saveRefill(0, 300, added: 2);
        Assert.Equal(3, host.Amount("801"));
        host.Dispose();

        using var again = new EconomyHost();
        EconomyHost.WriteSave(("aotu_increase_data", "{oops"), ("auto_time_data", "yesterday"));
        again.Start(withProgression: false);
        Assert.Equal(again.Now, mAutoIncreaseItem.Inst!.m_data["801"].time);
        Assert.Equal(again.Now, mAutoIncreaseItem.Inst.autoDayTime);
        Assert.Equal(6, mAutoIncreaseItem.Inst.m_data.Count);
    }

    /// <summary>A save where "801" holds the amount and its step began <paramref name="away"/> seconds ago; returns that step start.</summary>
    private long saveRefill(double amount, long away, long dayTimeOffset = 0, int added = 0)
    {
        // Read once, so the step start and the day time share one base. The default day offset of
        // 0 means today, which keeps the daily top-up out of the other tests.
        var now = host.Now;
        var start = now - away;
        // Invariant culture keeps 2.5 from being written as "2,5" on some systems, which would
        // break the JSON.
        EconomyHost.WriteSave(
            ("items_data", "{\"801\":{\"amount\":" + amount.ToString(CultureInfo.InvariantCulture) + ",\"bRepeated\":false}}"),
            ("aotu_increase_data", "{\"801\":{\"time\":" + start.ToString(CultureInfo.InvariantCulture) + ",\"added\":" + added.ToString(CultureInfo.InvariantCulture) + "}}"),
            ("auto_time_data", (now + dayTimeOffset).ToString(CultureInfo.InvariantCulture)));
        host.Start(withProgression: false);
        return start;
    }
}
