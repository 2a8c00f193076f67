/*
 * Turns the UI tree into a flat, ordered list of draw commands for a backend. Build clears the
 * list, starts from the root's content scale and lets EmitChildren recurse, passing transform,
 * alpha, grey and darkening down in a DrawState. Nodes add their own commands when EmitChildren
 * calls their Emit, through the Add methods. Clipping components wrap their children in a PushClip
 * and PopClip pair, while the clips stack holds the rectangles currently in force.
 */
using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.UI;

public enum DrawKind
{
    Shape,
    Picture,
    Text,
    Caret,
    PushClip,
    PopClip,

    /// <summary>The 3D objects a graph node holds, drawn into its rectangle (<see cref="DrawCommand.Holder"/>).</summary>
    Native,
}

/// <summary>What a node passes down to its children while the draw list is built.</summary>
public readonly record struct DrawState(Matrix3x2 World, float Alpha, bool Grey, float Darken);

/// <summary>
/// One thing for the backend to draw, in root coordinates through <see cref="Transform"/>. Commands
/// refer to the node's own data (shape, text field, texture) instead of copying it.
/// </summary>
public struct DrawCommand
{
    /// <summary>
    /// Decides which of the other fields carry meaning. Clip commands fill only the clip fields, so
    /// their Transform and Alpha stay at default zeros and must not be used.
    /// </summary>
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public float Alpha;
    public bool Grey;
    public float Darken;
    public Shape? Shape;
    public VectorDrawing? Drawing;
    public UITexture? Texture;
    public GTextField? Text;
    public GGraph? Holder;

    /// <summary>Box in the node's coordinates (shapes, pictures, caret).</summary>
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public Color Color;

    /// <summary>Clip rectangle in root coordinates (push commands).</summary>
    public float ClipX;
    public float ClipY;
    public float ClipWidth;
    public float ClipHeight;
}

/// <summary>Walks the UI tree and fills a reusable command list; allocates nothing once the list has grown.</summary>
public sealed class DrawListBuilder
{
    private readonly List<DrawCommand> commands = new(1024);
    /// <summary>
    /// Rectangles of the clipping components now being walked, innermost on top, each already cut
    /// down to the ones around it.
    /// </summary>
    private readonly Stack<(float X, float Y, float W, float H)> clips = new();

    /// <summary>
    /// This is the live list, not a copy: the next Build clears and refills it, so read it before
    /// then.
    /// </summary>
    public List<DrawCommand> Commands => commands;

    public int Count => commands.Count;

    /// <summary>Builds with hidden and transparent nodes as well, at full opacity, and nothing clipped away: a warm-up draw that touches everything the tree may show.</summary>
    public bool Everything { get; set; }

    /// <summary>
    /// The root itself is not emitted, only its children. Clearing clips as well drops rectangles
    /// left behind if an earlier build was cut short by an exception.
    /// </summary>
    public void Build(GRoot root)
    {
        commands.Clear();
        clips.Clear();
        // The content scale enters every World matrix from here on, and so the clip rectangles
        // computed from them.
        var state = new DrawState(Matrix3x2.CreateScale(root.ContentScale), 1f, false, 0f);
        EmitChildren(root, state);
    }

    public void AddShape(in DrawState state, Shape shape, float x, float y, float w, float h, Color color)
    {
        var c = Base(DrawKind.Shape, state);
        c.Shape = shape;
        c.X = x;
        c.Y = y;
        c.Width = w;
        c.Height = h;
        c.Color = color;
        commands.Add(c);
    }

    public void AddPicture(in DrawState state, VectorDrawing? drawing, UITexture? texture, float x, float y, float w, float h, Color color)
    {
        // With neither a drawing nor a texture there is nothing to show, so no command is added.
        if (drawing == null && texture == null)
        {
            return;
        }

        var c = Base(DrawKind.Picture, state);
        c.Drawing = drawing;
        c.Texture = texture;
        c.X = x;
        c.Y = y;
        c.Width = w;
        c.Height = h;
        c.Color = color;
        commands.Add(c);
    }

    public void AddText(in DrawState state, GTextField text)
    {
        if (text.DisplaySpan.Length == 0)
        {
            return;
        }

        // Layout runs before Width and Height are read, so the command carries the size after
        // layout. Empty text has already returned and costs no layout.
        text.EnsureLayout();
        var c = Base(DrawKind.Text, state);
        c.Text = text;
        c.Width = text.Width;
        c.Height = text.Height;
        c.Color = text.DisplayColor;
        commands.Add(c);
    }

    /// <summary>
    /// X and Y stay 0, so the rectangle starts at the holder's own origin.
    /// </summary>
    public void AddNative(in DrawState state, GGraph holder)
    {
        var c = Base(DrawKind.Native, state);
        c.Holder = holder;
        c.Width = holder.Width;
        c.Height = holder.Height;
        commands.Add(c);
    }

    public void AddCaret(in DrawState state, float x, float y, float h, Color color)
    {
        var c = Base(DrawKind.Caret, state);
        c.X = x;
        c.Y = y;
        // Fixed in the node's units, so the caret grows and shrinks with the node's transform.
        c.Width = 2f;
        c.Height = h;
        c.Color = color;
        commands.Add(c);
    }

    /// <summary>
    /// Copies the inherited state into a new command; fields the caller does not set keep their
    /// defaults.
    /// </summary>
    private static DrawCommand Base(DrawKind kind, in DrawState state) => new()
    {
        Kind = kind,
        Transform = state.World,
        Alpha = state.Alpha,
        Grey = state.Grey,
        Darken = state.Darken,
    };

    /// <summary>
    /// Emits the descendants of com depth first; com's own commands are already in the list. The
    /// state is that of com itself, before ChildMatrix is applied.
    /// </summary>
    private void EmitChildren(GComponent com, in DrawState state)
    {
        // Numerics matrices apply left to right: first ChildMatrix, then com's transform. The clip
        // below uses state.World alone, so whatever ChildMatrix does moves the children but not
        // the clip box.
        var childWorld = com.ChildMatrix * state.World;
        var clipped = com.Overflow != Overflow.Visible;
        (float X, float Y, float W, float H) clip = default;
        if (clipped)
        {
            clip = Bounds(state.World, com.Width, com.Height);
            if (clips.Count > 0)
            {
                clip = Intersect(clip, clips.Peek());
            }

            // Returning before the push keeps the pairs balanced, as neither PushClip nor PopClip
            // is added.
            if (clip.W <= 0 || clip.H <= 0)
            {
                return;
            }

            clips.Push(clip);
            commands.Add(new DrawCommand { Kind = DrawKind.PushClip, ClipX = clip.X, ClipY = clip.Y, ClipWidth = clip.W, ClipHeight = clip.H });
        }

        for (var i = 0; i < com.NumChildren; i++)
        {
            var child = com.GetChildAt(i);
            if (child.IsDisposed || (!child.IsShown && !Everything))
            {
                continue;
            }

            // Opacity multiplies down the tree: a child at 0.5 inside a parent at 0.5 gets 0.25. A
            // node at or below the limit is skipped together with its descendants.
            var alpha = Everything ? 1f : state.Alpha * child.Alpha;
            if (alpha <= 0.002f)
            {
                continue;
            }

            var world = child.LocalMatrix * childWorld;
            if (clipped && !Everything)
            {
                // Rows scrolled out of a list are skipped entirely.
                var b = Bounds(world, child.Width, child.Height);
                // Boxes that only touch the clip edge are kept. The child's own Width and Height
                // decide, and its descendants are skipped with it.
                if (b.X > clip.X + clip.W || b.Y > clip.Y + clip.H || b.X + b.W < clip.X || b.Y + b.H < clip.Y)
                {
                    continue;
                }
            }

            // Grey, once set, holds for the whole subtree. Darkening adds up within limits: 0.7
            // inherited plus 0.12 gives 0.8, not 0.82.
            var s = new DrawState(world, alpha, state.Grey || child.Grayed, Math.Clamp(state.Darken + child.PressDarken, -0.5f, 0.8f));
            // The node's own commands come before those of its children, and earlier siblings
            // before later ones; this order is the drawing order of the list.
            child.Emit(this, s);
            if (child is GComponent inner)
            {
                EmitChildren(inner, s);
            }
        }

        if (clipped)
        {
            clips.Pop();
            commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
        }
    }

    /// <summary>
    /// Finds the axis-aligned box around a transformed rectangle. All four corners are needed
    /// because rotation or mirroring can make any of them the extreme: 100 by 50 turned by 90
    /// degrees about the origin gives X -50, Y 0, width 50, height 100.
    /// </summary>
    private static (float X, float Y, float W, float H) Bounds(in Matrix3x2 m, float w, float h)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(w, 0), m);
        var c = Vector2.Transform(new Vector2(0, h), m);
        var d = Vector2.Transform(new Vector2(w, h), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return (min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Boxes that do not overlap give size 0 rather than a negative one: X 0 to 100 against X 120
    /// to 170 yields width 0, which EmitChildren takes as nothing visible.
    /// </summary>
    private static (float X, float Y, float W, float H) Intersect((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.W, b.X + b.W);
        var y1 = MathF.Min(a.Y + a.H, b.Y + b.H);
        return (x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
