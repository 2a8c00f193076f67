using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Fonts;

/// <summary>
/// The one texture every glyph atlas of a font service draws from (grey and alpha), packed in
/// shelves and doubled when full: text of any size, weight or outline, and the shapes between them,
/// then go out in the same draw call.
/// </summary>
public sealed class GlyphPage : IDisposable
{
    public const int Gap = 2;
    private const int StartSize = 512;
    private const int MaxSize = 4096;
    private byte[] pixels;
    private byte[] upload = new byte[64 * 64 * 2];
    private int width;
    private int height;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public GlyphPage()
    {
        width = StartSize;
        height = StartSize;
        pixels = new byte[width * height * 2];

        // An opaque white corner for anything that wants a plain colour from this texture.
        for (var y = 0; y < WhiteSize; y++)
        {
            for (var x = 0; x < WhiteSize; x++)
            {
                Set(x, y, 255);
            }
        }

        shelfX = WhiteSize;
        shelfHeight = WhiteSize;
    }

    /// <summary>Side of the white square at the top-left corner.</summary>
    public const int WhiteSize = 4;

    public Texture2D Texture { get; private set; }

    public int Width => width;

    public int Height => height;

    /// <summary>Set once the page is as big as it may grow and a glyph did not fit.</summary>
    public bool Full { get; private set; }

    /// <summary>Counts <see cref="Clear"/>s: an atlas that saw another generation forgets its glyphs.</summary>
    public int Generation { get; private set; }

    /// <summary>How much of the largest page the shelves have taken (0 … 1).</summary>
    public float Used => placedArea / ((float)MaxSize * MaxSize);

    private long placedArea;
    private int dirtyLeft;
    private int dirtyTop;
    private int dirtyRight;
    private int dirtyBottom;

    /// <summary>
    /// Empties the page (its size kept) when it is full, so a long session or many text sizes never
    /// leave new characters blank: every atlas forgets its glyphs and adds them again as text asks.
    /// </summary>
    public unsafe void Clear()
    {
        if (RL.IsWindowReady())
        {
            // Quads already queued still point into the old pixels.
            Rlgl.DrawRenderBatchActive();
            UI.UiQuadBatch.FlushCurrent();
        }

        Array.Clear(pixels);
        for (var y = 0; y < WhiteSize; y++)
        {
            for (var x = 0; x < WhiteSize; x++)
            {
                Set(x, y, 255);
            }
        }

        shelfX = WhiteSize;
        shelfY = 0;
        shelfHeight = WhiteSize;
        Full = false;
        placedArea = 0;
        dirtyLeft = dirtyRight = 0;
        Generation++;
        if (Texture.Id != 0)
        {
            fixed (byte* p = pixels)
            {
                RL.UpdateTexture(Texture, p);
            }
        }
    }

    /// <summary>One pixel's coverage.</summary>
    public byte AlphaAt(int x, int y) => pixels[(((y * width) + x) * 2) + 1];

    /// <summary>Writes one pixel's coverage (white with that alpha).</summary>
    public void Set(int x, int y, byte alpha)
    {
        var at = ((y * width) + x) * 2;
        pixels[at] = 255;
        pixels[at + 1] = alpha;
    }

    /// <summary>Shelf packing: left to right in rows as high as their tallest slot; the texture doubles when full.</summary>
    public bool Place(int w, int h, out int x, out int y)
    {
        while (true)
        {
            if (shelfX + w + Gap <= width && shelfY + Math.Max(shelfHeight, h) + Gap <= height)
            {
                x = shelfX + Gap;
                y = shelfY + Gap;
                shelfX += w + Gap;
                shelfHeight = Math.Max(shelfHeight, h);
                placedArea += (long)(w + Gap) * (h + Gap);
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
                Full = true;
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
            UI.UiQuadBatch.FlushCurrent();
            RL.UnloadTexture(Texture);
            Texture = default;
        }

        return true;
    }

    /// <summary>Notes a changed rectangle; <see cref="UploadDirty"/> sends what changed in one upload.</summary>
    public void MarkDirty(int x, int y, int w, int h)
    {
        if (dirtyRight <= dirtyLeft)
        {
            (dirtyLeft, dirtyTop, dirtyRight, dirtyBottom) = (x, y, x + w, y + h);
            return;
        }

        dirtyLeft = Math.Min(dirtyLeft, x);
        dirtyTop = Math.Min(dirtyTop, y);
        dirtyRight = Math.Max(dirtyRight, x + w);
        dirtyBottom = Math.Max(dirtyBottom, y + h);
    }

    /// <summary>Uploads the rectangle around everything marked since the last upload.</summary>
    public void UploadDirty()
    {
        if (dirtyRight <= dirtyLeft)
        {
            return;
        }

        var (x, y, w, h) = (dirtyLeft, dirtyTop, dirtyRight - dirtyLeft, dirtyBottom - dirtyTop);
        dirtyLeft = dirtyRight = 0;
        Upload(x, y, w, h);
    }

    public unsafe void Upload(int x, int y, int w, int h)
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

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            RL.UnloadTexture(Texture);
            Texture = default;
        }
    }
}
