using System.Numerics;
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Raylib.Rendering;

public sealed class RenderContext
{
    internal RenderContext(EngineRuntime runtime, int canvasWidth, int canvasHeight)
    {
        Runtime = runtime;
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
    }

    public EngineRuntime Runtime { get; }

    public int CanvasWidth { get; }

    public int CanvasHeight { get; }

    public Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);

    /// <summary>Frames per second measured by the window over the last second.</summary>
    public int Fps { get; internal set; }

    /// <summary>Frame-time figures of this window run.</summary>
    public Hosting.FrameStats? Stats { get; internal set; }
}
