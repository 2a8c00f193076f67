/*
 * Shows the content a URL names, fitted and aligned in the node's box. Setting Url clears the old
 * content, then LoadContent takes an image's drawing and texture from the package, adds a package
 * component as a child, or hands any other URL to LoadExternal, whose subclass reports back
 * through OnExternalLoadSuccess. Placement computes the rectangle in both cases: Emit uses it to
 * draw pictures, and UpdateLayout uses it to position and scale the component.
 */
using System.Numerics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.UI;

public enum LoaderFill
{
    /// <summary>Content at its own size.</summary>
    None,

    /// <summary>Scaled to fit inside, keeping its proportions.</summary>
    Scale,

    /// <summary>Stretched to the loader's box.</summary>
    ScaleFree,

    /// <summary>Scaled to cover the box, keeping its proportions.</summary>
    ScaleNoBorder,
}

/// <summary>
/// Shows what a URL names: a package image or component ("ui://package/item"), or anything else
/// through <see cref="LoadExternal"/>, which the game's own loader class overrides to fetch
/// network images (register it with <see cref="UIObjectFactory.SetLoaderExtension"/>).
/// </summary>
public class GLoader : GComponent, IColored
{
    private string url = "";

    public Color Color { get; set; } = Color.White;

    public LoaderFill Fill { get; set; } = LoaderFill.Scale;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>The component made from a component URL, or none.</summary>
    public GComponent? Component { get; private set; }

    public VectorDrawing? Drawing { get; private set; }

    public UITexture? Texture { get; private set; }

    public bool HasContent => Component != null || Drawing != null || Texture != null;

    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            // Setting the same URL again does not reload it; to force that, set an empty one in
            // between.
            if (value == url)
            {
                return;
            }

            // Must run before url changes, because ClearContent reads the old URL to decide
            // whether the texture has to be freed.
            ClearContent();
            url = value;
            if (url.Length > 0)
            {
                LoadContent();
            }
        }
    }

    /// <summary>For subclasses: the external load finished.</summary>
    protected void OnExternalLoadSuccess(UITexture texture)
    {
        if (IsDisposed)
        {
            // A load can finish after the loader is gone; the texture is then given straight back
            // instead of being kept.
            FreeExternal(texture);
            return;
        }

        Texture = texture;
        UpdateLayout();
    }

    protected void OnExternalLoadFailed() => Log.Warning($"loader could not load {url}");

    /// <summary>Loads a URL that is not a package item; the base shows nothing.</summary>
    protected virtual void LoadExternal()
    {
    }

    /// <summary>Releases what <see cref="LoadExternal"/> brought.</summary>
    protected virtual void FreeExternal(UITexture texture)
    {
    }

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            // Runs before the base marks the node disposed, and only on the first call, so an
            // external texture is released once.
            ClearContent();
        }

        base.Dispose();
    }

    protected override void OnSizeChanged() => UpdateLayout();

    internal override void Emit(DrawListBuilder builder, in DrawState state)
    {
        // A component is drawn as a child, so there is nothing to emit for it here.
        if (Drawing == null && Texture == null)
        {
            return;
        }

        // Worked out on each draw, so a picture follows changes to Fill, alignment and size
        // without a layout step.
        var (w, h) = ContentSize();
        var (ox, oy, sw, sh) = Placement(w, h);
        builder.AddPicture(state, Drawing, Texture, ox, oy, sw, sh, Color);
    }

    private void LoadContent()
    {
        if (!url.StartsWith("ui://", StringComparison.Ordinal))
        {
            LoadExternal();
            return;
        }

        var item = UIPackage.GetItemByUrl(url);
        // The URL stays set although nothing is shown, and HasContent remains false.
        if (item == null)
        {
            Log.Warning($"loader: no package item {url}");
            return;
        }

        switch (item.Type)
        {
            case PackageItemType.Image:
                // Both belong to the package item, which is why ClearContent drops them without
                // freeing them.
                Drawing = item.Drawing;
                Texture = item.Texture;
                break;
            case PackageItemType.Component:
                Component = item.Owner.CreateObject(item) as GComponent;
                if (Component != null)
                {
                    AddChild(Component);
                }

                break;
        }

        UpdateLayout();
    }

    private void ClearContent()
    {
        if (Component != null)
        {
            // Disposing the component also takes it out of this loader's children, through its
            // Parent.
            Component.Dispose();
            Component = null;
        }

        // Only textures brought by LoadExternal are handed to FreeExternal.
        if (Texture != null && !url.StartsWith("ui://", StringComparison.Ordinal))
        {
            FreeExternal(Texture);
        }

        Texture = null;
        Drawing = null;
    }

    private (float W, float H) ContentSize()
    {
        if (Component != null)
        {
            // Prefers the authored size, falling back to the current one separately for each axis.
            return (Component.SourceSize.X > 0 ? Component.SourceSize.X : Component.Width, Component.SourceSize.Y > 0 ? Component.SourceSize.Y : Component.Height);
        }

        if (Drawing != null)
        {
            return (Drawing.Width, Drawing.Height);
        }

        return Texture != null ? (Texture.Width, Texture.Height) : (0, 0);
    }

    private (float X, float Y, float W, float H) Placement(float cw, float ch)
    {
        // Content without a size gets the whole box, which also avoids dividing by zero below.
        if (cw <= 0 || ch <= 0)
        {
            return (0, 0, Width, Height);
        }

        float sw = cw, sh = ch;
        switch (Fill)
        {
            case LoaderFill.Scale:
            case LoaderFill.ScaleNoBorder:
            {
                // The smaller ratio fits inside and the larger one covers: for a 200 by 100 box
                // and 100 by 100 content, Scale gives k = 1 and 100 by 100, ScaleNoBorder gives k
                // = 2 and 200 by 200.
                var k = Fill == LoaderFill.Scale ? MathF.Min(Width / cw, Height / ch) : MathF.Max(Width / cw, Height / ch);
                sw = cw * k;
                sh = ch * k;
                break;
            }

            case LoaderFill.ScaleFree:
                sw = Width;
                sh = Height;
                break;
        }

        var x = Align switch { TextAlign.Center => (Width - sw) / 2f, TextAlign.Right => Width - sw, _ => 0f };
        // Goes negative when the content is taller than the box: (100 - 200) / 2 = -50, so it
        // sticks out equally above and below.
        var y = VerticalAlign switch { VerticalAlign.Middle => (Height - sh) / 2f, VerticalAlign.Bottom => Height - sh, _ => 0f };
        return (x, y, sw, sh);
    }

    private void UpdateLayout()
    {
        if (Component == null)
        {
            return;
        }

        var (cw, ch) = ContentSize();
        var (x, y, sw, sh) = Placement(cw, ch);
        // With the pivot at the top-left corner, scaling leaves that corner at x, y; another pivot
        // would shift it.
        Component.SetPivot(0, 0);
        Component.SetPosition(x, y);
        // The component is scaled, not resized, so its inner layout keeps its own coordinates.
        Component.SetScale(cw > 0 ? sw / cw : 1f, ch > 0 ? sh / ch : 1f);
    }

    /// <summary>
    /// Ignores Opaque: the whole box takes touches, including margins the content leaves free, but
    /// only while there is content.
    /// </summary>
    public override bool HitTestLocal(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Width && p.Y < Height && HasContent;
}
