using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = Material.Default;

    /// <summary>Multiplies the material colour per instance (glyph tints, flashes).</summary>
    public Mathematics.Color Tint { get; set; } = Mathematics.Color.White;

    /// <summary>The mesh that is drawn: the shared one, or a deformable renderer's own copy.</summary>
    public virtual Mesh? RenderMesh => Mesh;

    protected internal override void Awake() => RenderScene.Of(Runtime).Add(this);

    protected internal override void OnDestroy() => RenderScene.Of(Runtime).Remove(this);
}
