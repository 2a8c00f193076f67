using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Rendering;

/// <summary>
/// How content files describe a mesh: primitive parts placed and coloured in the mesh's own space,
/// and blend shapes given as per-part moves and scales (turned into per-vertex deltas on load).
/// </summary>
public sealed class MeshDescription
{
    public string? Name { get; set; }

    public List<MeshPart> Parts { get; set; } = [];

    public List<BlendShapeDescription> BlendShapes { get; set; } = [];
}

/// <summary>One primitive: "box", "roundedBox", "sphere", "capsule", "cylinder", "cone", "plane", "torus", "lathe" or "prism".</summary>
public sealed class MeshPart
{
    public string? Name { get; set; }

    public string Shape { get; set; } = "box";

    public Vector3 Position { get; set; }

    /// <summary>Euler degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Box sizes; for spheres the diameters; for plane x and z.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Sphere / capsule / cylinder bottom radius; rounded-box corner radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Cylinder top radius (a cone has 0); −1 = same as <see cref="Radius"/>.</summary>
    public float RadiusTop { get; set; } = -1f;

    /// <summary>Cylinder / capsule / prism height (along Y; prism depth along Z).</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Torus tube radius.</summary>
    public float Tube { get; set; } = 0.1f;

    public int Segments { get; set; } = 12;

    public int Rings { get; set; } = 8;

    /// <summary>Lathe profile (radius, height) from bottom to top; prism outline (x, y).</summary>
    public List<Vector2> Points { get; set; } = [];

    public Color Color { get; set; } = Color.White;

    /// <summary>Smooth normals (welded, creases above 50° stay sharp) instead of flat facets.</summary>
    public bool Smooth { get; set; }
}

public sealed class BlendShapeDescription
{
    public string Name { get; set; } = "";

    /// <summary>Per part name (or "*" for all parts): how the part looks at weight 100.</summary>
    public Dictionary<string, PartMorph> Parts { get; set; } = [];
}

public sealed class PartMorph
{
    /// <summary>Multiplies the part's scale (about its own position).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Added to the part's position.</summary>
    public Vector3 Offset { get; set; }
}
