namespace Brawnix.Engine.Raylib.Rendering;

/// <summary>
/// Something the window draws each frame onto the design canvas (the 3D scene, the UI root, an
/// overlay). Passes draw in ascending <see cref="Order"/> inside the canvas render target.
/// </summary>
public interface IRenderPass
{
    int Order { get; }

    /// <summary>Called once the window and GL context exist.</summary>
    void Load(RenderContext context);

    void Draw(RenderContext context);

    /// <summary>Called before the window closes.</summary>
    void Unload();
}
