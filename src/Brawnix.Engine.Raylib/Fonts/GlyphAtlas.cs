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
/// The glyphs of one pixel size, weight and outline width, in the font service's shared page.
/// Characters are added as text asks for them: rasterised together and copied into free room of
/// the page (a sub-image upload), so a new character costs a fraction of a millisecond, not a rebuild. With an
/// outline, every glyph also gets a grown copy of itself (a disc dilation with a soft edge) drawn
/// under the fill, which replaces drawing the glyph once per stroke direction.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Gap = GlyphPage.Gap;
    private readonly FontFace[] faces;
    private readonly Dictionary<int, GlyphPlacement> glyphs = [];
    private readonly List<int> missing = [];
    private int[] batch = new int[64];
    private readonly (int Dx, int Dy, float Weight)[] rim;
    private readonly int[] spanHalf;
    private readonly int widestSpan;
    private readonly int grow;
    private readonly GlyphPage page;
    private int generation;
    private readonly List<PendingCopy> toCopy = [];
    private readonly Action<int> copyOne;

    /// <summary>Glyphs of one call from which their pixels are written on several cores (big titles and outlines are slow to grow).</summary>
    public const int ParallelCopyMin = 4;

    /// <param name="faces">The chain of faces; each character comes from the first face that has it.</param>
    /// <param name="pixelSize">One em in atlas pixels.</param>
    /// <param name="outline">Outline radius in atlas pixels (0: no outline copies).</param>
    /// <param name="page">The texture the glyphs go into, shared with the other atlases.</param>
    public GlyphAtlas(FontFace[] faces, int pixelSize, float outline, GlyphPage page)
    {
        this.faces = faces;
        this.page = page;
        PixelSize = pixelSize;
        OutlineRadius = MathF.Max(0, outline);
        grow = OutlineRadius > 0 ? (int)MathF.Ceiling(OutlineRadius) + 1 : 0;
        (int Dx, int Dy, float Weight)[] disc = Disc(OutlineRadius);
        rim = Array.FindAll(disc, d => d.Weight < 1f);
        spanHalf = Spans(disc);
        widestSpan = spanHalf.Length == 0 ? -1 : spanHalf.Max();
        copyOne = CopyOne;
    }

    public int PixelSize { get; }

    public float OutlineRadius { get; }

    public Texture2D Texture => page.Texture;

    public int Count => glyphs.Count;

    public GlyphPage Page => page;

    public bool TryGet(int codepoint, out GlyphPlacement glyph)
    {
        Sync();
        return glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>The glyph of a character, added to the atlas if it is not there yet (needs a window for the upload).</summary>
    public bool Get(int codepoint, out GlyphPlacement glyph)
    {
        Sync();
        if (glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }

        missing.Add(codepoint);
        AddMissing([]);
        return glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>Adds every character of a text that is not in the atlas yet (rasterised together, one call per face).</summary>
    public void Require(ReadOnlySpan<char> text, int start, int length)
    {
        Sync();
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
            AddMissing(text);
        }
    }

    private unsafe void AddMissing(ReadOnlySpan<char> text)
    {
        // The text is named only when frame figures are kept, and only here, where new glyphs are made anyway.
        var trace = Diagnostics.FrameTrace.Current;
        using var timed = trace is { Enabled: true } ? trace.Begin(Diagnostics.TraceKind.Glyphs, new string(text)) : default;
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

            // The rasteriser's pixels are read until here.
            CopyPlaced();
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

    // Glyphs placed before the page was last cleared point at pixels that are gone.
    private void Sync()
    {
        if (generation != page.Generation)
        {
            glyphs.Clear();
            generation = page.Generation;
        }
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
        if (!page.Place(total, slotH, out var x, out var y))
        {
            // The page is as big as it gets: start it afresh rather than leave this character blank.
            // What this batch placed before is gone with it (and forgotten by Sync), so it is not copied.
            page.Clear();
            Sync();
            toCopy.Clear();
            if (!page.Place(total, slotH, out x, out y))
            {
                glyphs[codepoint] = new GlyphPlacement(default, default, 0, 0, advance, 0);
                return;
            }
        }

        var fill = new Rectangle(x + grow, y + grow, w, h);
        var outline = grow > 0 ? new Rectangle(x + slotW + Gap, y, slotW, slotH) : default;
        glyphs[codepoint] = new GlyphPlacement(fill, outline, g.OffsetX, offsetY, advance, grow);
        toCopy.Add(new PendingCopy((nint)g.Image.Data, w, h, x, y));
        page.MarkDirty(x, y, total, slotH);
    }

    // The pixels of the glyphs placed by one rasteriser call go into the page side by side (each has
    // its own room there), then the changed part of the page is uploaded once.
    private void CopyPlaced()
    {
        if (toCopy.Count >= ParallelCopyMin)
        {
            Parallel.For(0, toCopy.Count, copyOne);
        }
        else
        {
            for (var i = 0; i < toCopy.Count; i++)
            {
                CopyOne(i);
            }
        }

        toCopy.Clear();
        page.UploadDirty();
    }

    private unsafe void CopyOne(int index)
    {
        var c = toCopy[index];
        var src = new ReadOnlySpan<byte>((void*)c.Data, c.Width * c.Height);
        CopyGlyph(src, c.Width, c.Height, c.X + grow, c.Y + grow);
        if (grow > 0)
        {
            Dilate(src, c.Width, c.Height, c.X + c.Width + (2 * grow) + Gap, c.Y);
        }
    }

    private readonly record struct PendingCopy(nint Data, int Width, int Height, int X, int Y);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void CopyGlyph(ReadOnlySpan<byte> src, int w, int h, int x, int y)
    {
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                page.Set(x + col, y + row, src[(row * w) + col]);
            }
        }
    }

    /// <summary>
    /// The glyph grown by the outline radius: each pixel takes the strongest covered neighbour within
    /// the disc, its edge faded by distance. The disc's full-strength part is one span per row, so it
    /// is read from running maxima of the source rows (one per span width); only the soft rim is
    /// weighed pixel by pixel.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Dilate(ReadOnlySpan<byte> src, int w, int h, int x, int y)
    {
        var slotW = w + (2 * grow);
        var slotH = h + (2 * grow);
        var plane = slotW * h;
        var widest = widestSpan;
        var rows = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, plane * (widest + 1)));
        try
        {
            // rows[k][sy][col]: the strongest pixel of source row sy within k columns of output column col.
            for (var sy = 0; sy < h; sy++)
            {
                var line = src.Slice(sy * w, w);
                var at = sy * slotW;
                for (var col = 0; col < slotW; col++)
                {
                    var sx = col - grow;
                    rows[at + col] = (uint)sx < (uint)w ? line[sx] : (byte)0;
                }

                for (var k = 1; k <= widest; k++)
                {
                    var prev = ((k - 1) * plane) + at;
                    var cur = (k * plane) + at;
                    for (var col = 0; col < slotW; col++)
                    {
                        var m = rows[prev + col];
                        var left = col - grow - k;
                        var right = col - grow + k;
                        if ((uint)left < (uint)w && line[left] > m)
                        {
                            m = line[left];
                        }

                        if ((uint)right < (uint)w && line[right] > m)
                        {
                            m = line[right];
                        }

                        rows[cur + col] = m;
                    }
                }
            }

            var reach = spanHalf.Length / 2;
            for (var row = 0; row < slotH; row++)
            {
                var sy = row - grow;
                for (var col = 0; col < slotW; col++)
                {
                    byte full = 0;
                    for (var dy = -reach; dy <= reach; dy++)
                    {
                        var k = spanHalf[dy + reach];
                        var py = sy + dy;
                        if (k >= 0 && (uint)py < (uint)h)
                        {
                            var v = rows[(k * plane) + (py * slotW) + col];
                            if (v > full)
                            {
                                full = v;
                            }
                        }
                    }

                    var best = (float)full;
                    var sx = col - grow;
                    foreach (var (dx, dy, weight) in rim)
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

                    page.Set(x + col, y + row, (byte)MathF.Min(255f, best + 0.5f));
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rows);
        }
    }

    // Half-width of the disc's full-strength span at each row offset (−1: none there), index dy + reach.
    private static int[] Spans((int Dx, int Dy, float Weight)[] disc)
    {
        if (disc.Length == 0)
        {
            return [];
        }

        var reach = disc.Max(d => Math.Abs(d.Dy));
        var spans = new int[(2 * reach) + 1];
        Array.Fill(spans, -1);
        foreach (var (dx, dy, weight) in disc)
        {
            if (weight >= 1f)
            {
                spans[dy + reach] = Math.Max(spans[dy + reach], Math.Abs(dx));
            }
        }

        return spans;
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

}
