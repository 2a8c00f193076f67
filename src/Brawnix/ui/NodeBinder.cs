/*
 * Connects a node tree to an owner object by reflection. bind takes the plan for the owner's
 * runtime type, built on first use, then walk goes down the tree and apply fills the field and
 * adds the click handler of each name in the plan. Plans hold reflection data and no owner, so
 * instances of a class share one, while the set of seen names is new for each bind. Bind a tree
 * once per owner: a second pass adds the click handlers again.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// Binds the nodes whose names start with "cc_" or "CC_" to the fields named after them without the
/// prefix, and a method "on_click_" + that name as the node's click handler. The first node of a
/// name in depth-first, pre-order search wins; a node of another kind than the field leaves it empty.
/// What a class can bind is looked up once per class.
/// </summary>
public static class NodeBinder
{
    /// <summary>
    /// Two threads may both run build for a type, but one result is kept, and a plan is only read
    /// after that.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Slot>> Plans = new();

    /// <summary>
    /// The length test rejects a bare "cc_", so the key cut from an export name is never empty.
    /// </summary>
    public static bool isExportName(string name) =>
        name.Length > 3 && (name.StartsWith("cc_", StringComparison.Ordinal) || name.StartsWith("CC_", StringComparison.Ordinal));

    /// <summary>Binds the exported nodes below <paramref name="root"/> to <paramref name="owner"/>.</summary>
    public static void bind(object owner, GComponent? root)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (root == null)
        {
            return;
        }

        var plan = Plans.GetOrAdd(owner.GetType(), build);
        if (plan.Count == 0)
        {
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        walk(owner, root, plan, seen);
    }

    private static void walk(object owner, GComponent parent, Dictionary<string, Slot> plan, HashSet<string> seen)
    {
        for (var i = 0; i < parent.NumChildren; i++)
        {
            var node = parent.GetChildAt(i);
            if (isExportName(node.Name))
            {
                // Both prefixes have three characters, so "cc_title" and "CC_title" compete for
                // the same key, "title".
                var key = node.Name[3..];
                // The name is claimed before its kind is checked, so a later node of the right
                // kind can't replace a first one of the wrong kind.
                if (seen.Add(key) && plan.TryGetValue(key, out var slot))
                {
                    apply(owner, node, slot);
                }
            }

            if (node is GComponent com)
            {
                // Goes into bound components too, so nested export names also belong to this
                // owner.
                walk(owner, com, plan, seen);
            }
        }
    }

    private static void apply(object owner, GObject node, Slot slot)
    {
        if (slot.Field is { } field)
        {
            if (field.FieldType == typeof(ScaleButton))
            {
                field.SetValue(owner, new ScaleButton().setGuiNode(node));
            }
            else
            {
                // A wrong kind writes null over whatever the field held; a field whose name has no
                // node is left untouched.
                field.SetValue(owner, field.FieldType.IsInstanceOfType(node) ? node : null);
            }
        }

        // Runs even when the field was just set to null, so the click works whatever the node's
        // kind.
        if (slot.Handler is { } handler)
        {
            if (handler.GetParameters().Length == 0)
            {
                var action = (Action)handler.CreateDelegate(typeof(Action), owner);
                ExportViewTool.bindClickFunc(node, action);
            }
            else
            {
                var action = (Action<EventContext>)handler.CreateDelegate(typeof(Action<EventContext>), owner);
                ExportViewTool.bindClickFunc(node, action);
            }
        }
    }

    private static Dictionary<string, Slot> build(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        var handlers = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Climbs from the derived class, and TryAdd keeps the first hit, so derived members win
        // over base ones of the same name. DeclaredOnly at each level also reaches private base
        // members, which a single lookup on the derived type would miss.
        for (var t = type; t != null && t.Assembly != typeof(GObject).Assembly && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (bindable(f.FieldType))
                {
                    fields.TryAdd(f.Name, f);
                }
            }

            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name.StartsWith("on_click_", StringComparison.Ordinal) && m.ReturnType == typeof(void) && handlerShape(m))
                {
                    handlers.TryAdd(m.Name["on_click_".Length..], m);
                }
            }
        }

        var plan = new Dictionary<string, Slot>(StringComparer.Ordinal);
        foreach (var (name, f) in fields)
        {
            plan[name] = new Slot(f, handlers.GetValueOrDefault(name));
        }

        foreach (var (name, m) in handlers)
        {
            // A handler without a field still gets a slot, so a button needs no field to be
            // clickable.
            plan.TryAdd(name, new Slot(null, m));
        }

        return plan;
    }

    private static bool bindable(Type t) => typeof(GObject).IsAssignableFrom(t) || t == typeof(ScaleButton);

    private static bool handlerShape(MethodInfo m)
    {
        var p = m.GetParameters();
        return p.Length == 0 || (p.Length == 1 && p[0].ParameterType == typeof(EventContext));
    }

    /// <summary>
    /// At least one of the two is set.
    /// </summary>
    private sealed record Slot(FieldInfo? Field, MethodInfo? Handler);
}
