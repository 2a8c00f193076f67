using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.UI;

/// <summary>
/// A graph node can hold 3D objects (effects, an avatar on a card): they hang under
/// <see cref="NativeRoot"/> and are drawn into the node's rectangle in the UI's order, above what
/// was drawn before the node and under what comes after it. The root's space has its origin at the
/// node's bottom-left corner, +X to the right, +Y up and +Z towards the viewer, one unit per design
/// pixel, so (width / 2, height / 2, 0) is the middle of the node.
/// </summary>
public partial class GGraph
{
    private GameObject? nativeRoot;

    /// <summary>The scene object the node's 3D content hangs under; made on first use in the running world.</summary>
    public GameObject NativeRoot
    {
        get
        {
            if (nativeRoot is { Exists: true })
            {
                return nativeRoot;
            }

            var world = (EngineRuntime.Current ?? throw new InvalidOperationException("a UI holder needs a running engine")).World;
            nativeRoot = new GameObject("UiHolder " + Name) { DrawsInUi = true };
            world.DontDestroyOnLoad(nativeRoot);
            return nativeRoot;
        }
    }

    /// <summary>The node holds a live root for 3D content.</summary>
    public bool HasNativeObject => nativeRoot is { Exists: true };

    /// <summary>Shows <paramref name="obj"/> inside this node: it moves under <see cref="NativeRoot"/>, keeping its local placement.</summary>
    public void SetNativeObject(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = NativeRoot;
        if (obj.Transform.Parent != root.Transform)
        {
            obj.Transform.SetParent(root.Transform, false);
        }
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        if (nativeRoot is { Exists: true } root)
        {
            root.World?.Destroy(root);
        }

        nativeRoot = null;
    }
}
