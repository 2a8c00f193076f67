/*
 * Keeps a UI node's children, controllers and transitions, and the links that tie them to it. A
 * child's Parent is set as it enters the list and cleared as it leaves, and AddChildAt takes the
 * child out of its old parent first, so a node sits in one list at a time. Controllers reach the
 * children through gears: a joining child is run through every controller, and ApplyController
 * runs every child through the one that changed, then calls OnControllerChanged. Dispose takes the
 * whole subtree down before the node itself.
 */
using System.Numerics;

namespace Brawnix.Engine.UI;

public enum Overflow
{
    Visible,
    Hidden,
    Scroll,
}

/// <summary>A node with children, controllers and transitions; package components are built as these.</summary>
public class GComponent : GObject
{
    private readonly List<GObject> children = [];
    private readonly List<Controller> controllers = [];
    private readonly List<Transition> transitions = [];

    public IReadOnlyList<GObject> Children => children;

    public int NumChildren => children.Count;

    public IReadOnlyList<Controller> Controllers => controllers;

    public IReadOnlyList<Transition> Transitions => transitions;

    /// <summary>Touches on empty parts of the component hit it (not only its children).</summary>
    public bool Opaque { get; set; }

    public Overflow Overflow { get; set; }

    /// <summary>How far the content is scrolled (positive = content moved up/left).</summary>
    public Vector2 ScrollOffset { get; set; }

    /// <summary>Child coordinates → this node's coordinates.</summary>
    public Matrix3x2 ChildMatrix => ScrollOffset == Vector2.Zero ? Matrix3x2.Identity : Matrix3x2.CreateTranslation(-ScrollOffset);

    public GObject AddChild(GObject child) => AddChildAt(child, children.Count);

    public GObject AddChildAt(GObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent == this)
        {
            // A child already here is only moved: Parent stays as it is and the gears do not run
            // again.
            SetChildIndex(child, index);
            return child;
        }

        child.Parent?.RemoveChild(child);
        // Indexes outside the list are pulled in, so inserting at 9 among 3 children appends at 3.
        index = Math.Clamp(index, 0, children.Count);
        children.Insert(index, child);
        child.Parent = this;
        // The controllers may have changed page before this child joined, so it catches up with
        // each of them now.
        foreach (var c in controllers)
        {
            ApplyGears(child, c);
        }

        return child;
    }

    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        var i = children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i, dispose);
    }

    public GObject RemoveChildAt(int index, bool dispose = false)
    {
        // A bad index throws here, before any state has changed.
        var child = children[index];
        children.RemoveAt(index);
        child.Parent = null;
        // Root is looked up from this component because the child, with its Parent cleared, can no
        // longer reach it.
        Root?.ForgetNode(child);
        if (dispose)
        {
            // The child is detached by now, so its own Dispose does not call back into
            // RemoveChild.
            child.Dispose();
        }

        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        // Going from the end keeps the remaining indexes valid while the list shrinks.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            RemoveChildAt(i, dispose);
        }
    }

    public GObject GetChildAt(int index) => children[index];

    /// <summary>A direct child by name, or none.</summary>
    public GObject? GetChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Null also when the first child of that name is not a T; later children with the same name
    /// are not tried.
    /// </summary>
    public T? GetChild<T>(string name)
        where T : GObject => GetChild(name) as T;

    public int GetChildIndex(GObject child) => children.IndexOf(child);

    public void SetChildIndex(GObject child, int index)
    {
        var old = children.IndexOf(child);
        if (old < 0)
        {
            return;
        }

        children.RemoveAt(old);
        // The index counts positions after the removal: in A, B, C, moving A to 1 gives B, A, C,
        // and moving it to 3 is clamped to 2, the end.
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    /// <summary>
    /// The first node with this name anywhere below, depth-first and pre-order over the children in
    /// index order, descending into child components: how screens find their "cc_" nodes.
    /// </summary>
    public GObject? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }

            // A match deep inside an earlier child wins over a direct child that comes later.
            if (c is GComponent com && com.FindDeep(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindDeep<T>(string name)
        where T : GObject => FindDeep(name) as T;

    public void AddController(Controller controller)
    {
        // Children already present are not run through their gears here; that happens when
        // ApplyController is called.
        controller.Owner = this;
        controllers.Add(controller);
    }

    public Controller? GetController(string name)
    {
        foreach (var c in controllers)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public void AddTransition(Transition transition)
    {
        transition.Owner = this;
        transitions.Add(transition);
    }

    public Transition? GetTransition(string name)
    {
        foreach (var t in transitions)
        {
            if (t.Name == name)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Called once the package has built the children, controllers and transitions; custom classes bind their nodes here.</summary>
    public virtual void ConstructFromResource()
    {
    }

    public override bool HitTestLocal(Vector2 p) => Opaque && base.HitTestLocal(p);

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        foreach (var t in transitions)
        {
            t.Release();
        }

        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            children.RemoveAt(i);
            // Parent is cleared before the child's Dispose, which would otherwise ask this
            // component to remove it again.
            c.Parent = null;
            c.Dispose();
        }

        base.Dispose();
    }

    /// <summary>A controller of this component changed page: children follow their gears.</summary>
    internal void ApplyController(Controller c)
    {
        foreach (var child in children)
        {
            ApplyGears(child, c);
        }

        // Runs after the gears, so an override sees the children as the new page leaves them.
        OnControllerChanged(c);
    }

    internal virtual void OnControllerChanged(Controller c)
    {
    }

    private static void ApplyGears(GObject child, Controller c)
    {
        child.GearDisplay?.Apply(child, c);
        child.GearXY?.Apply(child, c);
        child.GearLook?.Apply(child, c);
    }
}
