/*
 * Turns keyframed JSON into clips and samples them at a given time. Parse reads the text, then
 * FromNode checks it and builds one curve per entry. At play time the animator calls Evaluate on
 * each curve with a time it has already wrapped or clamped to the clip, and Evaluate blends the
 * two keys around it, taking slopes from Tangent when the curve is smooth. Key times must not
 * decrease: FromNode enforces this, and the curve constructor relies on its caller for it. No code
 * here changes a clip once it is built, so several animators can share one.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawnix.Engine.Animation;

/// <summary>Which part of a transform a curve drives.</summary>
public enum AnimatedProperty
{
    Position,

    /// <summary>Keys are Euler degrees; blended as rotations.</summary>
    Rotation,
    Scale,
}

public enum CurveInterpolation
{
    Linear,

    /// <summary>Cubic through the keys (Catmull-Rom tangents, wrapped for looping clips).</summary>
    Smooth,
}

/// <summary>Keys of one property of one named child transform.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, AnimatedProperty property, float[] times, Vector3[] values, CurveInterpolation interpolation)
    {
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException("a curve needs at least one key and one value per key");
        }

        Path = path;
        Property = property;
        // The arrays are kept, not copied, so a later change to them by the caller would show in
        // everything that plays this curve.
        Times = times;
        Values = values;
        Interpolation = interpolation;
    }

    /// <summary>Path of the driven transform below the animator's object ("" = the object itself).</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public float[] Times { get; }

    public Vector3[] Values { get; }

    public CurveInterpolation Interpolation { get; }

    /// <summary>
    /// Rotation keys are mixed here as plain angles, before any quaternion exists: a linear curve
    /// from 350 to 10 passes through 180, while 350 to 370 takes the short way.
    /// </summary>
    public Vector3 Evaluate(float time, float length, bool loop)
    {
        var times = Times;
        var n = times.Length;
        // Outside the keyed range the nearest end value holds; past this point and the next check,
        // time lies strictly between the first and last keys.
        if (n == 1 || time <= times[0])
        {
            return Values[0];
        }

        if (time >= times[n - 1])
        {
            return Values[n - 1];
        }

        var i = 0;
        // Moving on while the next key is not later than the time skips past keys that share a
        // time, so t1 is greater than t0 and the division below is never by zero. With keys at 0,
        // 1, 1, 2 and time 1, i ends at 2 and the third value is returned.
        while (i + 1 < n && times[i + 1] <= time)
        {
            i++;
        }

        var t0 = times[i];
        var t1 = times[i + 1];
        var u = (time - t0) / (t1 - t0);
        var p1 = Values[i];
        var p2 = Values[i + 1];
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Vector3.Lerp(p1, p2, u);
        }

        var m1 = Tangent(i, length, loop);
        var m2 = Tangent(i + 1, length, loop);
        var dt = t1 - t0;
        var u2 = u * u;
        var u3 = u2 * u;
        // Cubic Hermite form: u = 0 gives p1 and u = 1 gives p2. The tangents are in units per
        // second, so dt scales them to this segment.
        return (((2 * u3) - (3 * u2) + 1) * p1) + ((u3 - (2 * u2) + u) * dt * m1) + (((-2 * u3) + (3 * u2)) * p2) + ((u3 - u2) * dt * m2);
    }

    private Vector3 Tangent(int k, float length, bool loop)
    {
        var n = Times.Length;
        var last = n - 1;
        if (k > 0 && k < last)
        {
            return (Values[k + 1] - Values[k - 1]) / (Times[k + 1] - Times[k - 1]);
        }

        // Ends: a looping clip whose first and last keys meet continues through the seam.
        if (loop && n > 2 && Times[0] <= 0 && Times[last] >= length - 1e-4f)
        {
            // The neighbours are taken across the seam, and both ends get the same slope, so speed
            // does not jump on the wrap. With keys at 0, 0.5 and 2 in a clip of length 2, the span
            // is 1.5 + 0.5 = 2.
            var before = Values[last - 1];
            var after = Values[1];
            var span = (Times[last] - Times[last - 1]) + (Times[1] - Times[0]);
            return (after - before) / span;
        }

        // A zero slope makes the curve ease out of its first key and into its last.
        return Vector3.Zero;
    }
}

/// <summary>A keyframed clip (content file ".anim": {"name", "length", "loop", "curves": [...]}).</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationCurve> curves)
    {
        Name = name;
        // The floor keeps the length above zero for the modulo and the divisions that use it.
        Length = MathF.Max(1e-4f, length);
        Loop = loop;
        Curves = curves;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves { get; }

    public static AnimationClip Parse(string name, string json) =>
        FromNode(name, JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new FormatException($"clip '{name}' is empty"));

    /// <summary>Curves: {"path", "property": "position|rotation|scale", "interpolation": "linear|smooth", "keys": [[t, x, y, z], ...]}.</summary>
    public static AnimationClip FromNode(string fallbackName, JsonNode node)
    {
        var o = node as JsonObject ?? throw new FormatException($"clip '{fallbackName}' is not an object");
        var name = o["name"]?.GetValue<string>() ?? fallbackName;
        var curves = new List<AnimationCurve>();
        foreach (var c in o["curves"] as JsonArray ?? [])
        {
            if (c is not JsonObject co)
            {
                continue;
            }

            var property = (co["property"]?.GetValue<string>() ?? "rotation") switch
            {
                "position" => AnimatedProperty.Position,
                "rotation" => AnimatedProperty.Rotation,
                "scale" => AnimatedProperty.Scale,
                var other => throw new FormatException($"clip '{name}': unknown property '{other}'"),
            };
            // Anything but "linear", a missing entry included, means smooth.
            var interpolation = co["interpolation"]?.GetValue<string>() == "linear" ? CurveInterpolation.Linear : CurveInterpolation.Smooth;
            var keys = co["keys"] as JsonArray ?? throw new FormatException($"clip '{name}': a curve without keys");
            var times = new float[keys.Count];
            var values = new Vector3[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                var k = keys[i] as JsonArray;
                if (k == null || k.Count < 4)
                {
                    throw new FormatException($"clip '{name}': a key is [time, x, y, z]");
                }

                times[i] = k[0]!.GetValue<float>();
                values[i] = new Vector3(k[1]!.GetValue<float>(), k[2]!.GetValue<float>(), k[3]!.GetValue<float>());
                // Equal times pass, which allows a sudden step between two values.
                if (i > 0 && times[i] < times[i - 1])
                {
                    throw new FormatException($"clip '{name}': key times must not go back");
                }
            }

            curves.Add(new AnimationCurve(co["path"]?.GetValue<string>() ?? "", property, times, values, interpolation));
        }

        // Without a stated length the clip ends at its latest key: curves ending at 0.8 and 1.5
        // give 1.5, and a clip with no curves gets 1.
        var length = o["length"]?.GetValue<float>() ?? curves.Select(c => c.Times[^1]).DefaultIfEmpty(1f).Max();
        return new AnimationClip(name, length, o["loop"]?.GetValue<bool>() ?? true, curves);
    }
}
