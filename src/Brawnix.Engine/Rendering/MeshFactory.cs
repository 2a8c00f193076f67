/*
 * Turns a MeshDescription into a flat triangle list with normals, colours and blend shapes. For
 * each part, Generate emits a primitive in its own space and AppendPart places it and computes its
 * normals, while Build records which vertex range the part filled. BuildShape then runs the same
 * two steps with a morph's scale and offset and stores the difference from the finished mesh. This
 * relies on Generate giving the same vertices in the same order for the same part.
 */
using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Rendering;

/// <summary>Builds meshes from their content description: parts placed, coloured and shaded, blend shapes as deltas.</summary>
public static class MeshFactory
{
    /// <summary>
    /// Compared with the dot product of two unit face normals: faces 30° apart give 0.87 and blend,
    /// faces 90° apart give 0 and stay sharp.
    /// </summary>
    private const float CreaseCos = 0.64f; // about 50°

    public static Mesh Build(MeshDescription description)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var ranges = new List<(MeshPart Part, int Start, int Count)>();
        var local = new List<Vector3>();
        foreach (var part in description.Parts)
        {
            local.Clear();
            Generate(part, local);
            var start = positions.Count;
            AppendPart(part, local, Vector3.One, Vector3.Zero, positions, normals);
            for (var i = start; i < positions.Count; i++)
            {
                colors.Add(part.Color);
            }

            ranges.Add((part, start, positions.Count - start));
        }

        // The mesh must exist before the shapes are built, since BuildShape subtracts its
        // positions and normals.
        var mesh = new Mesh([.. positions], [.. normals], [.. colors]) { Name = description.Name ?? "mesh" };
        foreach (var shape in description.BlendShapes)
        {
            mesh.AddBlendShape(BuildShape(shape, ranges, mesh));
        }

        return mesh;
    }

    public static Mesh Build(MeshPart part) => Build(new MeshDescription { Parts = [part] });

    private static BlendShape BuildShape(BlendShapeDescription shape, List<(MeshPart Part, int Start, int Count)> ranges, Mesh mesh)
    {
        var dp = new Vector3[mesh.VertexCount];
        var dn = new Vector3[mesh.VertexCount];
        var local = new List<Vector3>();
        var shapedPositions = new List<Vector3>();
        var shapedNormals = new List<Vector3>();
        shape.Parts.TryGetValue("*", out var all);
        foreach (var (part, start, count) in ranges)
        {
            // An entry under the part's own name replaces the "*" entry rather than adding to it.
            // A part with neither is skipped and keeps zero deltas, so the shape does not move it.
            if (!(part.Name != null && shape.Parts.TryGetValue(part.Name, out var morph)) && (morph = all) == null)
            {
                continue;
            }

            local.Clear();
            shapedPositions.Clear();
            shapedNormals.Clear();
            Generate(part, local);
            AppendPart(part, local, morph.Scale, morph.Offset, shapedPositions, shapedNormals);
            for (var i = 0; i < count && i < shapedPositions.Count; i++)
            {
                // Deltas are stored at full weight: a morph that only offsets by (0, 0.2, 0) gives
                // that delta on each vertex of the part, and weight 50 later adds half of it, 0.1.
                dp[start + i] = shapedPositions[i] - mesh.Positions[start + i];
                dn[start + i] = shapedNormals[i] - mesh.Normals[start + i];
            }
        }

        return new BlendShape(shape.Name, dp, dn);
    }

    private static void Generate(MeshPart p, List<Vector3> tris)
    {
        // A negative top radius means "same as the bottom", while 0 is kept and closes the
        // cylinder to a point.
        var top = p.RadiusTop < 0 ? p.Radius : p.RadiusTop;
        // Shape names are case-sensitive; an unknown one stops the build with a FormatException.
        switch (p.Shape)
        {
            case "box":
                Primitives.Box(tris, p.Size);
                break;
            case "roundedBox":
                // Corner detail is a third of the segment count but at least 2, so the default 12
                // gives 4.
                Primitives.RoundedBox(tris, p.Size, p.Radius, Math.Max(2, p.Segments / 3));
                break;
            case "sphere":
                Primitives.Sphere(tris, p.Size, p.Segments, p.Rings);
                break;
            case "capsule":
                Primitives.Capsule(tris, p.Radius, p.Height, p.Segments, p.Rings);
                break;
            case "cylinder":
                Primitives.Cylinder(tris, p.Radius, top, p.Height, p.Segments);
                break;
            case "cone":
                Primitives.Cylinder(tris, p.Radius, 0, p.Height, p.Segments);
                break;
            case "plane":
                Primitives.Plane(tris, p.Size);
                break;
            case "torus":
                Primitives.Torus(tris, p.Radius, p.Tube, p.Segments, Math.Max(3, p.Rings));
                break;
            case "lathe":
                Primitives.Lathe(tris, p.Points, p.Segments);
                break;
            case "prism":
                Primitives.Prism(tris, p.Points, p.Height);
                break;
            default:
                throw new FormatException($"unknown mesh shape '{p.Shape}'");
        }
    }

    private static void AppendPart(MeshPart part, List<Vector3> local, Vector3 extraScale, Vector3 offset, List<Vector3> positions, List<Vector3> normals)
    {
        // Row-vector order: scale first, then rotate, then translate. The morph's scale therefore
        // works along the part's own unrotated axes, and its offset is in mesh space, unaffected
        // by the part's rotation.
        var m = Matrix4x4.CreateScale(part.Scale * extraScale)
            * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(part.Rotation))
            * Matrix4x4.CreateTranslation(part.Position + offset);
        var start = positions.Count;
        foreach (var v in local)
        {
            positions.Add(Vector3.Transform(v, m));
        }

        // Mirrored scales flip the winding; keep faces pointing out.
        var s = part.Scale * extraScale;
        // A negative product means an odd number of mirrored axes: (-1, 1, 1) flips the winding,
        // while (-1, -1, 1) is only a half turn and needs no swap.
        if (s.X * s.Y * s.Z < 0)
        {
            for (var i = start; i + 2 < positions.Count; i += 3)
            {
                (positions[i + 1], positions[i + 2]) = (positions[i + 2], positions[i + 1]);
            }
        }

        // Computed after the swap, because the cross product's direction follows the winding.
        // Starting at this part's first vertex keeps smoothing within the part, so touching parts
        // do not blend.
        var faceNormals = new Vector3[(positions.Count - start) / 3];
        for (var t = 0; t < faceNormals.Length; t++)
        {
            var i = start + (t * 3);
            var n = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            // A triangle with no area has no direction, and normalizing a zero vector would give
            // NaN, so it gets +Y.
            faceNormals[t] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        if (!part.Smooth)
        {
            foreach (var n in faceNormals)
            {
                normals.Add(n);
                normals.Add(n);
                normals.Add(n);
            }

            return;
        }

        // Weld by position and average the faces that meet there, unless they meet at a crease.
        var byPosition = new Dictionary<(int, int, int), List<int>>();
        // Lists the triangles touching each position. This pass has to finish before the averaging
        // below, which needs all neighbours of a corner.
        for (var t = 0; t < faceNormals.Length; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var key = Key(positions[start + (t * 3) + k]);
                if (!byPosition.TryGetValue(key, out var list))
                {
                    byPosition[key] = list = [];
                }

                list.Add(t);
            }
        }

        for (var t = 0; t < faceNormals.Length; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var own = faceNormals[t];
                var sum = Vector3.Zero;
                foreach (var other in byPosition[Key(positions[start + (t * 3) + k])])
                {
                    // Neighbours are compared with this triangle's own face, so one position can
                    // get different normals on either side of a crease. At a box corner the three
                    // sides are at 90°, so each keeps its flat normal even with Smooth on.
                    if (Vector3.Dot(faceNormals[other], own) >= CreaseCos)
                    {
                        sum += faceNormals[other];
                    }
                }

                normals.Add(sum.LengthSquared() > 0 ? Vector3.Normalize(sum) : own);
            }
        }
    }

    /// <summary>
    /// Rounds to a grid of 0.0001 units so corners that differ only by float error share a key:
    /// 0.50001 and 0.5 both become 5000.
    /// </summary>
    private static (int, int, int) Key(Vector3 p) =>
        ((int)MathF.Round(p.X * 10000f), (int)MathF.Round(p.Y * 10000f), (int)MathF.Round(p.Z * 10000f));
}
