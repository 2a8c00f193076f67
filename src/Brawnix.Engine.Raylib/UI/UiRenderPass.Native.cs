using System.Numerics;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.Rendering3D;
using Brawnix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>3D objects held by graph nodes, drawn in UI order into the node's rectangle.</summary>
public sealed partial class UiRenderPass
{
    private readonly UiNativePainter native = new();

    /// <summary>3D objects drawn inside UI nodes in the last frame.</summary>
    public int LastNativeDraws => native.LastDraws;

    private void DrawNative(in DrawCommand c, RenderContext context)
    {
        if (c.Holder is not { HasNativeObject: true } holder || c.Alpha < 0.05f)
        {
            return;
        }

        var a = Vector2.Transform(Vector2.Zero, c.Transform);
        var b = Vector2.Transform(new Vector2(c.Width, c.Height), c.Transform);
        var rect = (X: MathF.Min(a.X, b.X), Y: MathF.Min(a.Y, b.Y), W: MathF.Abs(b.X - a.X), H: MathF.Abs(b.Y - a.Y));
        if (rect.W < 1f || rect.H < 1f)
        {
            return;
        }

        UseShader(UiInk.Textured);
        FlushAll();

        var clip = clips.Count > 0 ? clips.Peek() : (0f, 0f, (float)context.CanvasWidth, (float)context.CanvasHeight);
        native.Draw(holder, rect, clip, context.CanvasWidth, context.CanvasHeight, context.Runtime.Time.FrameCount);
        ink = UiInk.None;

        // Back to the clip the UI was drawing in (the next run picks its shader).
        if (clips.Count > 0)
        {
            var o = clips.Peek();
            RL.BeginScissorMode((int)o.X, (int)o.Y, (int)MathF.Ceiling(o.W), (int)MathF.Ceiling(o.H));
        }
        else
        {
            RL.EndScissorMode();
        }
    }
}
