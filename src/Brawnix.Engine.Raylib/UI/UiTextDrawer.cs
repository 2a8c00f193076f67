using System.Numerics;
using Brawnix.Engine.Raylib.Fonts;
using Brawnix.Engine.UI;
using Raylib_cs;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// The text of the UI pass: each line is laid out once into a reused buffer, then drawn as runs of
/// glyph quads from one atlas in one batch: the shadow, the outline (glyphs grown in the atlas, one
/// quad each) and the fill. Nothing is allocated per frame.
/// </summary>
internal sealed class UiTextDrawer(FontService fonts, UiQuadBatch quads)
{
    private float[] penX = new float[64];
    private GlyphPlacement[] placed = new GlyphPlacement[64];

    /// <summary>The canvas scale of text at rest (the root's content scale).</summary>
    public float RestScale { get; set; } = 1f;

    public void Draw(in DrawCommand c)
    {
        var tf = c.Text!;
        var text = tf.DisplaySpan;
        var size = tf.RenderFontSize;

        // Atlases are per whole pixel size on the canvas, so plain text lands on exact pixels.
        var m = c.Transform;
        var scale = UiRenderPass.ScaleOf(m);
        var atlas = fonts.AtlasFor(size, scale, RestScale, tf.Bold, tf.StrokeSize);
        var k = size / atlas.PixelSize;
        var stroke = atlas.OutlineRadius;
        var lines = tf.Lines;
        var lineCount = lines.Count;

        // Every glyph is in the atlas before any quad is queued: adding one may make its texture anew.
        for (var l = 0; l < lineCount; l++)
        {
            var line = lines[l];
            atlas.Require(text, line.Start, line.Length);
        }

        var texture = atlas.Texture;
        if (texture.Id == 0)
        {
            return;
        }

        var lh = tf.LineHeight;
        var y = tf.FirstLineY();
        var snap = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && atlas.PixelSize == FontService.PixelSize(size * scale);
        var colour = UiRenderPass.Tint(c.Color, c);
        var hasShadow = tf.ShadowOffset != Vector2.Zero;
        var shadow = hasShadow ? UiRenderPass.Tint(tf.ShadowColor, c) : default;
        var outline = stroke > 0 ? UiRenderPass.Tint(tf.StrokeColor, c) : default;
        var sizeW = (float)texture.Width;
        var sizeH = (float)texture.Height;

        // One texture for the whole text: its quads join the run queued before.
        quads.SetTexture(texture.Id);
        for (var l = 0; l < lineCount; l++)
        {
            var line = lines[l];
            var n = Layout(text, line, atlas, size, tf.Bold);
            var baseline = y + FontService.Baseline(lh - tf.LineSpacing, size);
            var x0 = tf.LineX(line);
            if (hasShadow)
            {
                Run(m, n, x0 + tf.ShadowOffset.X, baseline + tf.ShadowOffset.Y, k, shadow, false, snap, sizeW, sizeH);
            }

            if (stroke > 0)
            {
                Run(m, n, x0, baseline, k, outline, true, snap, sizeW, sizeH);
            }

            Run(m, n, x0, baseline, k, colour, false, snap, sizeW, sizeH);
            y += lh;
        }
    }

    /// <summary>Pen positions and glyphs of one line; returns how many.</summary>
    private int Layout(ReadOnlySpan<char> text, in TextLine line, GlyphAtlas atlas, float size, bool bold)
    {
        if (penX.Length < line.Length)
        {
            penX = new float[line.Length * 2];
            placed = new GlyphPlacement[line.Length * 2];
        }

        var n = 0;
        var x = 0f;
        var end = line.Start + line.Length;
        for (var i = line.Start; i < end; i++)
        {
            var cp = GTextField.CodepointAt(text, ref i);
            if (cp > 32 && atlas.TryGet(cp, out var g) && g.Source.Width > 0)
            {
                penX[n] = x;
                placed[n++] = g;
            }

            x += fonts.Advance(cp, size, bold);
        }

        return n;
    }

    private void Run(in Matrix3x2 m, int n, float x, float baseline, float k, Color colour, bool grown, bool snap, float texW, float texH)
    {
        if (colour.A == 0)
        {
            return;
        }

        quads.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < n; i++)
        {
            ref readonly var g = ref placed[i];
            var gx = x + penX[i] + (g.OffsetX * k);
            var gy = baseline + (g.OffsetY * k);
            if (snap)
            {
                // Whole canvas pixels keep small text sharp (the grown copy moves with its glyph).
                var p = Vector2.Transform(new Vector2(gx, gy), m);
                gx += (MathF.Round(p.X) - p.X) / m.M11;
                gy += (MathF.Round(p.Y) - p.Y) / m.M22;
            }

            var src = g.Source;
            if (grown)
            {
                src = g.Outline;
                gx -= g.OutlineGrowth * k;
                gy -= g.OutlineGrowth * k;
            }

            quads.TexturedQuad(m, src, gx, gy, src.Width * k, src.Height * k, texW, texH);
        }
    }
}
