using System.Numerics;

namespace Brawnix.Engine.Rendering;

/// <summary>A named morph target: per-vertex position and normal deltas at full weight (100).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaPositions, Vector3[] deltaNormals)
    {
        Name = name;
        DeltaPositions = deltaPositions;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaPositions { get; }

    public Vector3[] DeltaNormals { get; }
}
