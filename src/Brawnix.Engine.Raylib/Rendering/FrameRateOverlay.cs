using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering;

/// <summary>A small frame-rate counter in the top-left corner of the canvas (F3 toggles it).</summary>
public sealed class FrameRateOverlay : IRenderPass
{
    private string text = "";
    private int shownFps = -1;

    public int Order => 10_000;

    public bool Visible { get; set; } = true;

    public void Load(RenderContext context)
    {
    }

    public void Draw(RenderContext context)
    {
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F3))
        {
            Visible = !Visible;
        }

        if (!Visible)
        {
            return;
        }

        if (context.Fps != shownFps)
        {
            shownFps = context.Fps;
            text = string.Create(CultureInfo.InvariantCulture, $"{shownFps} FPS");
        }

        RL.DrawRectangleRounded(new Raylib_cs.Rectangle(8, 8, 96, 28), 0.5f, 6, new Raylib_cs.Color(0, 0, 0, 140));
        RL.DrawText(text, 18, 14, 18, new Raylib_cs.Color(255, 225, 77, 255));
    }

    public void Unload()
    {
    }
}
