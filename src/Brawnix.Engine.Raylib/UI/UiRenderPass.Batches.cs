using System.Numerics;
using Brawnix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// Shapes and textured things (text, pictures) go through different shaders, and every change of
/// shader is a draw call of its own. So between clips the commands are gathered into runs of one
/// kind: a command joins the earliest run of its kind after the last run holding something it
/// overlaps, which draws every overlapping pair in the tree's order and the rest in few draw calls
/// (a list of rows becomes one run of shapes and one of text).
/// </summary>
public sealed partial class UiRenderPass
{
    // More overlap tests than this for one command, and it simply goes last: always a right order.
    private const int MaxTests = 256;

    private int[] nextInRun = new int[256];
    private RectF[] boundsOf = new RectF[256];
    private int[] runHead = new int[64];
    private int[] runTail = new int[64];
    private Ink[] runInk = new Ink[64];
    private RectF[] runBounds = new RectF[64];
    private int runs;
    private Ink ink;

    /// <summary>Which shader a command is drawn with.</summary>
    internal enum Ink : byte
    {
        None,
        Shapes,
        Textured,
    }

    private readonly record struct RectF(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(in RectF o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public RectF Union(in RectF o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    }

    internal static Ink InkOf(in DrawCommand c) => c.Kind switch
    {
        DrawKind.Shape or DrawKind.Caret => Ink.Shapes,
        DrawKind.Picture when c.Drawing is { Width: > 0, Height: > 0 } => Ink.Shapes,
        DrawKind.Picture when c.Texture != null => Ink.Textured,
        DrawKind.Text => Ink.Textured,
        _ => Ink.None,
    };

    private void UseShader(Ink wanted)
    {
        if (!shaderOn || wanted == ink)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (wanted == Ink.Shapes)
        {
            RL.BeginShaderMode(shapeShader);
        }
        else
        {
            RL.EndShaderMode();
        }

        ink = wanted;
    }

    /// <summary>Draws commands [from, to), none of them a clip or a 3D object, in runs of one shader.</summary>
    private void DrawRun(ReadOnlySpan<DrawCommand> cmds, int from, int to)
    {
        if (!shaderOn || to - from < 2)
        {
            for (var i = from; i < to; i++)
            {
                UseShader(InkOf(cmds[i]) == Ink.Shapes ? Ink.Shapes : Ink.Textured);
                DrawOne(cmds[i]);
            }

            return;
        }

        Gather(cmds, from, to);
        for (var r = 0; r < runs; r++)
        {
            UseShader(runInk[r]);
            for (var i = runHead[r]; i >= 0; i = nextInRun[i - from])
            {
                DrawOne(cmds[i]);
            }
        }
    }

    /// <summary>Sorts commands [from, to) into runs (<see cref="runHead"/> … linked by <see cref="nextInRun"/>).</summary>
    private void Gather(ReadOnlySpan<DrawCommand> cmds, int from, int to)
    {
        var n = to - from;
        if (nextInRun.Length < n)
        {
            nextInRun = new int[n * 2];
            boundsOf = new RectF[n * 2];
        }

        runs = 0;
        for (var i = from; i < to; i++)
        {
            ref readonly var c = ref cmds[i];
            var kind = InkOf(c);
            var j = i - from;
            nextInRun[j] = -1;
            if (kind == Ink.None)
            {
                continue;
            }

            var b = BoundsOf(c);
            boundsOf[j] = b;
            var target = Place(kind, b, from);
            if (target == runs)
            {
                if (runs == runHead.Length)
                {
                    Array.Resize(ref runHead, runs * 2);
                    Array.Resize(ref runTail, runs * 2);
                    Array.Resize(ref runInk, runs * 2);
                    Array.Resize(ref runBounds, runs * 2);
                }

                runHead[runs] = i;
                runTail[runs] = i;
                runInk[runs] = kind;
                runBounds[runs] = b;
                runs++;
            }
            else
            {
                nextInRun[runTail[target] - from] = i;
                runTail[target] = i;
                runBounds[target] = runBounds[target].Union(b);
            }
        }
    }

    /// <summary>The run a command of <paramref name="kind"/> within <paramref name="b"/> joins (<see cref="runs"/> for a new one).</summary>
    private int Place(Ink kind, in RectF b, int from)
    {
        var tests = 0;
        var after = -1;
        for (var r = runs - 1; r >= 0 && after < 0; r--)
        {
            if (!runBounds[r].Overlaps(b))
            {
                continue;
            }

            for (var i = runHead[r]; i >= 0; i = nextInRun[i - from])
            {
                if (++tests > MaxTests)
                {
                    return runInk[runs - 1] == kind ? runs - 1 : runs;
                }

                if (boundsOf[i - from].Overlaps(b))
                {
                    after = r;
                    break;
                }
            }
        }

        if (after >= 0 && runInk[after] == kind)
        {
            return after;
        }

        for (var r = after + 1; r < runs; r++)
        {
            if (runInk[r] == kind)
            {
                return r;
            }
        }

        return runs;
    }

    /// <summary>Where a command may touch the canvas, generously (a pixel of feather, glyphs past their box, shadows).</summary>
    private static RectF BoundsOf(in DrawCommand c)
    {
        float x0 = c.X, y0 = c.Y, x1 = c.X + c.Width, y1 = c.Y + c.Height;
        var m = c.Transform;
        switch (c.Kind)
        {
            case DrawKind.Shape when c.Shape is { } s:
                Grow(s, ref x0, ref y0, ref x1, ref y1);
                break;
            case DrawKind.Picture when c.Drawing is { } d:
            {
                // The drawing's shapes, each with its shadow, in the picture's box.
                var sx = c.Width / d.Width;
                var sy = c.Height / d.Height;
                float dx0 = 0, dy0 = 0, dx1 = d.Width, dy1 = d.Height;
                foreach (var s in d.Shapes)
                {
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
                var margin = (tf.RenderFontSize * 0.5f) + tf.StrokeSize + 2f;
                var sh = tf.ShadowOffset;
                x0 -= margin + MathF.Max(0, -sh.X);
                y0 -= margin + MathF.Max(0, -sh.Y);
                x1 += margin + MathF.Max(0, sh.X);
                y1 += margin + MathF.Max(0, sh.Y);
                break;
            }
        }

        var p0 = Vector2.Transform(new Vector2(x0, y0), m);
        var p1 = Vector2.Transform(new Vector2(x1, y0), m);
        var p2 = Vector2.Transform(new Vector2(x0, y1), m);
        var p3 = Vector2.Transform(new Vector2(x1, y1), m);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));

        // A canvas pixel or two of feather and rounding.
        return new RectF(min.X - 2f, min.Y - 2f, max.X + 2f, max.Y + 2f);
    }

    private static void Grow(Shape s, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (s.ShadowColor.A > 0)
        {
            var blur = s.ShadowBlur;
            x0 = MathF.Min(x0, x0 + s.ShadowOffset.X) - blur;
            y0 = MathF.Min(y0, y0 + s.ShadowOffset.Y) - blur;
            x1 = MathF.Max(x1, x1 + s.ShadowOffset.X) + blur;
            y1 = MathF.Max(y1, y1 + s.ShadowOffset.Y) + blur;
        }
    }
}
