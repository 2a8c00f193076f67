/*
 * Keeps the parent and child links of the scene tree and derives world placement from local
 * values. Setters store a local value and call MarkDirty, which spreads down the subtree, while
 * LocalToWorldMatrix recomputes on demand by asking up the parent chain. World-space setters
 * convert into the parent's space and then go through the local ones. SetParent changes both sides
 * of a link together and then lets the GameObject update its world membership.
 */
using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Scene;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent.
/// World matrices use System.Numerics' row-vector convention (scale, then rotate, then move,
/// then the parent's world matrix) and are cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// A transform whose matrix is up to date has only up-to-date ancestors, because reading it
    /// refreshes the chain above and every change marks all descendants.
    /// </summary>
    private bool worldDirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public string Name => GameObject.Name;

    /// <summary>Bumped on every change of this transform or one above it; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Assigning an equal value is not filtered out: it still bumps Version here and on every
    /// descendant.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = Mathematics.EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// With scale 2, no rotation and position (5, 0, 0), the local point (1, 0, 0) is first scaled
    /// to (2, 0, 0) and then moved to (7, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                localToWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    /// <summary>
    /// A scale of zero on some axis makes the matrix impossible to invert, and identity is returned
    /// instead of the invalid result.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Under an unrotated, unscaled parent at (10, 0, 0), the world position (12, 0, 0) is
        // stored as local (2, 0, 0).
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor acts first, so the local turn comes before the
        // parent's. The setter cancels the parent's turn from the left for the same reason.
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Mathematics.EulerAngles.ToQuaternion(value);
    }

    /// <summary>Product of the scales up the hierarchy (exact only without skew).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root takes its index from the world's root list, and a root without a world reports 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.World?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.World?.MoveRoot(GameObject, index);
            return;
        }

        // Removal comes first, so the index refers to the list without this child and the clamp
        // uses the shortened count. Moving A to 1 in A, B, C gives B, A, C, and int.MaxValue lands
        // at the end.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names separated by "/", e.g. "body/arm/hand".</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var current = this;
        // Empty parts are dropped, so "body//arm" equals "body/arm", and "/" alone returns this
        // transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // Only the first child of a matching name is followed. If the rest of the path fails
            // below it, a later sibling with the same name is not tried.
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of the whole subtree below this transform for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's subtree is finished before the next sibling, so a deep match under the
        // first child beats a direct second child.
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, which lets SetParent reject self-parenting with the
    /// same test as cycles.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> it keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");
        }

        // World values depend on the old parent chain, so they must be read before the links
        // change.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var root = this;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        // Taken out of a keep-alive tree to stand alone, it stays kept.
        if (parent == null && root.GameObject.KeepAlive)
        {
            GameObject.KeepAlive = true;
        }

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Local scale is world scale divided by the parent's: 6 under a parent of 2 becomes 3.
            // An axis where the parent's scale is 0 gets 0 instead of a division by zero.
            localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            MarkDirty();
            localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
        }

        // Needed even when the local values are kept, because the same local values under a new
        // parent give a different world matrix.
        MarkDirty();
        // Runs last because it reads the new Parent to decide on root lists and world membership.
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Writes the fields directly so that three changes cost one pass of MarkDirty. Parent and
    /// children are not copied.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Only the parent's list changes; Parent itself stays set.
    /// </summary>
    internal void DetachFromParentList() => Parent?.children.Remove(this);

    internal void ClearChildren() => children.Clear();

    private void MarkDirty()
    {
        Version++;
        // Only a leaf may stop early. A dirty transform with children must still recurse, or their
        // Version would miss this change.
        if (worldDirty && children.Count == 0)
        {
            return;
        }

        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }
}
