/*
 * Turns C# calls into the JSON of object templates. The functions in P each build one primitive
 * shape as a JSON object, and N gathers such parts into meshes, behaviours and child nodes.
 * Nothing is nested until N.Template wraps a root: ToJson then walks the tree downwards, so nodes
 * may still be changed before that call. Values equal to their default are mostly left out, which
 * keeps the output short. P.Write turns a finished JSON node into text.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brawnix.ArtKit;

/// <summary>A small vocabulary for writing object templates in code: primitive parts and object nodes.</summary>
internal static partial class P
{
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static JsonArray A(Vector3 v) => [R(v.X), R(v.Y), R(v.Z)];

    public static JsonArray A(Vector2 v) => [R(v.X), R(v.Y)];

    /// <summary>
    /// Rounding as a double drops the noise of float conversion: 0.1f would otherwise be written as
    /// 0.10000000149011612 and comes out as 0.1. Differences below about 0.00005 are lost.
    /// </summary>
    public static double R(float f) => Math.Round(f, 4);

    /// <summary>
    /// Shared start of each shape. Name, position, rotation and smooth are written only when they
    /// differ from null, zero or false, so a reader must take a missing key as that default. The
    /// tests use the unrounded vector, so a tiny nonzero position still writes a key holding zeros.
    /// </summary>
    private static JsonObject Base(string shape, Vector3 pos, string color, Vector3? rot, string? name, bool smooth)
    {
        var o = new JsonObject { ["shape"] = shape };
        if (name != null)
        {
            o["name"] = name;
        }

        if (pos != Vector3.Zero)
        {
            o["position"] = A(pos);
        }

        if (rot is { } r && r != Vector3.Zero)
        {
            o["rotation"] = A(r);
        }

        o["color"] = color;
        if (smooth)
        {
            o["smooth"] = true;
        }

        return o;
    }

    public static JsonObject Box(Vector3 size, Vector3 pos, string color, Vector3? rot = null, string? name = null)
    {
        var o = Base("box", pos, color, rot, name, false);
        o["size"] = A(size);
        return o;
    }

    public static JsonObject RBox(Vector3 size, float radius, Vector3 pos, string color, Vector3? rot = null, string? name = null, int seg = 8, bool smooth = true)
    {
        var o = Base("roundedBox", pos, color, rot, name, smooth);
        o["size"] = A(size);
        o["radius"] = R(radius);
        o["segments"] = seg;
        return o;
    }

    /// <summary>
    /// The sphere shape stores diameters, so the radius is doubled: 0.5 gives a size of [1, 1, 1].
    /// </summary>
    public static JsonObject Ball(float radius, Vector3 pos, string color, string? name = null, int seg = 14, int rings = 10, bool smooth = true, Vector3? rot = null) =>
        Ellipsoid(new Vector3(radius * 2), pos, color, rot, name, seg, rings, smooth);

    public static JsonObject Ellipsoid(Vector3 diameters, Vector3 pos, string color, Vector3? rot = null, string? name = null, int seg = 14, int rings = 10, bool smooth = true)
    {
        var o = Base("sphere", pos, color, rot, name, smooth);
        o["size"] = A(diameters);
        o["segments"] = seg;
        o["rings"] = rings;
        return o;
    }

    public static JsonObject Cyl(float radius, float height, Vector3 pos, string color, Vector3? rot = null, int seg = 14, float radiusTop = -1, string? name = null, bool smooth = true)
    {
        var o = Base("cylinder", pos, color, rot, name, smooth);
        o["radius"] = R(radius);
        // The negative default means "not given" and leaves the key out; 0 is a real value and is
        // written.
        if (radiusTop >= 0)
        {
            o["radiusTop"] = R(radiusTop);
        }

        o["height"] = R(height);
        o["segments"] = seg;
        return o;
    }

    public static JsonObject Cone(float radius, float height, Vector3 pos, string color, Vector3? rot = null, int seg = 14, string? name = null, bool smooth = false)
    {
        var o = Base("cone", pos, color, rot, name, smooth);
        o["radius"] = R(radius);
        o["height"] = R(height);
        o["segments"] = seg;
        return o;
    }

    public static JsonObject Capsule(float radius, float height, Vector3 pos, string color, Vector3? rot = null, string? name = null, int seg = 12, int rings = 8)
    {
        var o = Base("capsule", pos, color, rot, name, true);
        o["radius"] = R(radius);
        o["height"] = R(height);
        o["segments"] = seg;
        o["rings"] = rings;
        return o;
    }

    public static JsonObject Torus(float radius, float tube, Vector3 pos, string color, Vector3? rot = null, int seg = 18, int rings = 8, string? name = null)
    {
        var o = Base("torus", pos, color, rot, name, true);
        o["radius"] = R(radius);
        o["tube"] = R(tube);
        o["segments"] = seg;
        o["rings"] = rings;
        return o;
    }

    public static JsonObject Prism(Vector2[] outline, float depth, Vector3 pos, string color, Vector3? rot = null, string? name = null)
    {
        var o = Base("prism", pos, color, rot, name, false);
        // The cast to JsonNode gives an array of the type the JsonArray constructor takes, so each
        // point becomes one element, itself an [x, y] array.
        o["points"] = new JsonArray(outline.Select(p => (JsonNode)A(p)).ToArray());
        // The depth is stored under the same "height" key that cylinders and cones use.
        o["height"] = R(depth);
        return o;
    }

    public static JsonObject Lathe(Vector2[] profile, Vector3 pos, string color, int seg = 16, Vector3? rot = null, string? name = null, bool smooth = true)
    {
        var o = Base("lathe", pos, color, rot, name, smooth);
        o["points"] = new JsonArray(profile.Select(p => (JsonNode)A(p)).ToArray());
        o["segments"] = seg;
        return o;
    }

    public static JsonObject Plane(float x, float z, Vector3 pos, string color, Vector3? rot = null)
    {
        var o = Base("plane", pos, color, rot, null, false);
        o["size"] = A(new Vector3(x, 0, z));
        return o;
    }

    /// <summary>
    /// Changes the given part in place and returns that same object for chaining; a second call
    /// replaces the first scale.
    /// </summary>
    public static JsonObject Scaled(this JsonObject part, Vector3 scale)
    {
        part["scale"] = A(scale);
        return part;
    }

    /// <summary>Writes JSON indented, but with number arrays on one line so files stay readable.</summary>
    public static string Write(JsonNode node)
    {
        var text = node.ToJsonString(new System.Text.Json.JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        // The indented writer puts each array element on its own line; this joins them, so 1, 2.5
        // and 3 on three lines become [1, 2.5, 3].
        text = NumberArray().Replace(text, m => "[" + string.Join(", ", m.Groups[1].Value.Split(',').Select(s => s.Trim())) + "]");
        // The writer may use the platform's line ending, so it is normalised to give the same text
        // on every system.
        return text.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a dot whatever the machine's locale; 1.5 gives
    /// "1.5" and 2 gives "2".
    /// </summary>
    public static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs at least one number and nothing but numbers, so empty arrays and arrays of objects
    /// keep their layout. In a list of points, only the inner pairs are joined.
    /// </summary>
    [GeneratedRegex(@"\[\s*(-?[\d.eE+-]+(?:,\s*-?[\d.eE+-]+)*)\s*\]")]
    private static partial Regex NumberArray();
}

/// <summary>One object of a template: transform, behaviours, children.</summary>
internal sealed class N
{
    private readonly List<JsonObject> behaviours = [];
    /// <summary>
    /// Held as live nodes, not JSON: a child changed after Add still shows the change in ToJson.
    /// </summary>
    private readonly List<N> children = [];

    public N(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Lets other objects point here; Stage writes such links as "$ref" with the same text.
    /// </summary>
    public string? Id { get; set; }

    public Vector3 Pos { get; set; }

    public Vector3 Rot { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool Active { get; set; } = true;

    /// <summary>
    /// Returns this node, not the child, so chained calls keep adding siblings. A node must not end
    /// up below itself, as ToJson recurses without a check.
    /// </summary>
    public N Add(N child)
    {
        children.Add(child);
        return this;
    }

    public N Add(params N[] list)
    {
        children.AddRange(list);
        return this;
    }

    /// <summary>
    /// Takes the fields object itself, not a copy. A JSON node can have only one parent, so reusing
    /// it in a second behaviour throws.
    /// </summary>
    public N Beh(string type, JsonObject? fields = null, string? id = null)
    {
        var b = new JsonObject { ["type"] = type };
        if (id != null)
        {
            b["id"] = id;
        }

        if (fields != null)
        {
            b["fields"] = fields;
        }

        behaviours.Add(b);
        return this;
    }

    /// <summary>
    /// Pass the parts as one array. With loose arguments C# prefers the overload below and takes
    /// the first part as the material.
    /// </summary>
    public N Mesh(params JsonObject[] parts) => Mesh(null, parts);

    /// <summary>
    /// The parts and the material become children of this mesh, so sharing one between meshes needs
    /// a DeepClone, as Extras does for its plate material.
    /// </summary>
    public N Mesh(JsonObject? material, params JsonObject[] parts)
    {
        var fields = new JsonObject { ["Mesh"] = new JsonObject { ["name"] = Name, ["parts"] = new JsonArray(parts.Cast<JsonNode>().ToArray()) } };
        if (material != null)
        {
            fields["Material"] = material;
        }

        return Beh("MeshRenderer", fields);
    }

    /// <summary>A deformable mesh: <paramref name="morphs"/> maps part names to (scale, offset) at weight 100 of each shape.</summary>
    public N Deform(IReadOnlyList<(string Shape, Dictionary<string, (Vector3 Scale, Vector3 Offset)> Parts)> shapes, params JsonObject[] parts)
    {
        var shapeArray = new JsonArray();
        foreach (var (shape, map) in shapes)
        {
            var po = new JsonObject();
            foreach (var (part, (scale, offset)) in map)
            {
                var m = new JsonObject();
                if (scale != Vector3.One)
                {
                    m["scale"] = P.A(scale);
                }

                if (offset != Vector3.Zero)
                {
                    m["offset"] = P.A(offset);
                }

                // A part with unit scale and zero offset is still listed, as an empty object.
                po[part] = m;
            }

            shapeArray.Add(new JsonObject { ["name"] = shape, ["parts"] = po });
        }

        return Beh("DeformableMeshRenderer", new JsonObject
        {
            ["Mesh"] = new JsonObject { ["name"] = Name, ["parts"] = new JsonArray(parts.Cast<JsonNode>().ToArray()), ["blendShapes"] = shapeArray },
        });
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject();
        if (Id != null)
        {
            o["id"] = Id;
        }

        o["name"] = Name;
        if (Pos != Vector3.Zero)
        {
            o["position"] = P.A(Pos);
        }

        if (Rot != Vector3.Zero)
        {
            o["rotation"] = P.A(Rot);
        }

        if (Scale != Vector3.One)
        {
            o["scale"] = P.A(Scale);
        }

        if (!Active)
        {
            o["active"] = false;
        }

        if (behaviours.Count > 0)
        {
            // Cloning leaves the stored behaviours without a parent, so ToJson can run again on
            // the same node.
            o["behaviours"] = new JsonArray(behaviours.Select(b => (JsonNode)b.DeepClone()).ToArray());
        }

        if (children.Count > 0)
        {
            o["children"] = new JsonArray(children.Select(c => (JsonNode)c.ToJson()).ToArray());
        }

        return o;
    }

    public static JsonObject Template(string name, N root) => new() { ["name"] = name, ["objects"] = new JsonArray(root.ToJson()) };
}
