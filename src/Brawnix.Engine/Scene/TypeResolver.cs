using System.Collections.Concurrent;
using System.Reflection;

namespace Brawnix.Engine.Scene;

/// <summary>Finds concrete types by full or short name across the loaded assemblies (behaviours in content files, state behaviours in controllers).</summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<(Type, string), Type?> Cache = new();

    public static Type? FindBehaviour(string name) => Find(name, typeof(Behaviour));

    /// <summary>A concrete type deriving from <paramref name="baseType"/> whose full name, or else short name, is <paramref name="name"/>.</summary>
    public static Type? Find(string name, Type baseType) => Cache.GetOrAdd((baseType, name), static key =>
    {
        var (baseType, n) = key;
        Type? shortMatch = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || !baseType.IsAssignableFrom(t))
                {
                    continue;
                }

                if (t.FullName == n)
                {
                    return t;
                }

                if (t.Name == n)
                {
                    shortMatch ??= t;
                }
            }
        }

        return shortMatch;
    });

    /// <summary>Forgets the cache (assemblies loaded later become visible).</summary>
    public static void Reset() => Cache.Clear();
}
