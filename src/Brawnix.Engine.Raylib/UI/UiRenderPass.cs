using System.Numerics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Raylib.Fonts;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.UI;
using Raylib_cs;
using EColor = Brawnix.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// Draws the UI root on top of the 3D scene: builds the draw list from the tree, then draws shapes
/// (anti-aliased by a one-pixel feather), pictures, and text (<see cref="UiTextDrawer"/>). Rectangles,
/// rounded rectangles and circles are one quad each through a distance-field shader when it
/// compiles; other shapes, and all shapes without it, are polygons with a feathered ring. Every
/// vertex goes into the pass's own buffer (<see cref="UiQuadBatch"/>), drawn once per frame.
/// </summary>
public sealed partial class UiRenderPass : IRenderPass
{
    private readonly GRoot root;
    private readonly FontService fonts;
    private readonly DrawListBuilder builder = new();
    private readonly UiQuadBatch quads = new();
    private readonly UiTextDrawer text;
    private readonly Stack<(float X, float Y, float W, float H)> clips = new();
    private Vector2[] outline = new Vector2[256];
    private Vector2[] normals = new Vector2[256];
    private Texture2D shapesTexture;
    private Vector2 shapesUv;
    private Color lastColour;
    private float pixelScale = 1f;
    private Shader shapeShader;
    private Shader flatShader;

    // Set while a command of flat ink draws: its layers are polygons (their edge a ring that fades out).
    private bool flatNow;

    // Set while a line layer draws under an opaque fill: the part of the box the fill surely covers (node units).
    private (float X0, float Y0, float X1, float Y1)? hole;
    private bool shaderOn;

    public UiRenderPass(GRoot root, FontService fonts)
    {
        this.root = root;
        this.fonts = fonts;
        text = new UiTextDrawer(fonts, quads);
    }

    public int Order => 1000;

    public DrawListBuilder Builder => builder;

    public void Load(RenderContext context)
    {
        if (fonts.HasFaces)
        {
            UIConfig.TextMeasurer = fonts;
        }

        root.SetContentScale(context.CanvasWidth, context.CanvasHeight);
        shapesTexture = RL.GetShapesTexture();
        var r = RL.GetShapesTextureRectangle();
        shapesUv = new Vector2((r.X + (r.Width / 2f)) / shapesTexture.Width, (r.Y + (r.Height / 2f)) / shapesTexture.Height);
        LoadShapeShader();
        quads.Load();
        native.Load();

        WarmUp(context);
        HookPackageWarmUp(context);
    }

    /// <summary>
    /// Draws everything the tree holds, shown or not, once into a scratch target while loading: the
    /// glyphs are rasterised, pictures uploaded, the driver's shader variants and this code compiled
    /// now, not in the first frames.
    /// </summary>
    private void WarmUp(RenderContext context)
    {
        text.RestScale = root.ContentScale;
        var scratch = RL.LoadRenderTexture(context.CanvasWidth, context.CanvasHeight);
        RL.BeginTextureMode(scratch);
        builder.Everything = true;
        try
        {
            builder.Build(root);
            DrawCommands(context);
            FlushAll();
        }
        finally
        {
            builder.Everything = false;
            RL.EndTextureMode();
            RL.UnloadRenderTexture(scratch);
        }
    }

    private void LoadShapeShader()
    {
        // BRAWNIX_UI_SHAPES=polygons draws every shape the old way, to compare or to rule the shader out.
        if (Environment.GetEnvironmentVariable("BRAWNIX_UI_SHAPES") == "polygons")
        {
            return;
        }

        var sh = RL.LoadShaderFromMemory(UiShapeShader.Vertex, UiShapeShader.Fragment);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("UI shape shader unavailable: shapes are drawn as polygons");
            return;
        }

        var flat = RL.LoadShaderFromMemory(UiShapeShader.FlatVertex, UiShapeShader.FlatFragment);
        if (flat.Id == 0 || flat.Id == Rlgl.GetShaderIdDefault())
        {
            RL.UnloadShader(sh);
            Log.Warning("UI flat shader unavailable: shapes are drawn as polygons");
            return;
        }

        shapeShader = sh;
        flatShader = flat;
        shaderOn = true;
    }

    public void Draw(RenderContext context)
    {
        fonts.BeginFrame();

        // What earlier passes queued in raylib's batch goes first: the UI draws through its own buffer.
        Rlgl.DrawRenderBatchActive();
        quads.BeginFrame();
        text.RestScale = root.ContentScale;
        builder.Build(root);
        DrawCommands(context);
    }

    private void DrawCommands(RenderContext context)
    {
        var cmds = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(builder.Commands);
        var start = 0;
        for (var i = 0; i <= cmds.Length; i++)
        {
            if (i < cmds.Length && cmds[i].Kind is not (DrawKind.PushClip or DrawKind.PopClip or DrawKind.Native))
            {
                continue;
            }

            // Clips and 3D objects end a run: what is between them may be drawn in any order that keeps overlaps in order.
            DrawRun(cmds, start, i);
            start = i + 1;
            if (i == cmds.Length)
            {
                break;
            }

            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case DrawKind.Native:
                    DrawNative(c, context);
                    break;
                case DrawKind.PushClip:
                    clips.Push((c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight));
                    quads.Scissor((int)c.ClipX, (int)c.ClipY, (int)MathF.Ceiling(c.ClipWidth), (int)MathF.Ceiling(c.ClipHeight));
                    break;
                case DrawKind.PopClip:
                    clips.Pop();
                    if (clips.Count > 0)
                    {
                        var o = clips.Peek();
                        quads.Scissor((int)o.X, (int)o.Y, (int)MathF.Ceiling(o.W), (int)MathF.Ceiling(o.H));
                    }
                    else
                    {
                        quads.NoScissor();
                    }

                    break;
            }
        }

        quads.NoScissor();
        FlushAll();
        clips.Clear();

        Rlgl.SetTexture(0);
        UseShader(UiInk.None);
    }

    /// <summary>Draws what is queued, the UI's buffer and raylib's batch: before a 3D draw and at the end.</summary>
    private void FlushAll()
    {
        quads.Flush();
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawOne(in DrawCommand c, UiInk ink)
    {
        flatNow = ink == UiInk.Flat;
        switch (c.Kind)
        {
            case DrawKind.Shape:
                DrawShape(c.Shape!, c.Transform, c.X, c.Y, c.Width, c.Height, c.Color, c);
                break;
            case DrawKind.Picture:
                DrawPicture(c);
                break;
            case DrawKind.Text:
                text.Draw(c);
                break;
            case DrawKind.Caret:
                FillRect(c.Transform, c.X, c.Y, c.Width, c.Height, Tint(c.Color, c));
                break;
        }
    }

    public void Unload()
    {
        UnhookPackageWarmUp();
        if (shaderOn)
        {
            RL.UnloadShader(shapeShader);
            RL.UnloadShader(flatShader);
            shaderOn = false;
        }

        native.Unload();
        quads.Unload();
        fonts.Dispose();
        UIConfig.TextMeasurer = SimpleTextMeasurer.Instance;
    }

    internal static Color Tint(EColor c, in DrawCommand cmd)
    {
        float r = c.R, g = c.G, b = c.B;
        if (cmd.Grey)
        {
            var l = (0.299f * r) + (0.587f * g) + (0.114f * b);
            r = g = b = l;
        }

        if (cmd.Darken > 0)
        {
            var k = 1f - cmd.Darken;
            r *= k;
            g *= k;
            b *= k;
        }
        else if (cmd.Darken < 0)
        {
            var k = -cmd.Darken;
            r += (255 - r) * k;
            g += (255 - g) * k;
            b += (255 - b) * k;
        }

        return new Color((byte)r, (byte)g, (byte)b, (byte)Math.Clamp(c.A * cmd.Alpha, 0, 255));
    }

    internal static float ScaleOf(in Matrix3x2 m) => MathF.Max(1e-3f, MathF.Sqrt(MathF.Abs(m.GetDeterminant())));

    private void DrawShape(Shape s, in Matrix3x2 m, float x, float y, float w, float h, EColor fill, in DrawCommand cmd)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }

        pixelScale = ScaleOf(m);
        var px = 1f / pixelScale;
        var faceH = h - s.EdgeSize;
        if (s.ShadowColor.A > 0)
        {
            var blur = MathF.Max(px, s.ShadowBlur);
            var sc = Tint(s.ShadowColor, cmd);
            Layer(s, m, x + s.ShadowOffset.X, y + s.ShadowOffset.Y, w, h, -blur * 0.25f, sc, sc, y, h, blur);
        }

        if (s.EdgeSize > 0)
        {
            var ec = Tint(s.EdgeColor, cmd);
            Layer(s, m, x, y + s.EdgeSize, w, faceH, 0, ec, ec, y, h, px);
        }

        var top = Tint(fill, cmd);
        var bottom = s.Fill2 is { } f2 ? Tint(f2, cmd) : top;
        if (s.LineSize > 0)
        {
            var lc = Tint(s.LineColor, cmd);
            if (fill.A > 0 && top.A == 255 && bottom.A == 255)
            {
                hole = Covered(s, x, y, w, faceH, s.LineSize, px);
            }

            Layer(s, m, x, y, w, faceH, 0, lc, lc, y, faceH, px);
            hole = null;
            if (fill.A > 0)
            {
                Layer(s, m, x, y, w, faceH, s.LineSize, top, bottom, y, faceH, px);
            }
        }
        else if (fill.A > 0)
        {
            Layer(s, m, x, y, w, faceH, 0, top, bottom, y, faceH, px);
        }
    }

    /// <summary>
    /// The rectangle that a box layer inset by <paramref name="inset"/> covers fully (its corner arcs
    /// and two pixels of edge kept clear), or none when it is small: what the layer below need not draw.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1)? Covered(Shape s, float x, float y, float w, float h, float inset, float px)
    {
        x += inset;
        y += inset;
        w -= inset * 2;
        h -= inset * 2;
        var r = s.Kind switch
        {
            ShapeKind.Ellipse => MathF.Min(w, h) / 2f,
            ShapeKind.RoundRect when s.Radius - inset > 0.5f => MathF.Min(s.Radius - MathF.Max(0, inset), MathF.Min(w, h) / 2f),
            _ => 0f,
        };
        var t = (MathF.Max(0, r) * (1f - (1f / MathF.Sqrt(2f)))) + (2f * px);
        return w - (2 * t) < 16f * px || h - (2 * t) < 8f * px ? null : (x + t, y + t, x + w - t, y + h - t);
    }

    /// <summary>Rectangles, rounded rectangles and circles: the shapes the distance-field shader draws exactly.</summary>
    private static bool IsBox(Shape s, float w, float h) => s.Kind switch
    {
        ShapeKind.Ellipse => MathF.Abs(w - h) < 1e-3f,
        ShapeKind.Polygon => s.Points is not { Length: >= 3 },
        _ => true,
    };

    /// <summary>One layer of a shape (shadow, edge, line or fill): a shader quad where it can be, else a polygon.</summary>
    private void Layer(Shape s, in Matrix3x2 m, float x, float y, float w, float h, float inset, Color top, Color bottom, float y0, float gh, float feather)
    {
        if (shaderOn && !flatNow && IsBox(s, w, h))
        {
            Box(s, m, x, y, w, h, inset, top, bottom, y0, gh, feather);
        }
        else
        {
            FillPolygon(m, Outline(s, x, y, w, h, inset), top, bottom, y0, gh, feather);
        }
    }

    /// <summary>
    /// Two half quads whose fragments measure their distance to the rounded box (inset as the
    /// polygon outline is) and fade over <paramref name="feather"/>. Everything is passed in units of
    /// the feather, so the shader's edge is always "distance 0.5 to -0.5"; a box too big to pack is
    /// drawn as a polygon.
    /// </summary>
    private void Box(Shape s, in Matrix3x2 m, float x, float y, float w, float h, float inset, Color top, Color bottom, float y0, float gh, float feather)
    {
        float ox = x, oy = y, ow = w, oh = h;
        x += inset;
        y += inset;
        w -= inset * 2;
        h -= inset * 2;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var r = s.Kind switch
        {
            ShapeKind.Ellipse => MathF.Min(w, h) / 2f,
            ShapeKind.RoundRect when s.Radius - inset > 0.5f => MathF.Min(s.Radius - MathF.Max(0, inset), MathF.Min(w, h) / 2f),
            _ => 0f,
        };
        r = MathF.Max(0, r);
        var k = 1f / feather;
        var hw = w / 2f;
        var hh = h / 2f;
        var z = UiShapeShader.Pack((hh - r) * k, r * k);
        if (z < 0)
        {
            FillPolygon(m, Outline(s, ox, oy, ow, oh, inset), top, bottom, y0, gh, feather);
            return;
        }

        var cx = x + hw;
        var cy = y + hh;
        var bx = (hw - r) * k;
        var e = (feather * 0.5f) + (0.5f / pixelScale);
        float left = cx - hw - e, right = cx + hw + e, topY = cy - hh - e, bottomY = cy + hh + e;
        var cTop = Extrapolate(top, bottom, (topY - y0) / gh);
        var cBottom = Extrapolate(top, bottom, (bottomY - y0) / gh);

        // Halves mirrored about the centre line: across each, |x| - half width is linear, so the
        // texture coordinate carries it with the height from the centre; the depth packs the rest.
        var uOut = ((hw + e) * k) - bx;
        var vOut = (hh + e) * k;
        if (hole is { } o && o.X0 > left && o.X1 < right && o.Y0 > topY && o.Y1 < bottomY)
        {
            // A frame around the hole that an opaque layer above covers anyway: bands above and
            // below (each in halves), strips left and right.
            var piece = new BoxPieces(this, m, z, cx, cy, bx, k, top, bottom, y0, gh);
            piece.Quad(left, cx, topY, o.Y0);
            piece.Quad(cx, right, topY, o.Y0);
            piece.Quad(left, o.X0, o.Y0, o.Y1);
            piece.Quad(o.X1, right, o.Y0, o.Y1);
            piece.Quad(left, cx, o.Y1, bottomY);
            piece.Quad(cx, right, o.Y1, bottomY);
            return;
        }

        BoxHalf(m, z, left, cx, uOut, -bx, topY, bottomY, vOut, cTop, cBottom);
        BoxHalf(m, z, cx, right, -bx, uOut, topY, bottomY, vOut, cTop, cBottom);
    }

    /// <summary>Part of one half of a box quad, with the coordinates and colours the whole half has there.</summary>
    private readonly struct BoxPieces(UiRenderPass pass, Matrix3x2 m, float z, float cx, float cy, float bx, float k, Color top, Color bottom, float y0, float gh)
    {
        public void Quad(float x0, float x1, float ya, float yb)
        {
            var ca = Extrapolate(top, bottom, (ya - y0) / gh);
            var cb = Extrapolate(top, bottom, (yb - y0) / gh);
            float u0 = (MathF.Abs(x0 - cx) * k) - bx, u1 = (MathF.Abs(x1 - cx) * k) - bx, va = (ya - cy) * k, vb = (yb - cy) * k;
            pass.quads.Color4ub(ca.R, ca.G, ca.B, ca.A);
            pass.BoxVertex(m, z, x0, ya, u0, va);
            pass.quads.Color4ub(cb.R, cb.G, cb.B, cb.A);
            pass.BoxVertex(m, z, x0, yb, u0, vb);
            pass.BoxVertex(m, z, x1, yb, u1, vb);
            pass.quads.Color4ub(ca.R, ca.G, ca.B, ca.A);
            pass.BoxVertex(m, z, x1, ya, u1, va);
        }
    }

    private void BoxHalf(in Matrix3x2 m, float z, float x0, float x1, float u0, float u1, float y0, float y1, float v, Color top, Color bottom)
    {
        quads.Color4ub(top.R, top.G, top.B, top.A);
        BoxVertex(m, z, x0, y0, u0, -v);
        quads.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        BoxVertex(m, z, x0, y1, u0, v);
        BoxVertex(m, z, x1, y1, u1, v);
        quads.Color4ub(top.R, top.G, top.B, top.A);
        BoxVertex(m, z, x1, y0, u1, -v);
    }

    private void BoxVertex(in Matrix3x2 m, float z, float x, float y, float u, float v)
    {
        var q = Vector2.Transform(new Vector2(x, y), m);
        quads.TexCoord2f(u, v);
        quads.Vertex3f(q.X, q.Y, z);
    }

    /// <summary>The gradient's colour a little beyond its ends, so the quad's interpolation matches the gradient inside.</summary>
    private static Color Extrapolate(Color a, Color b, float t) => new(
        (byte)Math.Clamp(MathF.Round(a.R + ((b.R - a.R) * t)), 0, 255),
        (byte)Math.Clamp(MathF.Round(a.G + ((b.G - a.G) * t)), 0, 255),
        (byte)Math.Clamp(MathF.Round(a.B + ((b.B - a.B) * t)), 0, 255),
        (byte)Math.Clamp(MathF.Round(a.A + ((b.A - a.A) * t)), 0, 255));

    /// <summary>Points around the shape (clockwise on screen), inset by <paramref name="inset"/>; returns the count.</summary>
    private int Outline(Shape s, float x, float y, float w, float h, float inset)
    {
        // Segments follow the on-screen size: enough for a smooth curve, no more.
        x += inset;
        y += inset;
        w -= inset * 2;
        h -= inset * 2;
        if (w <= 0 || h <= 0)
        {
            return 0;
        }

        var n = 0;
        switch (s.Kind)
        {
            case ShapeKind.Ellipse:
            {
                var rx = w / 2f;
                var ry = h / 2f;
                var count = Math.Clamp((int)MathF.Round(MathF.Sqrt(MathF.Max(rx, ry) * pixelScale) * 5f), 16, 72) & ~1;
                Ensure(count);
                for (var i = 0; i < count; i++)
                {
                    var a = i * MathF.Tau / count;
                    outline[n++] = new Vector2(x + rx + (MathF.Cos(a) * rx), y + ry + (MathF.Sin(a) * ry));
                }

                break;
            }

            case ShapeKind.Polygon when s.Points is { Length: >= 3 } pts:
            {
                Ensure(pts.Length);
                var sx = s.Width > 0 ? (w + (inset * 2)) / s.Width : 1f;
                var sy = s.Height > 0 ? (h + (inset * 2)) / s.Height : 1f;
                if (s.Width <= 0)
                {
                    sx = sy = 1f;
                }

                // Inset polygons move towards their centre.
                var centre = Vector2.Zero;
                foreach (var p in pts)
                {
                    centre += p;
                }

                centre /= pts.Length;
                foreach (var p in pts)
                {
                    var q = p;
                    if (inset != 0)
                    {
                        var d = p - centre;
                        var len = d.Length();
                        if (len > 0)
                        {
                            q = p - (d / len * inset);
                        }
                    }

                    outline[n++] = new Vector2(x - inset + (q.X * sx), y - inset + (q.Y * sy));
                }

                break;
            }

            case ShapeKind.RoundRect when s.Radius - inset > 0.5f:
            {
                var r = MathF.Min(s.Radius - MathF.Max(0, inset), MathF.Min(w, h) / 2f);
                var seg = Math.Clamp((int)MathF.Round(MathF.Sqrt(r * pixelScale) * 1.4f), 3, 10);
                Ensure((seg + 1) * 4);
                Corner(ref n, x + w - r, y + r, r, -MathF.PI / 2f, seg);
                Corner(ref n, x + w - r, y + h - r, r, 0, seg);
                Corner(ref n, x + r, y + h - r, r, MathF.PI / 2f, seg);
                Corner(ref n, x + r, y + r, r, MathF.PI, seg);
                break;
            }

            default:
                Ensure(4);
                outline[n++] = new Vector2(x, y);
                outline[n++] = new Vector2(x + w, y);
                outline[n++] = new Vector2(x + w, y + h);
                outline[n++] = new Vector2(x, y + h);
                break;
        }

        return n;
    }

    private void Corner(ref int n, float cx, float cy, float r, float start, int seg)
    {
        for (var i = 0; i <= seg; i++)
        {
            var a = start + (i * (MathF.PI / 2f) / seg);
            outline[n++] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }
    }

    private void Ensure(int count)
    {
        if (outline.Length < count)
        {
            outline = new Vector2[count * 2];
            normals = new Vector2[count * 2];
        }
    }

    /// <summary>
    /// Fills the outline as a fan from its centre, colours by height (gradient), and adds a ring of
    /// width <paramref name="feather"/> that fades out, which gives smooth edges without multisampling.
    /// </summary>
    private void FillPolygon(in Matrix3x2 m, int n, Color top, Color bottom, float y0, float h, float feather)
    {
        if (n < 3)
        {
            return;
        }

        var centre = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            centre += outline[i];
        }

        centre /= n;
        for (var i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var next = outline[(i + 1) % n];
            var e1 = Vector2.Normalize(outline[i] - prev);
            var e2 = Vector2.Normalize(next - outline[i]);
            var nn = new Vector2(e1.Y + e2.Y, -(e1.X + e2.X));
            var len = nn.Length();
            normals[i] = len > 1e-4f ? nn / len : Vector2.Zero;
            if (Vector2.Dot(normals[i], outline[i] - centre) < 0)
            {
                normals[i] = -normals[i];
            }
        }

        var half = feather * 0.5f;
        BeginShapes();
        var cc = Lerp(top, bottom, (centre.Y - y0) / h);

        // The fan from the centre, two triangles per quad (centre, next, this, previous).
        for (var i = 0; i < n; i += 2)
        {
            var p = Inner(i, half);
            var next = Inner((i + 1) % n, half);
            var prev = i + 2 <= n ? Inner((i + 2) % n, half) : next;
            Vertex(m, centre, cc);
            Vertex(m, prev, Lerp(top, bottom, (prev.Y - y0) / h));
            Vertex(m, next, Lerp(top, bottom, (next.Y - y0) / h));
            Vertex(m, p, Lerp(top, bottom, (p.Y - y0) / h));
        }

        // The feather ring: full colour inside, transparent outside.
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var ai = outline[i] - (normals[i] * half);
            var bi = outline[j] - (normals[j] * half);
            var ao = outline[i] + (normals[i] * half);
            var bo = outline[j] + (normals[j] * half);
            var ca = Lerp(top, bottom, (ai.Y - y0) / h);
            var cb = Lerp(top, bottom, (bi.Y - y0) / h);
            Vertex(m, ai, ca);
            Vertex(m, bi, cb);
            Vertex(m, bo, cb with { A = 0 });
            Vertex(m, ao, ca with { A = 0 });
        }
    }

    private Vector2 Inner(int i, float half) => outline[i] - (normals[i] * half);

    private void Vertex(in Matrix3x2 m, Vector2 p, Color c)
    {
        // The batch keeps colour and texture coordinate between vertices.
        var q = Vector2.Transform(p, m);
        if (c.R != lastColour.R || c.G != lastColour.G || c.B != lastColour.B || c.A != lastColour.A)
        {
            quads.Color4ub(c.R, c.G, c.B, c.A);
            lastColour = c;
        }

        if (shaderOn)
        {
            quads.Vertex3f(q.X, q.Y, UiShapeShader.PolygonDepth);
        }
        else
        {
            quads.Vertex2f(q.X, q.Y);
        }
    }

    /// <summary>Quads from here on sample <paramref name="texture"/> (a new one starts a draw call).</summary>
    private void BeginBatch(uint texture) => quads.SetTexture(texture);

    private void BeginShapes()
    {
        if (shaderOn)
        {
            // The shape shader reads no texture: raylib's own white one keeps shapes in one draw call,
            // and a point far inside any box makes the shader take the colours as they are.
            BeginBatch(shapesTexture.Id);
            quads.TexCoord2f(-UiShapeShader.Inside, 0);
        }
        else
        {
            // The glyph page's white corner where there is one: shapes and text then share draw calls.
            var page = fonts.Page;
            if (page.Texture.Id != 0)
            {
                BeginBatch(page.Texture.Id);
                quads.TexCoord2f(GlyphPage.WhiteSize / 2f / page.Width, GlyphPage.WhiteSize / 2f / page.Height);
            }
            else
            {
                BeginBatch(shapesTexture.Id);
                quads.TexCoord2f(shapesUv.X, shapesUv.Y);
            }
        }

        lastColour = new Color(0, 0, 0, 0);
        quads.Color4ub(0, 0, 0, 0);
    }

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    private void FillRect(in Matrix3x2 m, float x, float y, float w, float h, Color c)
    {
        BeginShapes();
        var a = new Vector2(x, y);
        var b = new Vector2(x + w, y);
        var d = new Vector2(x + w, y + h);
        var e = new Vector2(x, y + h);
        Vertex(m, a, c);
        Vertex(m, e, c);
        Vertex(m, d, c);
        Vertex(m, b, c);
    }

    private void DrawPicture(in DrawCommand c)
    {
        if (c.Drawing is { } d && d.Width > 0 && d.Height > 0)
        {
            var m = Matrix3x2.CreateScale(c.Width / d.Width, c.Height / d.Height) * Matrix3x2.CreateTranslation(c.X, c.Y) * c.Transform;
            var shapes = d.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                var col = MultiplyColor(s.Fill, c.Color);
                DrawShape(s, m, s.X, s.Y, s.Width, s.Height, col, c);
            }

            return;
        }

        if (c.Texture is { } tex)
        {
            if (tex.BackendHandle is not Texture2D t)
            {
                t = Upload(tex);
            }

            if (t.Id == 0)
            {
                return;
            }

            DrawQuad(t, c.Transform, new Rectangle(0, 0, t.Width, t.Height), c.X, c.Y, c.Width, c.Height, Tint(c.Color, c));
        }
    }

    private static EColor MultiplyColor(EColor a, EColor tint) =>
        new((byte)(a.R * tint.R / 255), (byte)(a.G * tint.G / 255), (byte)(a.B * tint.B / 255), (byte)(a.A * tint.A / 255));

    private static Texture2D Upload(UITexture tex)
    {
        using var timed = Diagnostics.FrameTrace.Time(Diagnostics.TraceKind.Texture, tex.Extension);
        Texture2D t = default;
        if (tex.IsRawRgba)
        {
            unsafe
            {
                fixed (byte* p = tex.Data)
                {
                    var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    t = RL.LoadTextureFromImage(img);
                }
            }
        }
        else
        {
            var img = RL.LoadImageFromMemory(tex.Extension, tex.Data);
            if (img.Width > 0)
            {
                t = RL.LoadTextureFromImage(img);
                RL.UnloadImage(img);
            }
        }

        if (t.Id != 0)
        {
            RL.SetTextureFilter(t, TextureFilter.Bilinear);
            tex.SetSize(t.Width, t.Height);
        }

        tex.BackendHandle = t;
        return t;
    }

    private void DrawQuad(Texture2D t, in Matrix3x2 m, Rectangle src, float x, float y, float w, float h, Color c)
    {
        BeginBatch(t.Id);
        quads.Color4ub(c.R, c.G, c.B, c.A);
        quads.TexturedQuad(m, src, x, y, w, h, t.Width, t.Height);
    }
}
