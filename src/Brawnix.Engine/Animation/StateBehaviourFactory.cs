using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Animation;

/// <summary>Creates state behaviours by type name (full or short) with their field values.</summary>
internal static class StateBehaviourFactory
{
    private static readonly ConcurrentDictionary<string, Type?> Types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> Warned = new(StringComparer.Ordinal);

    public static StateMachineBehaviour? Create(StateBehaviourDescription d, string owner)
    {
        var type = Types.GetOrAdd(d.Type, Find);
        if (type == null)
        {
            if (Warned.TryAdd(d.Type, true))
            {
                Log.Warning($"animator on '{owner}': unknown state behaviour type '{d.Type}', skipped");
            }

            return null;
        }

        var b = (StateMachineBehaviour)Activator.CreateInstance(type)!;
        foreach (var (name, value) in d.Fields ?? [])
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (field == null)
            {
                Log.Warning($"state behaviour {type.Name} has no field '{name}'");
                continue;
            }

            try
            {
                field.SetValue(b, value.Deserialize(field.FieldType, SceneLoader.FieldOptions));
            }
            catch (JsonException e)
            {
                Log.Warning($"state behaviour {type.Name}.{name} cannot take {value?.ToJsonString()}: {e.Message}");
            }
        }

        return b;
    }

    private static Type? Find(string name)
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
                if (t == null || t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t))
                {
                    continue;
                }

                if (t.FullName == name)
                {
                    return t;
                }

                if (t.Name == name)
                {
                    shortMatch ??= t;
                }
            }
        }

        return shortMatch;
    }
}
