/*
 * Checks how a deforming renderer blends morph shapes into a mesh of its own while leaving the
 * shared source mesh alone. A two-part mesh, with one shape acting on each part, lets a test tell
 * which vertices a weight should move. Weights are set by index, and reading RenderMesh brings the
 * deformed vertices up to date, with its version number showing whether anything was recomputed.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Rendering;

public class BlendShapeTests
{
    /// <summary>
    /// Shape 0 widens only the box and shape 1 lifts only the sphere. The parts are laid out in
    /// order, box vertices first, and the tests rely on that.
    /// </summary>
    private static Mesh TwoShapeMesh() => MeshFactory.Build(new MeshDescription
    {
        Parts =
        [
            new MeshPart { Name = "a", Shape = "box", Size = Vector3.One },
            new MeshPart { Name = "b", Shape = "sphere", Size = new Vector3(0.5f), Position = new Vector3(2, 0, 0), Smooth = true },
        ],
        BlendShapes =
        [
            new BlendShapeDescription { Name = "grow", Parts = { ["a"] = new PartMorph { Scale = new Vector3(2, 1, 1) } } },
            new BlendShapeDescription { Name = "pnan_shenti", Parts = { ["b"] = new PartMorph { Offset = new Vector3(0, 1, 0) } } },
        ],
    });

    private static DeformableMeshRenderer Renderer(HeadlessHost host, Mesh mesh)
    {
        var go = new GameObject("body");
        var r = go.AddComponent<DeformableMeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    [Fact]
    public void names_are_listed_in_order_and_indices_found_by_name()
    {
        using var host = new HeadlessHost();
        var r = Renderer(host, TwoShapeMesh());
        Assert.Equal(["grow", "pnan_shenti"], r.BlendShapeNames);
        Assert.Equal(1, r.GetBlendShapeIndex("pnan_shenti"));
        Assert.Equal(-1, r.GetBlendShapeIndex("missing"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void a_weight_moves_vertices_by_that_share_of_the_full_delta(float weight)
    {
        using var host = new HeadlessHost();
        var mesh = TwoShapeMesh();
        var r = Renderer(host, mesh);
        r.SetBlendShapeWeight(r.GetBlendShapeIndex("pnan_shenti"), weight);
        var shown = r.RenderMesh!;
        // The box has 6 faces of 2 triangles with 3 unshared vertices each, so index 36 is the
        // sphere's first vertex.
        var boxVertices = 36;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // At weight 50 the sphere's vertices rise by 0.5, half the full offset of 1, and the
            // box stays put.
            var expected = mesh.Positions[i] + (i >= boxVertices ? new Vector3(0, weight / 100f, 0) : Vector3.Zero);
            Assert.True(Vector3.Distance(expected, shown.Positions[i]) < 1e-5f, $"vertex {i}: {shown.Positions[i]} instead of {expected}");
        }

        // The shared mesh is never written.
        Assert.Equal(TwoShapeMesh().Positions, mesh.Positions);
    }

    [Fact]
    public void full_weight_of_a_scale_morph_gives_the_scaled_part_and_its_normals()
    {
        using var host = new HeadlessHost();
        var mesh = TwoShapeMesh();
        var r = Renderer(host, mesh);
        r.SetBlendShapeWeight(0, 100);
        var shown = r.RenderMesh!;
        for (var i = 0; i < 36; i++)
        {
            Assert.Equal(mesh.Positions[i] * new Vector3(2, 1, 1), shown.Positions[i]);
            // Stretching an axis-aligned box along X leaves its face normals as they were, so the
            // blended normals must equal the originals.
            Assert.Equal(mesh.Normals[i], shown.Normals[i]);
        }
    }

    [Fact]
    public void vertices_are_recomputed_and_uploaded_once_per_change()
    {
        using var host = new HeadlessHost();
        var r = Renderer(host, TwoShapeMesh());
        r.SetBlendShapeWeight(1, 30);
        r.SetBlendShapeWeight(0, 10);
        // Two weights were changed before this first read; the result is kept, and reading again
        // returns the same mesh at the same version.
        var deformed = r.RenderMesh!;
        var version = deformed.Version;
        Assert.Same(deformed, r.RenderMesh);
        Assert.Equal(version, r.RenderMesh!.Version);

        // Setting the value it already has must not count as a change, or the vertices would be
        // uploaded again for nothing.
        r.SetBlendShapeWeight(1, 30);
        Assert.Equal(version, r.RenderMesh!.Version);
        r.SetBlendShapeWeight(1, 31);
        Assert.Equal(version + 1, r.RenderMesh!.Version);
    }

    [Fact]
    public void instantiated_copies_keep_their_own_weights_and_vertices()
    {
        using var host = new HeadlessHost();
        // The template stays outside the world; only the two instances made from it are live.
        var template = GameObject.CreateDetached("avatar");
        var t = template.AddComponent<DeformableMeshRenderer>();
        t.Mesh = TwoShapeMesh();
        t.SetBlendShapeWeight(1, 40);

        var a = host.Runtime.World.Instantiate(template).GetComponent<DeformableMeshRenderer>()!;
        var b = host.Runtime.World.Instantiate(template).GetComponent<DeformableMeshRenderer>()!;
        Assert.Equal(40, a.GetBlendShapeWeight(1));
        a.SetBlendShapeWeight(1, 100);
        Assert.Equal(40, b.GetBlendShapeWeight(1));
        Assert.Equal(40, t.GetBlendShapeWeight(1));
        Assert.NotSame(a.RenderMesh, b.RenderMesh);
        // Vertex 40 lies past the box's 36, so it belongs to the sphere that shape 1 lifts:
        // weights 100 and 40 put it 0.6 apart in Y.
        Assert.NotEqual(a.RenderMesh!.Positions[40], b.RenderMesh!.Positions[40]);
    }
}
