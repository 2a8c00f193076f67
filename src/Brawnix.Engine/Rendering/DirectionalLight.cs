using System.Numerics;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Rendering;

/// <summary>The one sun of the scene: shines along its transform's forward direction, plus a sky/ground ambient.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = new(0xFF, 0xF4, 0xE0);

    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient from above and from below (a soft hemisphere).</summary>
    public Color AmbientSky { get; set; } = new(0xB8, 0xDC, 0xFF);

    public Color AmbientGround { get; set; } = new(0x9A, 0x8C, 0x7A);

    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void Awake() => RenderScene.Of(Runtime).Lights.Add(this);

    protected internal override void OnDestroy() => RenderScene.Of(Runtime).Lights.Remove(this);
}
