/*
 * Builds every primitive shape, flat and smooth, and verifies that it is closed and faces
 * outwards. The checks walk the vertices in threes, since each triangle has its own, and sum
 * signed volumes, which come out negative if the winding is reversed. A mirrored box gets the same
 * sum against its known volume.
 */
using System.Numerics;
using Brawnix.Engine.Rendering;

namespace Brawnix.Engine.Tests.Rendering;

public class PrimitiveTests
{
    public static TheoryData<string> Shapes => new() { "box", "roundedBox", "sphere", "capsule", "cylinder", "cone", "torus", "lathe", "prism" };

    private static MeshPart Part(string shape) => new()
    {
        Shape = shape,
        Size = new Vector3(1, 0.6f, 0.8f),
        Radius = shape == "torus" ? 0.5f : 0.3f,
        Tube = 0.15f,
        Height = 0.8f,
        Segments = 10,
        Rings = 6,
        Points = shape == "prism"
            ? [new Vector2(-0.5f, -0.3f), new Vector2(0.5f, -0.3f), new Vector2(0.3f, 0.4f), new Vector2(-0.3f, 0.4f)]
            : [new Vector2(0, -0.4f), new Vector2(0.3f, -0.4f), new Vector2(0.4f, 0), new Vector2(0.2f, 0.4f), new Vector2(0, 0.4f)],
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void every_primitive_is_closed_with_faces_pointing_outwards(string shape)
    {
        foreach (var smooth in new[] { false, true })
        {
            var part = Part(shape);
            part.Smooth = smooth;
            var mesh = MeshFactory.Build(part);
            Assert.True(mesh.TriangleCount >= 12, $"{shape}: {mesh.TriangleCount} triangles");

            // A closed, outward mesh encloses a positive volume (divergence theorem), and its normals agree with the winding.
            var volume = 0f;
            for (var i = 0; i < mesh.VertexCount; i += 3)
            {
                var (a, b, c) = (mesh.Positions[i], mesh.Positions[i + 1], mesh.Positions[i + 2]);
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // Smooth normals lean away from the flat face, so the test asks for rough
                // agreement, within about 78 degrees, and not equality.
                Assert.True(Vector3.Dot(face, mesh.Normals[i]) > 0.2f, $"{shape} (smooth {smooth}): normal {mesh.Normals[i]} disagrees with face {face}");
            }

            Assert.True(volume > 0.01f, $"{shape}: enclosed volume {volume}");
        }
    }

    [Fact]
    public void a_mirrored_part_keeps_its_faces_outwards()
    {
        var part = Part("box");
        // One negative axis reverses the winding, which the builder has to undo.
        part.Scale = new Vector3(-1, 1, 1);
        var mesh = MeshFactory.Build(part);
        var volume = 0f;
        for (var i = 0; i < mesh.VertexCount; i += 3)
        {
            volume += Vector3.Dot(mesh.Positions[i], Vector3.Cross(mesh.Positions[i + 1], mesh.Positions[i + 2])) / 6f;
        }

        // The box measures 1 x 0.6 x 0.8, which is 0.48; faces left inside out would give -0.48.
        Assert.Equal(0.48f, volume, 3);
    }
}
