/*
 * Produces fuzz inputs from one seeded random source, a corpus and a dictionary. Next rolls for a
 * route: build a value from the dictionary, repeat a span many times, change the parsed JSON tree,
 * or edit the raw text, which is also the fallback when the tree route fails. The dictionary's
 * delegates receive this same mutator and call its public building blocks, so they draw from the
 * same sequence. Since the inputs depend on the order of draws, adding, removing or moving a
 * single draw changes what a given seed yields from there on.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Makes inputs for one boundary from its kept corpus and its dictionary: text mutations (cut, repeat,
/// splice, odd characters, JSON tokens), structured mutations of the parsed JSON (a value replaced by one
/// of another type, a member dropped or repeated, deep nesting) and whole values built from the dictionary.
/// The same seed gives the same inputs on every machine.
/// </summary>
public sealed class FuzzMutator
{
    // Texts that have broken JSON readers and the code behind them.
    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", "\"", "\\", ":", ",", "\\u", "\\ud800", "\\udfff", "\\ud83d\\ude00", "\ud800", "\udc00", "\u0000",
        "\\u0000", "null", "true", "false", "-0", "0", "1", "-1", "1e309", "-1e309", "1e-400", "2147483647", "2147483648",
        "-2147483649", "9223372036854775807", "9223372036854775808", "1.5", "3.0", "6.39e10", "NaN", "Infinity", "0x10",
        "\"\"", "{}", "[]", "[[[[[[[[", "]]]]]]]]", "\t", "\n", " ", "\ufeff", "中文", "\u202e", "/*", "*/", "//", "'",
    ];

    private readonly Random random;
    private readonly IReadOnlyList<string> corpus;
    private readonly FuzzDictionary dictionary;

    public FuzzMutator(int seed, IReadOnlyList<string> corpus, FuzzDictionary dictionary)
    {
        random = new Random(seed);
        // An empty corpus becomes "{}" because the methods below index into it without checking,
        // and an empty list would throw.
        this.corpus = corpus.Count > 0 ? corpus : ["{}"];
        this.dictionary = dictionary;
    }

    public string Next()
    {
        // Of 100 rolls, 0-14 generate, 15-16 blow up a span, 17-54 change the tree and 55-99 edit
        // the text. An empty corpus text on 15-16 moves on to the tree route.
        var roll = random.Next(100);
        if (roll < 15)
        {
            return Generate();
        }

        var text = corpus[random.Next(corpus.Count)];
        if (roll < 17 && text.Length > 0)
        {
            return Blow(text);
        }

        if (roll < 55)
        {
            string? structured;
            try
            {
                structured = MutateStructure(text);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
            {
                // A built text the writer will not encode (a lone surrogate): mutate the text instead.
                structured = null;
            }

            // Null means the text did not parse, was the literal null, or could not be written
            // back; the text route below then takes over.
            if (structured != null)
            {
                text = structured;
                // One result in four gets a text edit on top, which can break JSON that was still
                // well formed.
                return random.Next(4) == 0 ? MutateText(text, 1) : text;
            }
        }

        return MutateText(text, 1 + random.Next(4));
    }

    private string Generate()
    {
        // With both delegates set, two thirds of the results come from Whole, a sixth from Part
        // and a sixth from a free value of depth 3.
        if (dictionary.Whole != null && random.Next(3) > 0)
        {
            return dictionary.Whole(this);
        }

        var node = dictionary.Part != null && random.Next(2) > 0 ? dictionary.Part(this) : Value(3);
        try
        {
            return node?.ToJsonString() ?? "null";
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Reached when the built value holds text the writer refuses, so a corpus text with
            // two edits is returned instead.
            return MutateText(corpus[random.Next(corpus.Count)], 2);
        }
    }

    // ---- building blocks the dictionaries use ----

    public int Int(int max) => random.Next(max);

    /// <summary>
    /// 0 is never true and 100 is always true, as the draw runs from 0 to 99.
    /// </summary>
    public bool Chance(int percent) => random.Next(100) < percent;

    /// <summary>
    /// The list must not be empty: the index would be 0 and the access would throw.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>
    /// About 15 in 100 names come from Text instead, so readers also meet names they do not know.
    /// </summary>
    public string Key() => Chance(85) && dictionary.Keys.Count > 0 ? Pick(dictionary.Keys) : Text();

    /// <summary>
    /// Case 6 puts a JSON value into text form, which yields JSON inside a JSON string. Value may
    /// call Text again and the depth then restarts at 2, so only the low odds of this case keep the
    /// recursion short; raise them with care.
    /// </summary>
    public string Text()
    {
        return random.Next(8) switch
        {
            0 => "",
            1 => Pick(dictionary.Texts.Count > 0 ? dictionary.Texts : JsonTokens),
            2 => new string('a', 1 + random.Next(300)),
            3 => Number(),
            4 => Pick(JsonTokens),
            5 => " " + Pick(dictionary.Texts.Count > 0 ? dictionary.Texts : JsonTokens) + " ",
            6 => Value(2)?.ToJsonString() ?? "null",
            _ => RandomChars(1 + random.Next(12)),
        };
    }

    /// <summary>
    /// Every result must be a valid JSON number, since callers pass it straight to JsonNode.Parse.
    /// In case 3 the cast comes before the multiplication, so the product is computed as a long,
    /// where it fits; as an int it would overflow. Case 5 runs from 1e-400 to 1e399, beyond what a
    /// double can hold at both ends.
    /// </summary>
    public string Number() => random.Next(9) switch
    {
        0 => random.Next(-5, 6).ToString(CultureInfo.InvariantCulture),
        1 => random.Next().ToString(CultureInfo.InvariantCulture),
        2 => (-random.Next()).ToString(CultureInfo.InvariantCulture),
        3 => ((long)random.Next() * random.Next()).ToString(CultureInfo.InvariantCulture),
        4 => (random.NextDouble() * 1000).ToString("R", CultureInfo.InvariantCulture),
        5 => "1e" + random.Next(-400, 400).ToString(CultureInfo.InvariantCulture),
        6 => "-0",
        7 => "99999999999999999999999999",
        _ => (random.NextDouble() * 1e15).ToString("R", CultureInfo.InvariantCulture),
    };

    /// <summary>A JSON value of any type, shaped by the dictionary where it can be.</summary>
    public JsonNode? Value(int depth)
    {
        // At depth 0 only kinds 0-6 can be drawn, which are scalars, and that ends the nesting.
        // Above it, 7 is an array and 8 or 9 an object, so three values in ten are containers.
        var kind = random.Next(depth > 0 ? 10 : 7);
        switch (kind)
        {
            case 0:
                return null;
            case 1:
                return JsonValue.Create(Chance(50));
            case 2:
            case 3:
                return JsonNode.Parse(Number());
            case 4:
            case 5:
            case 6:
                return JsonValue.Create(Text());
            case 7:
            {
                var array = new JsonArray();
                var n = random.Next(5);
                for (var i = 0; i < n; i++)
                {
                    array.Add(Value(depth - 1));
                }

                return array;
            }

            default:
            {
                var obj = new JsonObject();
                var n = random.Next(6);
                for (var i = 0; i < n; i++)
                {
                    // A name drawn twice overwrites the earlier member, so the object may hold
                    // fewer than n.
                    obj[Key()] = Value(depth - 1);
                }

                return obj;
            }
        }
    }

    // ---- text mutations ----

    private string MutateText(string text, int times)
    {
        var sb = new StringBuilder(text);
        for (var t = 0; t < times; t++)
        {
            // The position may equal the length, so inserts can land at the very end; cases that
            // need an existing character clamp it to the last one.
            var at = sb.Length == 0 ? 0 : random.Next(sb.Length + 1);
            // On an empty text the guarded cases do not match and fall to the default, which
            // inserts a number.
            switch (random.Next(9))
            {
                case 0 when sb.Length > 0:
                    // Removes between one character and a quarter of the text, but never past its
                    // end. With 100 characters and at = 90, a draw of 25 is cut to 10.
                    var len = Math.Min(sb.Length - Math.Min(at, sb.Length - 1), 1 + random.Next(Math.Max(1, sb.Length / 4)));
                    sb.Remove(Math.Min(at, sb.Length - 1), len);
                    break;
                case 1 when sb.Length > 0:
                    var from = random.Next(sb.Length);
                    var span = sb.ToString(from, Math.Min(sb.Length - from, 1 + random.Next(64)));
                    sb.Insert(at, span);
                    break;
                case 2:
                    sb.Insert(at, Pick(JsonTokens));
                    break;
                case 3:
                    sb.Insert(at, dictionary.Texts.Count > 0 ? Pick(dictionary.Texts) : Pick(JsonTokens));
                    break;
                case 4 when sb.Length > 0:
                    sb[Math.Min(at, sb.Length - 1)] = RandomChar();
                    break;
                case 5:
                    sb.Length = Math.Min(sb.Length, at);
                    break;
                case 6:
                    var other = corpus[random.Next(corpus.Count)];
                    var cut = other.Length == 0 ? 0 : random.Next(other.Length);
                    // Splices the head of this text to the tail of another corpus text.
                    sb.Length = Math.Min(sb.Length, at);
                    sb.Append(other, cut, other.Length - cut);
                    break;
                case 7:
                    // The trailing comma makes this a valid member when it lands directly before
                    // another one; elsewhere it breaks the syntax.
                    sb.Insert(at, "\"" + Key() + "\":" + (Value(1)?.ToJsonString() ?? "null") + ",");
                    break;
                default:
                    sb.Insert(at, Number());
                    break;
            }
        }

        return sb.ToString();
    }

    // One span repeated hundreds or thousands of times: long texts, deep nesting, many members, where
    // work that grows faster than the input shows up as a hang.
    private string Blow(string text)
    {
        var from = random.Next(text.Length);
        var span = text.Substring(from, Math.Min(text.Length - from, 1 + random.Next(40)));
        // Usually 100 to 2099 copies, and in one case out of five up to 20099. With spans of at
        // most 40 characters, the growth stays below about 804,000 characters.
        var times = 100 + random.Next(Chance(20) ? 20000 : 2000);
        var sb = new StringBuilder(text.Length + span.Length * times);
        sb.Append(text, 0, from);
        for (var i = 0; i < times; i++)
        {
            sb.Append(span);
        }

        // The rest starts at the span itself, so the span stands there once more: "abcd" with span
        // "bc" and two copies gives "abcbcbcd".
        sb.Append(text, from, text.Length - from);
        return sb.ToString();
    }

    private string RandomChars(int n)
    {
        var sb = new StringBuilder(n);
        for (var i = 0; i < n; i++)
        {
            sb.Append(RandomChar());
        }

        return sb.ToString();
    }

    /// <summary>
    /// Half the draws are printable ASCII. Case 1 yields surrogates one at a time, so they are
    /// mostly unpaired, and case 3 favours characters with a meaning in JSON.
    /// </summary>
    private char RandomChar() => random.Next(8) switch
    {
        0 => (char)random.Next(0, 32),
        1 => (char)random.Next(0xD800, 0xE000),
        2 => (char)random.Next(0x80, 0xFFFF),
        3 => "{}[]\":,\\"[random.Next(8)],
        _ => (char)random.Next(32, 127),
    };

    // ---- structured mutations ----

    private string? MutateStructure(string text)
    {
        JsonNode? root;
        try
        {
            // Repeated member names are allowed explicitly, so a corpus text that has them is not
            // turned away by the parser.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = true });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }

        if (root == null)
        {
            return null;
        }

        var times = 1 + random.Next(3);
        for (var t = 0; t < times && root != null; t++)
        {
            // Collected afresh each round because the previous change may have removed nodes or
            // replaced the root. The root is always in the list, so the pick below cannot fail.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[random.Next(nodes.Count)];
            root = MutateNode(root, target);
        }

        var output = root?.ToJsonString() ?? "null";

        // Stored texts inside texts (the save record, the remote values) are JSON too: mutate one of them.
        if (Chance(30))
        {
            output = MutateEmbedded(output) ?? output;
        }

        return output;
    }

    /// <summary>
    /// JSON nulls are left out: they have no node object, so they cannot be picked as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, child) in o)
            {
                if (child != null)
                {
                    Collect(child, nodes);
                }
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                if (child != null)
                {
                    Collect(child, nodes);
                }
            }
        }
    }

    /// <summary>
    /// Returns the root to continue with: the same one after an inner change, or the replacement,
    /// possibly null, when the target was the root itself.
    /// </summary>
    private JsonNode? MutateNode(JsonNode root, JsonNode target)
    {
        // The replacement must have no parent, because a JsonNode that already belongs to a tree
        // cannot be attached again; that is why the target is cloned before nesting. Nesting adds
        // 1 to 8 arrays, or in one case out of ten up to 300.
        var replacement = random.Next(8) switch
        {
            0 => null,
            1 => Value(2),
            2 => JsonValue.Create(Text()),
            3 => JsonNode.Parse(Number()),
            4 => Nest(target.DeepClone(), 1 + random.Next(Chance(10) ? 300 : 8)),
            5 => dictionary.Part != null ? dictionary.Part(this) : Value(2),
            _ => MutateContainer(target),
        };

        if (target.Parent == null)
        {
            return replacement;
        }

        Replace(target, replacement);
        return root;
    }

    /// <summary>
    /// Changes a detached copy and leaves the target alone. A filled object loses a member half the
    /// time and otherwise gains or overwrites one; an array loses an item in 40 of 100 cases and
    /// otherwise gains one. Empty containers can only gain, strings get one or two text edits, and
    /// numbers and booleans are replaced outright.
    /// </summary>
    private JsonNode? MutateContainer(JsonNode target)
    {
        var copy = target.DeepClone();
        switch (copy)
        {
            case JsonObject o when o.Count > 0 && Chance(50):
                o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                return o;
            case JsonObject o:
                o[Key()] = Value(2);
                return o;
            case JsonArray a when a.Count > 0 && Chance(40):
                a.RemoveAt(random.Next(a.Count));
                return a;
            case JsonArray a:
                a.Insert(random.Next(a.Count + 1), Value(2));
                return a;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var s = v.GetValue<string>();
                return JsonValue.Create(MutateText(s, 1 + random.Next(2)));
            default:
                return Value(1);
        }
    }

    /// <summary>
    /// The first array is made before the loop, so levels counts the arrays in total: 3 gives
    /// [[[x]]].
    /// </summary>
    private static JsonNode Nest(JsonNode? inner, int levels)
    {
        JsonNode node = new JsonArray(inner);
        for (var i = 1; i < levels; i++)
        {
            node = new JsonArray(node);
        }

        return node;
    }

    /// <summary>
    /// The target must still be attached, since its place is read from the node itself. A null
    /// replacement keeps the member or item and sets it to JSON null.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? replacement)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }
    }

    /// <summary>
    /// Looks only at the first character after white space, so "[abc" also counts as JSON text.
    /// </summary>
    private static bool IsJsonText(JsonNode node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().TrimStart() is var t && (t.StartsWith('{') || t.StartsWith('['));

    // A string member whose value is itself JSON text: mutate that text and put it back.
    private string? MutateEmbedded(string output)
    {
        JsonNode? root;
        try
        {
            // The parser's default depth limit of 64 applies, so an output nested deeper ends in
            // the catch and the caller keeps it unchanged.
            root = JsonNode.Parse(output);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }

        var nodes = new List<JsonNode>();
        if (root != null)
        {
            Collect(root, nodes);
        }

        var texts = nodes.Where(IsJsonText).ToList();
        if (texts.Count == 0 || root == null)
        {
            return null;
        }

        var target = texts[random.Next(texts.Count)];
        var inner = target.GetValue<string>();
        // The tree route may in turn enter a text stored inside this one. If the inner text does
        // not parse, it gets a single text edit.
        var mutated = MutateStructure(inner) ?? MutateText(inner, 1);
        // The whole document is one string, so there is no container to put the result into.
        if (target.Parent == null)
        {
            return null;
        }

        // Writing the new string escapes it again, so the outer document stays valid JSON even
        // when the inner text is broken.
        Replace(target, JsonValue.Create(mutated));
        return root.ToJsonString();
    }
}

/// <summary>What a boundary's inputs are made of: member names, typical texts, and a builder of whole inputs.</summary>
public sealed class FuzzDictionary
{
    /// <summary>
    /// May stay empty, in which case Key falls back to Text.
    /// </summary>
    public IReadOnlyList<string> Keys { get; init; } = [];

    /// <summary>
    /// May stay empty too; the mutator then draws from its own JSON tokens.
    /// </summary>
    public IReadOnlyList<string> Texts { get; init; } = [];

    /// <summary>A whole input as the boundary expects it.</summary>
    public Func<FuzzMutator, string>? Whole { get; init; }

    /// <summary>A typical value, put in place of one inside a parsed input.</summary>
    public Func<FuzzMutator, JsonNode?>? Part { get; init; }
}
