/*
 * Checks that the code writing numbers and records straight into character or byte buffers gives
 * the same text as the code that builds strings. The first tests compare the two forms side by
 * side: number and marker formatting, a map of items written entry by entry, and the progress
 * record, which is also read back from hand-written JSON. The last test goes through the whole
 * path: managers change their data, FileRecord flushes it, and the bytes on disk are compared with
 * a record rebuilt from its decoded strings.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.game;
using Brawnix.game.stage;
using Brawnix.Tests.game;

namespace Brawnix.Tests.data;

/// <summary>
/// The save and the main screen write numbers and records without making strings; what they write
/// must be exactly what the string forms wrote (the stored format and the labels do not change).
/// </summary>
public sealed class RecordBytesTests
{
    /// <summary>
    /// Both theories run on this list. It mixes values around a rounding step (999.994 and 999.995
    /// at two decimals), whole and fractional values, very large ones, and NaN and infinity, which
    /// have no JSON number form.
    /// </summary>
    public static TheoryData<double> Numbers => new()
    {
        0, 0.5, 7, 999.994, 999.995, 1000, 1234.5678, 999999.995, 1e6, 2.5e9, 7.125e12, 1e20, 1e30,
        -3.5, double.NaN, double.PositiveInfinity, 6.39e10, 0.001,
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void numbers_formatted_into_characters_read_as_the_string_forms(double value)
    {
        // One buffer serves each call in turn. The formatter returns how many characters it wrote,
        // and only that slice is compared, so leftovers of a longer earlier text don't count.
        Span<char> into = stackalloc char[64];
        foreach (var format in new[] { "0.00", "", null })
        {
            Assert.Equal(mgrGame.getFormatedNumber(value, format), new string(into[..mgrGame.formatNumber(value, format, into)]));
        }

        // The marker takes a float. Even 1e30 stays finite after the cast, as a float reaches
        // about 3.4e38, so infinity is tested only where the list names it.
        var height = (float)value;
        Assert.Equal(stageBase.formatMarker(height), new string(into[..stageBase.formatMarker(height, into)]));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void the_bag_written_entry_by_entry_is_the_serializer_text(double amount)
    {
        // The second key holds a quote, a backslash and non-ASCII letters, so keys have to be
        // escaped just as the serializer does it. The third entry adds the negated amount.
        var bag = new Dictionary<string, RecoreItemInfo>
        {
            ["1"] = new(amount, false),
            ["播放\"x\\"] = new(2, true),
            ["3"] = new(-amount, true),
        };
        var output = new ArrayBufferWriter<byte>();
        JsonMapper.WriteJsonMap(output, bag, RecoreItemInfo.WriteJson);
        Assert.Equal(JsonMapper.ToJson(bag), Encoding.UTF8.GetString(output.WrittenSpan));

        // Without the reset the buffer would still hold the first map, and the null case would be
        // compared with both texts joined.
        output.ResetWrittenCount();
        JsonMapper.WriteJsonMap<RecoreItemInfo>(output, null, RecoreItemInfo.WriteJson);
        Assert.Equal(JsonMapper.ToJson<Dictionary<string, RecoreItemInfo>?>(null), Encoding.UTF8.GetString(output.WrittenSpan));
    }

    [Fact]
    public void the_progress_record_keeps_its_text_and_reads_its_skins_as_before()
    {
        var info = new mgrGame.SaveInfo { avatarId = 3, unlockedAvatarIdDict = new() { ["1"] = true, ["3"] = false }, currHeight = 12.5f };
        var text = JsonMapper.ToJson(info);
        Assert.Contains("\"unlockedAvatarIdDict\":{\"1\":true,\"3\":false},", text, StringComparison.Ordinal);
        var output = new ArrayBufferWriter<byte>();
        JsonMapper.WriteJson(output, info);
        Assert.Equal(text, Encoding.UTF8.GetString(output.WrittenSpan));

        // When a key is repeated the later value wins: "2" is true, then false, and reads as
        // false. A null map stays null instead of becoming empty, and a number where a bool
        // belongs makes the read return false.
        Assert.True(JsonMapper.TryToObject<mgrGame.SaveInfo>("{\"unlockedAvatarIdDict\":{\"2\":true,\"2\":false,\"5\":true}}", out var read, out _));
        Assert.Equal(new Dictionary<string, bool> { ["2"] = false, ["5"] = true }, read.unlockedAvatarIdDict);
        Assert.True(JsonMapper.TryToObject<mgrGame.SaveInfo>("{\"unlockedAvatarIdDict\":null}", out read, out _));
        Assert.Null(read.unlockedAvatarIdDict);
        Assert.False(JsonMapper.TryToObject<mgrGame.SaveInfo>("{\"unlockedAvatarIdDict\":{\"1\":3}}", out _, out _));
    }

    [Fact]
    public void the_written_record_is_the_managers_json_as_strings_byte_for_byte()
    {
        using var host = new EconomyHost().Start();
        mItem.Inst!.addItem("2", 12.345, -1);
        mgrGame.addCurrHeight(3.25f, false);
        mgrGame.unlockAvatar(2);
        // These characters are the ones on which JSON encoders differ: quote, backslash, newline,
        // HTML signs, the line separator U+2028 and non-ASCII text.
        FileRecord.setData("note", "引号\"\\\n<>&'\u2028 ✓");
        FileRecord.flush();

        var bytes = File.ReadAllBytes(EconomyHost.RecordPath);
        var stored = FileRecord._decodeData(Encoding.UTF8.GetString(bytes))!;
        Assert.Equal(JsonMapper.ToJson(mItem.Inst.m_data), stored[mItem.RECORD_KEY]);
        Assert.Equal(JsonMapper.ToJson(mAutoIncreaseItem.Inst!.m_data), stored[mAutoIncreaseItem.RECORD_KEY]);
        Assert.Equal(JsonMapper.ToJson(mgrGame.saveInfo), stored[mgrGame.RECORD_KEY]);
        Assert.Equal(FileRecord.currentAge.ToString(System.Globalization.CultureInfo.InvariantCulture), stored[FileRecord.RECORD_AGE_KEY]);

        // The string path, as the record was always written: every value a string, the same escaping.
        var expected = new ArrayBufferWriter<byte>();
        // The block ends before the comparison because disposing the writer flushes its last bytes
        // into the buffer. The entries are written in the order in which the decoded record lists
        // them, so the byte comparison covers order as well.
        using (var writer = new Utf8JsonWriter(expected, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in stored)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
        }

        Assert.Equal(expected.WrittenSpan.ToArray(), bytes);

        // Read as strings afterwards, the values are the same texts.
        Assert.Equal(stored[mgrGame.RECORD_KEY], FileRecord.getData(mgrGame.RECORD_KEY));
        Assert.Equal(stored[mItem.RECORD_KEY], FileRecord.getData(mItem.RECORD_KEY));
    }
}
