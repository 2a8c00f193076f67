using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering;

/// <summary>The daytime sky gradient behind everything, so an empty scene is still a pleasant picture.</summary>
public sealed class SkyBackdrop : IRenderPass
{
    public int Order => -10_000;

    public void Load(RenderContext context)
    {
    }

    public void Draw(RenderContext context) =>
        RL.DrawRectangleGradientV(0, 0, context.CanvasWidth, context.CanvasHeight, new Raylib_cs.Color(0x6E, 0xC3, 0xFF, 0xFF), new Raylib_cs.Color(0xD4, 0xF1, 0xFF, 0xFF));

    public void Unload()
    {
    }
}
