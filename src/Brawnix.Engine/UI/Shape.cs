using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.UI;

public enum ShapeKind
{
    None,
    Rect,
    RoundRect,
    Ellipse,
    Polygon,
}

/// <summary>
/// One vector shape: the body of a graph node, or one part of a vector image. A second fill colour
/// makes a vertical gradient; an edge draws the shape again below in a darker colour (the chunky
/// button look); a shadow is a soft copy under it.
/// </summary>
public sealed class Shape
{
    public ShapeKind Kind { get; set; } = ShapeKind.Rect;

    /// <summary>Placement inside the owner (vector images); graphs fill their node.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public float Radius { get; set; }

    public Color Fill { get; set; } = Color.White;

    /// <summary>Bottom colour of a vertical gradient; none = flat.</summary>
    public Color? Fill2 { get; set; }

    public Color LineColor { get; set; } = Color.Black;

    public float LineSize { get; set; }

    /// <summary>Height of the darker lower edge (0 = none).</summary>
    public float EdgeSize { get; set; }

    public Color EdgeColor { get; set; } = Color.Black;

    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0, 4);

    public float ShadowBlur { get; set; } = 8f;

    /// <summary>Polygon points in the shape's own box (0..Width, 0..Height); star-shaped polygons are fine.</summary>
    public Vector2[]? Points { get; set; }

    public Shape Clone() => (Shape)MemberwiseClone();
}

/// <summary>Nodes whose colour can be set or tweened.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>A node drawn as one shape: rectangles, rounded rectangles, circles, polygons; also the dimming mask of panels.</summary>
public partial class GGraph : GObject, IColored
{
    public Shape Shape { get; } = new() { Kind = ShapeKind.None };

    public Color Color
    {
        get => Shape.Fill;
        set => Shape.Fill = value;
    }

    /// <summary>A plain rectangle of the given size (line size 0 = no outline).</summary>
    public void DrawRect(float w, float h, float lineSize, Color lineColor, Color fillColor)
    {
        SetSize(w, h);
        Shape.Kind = ShapeKind.Rect;
        Shape.LineSize = lineSize;
        Shape.LineColor = lineColor;
        Shape.Fill = fillColor;
    }

    public void DrawRoundRect(float w, float h, float radius, Color fillColor, float lineSize = 0, Color? lineColor = null)
    {
        DrawRect(w, h, lineSize, lineColor ?? Color.Black, fillColor);
        Shape.Kind = ShapeKind.RoundRect;
        Shape.Radius = radius;
    }

    public void DrawEllipse(float w, float h, Color fillColor, float lineSize = 0, Color? lineColor = null)
    {
        DrawRect(w, h, lineSize, lineColor ?? Color.Black, fillColor);
        Shape.Kind = ShapeKind.Ellipse;
    }

    public override bool HitTestLocal(Vector2 p)
    {
        if (!base.HitTestLocal(p))
        {
            return false;
        }

        if (Shape.Kind == ShapeKind.Ellipse && Width > 0 && Height > 0)
        {
            var d = new Vector2((p.X / Width) - 0.5f, (p.Y / Height) - 0.5f);
            return d.LengthSquared() <= 0.25f;
        }

        return Shape.Kind != ShapeKind.None;
    }

    internal override void Emit(DrawListBuilder builder, in DrawState state)
    {
        if (Shape.Kind != ShapeKind.None)
        {
            builder.AddShape(state, Shape, 0, 0, Width, Height, Shape.Fill);
        }

        if (nativeRoot != null)
        {
            builder.AddNative(state, this);
        }
    }
}

/// <summary>A picture: a vector image item of a package, or a texture (from a file or the network).</summary>
public class GImage : GObject, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The vector drawing, in its own size (scaled to the node).</summary>
    public VectorDrawing? Drawing { get; set; }

    public UITexture? Texture { get; set; }

    internal override void Emit(DrawListBuilder builder, in DrawState state) => builder.AddPicture(state, Drawing, Texture, 0, 0, Width, Height, Color);
}

/// <summary>Shapes of a vector image item, authored in a box of <see cref="Width"/> × <see cref="Height"/>.</summary>
public sealed class VectorDrawing(float width, float height, IReadOnlyList<Shape> shapes)
{
    public float Width { get; } = width;

    public float Height { get; } = height;

    public IReadOnlyList<Shape> Shapes { get; } = shapes;
}

/// <summary>
/// An image for the backend to upload: encoded file bytes (PNG, JPG ...) or raw RGBA pixels. The
/// backend keeps its own GPU copy in <see cref="BackendHandle"/>; headless nothing is uploaded.
/// </summary>
public sealed class UITexture
{
    private UITexture(byte[] data, string extension, int width, int height, bool raw)
    {
        Data = data;
        Extension = extension;
        Width = width;
        Height = height;
        IsRawRgba = raw;
    }

    public byte[] Data { get; }

    /// <summary>File type with its dot (".png"), as the backend's decoder needs it.</summary>
    public string Extension { get; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public bool IsRawRgba { get; }

    public object? BackendHandle { get; set; }

    public static UITexture FromEncoded(byte[] data, string extension)
    {
        var (w, h) = PngSize(data);
        return new UITexture(data, extension.StartsWith('.') ? extension : "." + extension, w, h, false);
    }

    public static UITexture FromRgba(byte[] pixels, int width, int height) => new(pixels, ".rgba", width, height, true);

    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    private static (int, int) PngSize(byte[] d)
    {
        // Width and height sit in the IHDR chunk right after the signature; other formats learn their size on upload.
        if (d.Length >= 24 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G')
        {
            var w = (d[16] << 24) | (d[17] << 16) | (d[18] << 8) | d[19];
            var h = (d[20] << 24) | (d[21] << 16) | (d[22] << 8) | d[23];
            return (w, h);
        }

        return (0, 0);
    }
}
