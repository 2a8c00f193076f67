/*
 * Follows a JSON template from parsing to live objects and on to the draw list. Parsing creates
 * the template tree and its meshes and logs a warning for what it cannot use; instantiating then
 * copies the tree, with references pointing inside each copy. The inline crate template is shared
 * by two tests, and its pointer behaviour exists to receive one reference to an object, one to a
 * component and a plain string.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Rendering;

public class TemplateInstantiationTests
{
    /// <summary>
    /// The root refers to "lid" and "box" before those ids appear, so references can be resolved
    /// only once the whole tree has been read. The unknown behaviour and the inactive knob are
    /// there on purpose.
    /// </summary>
    private const string Template = """
        {
          "name": "crate",
          "objects": [{
            "id": "root", "name": "crate", "position": [1, 2, 3], "scale": 2,
            "behaviours": [{ "type": "Brawnix.Engine.Tests.Rendering.Pointer", "fields": { "target": { "$ref": "lid" }, "renderer": { "$ref": "box" }, "label": "hello" } },
                           { "type": "NoSuchBehaviour", "fields": { "x": 1 } }],
            "children": [
              { "id": "box", "name": "box", "behaviours": [{ "type": "MeshRenderer", "fields": {
                  "Mesh": { "parts": [{ "shape": "box", "size": [1, 1, 1], "color": "#FF0000" }] },
                  "Material": { "color": "#80FF80", "emissive": 0.5 } } }] },
              { "id": "lid", "name": "lid", "rotation": [0, 90, 0], "children": [{ "name": "knob", "active": false }] }
            ]
          }]
        }
        """;

    [Fact]
    public void a_template_builds_its_tree_resolves_references_and_skips_unknown_behaviours_with_a_warning()
    {
        using var host = new HeadlessHost();
        var asset = SceneLoader.Parse("crate.prefab", Template);
        // The warning is already there before anything is instantiated, so it comes from parsing
        // and is not tied to the number of copies.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchBehaviour", StringComparison.Ordinal));

        var a = host.Runtime.World.Instantiate(asset.Roots[0]);
        var b = host.Runtime.World.Instantiate(asset.Roots[0]);
        foreach (var copy in new[] { a, b })
        {
            Assert.Equal(["box", "lid"], copy.Transform.Children.Select(c => c.Name));
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
            Assert.False(copy.Transform.Find("lid/knob")!.GameObject.ActiveSelf);
            var pointer = copy.GetComponent<Pointer>()!;
            // Each copy must point at its own child. A reference carried over unchanged would lead
            // back to the template or to the other copy.
            Assert.Same(copy.Transform.Find("lid")!.GameObject, pointer.target);
            // An id names an object, but this field is typed as a renderer, so it receives that
            // component from the object.
            Assert.Same(copy.Transform.Find("box")!.GameObject.GetComponent<MeshRenderer>(), pointer.renderer);
            Assert.Equal("hello", pointer.label);
        }

        // The mesh is built once at load and shared; the material came from the file.
        var ra = a.Transform.Find("box")!.GameObject.GetComponent<MeshRenderer>()!;
        var rb = b.Transform.Find("box")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.NotSame(ra, rb);
        // Copies have renderers of their own but one mesh between them, so altering the mesh
        // through one copy would show in the other.
        Assert.Same(ra.Mesh, rb.Mesh);
        Assert.Equal(36, ra.Mesh!.VertexCount);
        Assert.Equal(new Mathematics.Color(0xFF, 0, 0), ra.Mesh.Colors[0]);
        Assert.Equal(0.5f, ra.Material.Emissive);
        Assert.Equal(new Mathematics.Color(0x80, 0xFF, 0x80), ra.Material.Color);
    }

    [Fact]
    public void a_bad_mesh_description_is_reported_and_the_rest_of_the_template_still_loads()
    {
        using var host = new HeadlessHost();
        var asset = SceneLoader.Parse("bad.prefab", """
            { "objects": [{ "name": "root", "behaviours": [{ "type": "MeshRenderer", "fields": { "Mesh": { "parts": [{ "shape": "blob" }] } } }],
                            "children": [{ "name": "child" }] }] }
            """);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("blob", StringComparison.Ordinal));
        var root = host.Runtime.World.Instantiate(asset.Roots[0]);
        Assert.NotNull(root.Transform.Find("child"));
        // The renderer itself survives with a null mesh, so code that reads the mesh after loading
        // has to allow for that.
        Assert.Null(root.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void renderers_of_live_active_objects_make_the_draw_list()
    {
        using var host = new HeadlessHost();
        var asset = SceneLoader.Parse("crate.prefab", Template);
        var a = host.Runtime.World.Instantiate(asset.Roots[0]);
        var b = host.Runtime.World.Instantiate(asset.Roots[0]);
        var c = host.Runtime.World.Instantiate(asset.Roots[0]);
        b.SetActive(false);
        host.Runtime.World.Destroy(c);
        // Stepping carries out the destruction of c. Of the three crates only a is then both alive
        // and active, which leaves one item.
        host.Step();

        var list = new DrawList();
        RenderScene.Of(host.Runtime).Build(host.Runtime, list);
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(a.Transform.Find("box")!.LocalToWorldMatrix, item.World);
        // The box has no offset from its root, so the root's scale of 2 does not move it away from
        // (1, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), item.World.Translation);
    }
}

/// <summary>
/// The template names this type by its full name and its fields by exact spelling, so renaming
/// either here means changing the JSON too.
/// </summary>
public sealed class Pointer : Behaviour
{
    public GameObject? target;
    public MeshRenderer? renderer;
    public string label = "";
}
