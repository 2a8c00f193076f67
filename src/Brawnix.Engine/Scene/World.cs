/*
 * Holds the tree of live objects and drives their behaviours from waking to destruction. A
 * detached tree enters through Adopt, which hands each behaviour to Register for its Awake;
 * UpdateBehaviours later calls Start and Update on those that are runnable. Destroy only marks and
 * queues, and FlushDestroyed does the real teardown and then drops dead entries from the behaviour
 * list. A scene change likewise waits in one field until ApplyPendingScene swaps the roots.
 * Exceptions thrown by behaviour callbacks are caught and logged, so one failing behaviour does
 * not stop the others.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Scene;

/// <summary>
/// The running scene: root objects, behaviours in creation order, deferred destruction and
/// scene changes applied at the start of the next frame.
/// </summary>
public sealed partial class World
{
    /// <summary>
    /// The order here is the sibling order of the top-level objects. DestroyNow removes from this
    /// list, so loops that destroy work on a copy.
    /// </summary>
    private readonly List<GameObject> roots = [];
    /// <summary>
    /// Register appends and only FlushDestroyed removes, which keeps the index loops in
    /// UpdateBehaviours valid while callbacks add behaviours.
    /// </summary>
    private readonly List<Behaviour> behaviours = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Behaviour> destroyBehaviourQueue = [];
    /// <summary>
    /// Handed out by Register and only ever counted up, so a later registration has a higher Order.
    /// </summary>
    private long nextOrder;
    /// <summary>
    /// Set by DestroyBehaviourNow so that FlushDestroyed scans the behaviour list only when
    /// something in it has died.
    /// </summary>
    private bool compactNeeded;
    /// <summary>
    /// A single slot: a second request made before the change is applied replaces the first.
    /// </summary>
    private SceneAsset? pendingScene;

    internal World(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Name of the scene last loaded.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Raised after a scene change has been applied, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Destroyed behaviours still count until FlushDestroyed compacts the list.
    /// </summary>
    public int BehaviourCount => behaviours.Count;

    /// <summary>Depth-first search of all active objects for a name (roots in order, then their children).</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var root in roots)
        {
            // An inactive root hides its whole subtree, even children that are active themselves,
            // unless includeInactive is set.
            if (root.IsDestroyed || (!includeInactive && !root.ActiveSelf))
            {
                continue;
            }

            if (root.Name == name)
            {
                return root;
            }

            // The subtree is searched before the next root: with a root A that has a child B, and
            // a second root B, Find("B") returns the child.
            var found = FindBelow(root.Transform, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds an object by a path of names from a root, e.g. "Main/Camera".</summary>
    public GameObject? FindPath(string path)
    {
        // "Main/UI/Camera" splits into the root name "Main" and the rest "UI/Camera", which
        // Transform.Find resolves. Without a slash the path is just a root name.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName || root.IsDestroyed)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Transform.Find(path[(slash + 1)..]);
            // Roots may share a name, so a miss below this one moves on to the next root instead
            // of ending the search.
            if (found != null)
            {
                return found.GameObject;
            }
        }

        return null;
    }

    /// <summary>Copies a template (or a live object) into this world under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        using var timed = Runtime.Trace.Begin(Diagnostics.TraceKind.Instantiate, original.Name);
        var copy = ObjectCloner.Clone(original);
        // A live original is measured in world space, a detached one by its local values. The same
        // choice is made for rotation and scale below.
        var originalWorld = original.IsDetached ? null : (System.Numerics.Vector3?)original.Transform.Position;
        var position = originalWorld ?? original.Transform.LocalPosition;
        var rotation = original.IsDetached ? original.Transform.LocalRotation : original.Transform.Rotation;
        var scale = original.IsDetached ? original.Transform.LocalScale : original.Transform.LossyScale;

        if (parent != null)
        {
            // Placed before it joins the parent: joining a live parent wakes it, and Awake should see where it is.
            if (worldPositionStays)
            {
                // Turns the measured pose into the parent's space, so the copy ends up where the
                // original stands. Scale is divided per axis: 3 under a parent scale of 2 becomes
                // 1.5, and a parent axis of 0 gives 0 instead of infinity or NaN.
                copy.Transform.LocalPosition = System.Numerics.Vector3.Transform(position, parent.WorldToLocalMatrix);
                copy.Transform.LocalRotation = System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(parent.Rotation) * rotation);
                var ps = parent.LossyScale;
                copy.Transform.LocalScale = new System.Numerics.Vector3(
                    ps.X == 0 ? 0 : scale.X / ps.X,
                    ps.Y == 0 ? 0 : scale.Y / ps.Y,
                    ps.Z == 0 ? 0 : scale.Z / ps.Z);
            }

            // Under a template the copy stays part of the template.
            copy.Transform.SetParent(parent, false);
        }
        else
        {
            if (!original.IsDetached)
            {
                // A copy of a live child stands where the original stands.
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
                copy.Transform.LocalScale = scale;
            }

            // Listed as a root before Adopt, so an Awake that searches the world can already find
            // the copy.
            AddRoot(copy);
            Adopt(copy);
        }

        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Behaviour
    {
        // The matching behaviour is found by its position in the list, so this relies on the clone
        // keeping the original's behaviour order. The index is taken before cloning because
        // Instantiate runs Awake calls.
        var index = original.GameObject.Behaviours.ToList().IndexOf(original);
        var copy = Instantiate(original.GameObject, parent, worldPositionStays);
        return (T)copy.Behaviours[index];
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }

        // Marking the whole subtree now makes IsRunnable fail at once, so no further Start or
        // Update runs on it, while OnDestroy waits for FlushDestroyed.
        MarkDestroying(obj);
        destroyQueue.Add(obj);
    }

    public void Destroy(Behaviour behaviour)
    {
        // Nothing is flagged on the behaviour itself, so it keeps updating until the flush; the
        // queue lookup is what stops a second request.
        if (behaviour.IsDestroyed || destroyBehaviourQueue.Contains(behaviour))
        {
            return;
        }

        destroyBehaviourQueue.Add(behaviour);
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        // The flag goes on the topmost ancestor because ApplyPendingScene checks KeepAlive on
        // roots only.
        var root = obj.Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        root.GameObject.KeepAlive = true;
    }

    /// <summary>Asks for a scene change; it is applied at the start of the next frame.</summary>
    public void LoadScene(SceneAsset scene) => pendingScene = scene;

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    internal void AddRoot(GameObject obj)
    {
        // Keeps each object in the list at most once.
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        // The index counts positions after the removal: moving A to 2 in A, B, C gives B, C, A.
        // Clamping to the shortened count allows the end position, and an object that is not a
        // root changes nothing.
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }

    /// <summary>An object moved in the tree: it shares the fate of its new parent unless it was destroyed itself.</summary>
    internal void OnReparented(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // With no parent the comparison is false, so an object moved to the top level can be
        // revived by the branch below.
        if (obj.Transform.Parent?.GameObject.IsDestroying == true)
        {
            MarkDestroying(obj);
        }
        else if (obj.IsDestroying)
        {
            Revive(obj);
        }
    }

    /// <summary>Brings a detached tree into this world: every behaviour is registered and woken.</summary>
    internal void Adopt(GameObject obj)
    {
        // Set before this object's own behaviours wake, so their Awake can use World. Parents wake
        // before their children.
        obj.World = this;

        // An Awake may add behaviours to its own object; those register themselves and are skipped here.
        for (var i = 0; i < obj.Behaviours.Count; i++)
        {
            Register(obj.Behaviours[i]);
        }

        // Copied because an Awake may change the child list. The copy is taken after this object's
        // own behaviours woke, so children they added are included.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            Adopt(child.GameObject);
        }
    }

    internal void Register(Behaviour behaviour)
    {
        // Makes registration happen once, even when Adopt reaches a behaviour that has already
        // registered itself.
        if (behaviour.IsAwake)
        {
            return;
        }

        // All bookkeeping comes before Awake, so a nested Register returns early. A behaviour
        // whose Awake throws stays registered.
        behaviour.Order = nextOrder++;
        behaviour.IsAwake = true;
        behaviours.Add(behaviour);
        try
        {
            behaviour.Awake();
        }
        catch (Exception e)
        {
            Log.Error($"{behaviour.GetType().Name}.Awake on '{behaviour.GameObject.Name}' failed: {e}");
        }
    }

    internal void OnActiveChanged(GameObject obj)
    {
        // Behaviours pick the change up on their next frame; nothing is cached per object.
    }

    internal void ApplyPendingScene()
    {
        if (pendingScene is not { } scene)
        {
            return;
        }

        // Cleared first, so a LoadScene called from an Awake or OnDestroy below survives as the
        // next request.
        pendingScene = null;
        using var timed = Runtime.Trace.Begin(Diagnostics.TraceKind.Scene, scene.Name);
        // The old roots are destroyed directly, not queued, so their OnDestroy calls run before
        // the new scene's first Awake.
        foreach (var root in roots.ToArray())
        {
            if (!root.KeepAlive)
            {
                DestroyNow(root);
            }
        }

        foreach (var template in scene.Roots)
        {
            Instantiate(template);
        }

        // Updated after the templates are instantiated: an Awake in the new scene still reads the
        // previous name.
        SceneName = scene.Name;
        SceneLoaded?.Invoke(scene.Name);
    }

    /// <summary>Starts the behaviours that are new since the last frame, then updates all of them.</summary>
    internal void UpdateBehaviours()
    {
        // Fixed for both passes, so behaviours registered by a Start or Update wait for the next
        // frame. With 3 in the list, a fourth added meanwhile is not touched.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            // A behaviour that is not runnable yet is tried again each frame. IsStarted is set
            // before the call, so a Start that throws is not repeated.
            if (!b.IsStarted && IsRunnable(b))
            {
                b.IsStarted = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.Start on '{b.GameObject.Name}' failed: {e}");
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            // Checked afresh because a Start or an earlier Update may have disabled or destroyed
            // this one. The separate pass lets the Starts finish before the first Update.
            if (b.IsStarted && IsRunnable(b))
            {
                try
                {
                    b.Update();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.Update on '{b.GameObject.Name}' failed: {e}");
                }
            }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        // A copy, since a callback may register behaviours. Disabled and inactive behaviours are
        // told as well; only destroyed ones still awaiting compaction are skipped.
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsDestroyed)
            {
                try
                {
                    b.OnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnApplicationPause failed: {e}");
                }
            }
        }
    }

    internal void BroadcastFocus(bool focused)
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsDestroyed)
            {
                try
                {
                    b.OnApplicationFocus(focused);
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnApplicationFocus failed: {e}");
                }
            }
        }
    }

    /// <summary>
    /// Only notifies, with the same rules as the pause broadcast; the teardown itself is done by
    /// DestroyAll.
    /// </summary>
    internal void BroadcastQuit()
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsDestroyed)
            {
                try
                {
                    b.OnApplicationQuit();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnApplicationQuit failed: {e}");
                }
            }
        }
    }

    /// <summary>Runs the destruction asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Destroying may ask for more destruction; drain until quiet.
        while (destroyQueue.Count > 0 || destroyBehaviourQueue.Count > 0)
        {
            if (destroyBehaviourQueue.Count > 0)
            {
                // Copied and cleared before running, so requests made by an OnDestroy land in the
                // empty queue and are handled by the next round of the loop.
                var list = destroyBehaviourQueue.ToArray();
                destroyBehaviourQueue.Clear();
                foreach (var b in list)
                {
                    DestroyBehaviourNow(b);
                    b.GameObject.RemoveBehaviour(b);
                }
            }

            if (destroyQueue.Count > 0)
            {
                var objects = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var obj in objects)
                {
                    DestroyNow(obj);
                }
            }
        }

        if (compactNeeded)
        {
            behaviours.RemoveAll(b => b.IsDestroyed);
            compactNeeded = false;
        }
    }

    /// <summary>Destroys everything, keep-alive objects included (shutdown).</summary>
    internal void DestroyAll()
    {
        // Ignores KeepAlive. The flush afterwards handles destruction requested by the OnDestroy
        // calls and compacts the behaviour list.
        foreach (var root in roots.ToArray())
        {
            DestroyNow(root);
        }

        FlushDestroyed();
    }

    /// <summary>
    /// Evaluated on every use, so a change of Enabled or of any ancestor's active state takes
    /// effect without notification. A null GameObject fails the pattern.
    /// </summary>
    private static bool IsRunnable(Behaviour b) =>
        b.Enabled && !b.IsDestroyed && b.GameObject is { IsDestroying: false, IsDestroyed: false } go && go.ActiveInHierarchy;

    private static GameObject? FindBelow(Transform t, string name, bool includeInactive)
    {
        foreach (var child in t.Children)
        {
            var go = child.GameObject;
            if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf))
            {
                continue;
            }

            if (go.Name == name)
            {
                return go;
            }

            var found = FindBelow(child, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Only sets flags down the tree; no callback runs here.
    /// </summary>
    private static void MarkDestroying(GameObject obj)
    {
        obj.IsDestroying = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkDestroying(child.GameObject);
        }
    }

    private void Revive(GameObject obj)
    {
        // An object queued in its own right stays doomed, with everything below it. Only marks
        // inherited from a former parent are lifted.
        if (destroyQueue.Contains(obj))
        {
            return;
        }

        obj.IsDestroying = false;
        foreach (var child in obj.Transform.Children)
        {
            Revive(child.GameObject);
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Needed for callers that skip Destroy, such as a scene change, so the subtree stops being
        // runnable before any OnDestroy runs.
        MarkDestroying(obj);
        // Children go first, so their OnDestroy still sees this object undestroyed. The copy is
        // needed because each child detaches itself from the list.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyNow(child.GameObject);
        }

        foreach (var b in obj.Behaviours.ToArray())
        {
            DestroyBehaviourNow(b);
        }

        obj.IsDestroyed = true;
        obj.Transform.DetachFromParentList();
        roots.Remove(obj);
    }

    private void DestroyBehaviourNow(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            return;
        }

        // Set before OnDestroy, so a nested call returns above and the callback runs once at most.
        b.IsDestroyed = true;
        compactNeeded = true;
        Runtime.Routines.StopAllOwnedBy(b);
        // OnDestroy is the counterpart of Awake, so a behaviour that never woke does not get it.
        if (!b.IsAwake)
        {
            return;
        }

        try
        {
            b.OnDestroy();
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.OnDestroy on '{b.GameObject.Name}' failed: {e}");
        }
    }
}
