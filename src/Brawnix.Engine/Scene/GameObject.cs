using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Scene;

/// <summary>
/// A named scene object with a transform and attached behaviours. Objects made with the
/// constructor join the running world (or the template they are made under); templates are built detached (<see cref="CreateDetached"/>)
/// and only come alive when instantiated.
/// </summary>
public sealed class GameObject : IEngineObject
{
    private readonly List<Behaviour> behaviours = [];
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent != null ? parent.GameObject.World : EngineRuntime.Current?.World, parent)
    {
    }

    private GameObject(string name, World? world, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            world?.AddRoot(this);
        }

        World = world;
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The world this object lives in, or none for a template that has not been instantiated.</summary>
    public World? World { get; internal set; }

    public bool IsDetached => World == null;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Drawn by the UI inside a node's rectangle, not by the scene camera; its children follow it.</summary>
    public bool DrawsInUi { get; set; }

    /// <summary>Active in the hierarchy and not part of an object the UI draws: what the scene camera shows.</summary>
    public bool ActiveInScene
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var o = t.GameObject;
                if (!o.activeSelf || o.DrawsInUi)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Set as soon as <see cref="World.Destroy(GameObject)"/> is asked; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Set once the object has been removed; a destroyed object "no longer exists".</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Exists => !IsDestroyed && !IsDestroying;

    public bool KeepAlive { get; internal set; }

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public static GameObject CreateDetached(string name, Transform? parent = null) => new(name, null, parent);

    /// <summary>The first active object of that name in the running world.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current?.World.Find(name);

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        World?.OnActiveChanged(this);
    }

    public T AddComponent<T>()
        where T : Behaviour, new() => (T)AddComponent(new T());

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete behaviour type", nameof(type));
        }

        return AddComponent((Behaviour)Activator.CreateInstance(type)!);
    }

    public Behaviour AddComponent(Behaviour behaviour)
    {
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        World?.Register(behaviour);
        return behaviour;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Behaviour? GetComponent(Type type)
    {
        foreach (var b in behaviours)
        {
            if (type.IsInstanceOfType(b) && !b.IsDestroyed)
            {
                return b;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public override string ToString() => Name;

    internal void RemoveBehaviour(Behaviour behaviour) => behaviours.Remove(behaviour);

    internal void AddComponentRaw(Behaviour behaviour) => behaviours.Add(behaviour);

    internal void OnParentChanged()
    {
        var parentWorld = Transform.Parent?.GameObject.World;
        if (Transform.Parent != null)
        {
            World?.RemoveRoot(this);
        }

        if (parentWorld != null && World == null)
        {
            parentWorld.Adopt(this);
        }
        else if (Transform.Parent == null && World != null)
        {
            World.AddRoot(this);
        }

        World?.OnReparented(this);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }
}
