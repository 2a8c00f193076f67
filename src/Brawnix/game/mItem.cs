/*
 * Keeps the player's inventory in memory as one amount per item id, and ties it to the save file,
 * the refill clock and the change event. Start loads the stored record and then fills in table
 * items it lacks. Changes by addItem, subItem and setItem share one path: read the refreshed
 * amount, check the request, store and register the save, then dispatch the event immediately.
 * Reads normally pass through mAutoIncreaseItem.refresh, which may itself call addItem before the
 * amount is returned; its lock stops that from recursing.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.services;

namespace Brawnix.game;

/// <summary>
/// How much of every item the player owns. Every change is saved and announced at once through the
/// immediate "ITEM_CHANGE"; refilling items are brought up to date whenever their amount is read.
/// </summary>
public sealed class mItem : Behaviour
{
    public const string RECORD_KEY = "items_data";
    public const string ITEM_CHANGE_EVENT_POOL_KEY = "ItemChangeEvent";

    /// <summary>Largest amount of any item.</summary>
    public const double MAX_AMOUNT = 100000000000000;

    public static mItem? Inst;

    public string uid = "";
    public Dictionary<string, RecoreItemInfo>? m_data;

    /// <summary>
    /// Reads m_data at the moment it is called, so it also covers a dictionary that loadRecord has
    /// put in place of the earlier one.
    /// </summary>
    private readonly RecordValueSource encodeRecord;

    static mItem() => GameStatics.Register(() => Inst = null);

    public mItem() => encodeRecord = output => JsonMapper.WriteJsonMap(output, m_data, RecoreItemInfo.WriteJson);

    /// <summary>Every id of the item table whose type matches, owned or not, in table order.</summary>
    public static List<string> getAllItem(int type)
    {
        var list = new List<string>();
        var map = db.get_item_db_map();
        if (map == null)
        {
            return list;
        }

        foreach (var (id, row) in map)
        {
            if (row != null && row.type == type)
            {
                list.Add(id);
            }
        }

        return list;
    }

    /// <summary>
    /// Gives the stored amount, or 0 for an unknown or null id and before loading. Pass true for
    /// bDisableRefresh to see the amount without crediting due refill steps; the refill code does
    /// this while it computes them.
    /// </summary>
    public double getItemAmount(string itemId, bool bDisableRefresh)
    {
        if (!bDisableRefresh)
        {
            mAutoIncreaseItem.Inst?.refresh(itemId);
        }

        return m_data != null && itemId != null && m_data.TryGetValue(itemId, out var info) ? info.amount : 0;
    }

    /// <summary>
    /// A request for zero or less is met without reading the item, so it triggers no refill either.
    /// </summary>
    public bool enoughItem(string itemId, int count) => count <= 0 || getItemAmount(itemId, false) >= count;

    /// <summary>
    /// Amounts are doubles, so a remainder such as 0.5 does not count as owned here, while
    /// getItemByType lists anything above 0.
    /// </summary>
    public bool isOwned(string itemId) => getItemAmount(itemId, false) >= 1;

    public bool isItemRepeated(string itemId)
    {
        mAutoIncreaseItem.Inst?.refresh(itemId);
        return m_data != null && m_data.TryGetValue(itemId, out var info) && info.bRepeated;
    }

    /// <summary>Adds to an item, capped at <see cref="MAX_AMOUNT"/>; always answers false (callers ignore it).</summary>
    public bool addItem(string itemId, double count, int reason)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // counts.
        if (!(count > 0) || string.IsNullOrEmpty(itemId))
        {
            return false;
        }

        // The refreshing read comes first so that due refill steps are counted before this amount
        // goes on top. When the refill itself is the caller, its lock turns the nested refresh
        // into a no-op.
        var before = getItemAmount(itemId, false);
        var row = db.get_item_db(itemId);
        var after = before + count;
        if (after < 0 || after >= MAX_AMOUNT)
        {
            after = MAX_AMOUNT;
        }

        store(itemId, after);
        // The event carries the requested count as changeCount even when the cap cut it: adding 20
        // to 99999999999990 stores 100000000000000 and still reports 20. The real difference is
        // count minus lastCount.
        raisePooled(itemId, after, before, count, row, reason);
        return false;
    }

    /// <summary>Takes from an item: true when taken or nothing was asked, false (nothing changes) when short.</summary>
    public bool subItem(string itemId, double count, int reason)
    {
        if (count <= 0)
        {
            return true;
        }

        // NaN passes the test for zero or less, because comparisons with it are false, so it has
        // to be refused here.
        if (string.IsNullOrEmpty(itemId) || double.IsNaN(count))
        {
            return false;
        }

        var before = getItemAmount(itemId, false);
        if (before < count)
        {
            return false;
        }

        // Must run before the new amount is stored, because it restarts the refill step only if
        // the item is still full. With 5 of 5 owned, taking one starts the step now; after the
        // store it would see 4 and leave the old start time, and the time spent full would be
        // credited.
        mAutoIncreaseItem.Inst?.tryForceRefreshTime(itemId);
        var after = before - count;
        store(itemId, after);
        raisePooled(itemId, after, before, -count, db.get_item_db(itemId), reason);
        return true;
    }

    /// <summary>Sells an amount (all of it for 0 or less) into the item the row names, at its price.</summary>
    public void sellItem(string itemId, double count)
    {
        if (count <= 0)
        {
            count = getItemAmount(itemId, false);
        }

        // Taking comes before paying, so a sale that is short of stock pays nothing. Selling all
        // of an empty item passes with a count of 0, and addItem then ignores the zero payment.
        if (!subItem(itemId, count, -1))
        {
            return;
        }

        var row = db.get_item_db(itemId);
        if (row != null && !string.IsNullOrEmpty(row.sellItemId))
        {
            // Selling 3 at a sellPrice of 10 adds 30 of the item named by the row.
            addItem(row.sellItemId, count * row.sellPrice, -1);
        }
    }

    /// <summary>
    /// Sets an absolute amount and announces it with the SHOP_BUY reason. A negative count or an
    /// unchanged amount does nothing and raises no event. An int lies far below MAX_AMOUNT, so no
    /// cap is needed.
    /// </summary>
    public void setItem(string itemId, int count)
    {
        if (count < 0 || string.IsNullOrEmpty(itemId))
        {
            return;
        }

        var before = getItemAmount(itemId, false);
        if (before == count)
        {
            return;
        }

        store(itemId, count);
        var e = new ItemChangeEvent
        {
            uid = uid,
            itemId = itemId,
            count = count,
            lastCount = before,
            changeCount = count - before,
            itemDb = db.get_item_db(itemId),
            reason = ITEM_CHANGE_REASON.SHOP_BUY,
        };
        QXEventDispatcher.DispatchEventImm(EventName.ITEM_CHANGE, e);
    }

    /// <summary>
    /// Hands out the live dictionary, not a copy, and without refreshing refills; it is null until
    /// the record is loaded.
    /// </summary>
    public Dictionary<string, RecoreItemInfo>? getAllItemInBag() => m_data;

    /// <summary>Owned ids (amount above 0) whose row has the type, in inventory order.</summary>
    public List<string> getItemByType(int type)
    {
        var list = new List<string>();
        if (m_data == null)
        {
            return list;
        }

        // Works on the stored amounts without a refresh, so no refill can change the dictionary
        // during the loop.
        foreach (var (id, info) in m_data)
        {
            if (info.amount > 0 && db.get_item_db(id) is { } row && row.type == type)
            {
                list.Add(id);
            }
        }

        return list;
    }

    public int getItemCountByType(int type) => getItemByType(type).Count;

    public void loadRecord()
    {
        var text = FileRecord.getData(RECORD_KEY);
        // Starts from an empty inventory, so a missing or unreadable record leaves a usable one
        // that checkItems then fills.
        m_data = [];
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!JsonMapper.TryToObject<Dictionary<string, RecoreItemInfo>>(text, out var parsed, out var error))
        {
            Log.Error("mItem.loadRecord error:" + error);
            // Called before checkItems registers a new record under the same key.
            FileRecord.keepDamagedCopy();
            return;
        }

        foreach (var (id, info) in parsed)
        {
            // A hand-edited or foreign save may carry amounts no change of ours could make.
            var amount = double.IsNaN(info.amount) || info.amount < 0 ? 0 : Math.Min(info.amount, MAX_AMOUNT);
            m_data[id] = new RecoreItemInfo(amount, info.bRepeated);
        }
    }

    public void saveRecord()
    {
        // Before loading there is nothing to write, and registering the encoder then would offer a
        // null inventory as the record.
        if (m_data != null)
        {
            FileRecord.setDataSource(RECORD_KEY, encodeRecord);
        }
    }

    /// <summary>Gives every table item not yet stored its initial count.</summary>
    public void checkItems()
    {
        m_data ??= [];
        var map = db.get_item_db_map();
        if (map == null)
        {
            return;
        }

        var added = false;
        foreach (var (id, row) in map)
        {
            // Only a missing id gets its initial count. An item spent down to 0 keeps its entry
            // and is not granted again, while an item newly added to the table is granted at the
            // next start.
            if (row != null && !m_data.ContainsKey(id))
            {
                m_data[id] = new RecoreItemInfo(Math.Max(0, row.initCount), false);
                added = true;
            }
        }

        if (added)
        {
            saveRecord();
        }
    }

    protected override void Awake() => Inst = this;

    protected override void Start()
    {
        // The order matters: loadRecord replaces the dictionary, so initial counts added before it
        // would be lost.
        loadRecord();
        checkItems();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still ours, so a newer instance that has already
        // registered itself stays in place.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    private void store(string itemId, double amount)
    {
        m_data ??= [];
        // Replaces the whole entry, which also resets bRepeated to false on each change of amount.
        m_data[itemId] = new RecoreItemInfo(amount, false);
        saveRecord();
    }

    /// <summary>
    /// Runs after the store, so listeners that read the item see the new amount. The event object
    /// returns to the pool once dispatching ends, so a listener must copy what it wants to keep.
    /// </summary>
    private void raisePooled(string itemId, double count, double lastCount, double changeCount, item_db? row, int reason)
    {
        var e = Pool.Inst.getByKey<ItemChangeEvent>(ITEM_CHANGE_EVENT_POOL_KEY, true)!;
        e.count = count;
        e.lastCount = lastCount;
        e.changeCount = changeCount;
        e.reason = reason;
        e.itemDb = row;
        e.uid = uid;
        e.itemId = itemId;
        QXEventDispatcher.DispatchEventImm(EventName.ITEM_CHANGE, e);
        e.itemDb = null;
        // Returned only after the dispatch, so a listener that changes another item in the
        // meantime gets a different event object.
        Pool.Inst.putByKey(ITEM_CHANGE_EVENT_POOL_KEY, e);
    }
}
