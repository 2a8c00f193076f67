using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Fonts;

/// <summary>
/// Text for the backend: measures with the faces' own metrics (no window needed, each character
/// looked up once), and draws from atlases per pixel size, weight and outline that hold only the
/// characters text has asked for, each from the first face of the chain that has it.
/// </summary>
public sealed class FontService : ITextMeasurer, IDisposable
{
    private readonly FontChain chain;
    private readonly FontFace[][] faces;
    private readonly Dictionary<int, (FontFace? Face, int Units, int UnitsPerEm)>[] known = [[], []];
    private readonly Dictionary<long, GlyphAtlas> atlases = [];
    private readonly GlyphPage page = new();
    private readonly Dictionary<long, (int LastFrame, int Frames)> asked = [];
    private int frame;
    private bool warnedNoCjk;

    public FontService(FontChain chain)
    {
        this.chain = chain;
        faces = [[.. chain.Regular], [.. chain.Bold]];
    }

    public FontChain Chain => chain;

    public bool HasFaces => faces[0].Length > 0;

    /// <summary>Atlases made so far (size in pixels, bold, outline radius in pixels) and their glyph counts.</summary>
    public IEnumerable<(int Size, bool Bold, float Outline, int Glyphs)> AtlasInfo =>
        atlases.Select(a => (a.Value.PixelSize, (a.Key & 1) != 0, a.Value.OutlineRadius, a.Value.Count));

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
    public FontFace? FaceFor(int codepoint, bool bold) => Lookup(codepoint, bold).Face;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        if (codepoint is '\n' or '\r')
        {
            return 0f;
        }

        if (faces[0].Length == 0)
        {
            return SimpleTextMeasurer.Instance.Advance(codepoint, fontSize, bold);
        }

        var (face, units, unitsPerEm) = Lookup(codepoint, bold);
        return face == null ? 0f : units * fontSize / unitsPerEm;
    }

    public float LineHeight(float fontSize) => fontSize * 1.34f;

    /// <summary>Baseline below the top of a line box.</summary>
    public static float Baseline(float lineHeight, float fontSize) => (lineHeight * 0.5f) + (fontSize * 0.36f);

    /// <summary>Looks the characters of a text up (warning once when Chinese has no face to come from).</summary>
    public void Require(string text, bool bold)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Brawnix.Engine.UI.GTextField.CodepointAt(text, ref i);
            if (cp >= 32)
            {
                Lookup(cp, bold);
            }
        }
    }

    /// <summary>Frames a pixel size must be asked for in a row before text that is scaled gets an atlas of its own.</summary>
    public const int SettleFrames = 120;

    /// <summary>Counts frames for <see cref="AtlasFor"/>.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// The atlas to draw a text with: its exact pixel size on the canvas where that atlas exists,
    /// is the text's size at rest (<paramref name="restScale"/>), or has been asked for
    /// <see cref="SettleFrames"/> frames in a row; otherwise the rest size's atlas, drawn scaled. So a
    /// text that grows or shrinks in a tween does not rasterise its glyphs again at every size it
    /// passes through.
    /// </summary>
    /// <param name="stroke">Outline width in the text's own units.</param>
    public GlyphAtlas AtlasFor(float fontSize, float scale, float restScale, bool bold, float stroke)
    {
        var px = PixelSize(fontSize * scale);
        var rest = PixelSize(fontSize * restScale);
        var key = Key(px, bold, stroke * px / fontSize);
        if (px == rest || Settled(key))
        {
            return Atlas(px, bold, stroke * px / fontSize);
        }

        return Atlas(rest, bold, stroke * rest / fontSize);
    }

    /// <summary>Whole canvas pixels for a font size (the atlases' sizes).</summary>
    public static int PixelSize(float canvasSize) => Math.Clamp((int)MathF.Round(canvasSize), 6, 160);

    private bool Settled(long key)
    {
        var (last, frames) = asked.GetValueOrDefault(key);
        if (last != frame)
        {
            frames = last == frame - 1 ? frames + 1 : 1;
            asked[key] = (frame, frames);
        }

        return frames >= SettleFrames;
    }

    private static long Key(int pixelSize, bool bold, float outline)
    {
        var quarters = outline > 0 ? Math.Clamp((int)MathF.Round(outline * 4f), 1, 64) : 0;
        return ((long)pixelSize << 16) | ((long)quarters << 1) | (bold ? 1L : 0L);
    }

    /// <summary>
    /// The atlas of a pixel size and weight, with glyphs grown by <paramref name="outline"/> pixels
    /// (rounded to a quarter pixel) for outlined text, made on first use.
    /// </summary>
    public GlyphAtlas Atlas(int pixelSize, bool bold, float outline)
    {
        var key = Key(pixelSize, bold, outline);
        if (!atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(faces[bold ? 1 : 0], pixelSize, ((key >> 1) & 0x7FFF) / 4f, page);
            atlases[key] = atlas;
        }

        return atlas;
    }

    /// <summary>The glyph of a character at a pixel size; adds it to the atlas when needed (with a window).</summary>
    public bool TryGetGlyph(int codepoint, int pixelSize, bool bold, out Texture2D texture, out GlyphPlacement glyph)
    {
        var atlas = Atlas(pixelSize, bold, 0);
        var found = atlas.Get(codepoint, out glyph);
        texture = atlas.Texture;
        return found;
    }

    /// <summary>The texture all atlases share (with a white corner for plain colour).</summary>
    public GlyphPage Page => page;

    public void Dispose()
    {
        page.Dispose();
        atlases.Clear();
    }

    private (FontFace? Face, int Units, int UnitsPerEm) Lookup(int codepoint, bool bold)
    {
        var cache = known[bold ? 1 : 0];
        if (cache.TryGetValue(codepoint, out var entry))
        {
            return entry;
        }

        foreach (var f in faces[bold ? 1 : 0])
        {
            if (f.HasGlyph(codepoint))
            {
                entry = (f, f.AdvanceUnits(codepoint), f.UnitsPerEm);
                break;
            }
        }

        if (entry.Face == null && !warnedNoCjk && codepoint >= 0x2E80)
        {
            warnedNoCjk = true;
            Log.Warning(FontLocator.InstallHint);
        }

        cache[codepoint] = entry;
        return entry;
    }
}
