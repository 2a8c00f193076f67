/*
 * Pins down how the JSON mapper turns records into text and back, and how its document model
 * treats odd input. The nested record types supply one public field per supported kind, with
 * defaults that reveal whether a read touched them. Typed reads throw or report through the Try
 * form, while document parsing answers bad text with null, so the tests check both routes on
 * malformed input.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.Engine.Json;

namespace Brawnix.Engine.Tests.Json;

public class JsonMapperTests
{
    public class Inner
    {
        public string? url;
        public bool flag;
    }

    public class Sample
    {
        public string? zeta;
        public int alpha;
        public float ratio;
        public bool on;
        /// <summary>
        /// The non-null default separates an absent key, which leaves "keep", from an explicit
        /// null, which clears it.
        /// </summary>
        public string? text = "keep";
        public int[][]? pairs;
        public Inner? inner;
        public object? any;
        /// <summary>
        /// A static field must stay out of the written text and unchanged by reading.
        /// </summary>
        public static int shared = 9;
    }

    [Fact]
    public void writes_public_fields_in_declaration_order_with_nulls_and_nested_arrays()
    {
        var value = new Sample
        {
            zeta = "名字",
            alpha = 3,
            ratio = 2.5f,
            on = true,
            text = null,
            pairs = [[701, 1], [3, 20]],
            inner = new Inner { url = "u" },
        };

        // The comparison is exact, so it also fixes that non-ASCII text is written unescaped, that
        // no spaces are added and that the unset flag and any still appear.
        Assert.Equal(
            "{\"zeta\":\"名字\",\"alpha\":3,\"ratio\":2.5,\"on\":true,\"text\":null,\"pairs\":[[701,1],[3,20]],\"inner\":{\"url\":\"u\",\"flag\":false},\"any\":null}",
            JsonMapper.ToJson(value));
    }

    [Fact]
    public void an_object_typed_member_is_written_by_its_runtime_type()
    {
        var value = new Sample { any = new Inner { url = "x", flag = true } };
        Assert.Contains("\"any\":{\"url\":\"x\",\"flag\":true}", JsonMapper.ToJson(value), StringComparison.Ordinal);
        Assert.Equal("null", JsonMapper.ToJson((object?)null));
    }

    [Fact]
    public void reading_skips_unknown_keys_and_keeps_defaults_of_absent_fields()
    {
        // "Zeta" differs from zeta only in case and so counts as unknown, like the nested "extra"
        // value, which has to be skipped whole for "pairs" to be read.
        var value = JsonMapper.ToObject<Sample>("{\"alpha\":7,\"extra\":{\"deep\":[1,2]},\"pairs\":[[1,2],[3]],\"Zeta\":\"case\"}")!;

        Assert.Equal(7, value.alpha);
        Assert.Null(value.zeta); // keys are matched case-sensitively
        Assert.Equal("keep", value.text);
        Assert.False(value.on);
        Assert.Equal(0f, value.ratio);
        Assert.Null(value.inner);
        Assert.Equal([[1, 2], [3]], value.pairs);
        Assert.Equal(9, Sample.shared);
    }

    [Fact]
    public void an_explicit_null_clears_a_string_and_a_null_document_maps_to_none()
    {
        Assert.Null(JsonMapper.ToObject<Sample>("{\"text\":null}")!.text);
        Assert.Null(JsonMapper.ToObject<Sample>("null"));
    }

    [Theory]
    [InlineData("{\"alpha\":\"many\"}")]
    [InlineData("{\"on\":1}")]
    [InlineData("{\"pairs\":[1,2]}")]
    [InlineData("{\"zeta\":{}}")]
    [InlineData("[1,2]")]
    [InlineData("{")]
    public void text_that_does_not_fit_the_record_fails(string json)
    {
        // Each text is either cut short or holds a kind the target cannot take, such as 1 for a
        // bool; the throwing and Try forms must agree on it.
        Assert.ThrowsAny<JsonException>(() => JsonMapper.ToObject<Sample>(json));
        Assert.False(JsonMapper.TryToObject<Sample>(json, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void the_document_model_round_trips_compactly_and_returns_none_for_bad_text()
    {
        var node = JsonMapper.Parse("{ \"a\" : [1, {\"b\": \"中\"}], \"c\": null }");
        Assert.Equal("{\"a\":[1,{\"b\":\"中\"}],\"c\":null}", JsonMapper.Stringify(node));
        Assert.Null(JsonMapper.Parse("{"));

        // A repeated key is a parse error, not a failure at the first later access of the object.
        Assert.Null(JsonMapper.Parse("{\"k\":1,\"k\":2}"));
        Assert.Null(JsonMapper.ParseObject("{\"o\":{\"k\":1,\"k\":2}}"));
        Assert.Equal("null", JsonMapper.Stringify(null));
        Assert.IsType<JsonObject>(JsonMapper.ParseObject("{}"));
    }

    // "<raw>" stands for a raw lone surrogate: theory data is shown through a serialiser that would mend it.
    [Theory]
    [InlineData("{\"a\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":\"1\"}")]
    [InlineData("[[{\"a\":[\"x\\ud800y\"]}]]")]
    [InlineData("{\"a\":\"<raw>\"}")]
    [InlineData("{\"<raw>\":1}")]
    public void a_lone_surrogate_anywhere_is_an_ordinary_parse_error(string template)
    {
        var json = template.Replace("<raw>", "\ud800", StringComparison.Ordinal);

        Assert.Null(JsonMapper.Parse(json));
        Assert.False(JsonMapper.TryParse(json, out _, out var error));
        Assert.NotEmpty(error);
        Assert.False(JsonMapper.IsValidText(json, out _));
    }

    [Fact]
    public void a_surrogate_pair_and_a_json_null_are_valid()
    {
        Assert.Equal("😀", JsonMapper.ParseObject("{\"a\":\"\\ud83d\\ude00\"}")!["a"]!.GetValue<string>());
        Assert.True(JsonMapper.IsValidText("[\"\\ud83d\\ude00\", \"😀\"]", out _));
        // Null is also what a valid JSON null yields, so only the boolean result tells it from a
        // parse error.
        Assert.True(JsonMapper.TryParse("null", out var node, out _));
        Assert.Null(node);
    }

    [Fact]
    public void repeated_keys_are_found_once_each_with_their_path()
    {
        const string json = """{"a":1,"b":{"x":1,"x":2,"x":3,"y":[{"z":1,"z":2}]},"a":2,"c":[{"a":1},{"a":2}]}""";
        // Names are listed in the order their first repeat is met: the third x adds nothing, and a
        // comes last because its second use follows b. Array positions are left out of the path,
        // giving b.y.z. The two objects in c each hold a single a, so neither counts.
        Assert.Equal(["b.x", "b.y.z", "a"], JsonMapper.FindRepeatedKeys(json));
        Assert.Empty(JsonMapper.FindRepeatedKeys("{\"a\":{\"k\":1},\"b\":{\"k\":1}}"));
    }
}
