using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Fonts;

/// <summary>Where one character sits in an atlas and how to place it.</summary>
/// <param name="Source">The glyph's pixels in the atlas.</param>
/// <param name="Outline">The glyph grown by the atlas's outline width (empty without an outline).</param>
/// <param name="OffsetX">Left of <paramref name="Source"/> from the pen position, in atlas pixels.</param>
/// <param name="OffsetY">Top of <paramref name="Source"/> from the baseline, in atlas pixels.</param>
/// <param name="Advance">Pen advance in atlas pixels.</param>
/// <param name="OutlineGrowth">How far <paramref name="Outline"/> reaches past <paramref name="Source"/> on each side.</param>
public readonly record struct GlyphPlacement(Rectangle Source, Rectangle Outline, float OffsetX, float OffsetY, float Advance, float OutlineGrowth);

/// <summary>
/// One texture of glyphs at one pixel size, weight and outline width. Characters are added as
/// text asks for them: each is rasterised alone and copied into free room of the texture (a
/// sub-image upload), so a new character costs a fraction of a millisecond, not a rebuild. With an
/// outline, every glyph also gets a grown copy of itself (a disc dilation with a soft edge) drawn
/// under the fill, which replaces drawing the glyph once per stroke direction.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private const int Gap = 2;
    private const int StartSize = 256;
    private const int MaxSize = 4096;
    private readonly FontFace[] faces;
    private readonly Dictionary<int, GlyphPlacement> glyphs = [];
    private readonly List<int> missing = [];
    private int[] batch = new int[64];
    private readonly (int Dx, int Dy, float Weight)[] disc;
    private readonly int grow;
    private byte[] pixels;
    private byte[] upload = new byte[64 * 64 * 2];
    private int width;
    private int height;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;
    private bool full;

    /// <param name="faces">The chain of faces; each character comes from the first face that has it.</param>
    /// <param name="pixelSize">One em in atlas pixels.</param>
    /// <param name="outline">Outline radius in atlas pixels (0: no outline copies).</param>
    public GlyphAtlas(FontFace[] faces, int pixelSize, float outline)
    {
        this.faces = faces;
        PixelSize = pixelSize;
        OutlineRadius = MathF.Max(0, outline);
        grow = OutlineRadius > 0 ? (int)MathF.Ceiling(OutlineRadius) + 1 : 0;
        disc = Disc(OutlineRadius);
        width = StartSize;
        height = StartSize;
        pixels = new byte[width * height * 2];
    }

    public int PixelSize { get; }

    public float OutlineRadius { get; }

    public Texture2D Texture { get; private set; }

    public int Count => glyphs.Count;

    public int Width => width;

    public int Height => height;

    public bool TryGet(int codepoint, out GlyphPlacement glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>The glyph of a character, added to the atlas if it is not there yet (needs a window for the upload).</summary>
    public bool Get(int codepoint, out GlyphPlacement glyph)
    {
        if (glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }

        missing.Add(codepoint);
        AddMissing();
        return glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>Adds every character of a text that is not in the atlas yet (rasterised together, one call per face).</summary>
    public void Require(string text, int start, int length)
    {
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            var cp = Brawnix.Engine.UI.GTextField.CodepointAt(text, ref i);
            if (cp > 32 && !glyphs.ContainsKey(cp) && !missing.Contains(cp))
            {
                missing.Add(cp);
            }
        }

        if (missing.Count > 0)
        {
            AddMissing();
        }
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            RL.UnloadTexture(Texture);
            Texture = default;
        }
    }

    private unsafe void AddMissing()
    {
        // Each character goes to the first face that has it; one rasteriser call per face.
        foreach (var face in faces)
        {
            var n = 0;
            for (var i = missing.Count - 1; i >= 0; i--)
            {
                if (face.HasGlyph(missing[i]))
                {
                    if (batch.Length <= n)
                    {
                        Array.Resize(ref batch, batch.Length * 2);
                    }

                    batch[n++] = missing[i];
                    missing.RemoveAt(i);
                }
            }

            if (n == 0)
            {
                continue;
            }

            // The rasteriser sizes by ascender−descender; choose its size so one em is PixelSize pixels.
            var pxHeight = (int)MathF.Round(PixelSize * (face.Ascender - face.Descender) / (float)face.UnitsPerEm);
            var scale = pxHeight / (float)(face.Ascender - face.Descender);
            GlyphInfo* info;
            fixed (byte* data = face.Data)
            fixed (int* cps = batch)
            {
                info = RL.LoadFontData(data, face.Data.Length, pxHeight, cps, n, FontType.Default);
            }

            for (var i = 0; i < n; i++)
            {
                if (info == null)
                {
                    glyphs[batch[i]] = new GlyphPlacement(default, default, 0, 0, face.Advance(batch[i], PixelSize), 0);
                    continue;
                }

                // The rasteriser measures offsets from the top of its own line (its ascender); make them baseline-relative.
                var g = info[i];
                Store(batch[i], g, g.OffsetY - (face.Ascender * scale), face.Advance(batch[i], PixelSize));
            }

            if (info != null)
            {
                RL.UnloadFontData(info, n);
            }
        }

        // Nothing to draw for the rest; remember them so they are not looked for again.
        foreach (var cp in missing)
        {
            glyphs[cp] = default;
        }

        missing.Clear();
    }

    private unsafe void Store(int codepoint, GlyphInfo g, float offsetY, float advance)
    {
        var w = g.Image.Width;
        var h = g.Image.Height;
        var slotW = w + (2 * grow);
        var slotH = h + (2 * grow);
        if (w <= 0 || h <= 0 || g.Image.Data == null)
        {
            glyphs[codepoint] = new GlyphPlacement(default, default, g.OffsetX, offsetY, advance, 0);
            return;
        }

        var copies = grow > 0 ? 2 : 1;
        var total = (slotW * copies) + (Gap * (copies - 1));
        if (full || !Place(total, slotH, out var x, out var y))
        {
            full = true;
            glyphs[codepoint] = new GlyphPlacement(default, default, 0, 0, advance, 0);
            return;
        }

        var src = new ReadOnlySpan<byte>(g.Image.Data, w * h);
        var fill = new Rectangle(x + grow, y + grow, w, h);
        var outline = default(Rectangle);
        CopyGlyph(src, w, h, x + grow, y + grow);
        if (grow > 0)
        {
            var ox = x + slotW + Gap;
            Dilate(src, w, h, ox, y);
            outline = new Rectangle(ox, y, slotW, slotH);
        }

        glyphs[codepoint] = new GlyphPlacement(fill, outline, g.OffsetX, offsetY, advance, grow);
        Upload(x, y, total, slotH);
    }

    /// <summary>Shelf packing: left to right in rows as high as their tallest slot; the texture doubles when full.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        while (true)
        {
            if (shelfX + w + Gap <= width && shelfY + Math.Max(shelfHeight, h) + Gap <= height)
            {
                x = shelfX + Gap;
                y = shelfY + Gap;
                shelfX += w + Gap;
                shelfHeight = Math.Max(shelfHeight, h);
                return true;
            }

            if (shelfX > 0 && shelfY + shelfHeight + Gap + h + Gap <= height && w + (2 * Gap) <= width)
            {
                shelfY += shelfHeight + Gap;
                shelfX = 0;
                shelfHeight = 0;
                continue;
            }

            if (!Enlarge(w, h))
            {
                x = y = 0;
                return false;
            }
        }
    }

    private bool Enlarge(int w, int h)
    {
        var newWidth = width;
        var newHeight = height;
        if (w + (2 * Gap) > width || height >= width)
        {
            newWidth *= 2;
        }
        else
        {
            newHeight *= 2;
        }

        if (newWidth > MaxSize || newHeight > MaxSize)
        {
            return false;
        }

        var bigger = new byte[newWidth * newHeight * 2];
        for (var row = 0; row < height; row++)
        {
            pixels.AsSpan(row * width * 2, width * 2).CopyTo(bigger.AsSpan(row * newWidth * 2));
        }

        pixels = bigger;
        width = newWidth;
        height = newHeight;
        if (Texture.Id != 0)
        {
            // Quads already queued with the old texture are drawn before it goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(Texture);
            Texture = default;
        }

        return true;
    }

    private void CopyGlyph(ReadOnlySpan<byte> src, int w, int h, int x, int y)
    {
        for (var row = 0; row < h; row++)
        {
            var at = (((y + row) * width) + x) * 2;
            for (var col = 0; col < w; col++)
            {
                pixels[at++] = 255;
                pixels[at++] = src[(row * w) + col];
            }
        }
    }

    /// <summary>The glyph grown by the outline radius: each pixel takes the strongest covered neighbour within the disc, its edge faded by distance.</summary>
    private void Dilate(ReadOnlySpan<byte> src, int w, int h, int x, int y)
    {
        var slotW = w + (2 * grow);
        var slotH = h + (2 * grow);
        for (var row = 0; row < slotH; row++)
        {
            var at = (((y + row) * width) + x) * 2;
            for (var col = 0; col < slotW; col++)
            {
                var sx = col - grow;
                var sy = row - grow;
                var best = 0f;
                foreach (var (dx, dy, weight) in disc)
                {
                    var px = sx + dx;
                    var py = sy + dy;
                    if ((uint)px < (uint)w && (uint)py < (uint)h)
                    {
                        var a = src[(py * w) + px] * weight;
                        if (a > best)
                        {
                            best = a;
                        }
                    }
                }

                pixels[at++] = 255;
                pixels[at++] = (byte)MathF.Min(255f, best + 0.5f);
            }
        }
    }

    private static (int, int, float)[] Disc(float radius)
    {
        if (radius <= 0)
        {
            return [];
        }

        var reach = (int)MathF.Ceiling(radius + 0.5f);
        var list = new List<(int, int, float)>();
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (weight > 0)
                {
                    list.Add((dx, dy, weight));
                }
            }
        }

        return [.. list];
    }

    private unsafe void Upload(int x, int y, int w, int h)
    {
        if (!RL.IsWindowReady())
        {
            return;
        }

        if (Texture.Id == 0)
        {
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                Texture = RL.LoadTextureFromImage(image);
            }

            RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
            return;
        }

        if (upload.Length < w * h * 2)
        {
            upload = new byte[w * h * 2 * 2];
        }

        for (var row = 0; row < h; row++)
        {
            pixels.AsSpan((((y + row) * width) + x) * 2, w * 2).CopyTo(upload.AsSpan(row * w * 2));
        }

        fixed (byte* p = upload)
        {
            RL.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
        }
    }
}
