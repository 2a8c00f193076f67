/*
 * Tests the inventory: loading and repairing saved amounts, adding, taking, setting and selling,
 * and listing items by type. A test optionally writes a save, then calls start, which starts the
 * host without progression and subscribes to ITEM_CHANGE. Each event is delivered within the call
 * that causes it, so changes can be checked at once without pumping the bus.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.game;

namespace Brawnix.Tests.game;

public sealed class mItemTests : IDisposable
{
    private readonly EconomyHost host = new();
    /// <summary>
    /// Fields are copied out beside the event itself because add events are pooled: a later change
    /// overwrites the object that an earlier entry still refers to.
    /// </summary>
    private readonly List<(string Id, double Count, double Last, double Change, int Reason, bool HasRow, ItemChangeEvent Event)> changes = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An id found neither in the save nor in the table reads as 0 instead of failing.
    /// </summary>
    [Fact]
    public void A_fresh_record_gets_every_table_item_at_its_initial_count_and_saves_it()
    {
        start();
        Assert.Equal(100, host.Amount("2"));
        Assert.Equal(1, host.Amount("701"));
        Assert.Equal(0, host.Amount("never-configured"));
        var saved = FileRecord.getData("items_data")!;
        Assert.StartsWith("""{"1":{"amount":0,"bRepeated":false},"2":{"amount":100,"bRepeated":false}""", saved, StringComparison.Ordinal);
    }

    /// <summary>
    /// Saved items keep their place and amount, even "9", which has no table row. Table items
    /// missing from the save are appended behind them in table order, hence 2, 9, 1, 3.
    /// </summary>
    [Fact]
    public void Saved_amounts_are_kept_and_items_new_to_the_table_are_added()
    {
        EconomyHost.WriteSave(("items_data", """{"2":{"amount":150.5,"bRepeated":true},"9":{"amount":4}}"""));
        start();
        Assert.Equal(150.5, host.Amount("2"));
        Assert.True(mItem.Inst!.isItemRepeated("2"));
        Assert.Equal(4, host.Amount("9"));
        Assert.Equal(1, host.Amount("702"));
        Assert.Equal(["2", "9", "1", "3"], mItem.Inst.getAllItemInBag()!.Keys.Take(4));
    }

    /// <summary>
    /// The cases are text that is not JSON, a list instead of an object, an amount that is no
    /// number, and an item that is no object. One bad entry discards the whole saved inventory, and
    /// the fresh counts overwrite the stored text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"2\":{\"amount\":\"lots\"}}")]
    [InlineData("{\"2\":7}")]
    public void Unreadable_items_are_logged_and_restart_from_the_initial_counts(string saved)
    {
        EconomyHost.WriteSave(("items_data", saved));
        start();
        Assert.True(host.Game.Log.Contains(LogLevel.Error, "mItem.loadRecord error:"));
        Assert.Equal(100, host.Amount("2"));
        Assert.DoesNotContain(saved, FileRecord.getData("items_data"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Negative and NaN amounts become 0, and anything above the cap becomes the cap. The other
    /// entries survive, unlike with unreadable text.
    /// </summary>
    [Fact]
    public void Impossible_saved_amounts_are_brought_back_into_range()
    {
        EconomyHost.WriteSave(("items_data", """{"2":{"amount":-50},"3":{"amount":"NaN"},"1":{"amount":1e300}}"""));
        start();
        Assert.Equal(0, host.Amount("2"));
        Assert.Equal(0, host.Amount("3"));
        Assert.Equal(mItem.MAX_AMOUNT, host.Amount("1"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(double.NaN)]
    public void Adding_nothing_changes_nothing_and_raises_nothing(double count)
    {
        start();
        Assert.False(mItem.Inst!.addItem("2", count, -1));
        Assert.Equal(100, host.Amount("2"));
        Assert.Empty(changes);
    }

    /// <summary>
    /// 9.99e13 + 1e13 would be 1.099e14, so the amount stops at 1e14. The event still reports a
    /// change of 1e13 although only 1e11 was gained, so listeners cannot take count minus lastCount
    /// for the change.
    /// </summary>
    [Fact]
    public void Adding_stops_at_the_cap_but_reports_the_requested_change()
    {
        start();
        mItem.Inst!.setItem("1", 0);
        mItem.Inst.addItem("1", 9.99e13, ITEM_CHANGE_REASON.ADV_GET);
        mItem.Inst.addItem("1", 1e13, ITEM_CHANGE_REASON.ADV_GET);

        Assert.Equal(1e14, host.Amount("1"));
        var last = changes[^1];
        Assert.Equal(("1", 1e14, 9.99e13, 1e13, ITEM_CHANGE_REASON.ADV_GET, true), (last.Id, last.Count, last.Last, last.Change, last.Reason, last.HasRow));
        mItem.Inst.addItem("1", double.PositiveInfinity, -1);
        Assert.Equal(1e14, host.Amount("1"));
    }

    /// <summary>
    /// Taking NaN or from an empty id is refused. Taking 0 succeeds but raises no event, so only
    /// the first call leaves an entry.
    /// </summary>
    [Fact]
    public void Taking_the_exact_amount_leaves_zero_and_one_more_fails_without_an_event()
    {
        start();
        Assert.True(mItem.Inst!.subItem("2", 100, -1));
        Assert.Equal(0, host.Amount("2"));
        Assert.Equal(("2", 0d, 100d, -100d), (changes[0].Id, changes[0].Count, changes[0].Last, changes[0].Change));

        Assert.False(mItem.Inst.subItem("2", 1, -1));
        Assert.False(mItem.Inst.subItem("2", double.NaN, -1));
        Assert.False(mItem.Inst.subItem("", 1, -1));
        Assert.True(mItem.Inst.subItem("2", 0, -1));
        Assert.Single(changes);
        Assert.Equal(0, host.Amount("2"));
    }

    /// <summary>
    /// Row "3" sells into "2" at price 1, so 42.5 units turn 100 into 142.5. An item without a row
    /// is still removed, but pays nothing and has a null itemDb on its event.
    /// </summary>
    [Fact]
    public void Selling_zero_sells_everything_into_the_item_the_row_names()
    {
        start();
        mItem.Inst!.addItem("3", 42.5, -1);
        mItem.Inst.sellItem("3", 0);
        Assert.Equal(0, host.Amount("3"));
        Assert.Equal(142.5, host.Amount("2"));

        mItem.Inst.addItem("unknown", 5, -1);
        mItem.Inst.sellItem("unknown", 0);
        Assert.Equal(0, host.Amount("unknown"));
        Assert.Equal(142.5, host.Amount("2"));
        // The amount filter is needed because the sale raises a second event for the same id.
        Assert.Null(changes.Single(c => c.Id == "unknown" && c.Change == 5).Event.itemDb);
    }

    /// <summary>
    /// Setting the same value again, or a negative one, raises nothing, so three events remain. The
    /// set from 102 to 7 reports a change of -95 with reason 0.
    /// </summary>
    [Fact]
    public void Change_events_come_from_the_pool_and_set_raises_a_fresh_one()
    {
        start();
        mItem.Inst!.addItem("2", 1, -1);
        mItem.Inst.addItem("2", 1, -1);
        Assert.Same(changes[0].Event, changes[1].Event);

        mItem.Inst.setItem("2", 7);
        mItem.Inst.setItem("2", 7);
        mItem.Inst.setItem("2", -1);
        Assert.Equal(3, changes.Count);
        Assert.NotSame(changes[0].Event, changes[2].Event);
        Assert.Equal((7d, 102d, -95d, 0), (changes[2].Count, changes[2].Last, changes[2].Change, changes[2].Reason));
    }

    /// <summary>
    /// Owned means an amount above 0, so "1" and "3" are left out at 0. getItemCountByType counts
    /// the owned ids, 2 here, not their units, which would be 7. Having enough of an item accepts
    /// the exact amount, and 0 of an item not owned.
    /// </summary>
    [Fact]
    public void Items_by_type_list_owned_ones_in_inventory_order_and_all_ones_in_table_order()
    {
        start();
        Assert.Equal(["2", "701", "702", "703"], mItem.Inst!.getItemByType(1).Concat(mItem.Inst.getItemByType(2)));
        Assert.Equal(["801", "804"], mItem.Inst.getItemByType(3));
        Assert.Equal(2, mItem.Inst.getItemCountByType(3));
        Assert.Equal(["801", "802", "803", "804"], mItem.getAllItem(3));
        Assert.True(mItem.Inst.enoughItem("2", 100));
        Assert.False(mItem.Inst.enoughItem("2", 101));
        Assert.True(mItem.Inst.enoughItem("1", 0));
        Assert.False(mItem.Inst.isOwned("1"));
    }

    private void start()
    {
        host.Start(withProgression: false);
        // Subscribing after the host has started keeps start-up changes out of the list, so
        // changes[0] is the test's own first change.
        QXEventDispatcher.RegisterCommonEvent("ITEM_CHANGE", data =>
        {
            var e = (ItemChangeEvent)data!;
            changes.Add((e.itemId, e.count, e.lastCount, e.changeCount, e.reason, e.itemDb != null, e));
        });
    }
}
