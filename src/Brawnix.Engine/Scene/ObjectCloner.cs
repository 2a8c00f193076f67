/*
 * Copies a tree in three passes that share one map from each original to its copy. CloneTree
 * builds detached objects and shallow-copies the behaviours, Remap then redirects their fields
 * through the finished map, and OnCloned runs last. The order matters because a behaviour may
 * refer to a sibling or child that is copied later than itself. Which fields need redirecting is
 * found by reflection and cached per behaviour type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brawnix.Engine.Scene;

/// <summary>
/// Deep copy of an object tree. Behaviours are copied field by field; fields that point into the
/// original tree (objects, transforms, behaviours, and arrays or lists of them, nested too) are pointed at the
/// copy, everything else is shared as it is.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Clone(GameObject original)
    {
        // Keys compare by identity, so a behaviour type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, map);
        foreach (var pair in map)
        {
            if (pair.Value is Behaviour b)
            {
                Remap(b, map);
            }
        }

        // This is a separate loop so that OnCloned finds the other behaviours of the copy already
        // remapped too.
        foreach (var pair in map)
        {
            if (pair.Value is Behaviour b)
            {
                b.OnCloned();
            }
        }

        return copy;
    }

    private static GameObject CloneTree(GameObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateDetached(original.Name, parent);
        copy.Transform.CopyLocalFrom(original.Transform);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var b in original.Behaviours)
        {
            if (b.IsDestroyed)
            {
                continue;
            }

            var bc = b.CloneFor(copy);
            // CloneFor has already set the owner, and Attach would throw on a behaviour that has
            // one, so the copy is added raw.
            copy.AddComponentRaw(bc);
            map[b] = bc;
        }

        foreach (var child in original.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
            {
                CloneTree(child.GameObject, copy.Transform, map);
            }
        }

        return copy;
    }

    private static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(b.GetType()))
        {
            if (field.GetValue(b) is { } value)
            {
                field.SetValue(b, RemapValue(value, map));
            }
        }
    }

    // Collections are copied level by level, so lists of lists never share a level with the template.
    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        // An object outside the cloned tree has no entry here and falls through, so a reference to
        // it still points at that same object.
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        var type = value.GetType();
        if (value is Array array && HoldsReferences(type.GetElementType()!))
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy.GetValue(i) is { } item)
                {
                    copy.SetValue(RemapValue(item, map), i);
                }
            }

            return copy;
        }

        if (value is IList list && type.IsGenericType && HoldsReferences(type.GetGenericArguments()[0]))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                copy.Add(item == null ? null : RemapValue(item, map));
            }

            return copy;
        }

        return value;
    }

    private static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t);

    /// <summary>
    /// Declared types decide: a list of Transform arrays qualifies through its element type, while
    /// a field declared as object or as an interface does not and keeps the value it was copied
    /// with.
    /// </summary>
    private static bool HoldsReferences(Type t) =>
        IsReferenceType(t)
        || (t.IsArray && HoldsReferences(t.GetElementType()!))
        || (t.IsGenericType && typeof(IList).IsAssignableFrom(t) && HoldsReferences(t.GetGenericArguments()[0]));

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields on a derived type leaves out private fields of its bases, so each level is
        // asked for its own. The walk ends before Behaviour, whose owner field CloneFor has set.
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (HoldsReferences(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
