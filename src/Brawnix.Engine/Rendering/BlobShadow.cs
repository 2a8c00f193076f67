using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Rendering;

/// <summary>A soft round shadow on the ground plane of this object (its world height), scaled with it.</summary>
public sealed class BlobShadow : Behaviour
{
    public float Radius { get; set; } = 0.4f;

    public float Opacity { get; set; } = 0.35f;

    protected internal override void Awake() => RenderScene.Of(Runtime).Shadows.Add(this);

    protected internal override void OnDestroy() => RenderScene.Of(Runtime).Shadows.Remove(this);
}
