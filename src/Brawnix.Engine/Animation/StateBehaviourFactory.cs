/*
 * Builds a new behaviour on each call: finds the type by name, constructs it without arguments,
 * then fills its fields from JSON by reflection. An unknown type gives null, while an unknown or
 * unparsable field is logged and skipped.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Animation;

/// <summary>Creates state behaviours by type name (full or short) with their field values.</summary>
internal static class StateBehaviourFactory
{
    /// <summary>
    /// Static, so an unknown type name is logged once per process, naming only the first owner.
    /// </summary>
    private static readonly ConcurrentDictionary<string, bool> Warned = new(StringComparer.Ordinal);

    public static StateMachineBehaviour? Create(StateBehaviourDescription d, string owner)
    {
        var type = TypeResolver.Find(d.Type, typeof(StateMachineBehaviour));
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
            // The name is case-sensitive, and a private field declared in a base class is not
            // found.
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
            catch (Exception e) when (Json.JsonMapper.IsParseFailure(e))
            {
                // The field keeps the value it had after construction, and the loop goes on.
                Log.Warning($"state behaviour {type.Name}.{name} cannot take {value?.ToJsonString()}: {e.Message}");
            }
        }

        return b;
    }
}
