using System.Collections.Concurrent;
using System.Reflection;

namespace Brawnix.Engine.Scene;

/// <summary>Finds behaviour types by full or short name across the loaded assemblies.</summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? FindBehaviour(string name) => Cache.GetOrAdd(name, static n =>
    {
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
                if (t == null || t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t))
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
