using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.core;
using static Brawnix.sdkhost.QXConstant;

namespace Brawnix.sdkhost;

/// <summary>The weighted draws and how the ad configuration's numbers are read.</summary>
public sealed partial class QXAdvManager
{
    /// <summary>The slot draw: uniform in 1..sum, no cap; nothing drawn (all weights 0) takes the first.</summary>
    internal static int pickUncapped(List<int> weights)
    {
        var sum = weights.Sum(w => (long)w);
        if (sum <= 0)
        {
            return 0;
        }

        var i = walk(weights, draw(sum));
        return i < 0 ? 0 : i;
    }

    /// <summary>The template and object draw: capped at 100, so a leading weight of 100 always wins; -1 when nothing can be drawn.</summary>
    internal static int pickCapped(List<int> weights)
    {
        var sum = weights.Sum(w => (long)w);
        if (weights.Count == 0 || sum <= 0)
        {
            return -1;
        }

        return walk(weights, Math.Min(draw(sum), ADV_MUST_DEFAULT_WEIGHT));
    }

    /// <summary>A JSON int, or a text holding a decimal integer; anything else is the default.</summary>
    internal static int readIntOrText(JsonObject obj, string key, int def)
    {
        var node = obj[key];
        if (jsonInt(node) is { } i)
        {
            return i;
        }

        return node is JsonValue v && v.GetValueKind() == JsonValueKind.String
            && int.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : def;
    }

    /// <summary>The entry at <paramref name="index"/> when it is a JSON int, else the default.</summary>
    internal static int weightAt(JsonArray? array, int index, int def) =>
        array != null && index < array.Count && jsonInt(array[index]) is { } i ? i : def;

    internal static int? jsonInt(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;

    private static int draw(long sum) => Tools.random(0, (int)Math.Min(sum, int.MaxValue) - 1) + 1;

    /// <summary>The first weight at least the remaining draw, subtracting each one passed.</summary>
    private static int walk(List<int> weights, long a)
    {
        for (var i = 0; i < weights.Count; i++)
        {
            if (weights[i] >= a)
            {
                return i;
            }

            a -= weights[i];
        }

        return -1;
    }
}
