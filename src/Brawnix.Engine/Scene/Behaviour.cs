using System.Collections;
using Brawnix.Engine.Routines;
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Scene;

/// <summary>
/// Code attached to a scene object. Lifecycle: <see cref="Awake"/> when it joins the world,
/// <see cref="Start"/> just before its first frame, <see cref="Update"/> every frame in creation
/// order, <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </summary>
public abstract class Behaviour : IEngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public bool Enabled { get; set; } = true;

    public bool IsStarted { get; internal set; }

    public bool IsAwake { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The object and behaviour still exist (the check timers make on their callers).</summary>
    public bool Exists => !IsDestroyed && gameObject is { Exists: true };

    /// <summary>Creation number within its world; updates run in this order.</summary>
    internal long Order { get; set; }

    public EngineRuntime Runtime => GameObject.World?.Runtime ?? EngineRuntime.Current
        ?? throw new InvalidOperationException("no engine is running");

    public T AddComponent<T>()
        where T : Behaviour, new() => GameObject.AddComponent<T>();

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs a routine owned by this behaviour; it stops when the behaviour is destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(routine, this);

    public void StopCoroutine(Routine routine) => Runtime.Routines.Stop(routine);

    public void StopAllCoroutines() => Runtime.Routines.StopAllOwnedBy(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on a copy made by instantiation, after references into the template were remapped; deep-copy mutable state here.</summary>
    protected internal virtual void OnCloned()
    {
    }

    internal void Attach(GameObject owner)
    {
        if (gameObject != null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'");
        }

        gameObject = owner;
    }

    internal Behaviour CloneFor(GameObject owner)
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.gameObject = owner;
        copy.IsStarted = false;
        copy.IsAwake = false;
        copy.IsDestroyed = false;
        return copy;
    }
}
