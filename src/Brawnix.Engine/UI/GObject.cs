using System.Numerics;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;

namespace Brawnix.Engine.UI;

/// <summary>
/// A node of the UI tree: position in its parent, size, pivot, scale, rotation, alpha, grey,
/// visibility, touchability and the touch events that bubble to its parents. Positions are the
/// top-left corner unless the pivot is used as anchor, then they are where the pivot sits.
/// </summary>
public class GObject : IEngineObject
{
    private float x;
    private float y;
    private float width;
    private float height;
    private bool visible = true;
    private EventListener? onClick;
    private EventListener? onTouchBegin;
    private EventListener? onTouchMove;
    private EventListener? onTouchEnd;
    private EventListener? onRollOver;
    private EventListener? onRollOut;
    private EventListener? onChanged;

    public string Name { get; set; } = "";

    /// <summary>"ui://package/item" this node was built from, if any.</summary>
    public string? ResourceUrl { get; internal set; }

    public PackageItem? PackageItem { get; internal set; }

    public GComponent? Parent { get; internal set; }

    public object? Data { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Not disposed: the game's timers and event bus use it to drop calls for dead screens.</summary>
    public bool Exists => !IsDisposed;

    public float X
    {
        get => x;
        set => SetPosition(value, y);
    }

    public float Y
    {
        get => y;
        set => SetPosition(x, value);
    }

    public Vector2 Position
    {
        get => new(x, y);
        set => SetPosition(value.X, value.Y);
    }

    public float Width
    {
        get => width;
        set => SetSize(value, height);
    }

    public float Height
    {
        get => height;
        set => SetSize(width, value);
    }

    public Vector2 Size
    {
        get => new(width, height);
        set => SetSize(value.X, value.Y);
    }

    /// <summary>The size the node was authored with.</summary>
    public Vector2 SourceSize { get; internal set; }

    public float PivotX { get; private set; }

    public float PivotY { get; private set; }

    /// <summary>When set, <see cref="X"/>/<see cref="Y"/> are the pivot's position instead of the top-left corner.</summary>
    public bool PivotAsAnchor { get; private set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public Vector2 Scale
    {
        get => new(ScaleX, ScaleY);
        set => SetScale(value.X, value.Y);
    }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>Drawn desaturated (with its children).</summary>
    public bool Grayed { get; set; }

    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    /// <summary>False: neither the node nor its children receive touches.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>Sound name the game plays when this node is clicked ("NO_CLICK_SOUND" = silent, empty = the game's default).</summary>
    public string ClickSound { get; set; } = "";

    /// <summary>Seconds during which a further click is swallowed; 0 = none.</summary>
    public float ClickInterval { get; set; }

    /// <summary>
    /// Above 0: a press held on this node clicks it again every so many seconds (hold to keep
    /// tapping); the release of such a press adds no click of its own.
    /// </summary>
    public float HoldRepeatInterval { get; set; }

    internal bool GearHidden { get; set; }

    internal float PressDarken { get; set; }

    internal GearDisplay? GearDisplay { get; set; }

    internal GearXY? GearXY { get; set; }

    internal GearLook? GearLook { get; set; }

    /// <summary>Visible by its own flag and its controller pages.</summary>
    public bool IsShown => visible && !GearHidden;

    /// <summary>Shown and every parent up to the root shown.</summary>
    public bool OnStage
    {
        get
        {
            GObject? n = this;
            while (n != null)
            {
                if (!n.IsShown || n.IsDisposed)
                {
                    return false;
                }

                if (n is GRoot)
                {
                    return true;
                }

                n = n.Parent;
            }

            return false;
        }
    }

    public GRoot? Root
    {
        get
        {
            GObject? n = this;
            while (n != null && n is not GRoot)
            {
                n = n.Parent;
            }

            return n as GRoot;
        }
    }

    public EventListener OnClick => onClick ??= new EventListener(this, EventTypes.Click);

    public EventListener OnTouchBegin => onTouchBegin ??= new EventListener(this, EventTypes.TouchBegin);

    public EventListener OnTouchMove => onTouchMove ??= new EventListener(this, EventTypes.TouchMove);

    public EventListener OnTouchEnd => onTouchEnd ??= new EventListener(this, EventTypes.TouchEnd);

    public EventListener OnRollOver => onRollOver ??= new EventListener(this, EventTypes.RollOver);

    public EventListener OnRollOut => onRollOut ??= new EventListener(this, EventTypes.RollOut);

    /// <summary>Text typed, slider moved, selection changed.</summary>
    public EventListener OnChanged => onChanged ??= new EventListener(this, EventTypes.Changed);

    public void SetPosition(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    public void SetSize(float w, float h)
    {
        w = MathF.Max(0f, w);
        h = MathF.Max(0f, h);
        if (w == width && h == height)
        {
            return;
        }

        width = w;
        height = h;
        OnSizeChanged();
    }

    public void SetScale(float sx, float sy)
    {
        ScaleX = sx;
        ScaleY = sy;
    }

    /// <summary>Sets the pivot (0..1 of the size); with <paramref name="asAnchor"/> the position keeps the node where it was.</summary>
    public void SetPivot(float px, float py, bool asAnchor = false)
    {
        var topLeft = TopLeft;
        PivotX = px;
        PivotY = py;
        PivotAsAnchor = asAnchor;
        if (asAnchor)
        {
            x = topLeft.X + (px * width);
            y = topLeft.Y + (py * height);
        }
        else
        {
            x = topLeft.X;
            y = topLeft.Y;
        }
    }

    /// <summary>Where the top-left corner of the unscaled node sits in its parent.</summary>
    public Vector2 TopLeft => PivotAsAnchor ? new Vector2(x - (PivotX * width), y - (PivotY * height)) : new Vector2(x, y);

    /// <summary>Fills the parent (or the root).</summary>
    public void MakeFullScreen()
    {
        var p = (GObject?)Parent ?? Root;
        if (p != null)
        {
            SetSize(p.Width, p.Height);
        }
    }

    /// <summary>Centres the node in its parent.</summary>
    public void Center()
    {
        if (Parent is { } p)
        {
            var tl = new Vector2((p.Width - width) / 2f, (p.Height - height) / 2f);
            SetPosition(PivotAsAnchor ? tl.X + (PivotX * width) : tl.X, PivotAsAnchor ? tl.Y + (PivotY * height) : tl.Y);
        }
    }

    /// <summary>Local → parent: scale and rotation about the pivot, then the placement.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pivot = new Vector2(PivotX * width, PivotY * height);
            var tl = TopLeft;
            if (ScaleX == 1f && ScaleY == 1f && Rotation == 0f)
            {
                return Matrix3x2.CreateTranslation(tl);
            }

            return Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(ScaleX, ScaleY)
                * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(pivot + tl);
        }
    }

    /// <summary>Local → root coordinates.</summary>
    public Matrix3x2 LocalToRootMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null && p is not GRoot; p = p.Parent)
            {
                m *= p.ChildMatrix * p.LocalMatrix;
            }

            return m;
        }
    }

    public Vector2 LocalToGlobal(Vector2 local) => Vector2.Transform(local, LocalToRootMatrix);

    public Vector2 GlobalToLocal(Vector2 global) =>
        Matrix3x2.Invert(LocalToRootMatrix, out var inv) ? Vector2.Transform(global, inv) : global;

    /// <summary>Whether a point in this node's own coordinates is on it (children are asked separately).</summary>
    public virtual bool HitTestLocal(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Frees the node: it leaves its parent, its tweens stop, and <see cref="Exists"/> turns false.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Parent?.RemoveChild(this);
        Root?.ForgetNode(this);
        TweenManagerLookup.KillFor(this);
        onClick?.Clear();
        onTouchBegin?.Clear();
        onTouchMove?.Clear();
        onTouchEnd?.Clear();
        onRollOver?.Clear();
        onRollOut?.Clear();
        onChanged?.Clear();
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Builds the node's drawing commands; children are handled by the builder.</summary>
    internal virtual void Emit(DrawListBuilder builder, in DrawState state)
    {
    }

    internal virtual EventListener? GetListener(string type) => type switch
    {
        EventTypes.Click => onClick,
        EventTypes.TouchBegin => onTouchBegin,
        EventTypes.TouchMove => onTouchMove,
        EventTypes.TouchEnd => onTouchEnd,
        EventTypes.RollOver => onRollOver,
        EventTypes.RollOut => onRollOut,
        EventTypes.Changed => onChanged,
        _ => null,
    };

    /// <summary>The toolkit's own reaction before listeners run (buttons change state, inputs take focus).</summary>
    internal virtual void OnInternalEvent(string type, EventContext context)
    {
    }

    protected virtual void OnSizeChanged()
    {
    }

    /// <summary>Per-frame work of the node (caret blink, scroll inertia); called only for nodes that ask for it.</summary>
    internal virtual void Update(float dt)
    {
    }
}

public static class EventTypes
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchMove = "onTouchMove";
    public const string TouchEnd = "onTouchEnd";
    public const string RollOver = "onRollOver";
    public const string RollOut = "onRollOut";
    public const string Changed = "onChanged";
    public const string ClickItem = "onClickItem";
    public const string Submit = "onSubmit";
}
