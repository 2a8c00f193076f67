/*
 * Turns JSON text into a SceneAsset of detached object trees. Parse walks the root objects, Build
 * creates each object and recurses into its children, and AddBehaviour attaches behaviours and
 * fills their fields by reflection. Plain values are set at once, while references are queued in
 * the Context and resolved after the whole tree is built, so they may point forwards as well as
 * back. An unknown type or field name, or a value that does not convert, is logged as a warning
 * and skipped, but a root that is not an object throws.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Scene;

/// <summary>
/// Reads the JSON scene and object-template format (see docs/engine-scenes.md): a tree of objects
/// with transforms and behaviours by type name, whose fields take JSON values or references
/// {"$ref": "id"} to other objects or behaviours of the same file.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// One shared instance, because the serializer caches its type metadata per options object.
    /// </summary>
    public static readonly JsonSerializerOptions FieldOptions = CreateFieldOptions();

    public static SceneAsset Parse(string name, string json)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            as JsonObject ?? throw new FormatException($"scene '{name}' is not a JSON object");
        var ctx = new Context(name);
        var roots = new List<GameObject>();
        if (root["objects"] is JsonArray objects)
        {
            foreach (var node in objects)
            {
                if (node is JsonObject obj)
                {
                    roots.Add(Build(obj, null, ctx));
                }
            }
        }

        // Each action looks up its ids only now, when both id tables are complete.
        foreach (var pending in ctx.PendingFields)
        {
            pending();
        }

        var sceneName = root["name"]?.GetValue<string>() ?? name;
        return new SceneAsset(sceneName, roots);
    }

    private static GameObject Build(JsonObject node, Transform? parent, Context ctx)
    {
        var go = GameObject.CreateDetached(node["name"]?.GetValue<string>() ?? "GameObject", parent);
        if (node["id"]?.GetValue<string>() is { } id)
        {
            // With a duplicate id the later object replaces the earlier one, and since lookups
            // wait until the end, every reference to that id gets the later object.
            ctx.Objects[id] = go;
        }

        var t = go.Transform;
        if (node["position"] is JsonArray p)
        {
            t.LocalPosition = ReadVector3(p, Vector3.Zero);
        }

        if (node["rotation"] is JsonArray r)
        {
            // Four numbers are a quaternion in x, y, z, w order, normalised because hand-written
            // values are rarely of unit length. Any other count is read as Euler angles in
            // degrees, so [0, 90, 0] is a quarter turn about Y, and fewer than three numbers give
            // no rotation.
            t.LocalRotation = r.Count == 4 ? Quaternion.Normalize(new Quaternion(F(r, 0), F(r, 1), F(r, 2), F(r, 3))) : EulerAngles.ToQuaternion(ReadVector3(r, Vector3.Zero));
        }

        if (node["scale"] is JsonNode s)
        {
            // A single number scales evenly: 2 becomes (2, 2, 2). An array with fewer than three
            // entries leaves the scale at one.
            t.LocalScale = s is JsonArray sa ? ReadVector3(sa, Vector3.One) : new Vector3(s.GetValue<float>());
        }

        // Objects start active, so only an explicit false changes anything.
        if (node["active"] is JsonNode a && !a.GetValue<bool>())
        {
            go.SetActive(false);
        }

        if (node["behaviours"] is JsonArray list)
        {
            foreach (var bNode in list)
            {
                if (bNode is JsonObject bObj)
                {
                    AddBehaviour(go, bObj, ctx);
                }
            }
        }

        if (node["children"] is JsonArray children)
        {
            foreach (var c in children)
            {
                if (c is JsonObject co)
                {
                    // The result can be dropped because creating the child under this transform
                    // already links it into the tree.
                    Build(co, t, ctx);
                }
            }
        }

        return go;
    }

    private static void AddBehaviour(GameObject go, JsonObject node, Context ctx)
    {
        var typeName = node["type"]?.GetValue<string>();
        var type = typeName == null ? null : TypeResolver.FindBehaviour(typeName);
        if (type == null)
        {
            Log.Warning($"scene '{ctx.Name}': unknown behaviour type '{typeName}' on '{go.Name}', skipped");
            return;
        }

        Behaviour b;
        try
        {
            // Creation needs a parameterless constructor. A type without one, or a constructor
            // that throws, costs only this behaviour and not the whole scene.
            b = (Behaviour)Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            Log.Warning($"scene '{ctx.Name}': behaviour '{typeName}' cannot be created: {e.Message}");
            return;
        }

        // The object is detached and has no world to register with, so the behaviour is not
        // brought to life while its fields are still being filled.
        go.AddComponent(b);
        if (node["id"]?.GetValue<string>() is { } id)
        {
            ctx.Behaviours[id] = b;
        }

        if (node["fields"] is not JsonObject fields)
        {
            return;
        }

        foreach (var (fieldName, value) in fields)
        {
            var member = FindMember(type, fieldName);
            if (member == null)
            {
                Log.Warning($"scene '{ctx.Name}': {type.Name} has no field '{fieldName}'");
                continue;
            }

            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // References are picked out before deserialisation, since the serializer would try to
            // read the "$ref" object as a value of the member's type.
            if (IsReference(value))
            {
                // References are resolved once every object of the file exists.
                var captured = value!;
                ctx.PendingFields.Add(() => SetMember(b, member, ResolveReference(captured, memberType, ctx), ctx));
                continue;
            }

            // The first element decides for the whole array. An empty array, or one that starts
            // with null, takes the plain path below.
            if (value is JsonArray arr && arr.Count > 0 && IsReference(arr[0]))
            {
                var captured = arr;
                ctx.PendingFields.Add(() => SetMember(b, member, ResolveReferenceList(captured, memberType, ctx), ctx));
                continue;
            }

            try
            {
                // When conversion fails the member is not touched and keeps the value its
                // constructor or initialiser gave it.
                SetMember(b, member, value.Deserialize(memberType, FieldOptions), ctx);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
            {
                Log.Warning($"scene '{ctx.Name}': field {type.Name}.{fieldName} cannot take {value?.ToJsonString()}: {e.Message}");
            }
        }
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        // The search runs from the most derived type upwards, so a redeclared name hits the
        // nearest declaration, and asking level by level also reaches private base fields. It
        // stops before Behaviour, so a scene cannot set members such as Enabled this way. Names
        // are case-sensitive, and a field wins over a property on the same level.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            if (t.GetField(name, flags) is { } f)
            {
                return f;
            }

            if (t.GetProperty(name, flags) is { CanWrite: true } p)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Reflection throws ArgumentException when the value does not fit the member's type; that is
    /// logged and loading goes on. A reference that resolved to null is still written, replacing
    /// any default.
    /// </summary>
    private static void SetMember(Behaviour b, MemberInfo member, object? value, Context ctx)
    {
        try
        {
            if (member is FieldInfo f)
            {
                f.SetValue(b, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(b, value);
            }
        }
        catch (ArgumentException e)
        {
            Log.Warning($"scene '{ctx.Name}': {member.Name} cannot take that value: {e.Message}");
        }
    }

    private static bool IsReference(JsonNode? node) => node is JsonObject o && o.ContainsKey("$ref");

    private static object? ResolveReference(JsonNode node, Type target, Context ctx)
    {
        var id = node["$ref"]?.GetValue<string>();
        if (id == null)
        {
            return null;
        }

        // Behaviour ids are tried before object ids, so a behaviour wins if both use the same id.
        if (ctx.Behaviours.TryGetValue(id, out var behaviour))
        {
            if (target.IsInstanceOfType(behaviour))
            {
                return behaviour;
            }

            // A behaviour's id can also stand for its owner: a Transform field that names a
            // behaviour receives the transform of the object it sits on.
            return target == typeof(GameObject) ? behaviour.GameObject : target == typeof(Transform) ? behaviour.Transform : null;
        }

        if (!ctx.Objects.TryGetValue(id, out var go))
        {
            Log.Warning($"scene '{ctx.Name}': reference to unknown id '{id}'");
            return null;
        }

        if (target == typeof(GameObject))
        {
            return go;
        }

        if (target == typeof(Transform))
        {
            return go.Transform;
        }

        // For an object id and a behaviour-typed field, the first matching behaviour on that
        // object is used; its children are not searched.
        var component = go.GetComponent(target);
        if (component == null)
        {
            Log.Warning($"scene '{ctx.Name}': '{go.Name}' has no {target.Name}");
        }

        return component;
    }

    private static object? ResolveReferenceList(JsonArray nodes, Type target, Context ctx)
    {
        var element = target.IsArray ? target.GetElementType()! : target.IsGenericType ? target.GetGenericArguments()[0] : typeof(object);
        // Entries that fail to resolve stay in place as null, so the indices match the JSON: three
        // references with the second unknown give three items.
        var items = nodes.Select(n => n == null ? null : ResolveReference(n, element, ctx)).ToList();
        if (target.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // A target that is not an array must be a type that can be created and that implements the
        // non-generic IList, as List does.
        var list = (System.Collections.IList)Activator.CreateInstance(target)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private static Vector3 ReadVector3(JsonArray a, Vector3 fallback) =>
        a.Count >= 3 ? new Vector3(F(a, 0), F(a, 1), F(a, 2)) : fallback;

    /// <summary>
    /// A JSON null counts as 0. The caller must have checked that the index exists.
    /// </summary>
    private static float F(JsonArray a, int i) => a[i]?.GetValue<float>() ?? 0f;

    private static JsonSerializerOptions CreateFieldOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        };
        o.Converters.Add(new VectorJsonConverters.Vector2Converter());
        o.Converters.Add(new VectorJsonConverters.Vector3Converter());
        o.Converters.Add(new VectorJsonConverters.Vector4Converter());
        o.Converters.Add(new VectorJsonConverters.QuaternionConverter());
        return o;
    }

    /// <summary>
    /// State of a single Parse call, handed down through the recursion so that separate loads share
    /// no ids or pending work.
    /// </summary>
    private sealed class Context(string name)
    {
        public string Name { get; } = name;

        public Dictionary<string, GameObject> Objects { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Behaviour> Behaviours { get; } = new(StringComparer.Ordinal);

        public List<Action> PendingFields { get; } = [];
    }
}
