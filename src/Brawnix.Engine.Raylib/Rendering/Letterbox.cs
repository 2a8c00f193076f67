using System.Numerics;

namespace Brawnix.Engine.Raylib.Rendering;

/// <summary>Fits the design canvas into the window, centred, and maps window points back to canvas points.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int canvasWidth, int canvasHeight)
    {
        var scale = MathF.Min(windowWidth / (float)canvasWidth, windowHeight / (float)canvasHeight);
        if (scale <= 0 || float.IsNaN(scale))
        {
            scale = 1;
        }

        var w = canvasWidth * scale;
        var h = canvasHeight * scale;
        return new Letterbox((windowWidth - w) / 2f, (windowHeight - h) / 2f, scale, canvasWidth, canvasHeight);
    }

    public float Width => CanvasWidth * Scale;

    public float Height => CanvasHeight * Scale;

    /// <summary>Whether the placed canvas covers the centre of every window pixel (what the copy to the window fills).</summary>
    public bool Covers(int windowWidth, int windowHeight) =>
        X <= 0.5f && Y <= 0.5f && X + Width > windowWidth - 0.5f && Y + Height > windowHeight - 0.5f;

    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);
}
