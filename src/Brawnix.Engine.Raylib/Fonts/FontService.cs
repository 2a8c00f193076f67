using System.Runtime.InteropServices;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Fonts;

/// <summary>Where one character sits in an atlas and how to place it.</summary>
public readonly record struct GlyphPlacement(Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Text for the backend: measures with the faces' own metrics (no window needed), and draws from
/// atlases built per pixel size from only the characters that text has asked for, taking each
/// glyph from the first face of the chain that has it. New characters grow the atlases.
/// </summary>
public sealed class FontService : ITextMeasurer, IDisposable
{
    private readonly FontChain chain;
    private readonly HashSet<int>[] wanted = [[], []];
    private readonly Dictionary<(int Size, bool Bold), Atlas> atlases = [];
    private bool warnedNoCjk;

    public FontService(FontChain chain)
    {
        this.chain = chain;
        foreach (var set in wanted)
        {
            for (var c = 32; c < 127; c++)
            {
                set.Add(c);
            }
        }
    }

    public FontChain Chain => chain;

    public bool HasFaces => chain.Regular.Count > 0;

    /// <summary>Atlases built so far (size in pixels, bold) and their glyph counts.</summary>
    public IEnumerable<(int Size, bool Bold, int Glyphs)> AtlasInfo => atlases.Select(a => (a.Key.Size, a.Key.Bold, a.Value.Glyphs.Count));

    /// <summary>Finds faces as the options say, logs once when no CJK face is available.</summary>
    public static FontService Create(string? optionFont, string contentDirectory)
    {
        var chain = FontLocator.Locate(optionFont, contentDirectory);
        var service = new FontService(chain);
        if (!chain.HasCjk)
        {
            service.warnedNoCjk = true;
            Log.Warning(FontLocator.InstallHint);
        }

        if (chain.Regular.Count > 0)
        {
            Log.Info($"fonts: {string.Join(", ", chain.Regular.Select(f => f.Name))}; bold: {string.Join(", ", chain.Bold.Select(f => f.Name))}");
        }

        return service;
    }

    /// <summary>The first face that has the character, or none.</summary>
    public FontFace? FaceFor(int codepoint, bool bold)
    {
        var faces = bold ? chain.Bold : chain.Regular;
        foreach (var f in faces)
        {
            if (f.HasGlyph(codepoint))
            {
                return f;
            }
        }

        return null;
    }

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        if (codepoint is '\n' or '\r')
        {
            return 0f;
        }

        var face = FaceFor(codepoint, bold);
        if (face != null)
        {
            return face.Advance(codepoint, fontSize);
        }

        return chain.Regular.Count == 0 ? SimpleTextMeasurer.Instance.Advance(codepoint, fontSize, bold) : 0f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.34f;

    /// <summary>Baseline below the top of a line box.</summary>
    public static float Baseline(float lineHeight, float fontSize) => (lineHeight * 0.5f) + (fontSize * 0.36f);

    /// <summary>Makes sure the characters of a text will be in the atlases of the next draw.</summary>
    public void Require(string text, bool bold)
    {
        var set = wanted[bold ? 1 : 0];
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Brawnix.Engine.UI.GTextField.CodepointAt(text, ref i);
            if (cp >= 32 && set.Add(cp) && !warnedNoCjk && cp >= 0x2E80 && FaceFor(cp, bold) == null)
            {
                warnedNoCjk = true;
                Log.Warning(FontLocator.InstallHint);
            }
        }
    }

    /// <summary>The glyph of a character at a pixel size; builds or grows the atlas when needed (with a window).</summary>
    public bool TryGetGlyph(int codepoint, int pixelSize, bool bold, out Texture2D texture, out GlyphPlacement glyph)
    {
        var atlas = GetAtlas(pixelSize, bold);
        texture = atlas.Texture;
        return atlas.Glyphs.TryGetValue(codepoint, out glyph);
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values)
        {
            if (a.Texture.Id != 0)
            {
                RL.UnloadTexture(a.Texture);
            }
        }

        atlases.Clear();
    }

    private Atlas GetAtlas(int size, bool bold)
    {
        var key = (size, bold);
        var set = wanted[bold ? 1 : 0];
        if (atlases.TryGetValue(key, out var atlas) && atlas.BuiltFrom == set.Count)
        {
            return atlas;
        }

        if (atlas != null && atlas.Texture.Id != 0)
        {
            RL.UnloadTexture(atlas.Texture);
        }

        atlas = Build(size, bold, set);
        atlases[key] = atlas;
        return atlas;
    }

    private unsafe Atlas Build(int size, bool bold, HashSet<int> set)
    {
        var atlas = new Atlas { BuiltFrom = set.Count };
        var faces = bold ? chain.Bold : chain.Regular;
        if (faces.Count == 0)
        {
            return atlas;
        }

        // Each character goes to the first face that has it.
        var perFace = new List<int>[faces.Count];
        for (var i = 0; i < faces.Count; i++)
        {
            perFace[i] = [];
        }

        foreach (var cp in set)
        {
            for (var i = 0; i < faces.Count; i++)
            {
                if (faces[i].HasGlyph(cp))
                {
                    perFace[i].Add(cp);
                    break;
                }
            }
        }

        var parts = new List<(IntPtr Glyphs, int Count, FontFace Face, float Scale)>();
        var total = 0;
        for (var i = 0; i < faces.Count; i++)
        {
            if (perFace[i].Count == 0)
            {
                continue;
            }

            var face = faces[i];

            // The rasteriser sizes by ascender−descender; choose its size so one em is `size` pixels.
            var pxHeight = (int)MathF.Round(size * (face.Ascender - face.Descender) / (float)face.UnitsPerEm);
            var cps = perFace[i].ToArray();
            GlyphInfo* glyphs;
            fixed (byte* data = face.Data)
            fixed (int* cp = cps)
            {
                glyphs = RL.LoadFontData(data, face.Data.Length, pxHeight, cp, cps.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                continue;
            }

            var scale = pxHeight / (float)(face.Ascender - face.Descender);
            parts.Add(((IntPtr)glyphs, cps.Length, face, scale));
            total += cps.Length;
        }

        if (total == 0)
        {
            return atlas;
        }

        var all = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        var faceOf = new (FontFace Face, float Scale)[total];
        var n = 0;
        foreach (var (ptr, count, face, scale) in parts)
        {
            var g = (GlyphInfo*)ptr;
            for (var k = 0; k < count; k++)
            {
                faceOf[n] = (face, scale);
                all[n++] = g[k];
            }

            RL.MemFree(g);
        }

        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(all, &recs, total, size, 2, 0);
        atlas.Texture = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        RL.UnloadImage(image);
        for (var k = 0; k < total; k++)
        {
            var g = all[k];
            var (face, scale) = faceOf[k];

            // The rasteriser measures offsets from the top of its own line (its ascender); make them baseline-relative.
            var ascentPx = face.Ascender * scale;
            atlas.Glyphs[g.Value] = new GlyphPlacement(recs[k], g.OffsetX, g.OffsetY - ascentPx, face.Advance(g.Value, size));
        }

        RL.UnloadFontData(all, total);
        RL.MemFree(recs);
        return atlas;
    }

    private sealed class Atlas
    {
        public Texture2D Texture;

        public Dictionary<int, GlyphPlacement> Glyphs { get; } = [];

        public int BuiltFrom { get; set; }
    }
}
