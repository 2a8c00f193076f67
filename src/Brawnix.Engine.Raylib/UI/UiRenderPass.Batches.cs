/*
 * Draws the commands between two clips or 3D objects with few shader switches. DrawRun classes
 * each command with InkOf, gives its ink and canvas bounds to drawRuns, then walks the resulting
 * runs, calling UseShader once per run and DrawOne per command. The bounds are what lets commands
 * leave list order, so BoundsOf must not come out smaller than what is drawn. The ink field
 * remembers the chosen shader across calls, and code that disturbs the shader elsewhere must reset
 * it.
 */
using System.Numerics;
using Brawnix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>Between clips, commands are drawn in runs of one shader (<see cref="UiDrawRuns"/>).</summary>
public sealed partial class UiRenderPass
{
    private readonly UiDrawRuns drawRuns = new();
    /// <summary>
    /// Maps an entry of drawRuns to its command index; valid only within one DrawRun call.
    /// </summary>
    private int[] commandOf = new int[256];
    /// <summary>
    /// The shader chosen last. DrawNative sets it to None after a 3D draw, so that the next
    /// UseShader selects its shader again instead of returning early.
    /// </summary>
    private UiInk ink;

    /// <summary>
    /// Arm order matters: plain rectangles are caught before other shapes, and a drawing wins over
    /// a texture, as in DrawPicture. None marks a command that draws nothing, such as a picture
    /// with neither.
    /// </summary>
    internal static UiInk InkOf(in DrawCommand c) => c.Kind switch
    {
        DrawKind.Caret => UiInk.Flat,
        DrawKind.Shape when IsPlainRect(c.Shape!) => UiInk.Flat,
        DrawKind.Shape => UiInk.Shapes,
        DrawKind.Picture when c.Drawing is { Width: > 0, Height: > 0 } => UiInk.Shapes,
        DrawKind.Picture when c.Texture != null => UiInk.Textured,
        DrawKind.Text => UiInk.Textured,
        _ => UiInk.None,
    };

    /// <summary>
    /// A rectangle without rounding or soft shadow: its polygon (two quads and a fading ring) is as
    /// exact as the distance field and its fragments cost a fraction (full-screen masks, backgrounds).
    /// </summary>
    private static bool IsPlainRect(Shape s) =>
        s.ShadowColor.A == 0 && (s.Kind == ShapeKind.Rect || (s.Kind == ShapeKind.RoundRect && s.Radius <= 0.5f) || (s.Kind == ShapeKind.Polygon && s.Points is not { Length: >= 3 }));

    private void UseShader(UiInk wanted)
    {
        // Without the shaders, the batch keeps the default one it took on in Load.
        if (!shaderOn || wanted == ink)
        {
            return;
        }

        if (wanted == UiInk.Shapes)
        {
            RL.BeginShaderMode(shapeShader);
            unsafe
            {
                // Raylib's mode alone is not enough: Flush draws each segment with the shader
                // recorded here, and quads already queued keep the previous one.
                quads.UseShader(shapeShader.Id, shapeShader.Locs);
            }
        }
        else if (wanted == UiInk.Flat)
        {
            RL.BeginShaderMode(flatShader);
            unsafe
            {
                quads.UseShader(flatShader.Id, flatShader.Locs);
            }
        }
        else
        {
            // Textured and None both end here, on raylib's default shader.
            RL.EndShaderMode();
            unsafe
            {
                quads.UseShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            }
        }

        ink = wanted;
    }

    /// <summary>Draws commands [from, to), none of them a clip or a 3D object, in runs of one shader.</summary>
    private void DrawRun(ReadOnlySpan<DrawCommand> cmds, int from, int to)
    {
        // A single command has nothing to be grouped with, so list order is kept.
        if (!shaderOn || to - from < 2)
        {
            for (var i = from; i < to; i++)
            {
                var kind = InkOf(cmds[i]) is UiInk.None ? UiInk.Textured : InkOf(cmds[i]);
                UseShader(kind);
                DrawOne(cmds[i], kind);
            }

            return;
        }

        drawRuns.Clear();
        if (commandOf.Length < to - from)
        {
            // The old contents need no copying, since the loop below refills the map. A run of 300
            // commands allocates 600 slots.
            commandOf = new int[(to - from) * 2];
        }

        for (var i = from; i < to; i++)
        {
            var kind = InkOf(cmds[i]);
            if (kind != UiInk.None)
            {
                var b = BoundsOf(cmds[i]);
                // Added is read before Add, so the slot matches the entry about to be made. If
                // commands 5, 6 and 7 include an undrawable 6, the map holds 5, 7.
                commandOf[drawRuns.Added] = i;
                drawRuns.Add(kind, b.X0, b.Y0, b.X1, b.Y1);
            }
        }

        for (var r = 0; r < drawRuns.Count; r++)
        {
            UseShader(drawRuns.InkOf(r));
            // Entries of a run are chained; a negative index ends the chain.
            for (var d = drawRuns.First(r); d >= 0; d = drawRuns.Next(d))
            {
                DrawOne(cmds[commandOf[d]], drawRuns.InkOf(r));
            }
        }
    }

    /// <summary>Where a command may touch the canvas, generously (a pixel of feather, glyphs past their box, shadows).</summary>
    private static (float X0, float Y0, float X1, float Y1) BoundsOf(in DrawCommand c)
    {
        float x0 = c.X, y0 = c.Y, x1 = c.X + c.Width, y1 = c.Y + c.Height;
        var m = c.Transform;
        switch (c.Kind)
        {
            case DrawKind.Shape when c.Shape is { } s:
                // Only the shadow can leave the box: a shape's edge is taken out of its height.
                Grow(s, ref x0, ref y0, ref x1, ref y1);
                break;
            case DrawKind.Picture when c.Drawing is { } d:
            {
                // The drawing's shapes, each with its shadow, in the picture's box.
                var sx = c.Width / d.Width;
                var sy = c.Height / d.Height;
                // Starting from the drawing's own box means that shapes can only widen it. With a
                // scale of 0.5, a shadow reaching to -10 moves the left side 5 units out.
                float dx0 = 0, dy0 = 0, dx1 = d.Width, dy1 = d.Height;
                var shapes = d.Shapes;
                for (var i = 0; i < shapes.Count; i++)
                {
                    var s = shapes[i];
                    float a0 = s.X, b0 = s.Y, a1 = s.X + s.Width, b1 = s.Y + s.Height;
                    Grow(s, ref a0, ref b0, ref a1, ref b1);
                    dx0 = MathF.Min(dx0, a0);
                    dy0 = MathF.Min(dy0, b0);
                    dx1 = MathF.Max(dx1, a1);
                    dy1 = MathF.Max(dy1, b1);
                }

                x0 = c.X + (dx0 * sx);
                y0 = c.Y + (dy0 * sy);
                x1 = c.X + (dx1 * sx);
                y1 = c.Y + (dy1 * sy);
                break;
            }

            case DrawKind.Text when c.Text is { } tf:
            {
                // Lines may run past the field; glyphs reach above and below their line, outlines and shadows further.
                var lines = tf.Lines;
                var lh = tf.LineHeight;
                var top = tf.FirstLineY();
                // Text is measured from the field's own origin, so c.X and c.Y play no part.
                x0 = 0;
                x1 = tf.Width;
                for (var l = 0; l < lines.Count; l++)
                {
                    var lx = tf.LineX(lines[l]);
                    x0 = MathF.Min(x0, lx);
                    x1 = MathF.Max(x1, lx + lines[l].Width);
                }

                y0 = MathF.Min(0, top);
                y1 = MathF.Max(tf.Height, top + (lh * lines.Count));
                // Font size 24 with a stroke of 2 gives 12 + 2 + 2 = 16. A shadow offset of 3 to
                // the right then widens the right side by 19 and the left by 16.
                var margin = (tf.RenderFontSize * 0.5f) + tf.StrokeSize + 2f;
                var sh = tf.ShadowOffset;
                x0 -= margin + MathF.Max(0, -sh.X);
                y0 -= margin + MathF.Max(0, -sh.Y);
                x1 += margin + MathF.Max(0, sh.X);
                y1 += margin + MathF.Max(0, sh.Y);
                break;
            }
        }

        // All four corners are needed, because under rotation any of them may be the extreme one.
        var p0 = Vector2.Transform(new Vector2(x0, y0), m);
        var p1 = Vector2.Transform(new Vector2(x1, y0), m);
        var p2 = Vector2.Transform(new Vector2(x0, y1), m);
        var p3 = Vector2.Transform(new Vector2(x1, y1), m);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));

        // A canvas pixel or two of feather and rounding.
        return (min.X - 2f, min.Y - 2f, max.X + 2f, max.Y + 2f);
    }

    private static void Grow(Shape s, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (s.ShadowColor.A > 0)
        {
            var blur = s.ShadowBlur;
            // The blur is added on both sides, whichever way the shadow falls. With x0 = 10, x1 =
            // 50, offset -4 and blur 6, the box becomes 0 to 56.
            x0 = MathF.Min(x0, x0 + s.ShadowOffset.X) - blur;
            y0 = MathF.Min(y0, y0 + s.ShadowOffset.Y) - blur;
            x1 = MathF.Max(x1, x1 + s.ShadowOffset.X) + blur;
            y1 = MathF.Max(y1, y1 + s.ShadowOffset.Y) + blur;
        }
    }
}
