using System.Numerics;
using System.Text.Json.Serialization;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Rendering;

/// <summary>
/// A triangle list (three vertices per triangle, no index buffer) with normals and vertex colours,
/// and optional named blend shapes. Content files describe meshes as primitive parts
/// (see <see cref="MeshDescription"/>); the backend uploads a mesh once and again whenever
/// <see cref="Version"/> changes.
/// </summary>
[JsonConverter(typeof(MeshJsonConverter))]
public sealed class Mesh
{
    private readonly List<BlendShape> blendShapes = [];

    public Mesh(Vector3[] positions, Vector3[] normals, Color[] colors)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length || positions.Length % 3 != 0)
        {
            throw new ArgumentException("a mesh needs one normal and one colour per vertex and three vertices per triangle");
        }

        Positions = positions;
        Normals = normals;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; set; } = "mesh";

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Positions.Length / 3;

    /// <summary>Local bounds (min, max) of the base shape.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped when positions or normals changed; the backend re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>Positions change at run time (deformed copies), so the backend keeps its buffers writable.</summary>
    public bool Dynamic { get; init; }

    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;

    public int BlendShapeCount => blendShapes.Count;

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.DeltaPositions.Length != VertexCount || shape.DeltaNormals.Length != VertexCount)
        {
            throw new ArgumentException($"blend shape '{shape.Name}' has {shape.DeltaPositions.Length} deltas for {VertexCount} vertices");
        }

        blendShapes.Add(shape);
    }

    /// <summary>Index of the first blend shape of that name, or −1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < blendShapes.Count; i++)
        {
            if (blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetBlendShapeName(int index) => blendShapes[index].Name;

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>A copy of the vertex data for per-instance deformation (blend shapes are shared).</summary>
    public Mesh CloneForDeformation()
    {
        var copy = new Mesh((Vector3[])Positions.Clone(), (Vector3[])Normals.Clone(), Colors) { Name = Name + " (deformed)", Dynamic = true };
        copy.blendShapes.AddRange(blendShapes);
        return copy;
    }
}
