/*
 * Stores fuzzed text as the save record and checks what FileRecord and the game make of it. Run
 * writes the bytes, has them read as a record, and checks that a readable record of the current
 * version is kept while anything else gives a fresh one. It then goes through Load and SaveAndRead
 * twice and requires both written records to match. The files live in a MemoryFileBridge, whose
 * read callbacks run at once, so results are used straight after each call.
 */
using System.Text.Json.Nodes;
using Brawnix.data;
using Brawnix.game;
using Brawnix.Tests.game;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Stored save records read at start: the record store takes the text as it is or starts a new
/// record, the inventory, refills and progression read their parts ("items_data", "aotu_increase_data",
/// "mgrGame") into sane state, and what they then write reads back to the same thing (a second round
/// changes nothing but the change counter).
/// </summary>
internal sealed class SaveRecordFuzzTarget : IFuzzTarget
{
    /// <summary>
    /// The keys of a new record in the order Run expects; the comparison is by sequence, so
    /// reordering them breaks it.
    /// </summary>
    private static readonly string[] Fresh = [FileRecord.RECORD_AGE_KEY, FileRecord.RECORD_VERSION_KEY, FileRecord.RECORD_FILES_KEY];
    private const string RecordFile = "record_title07";
    private readonly EconomyHost economy = new();
    private readonly MemoryFileBridge files = new();

    public SaveRecordFuzzTarget()
    {
        // Set before Start, so that file access through the bridge during start already goes to
        // memory.
        QXSDK.Reflecter.QXSdkMiddleware.sdkBridge = files;
        economy.Start();
    }

    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys =
        [
            "__age__", "__version__", "__files__", "items_data", "aotu_increase_data", "auto_time_data", "mgrGame", "KEY_ADV_DATA", "music",
            "amount", "bRepeated", "time", "added", "avatarId", "currHeight", "histroyMaxHeight", "liftingSpeedLevel", "liftingIncomeLevel",
            "liftingOfflineLevel", "liftingItemLevel", "lastOnlineTime", "unlockedAvatarIdDict", "energyInfiniteAdLookedCount",
            "lastEnergyInfiniteTime", "guideBuyNextCount", "1", "2", "3", "701", "801", "802",
        ],
        Texts = ["1", "0", "2", "", "a;b", "1.32", "10000", "NaN", "6.39e10", "3.0", "-1", "1e300", "true"],
        Whole = m =>
        {
            // The record is flat: a part such as items_data is JSON text held in a string, which
            // is why the parts below end in ToJsonString.
            var record = new JsonObject { ["__age__"] = m.Chance(90) ? m.Int(50).ToString(System.Globalization.CultureInfo.InvariantCulture) : m.Text() };
            record["__version__"] = m.Chance(90) ? "1" : m.Text();
            record["__files__"] = "";
            if (m.Chance(80))
            {
                record["items_data"] = Items(m).ToJsonString();
            }

            if (m.Chance(80))
            {
                record["mgrGame"] = Progression(m).ToJsonString();
            }

            if (m.Chance(50))
            {
                record["aotu_increase_data"] = new JsonObject { [m.Pick(["701", "801", "802", "x"])] = new JsonObject { ["time"] = m.Value(0), ["added"] = m.Value(0) } }.ToJsonString();
            }

            if (m.Chance(30))
            {
                record[m.Key()] = m.Text();
            }

            return record.ToJsonString();
        },
        Part = m => m.Int(3) switch
        {
            0 => JsonValue.Create(Items(m).ToJsonString()),
            1 => JsonValue.Create(Progression(m).ToJsonString()),
            _ => m.Value(2),
        },
    };

    private static JsonObject Items(FuzzMutator m)
    {
        var items = new JsonObject();
        // The bound is drawn anew on each check, and an id picked twice overwrites its earlier
        // entry, so the object may hold fewer items than there were rounds.
        for (var i = 0; i < m.Int(5); i++)
        {
            items[m.Pick(["1", "2", "3", "701", "801", "999", ""])] = new JsonObject { ["amount"] = m.Chance(70) ? JsonNode.Parse(m.Number()) : m.Value(0), ["bRepeated"] = m.Value(0) };
        }

        return items;
    }

    private static JsonObject Progression(FuzzMutator m)
    {
        var info = new JsonObject();
        foreach (var field in new[] { "avatarId", "liftingSpeedLevel", "liftingIncomeLevel", "liftingOfflineLevel", "liftingItemLevel", "currHeight", "histroyMaxHeight", "lastOnlineTime" })
        {
            if (m.Chance(70))
            {
                info[field] = m.Chance(80) ? JsonNode.Parse(m.Number()) : m.Value(1);
            }
        }

        if (m.Chance(30))
        {
            info["unlockedAvatarIdDict"] = new JsonObject { [m.Text()] = m.Value(0) };
        }

        return info;
    }

    public void Run(string input)
    {
        files.Files.Clear();
        files.Files[RecordFile] = StoredBytes(input);
        // Takes the text as the bridge decodes it, because damaged bytes or a byte order mark can
        // make it differ from the input.
        var stored = "";
        files.readFile(RecordFile, text => stored = text);
        var ready = false;
        FileRecord._readRecord(suc => ready = suc);
        var record = FileRecord.record;
        if (!ready || record == null || record.GetValueOrDefault(FileRecord.RECORD_VERSION_KEY) != FileRecord.RECORD_VERSION)
        {
            throw new FuzzInvariantException("no usable record after reading");
        }

        // An empty file counts as no record and is not decoded. Other text must decode and carry
        // the current version to be kept.
        var decoded = stored.Length == 0 ? null : FileRecord._decodeData(stored);
        var keep = decoded != null && decoded.GetValueOrDefault(FileRecord.RECORD_VERSION_KEY) == FileRecord.RECORD_VERSION;
        // A kept record must match the decoded one pair by pair in the same order; a new one must
        // hold just the Fresh keys.
        if (keep ? !record.SequenceEqual(decoded!) : !record.Keys.SequenceEqual(Fresh))
        {
            throw new FuzzInvariantException(keep ? "a readable record was not taken as it is" : "an unusable record did not give a new one");
        }

        // The first round may change values while bringing them into range, so its output is not
        // compared with the input. The second round starts from what the first wrote and must
        // write the same pairs.
        Load();
        var first = SaveAndRead();
        Load();
        var second = SaveAndRead();
        if (!first.SequenceEqual(second))
        {
            throw new FuzzInvariantException("what the game wrote reads back differently:\n" + string.Join(",", first) + "\n" + string.Join(",", second));
        }

        economy.Game.Log.Clear();
    }

    // A lone surrogate stands for bytes that are no UTF-8 at all, as a damaged disk would give them.
    private static byte[] StoredBytes(string input)
    {
        var bytes = new List<byte>(input.Length + 16);
        // Four bytes hold the longest UTF-8 sequence, the one for a surrogate pair; a single char
        // needs three at most.
        var buffer = new byte[4];
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            if (char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
            {
                var n = System.Text.Encoding.UTF8.GetBytes(input.AsSpan(i, 2), buffer);
                bytes.AddRange(buffer.AsSpan(0, n));
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                // Keeps the low seven bits and sets the top one, giving a byte from 0x80 to 0xFF:
                // a lone U+D83D becomes 0xBD, a continuation byte.
                bytes.Add((byte)(0x80 | (c & 0x7F)));
            }
            else
            {
                var n = System.Text.Encoding.UTF8.GetBytes(input.AsSpan(i, 1), buffer);
                bytes.AddRange(buffer.AsSpan(0, n));
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// Brings the game's state in line with the record FileRecord holds, so a successful
    /// _readRecord must come first, and throws if an amount, the progression or the offline income
    /// is out of range.
    /// </summary>
    private static void Load()
    {
        mItem.Inst!.loadRecord();
        mItem.Inst.checkItems();
        mAutoIncreaseItem.Inst!.loadRecord();
        mgrGame.loadRecord();
        foreach (var (id, info) in mItem.Inst.m_data!)
        {
            // Checks both the stored amount and the one getItemAmount returns; "is var a" matches
            // whatever comes back and only names it for the range test.
            if (!(info.amount >= 0 && info.amount <= mItem.MAX_AMOUNT) || mItem.Inst.getItemAmount(id, true) is var a && !(a >= 0 && a <= mItem.MAX_AMOUNT))
            {
                throw new FuzzInvariantException("item " + id + " has the amount " + info.amount);
            }
        }

        var info2 = mgrGame.saveInfo;
        // The current height must lie from 1.32 to 10000, both included; the highest height need
        // only be finite, and the four levels must not be negative.
        if (!(mgrGame.getCurrHeight() >= 1.32f && mgrGame.getCurrHeight() <= 10000) || !float.IsFinite(info2.histroyMaxHeight)
            || info2.liftingSpeedLevel < 0 || info2.liftingIncomeLevel < 0 || info2.liftingOfflineLevel < 0 || info2.liftingItemLevel < 0)
        {
            throw new FuzzInvariantException("progression out of range: " + Brawnix.Engine.Json.JsonMapper.ToJson(info2));
        }

        var income = mgrGame.calculateOfflineIncome();
        // Negated because a NaN fails every ordered comparison: testing income < 0 would let it
        // through.
        if (!(income >= 0) || float.IsInfinity(income))
        {
            throw new FuzzInvariantException("offline income " + income);
        }
    }

    // The record as written, without its change counter.
    private List<KeyValuePair<string, string>> SaveAndRead()
    {
        mItem.Inst!.saveRecord();
        mAutoIncreaseItem.Inst!.saveRecord();
        mgrGame.saveRecord();
        // The three saves come before the flush because the file is decoded right after it.
        FileRecord.flush();
        var written = FileRecord._decodeData(files.Text(RecordFile))
            ?? throw new FuzzInvariantException("the written record does not read back");
        var ready = false;
        // Reading the file back into FileRecord makes the next Load start from what was written,
        // not from what was in memory.
        FileRecord._readRecord(suc => ready = suc);
        if (!ready)
        {
            throw new FuzzInvariantException("the written record was not read");
        }

        // The pairs keep their order, so the comparison in Run also notices entries that change
        // places.
        return [.. written.Where(p => p.Key != FileRecord.RECORD_AGE_KEY)];
    }

    public void Dispose() => economy.Dispose();
}
