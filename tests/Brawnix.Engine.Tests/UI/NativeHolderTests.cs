/*
 * Checks that a game object handed to a UI node leaves the scene's draw list and turns up as a
 * native command in the UI's own list, at that node's place among its siblings. The test builds
 * the UI list before and after the middle sibling gets its object, then disposes that sibling and
 * steps the host to see the object go with it.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tests.UI;

public sealed class NativeHolderTests
{
    private static Mesh Tri() => new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Mathematics.Color.White, Mathematics.Color.White, Mathematics.Color.White]);

    [Fact]
    public void Objects_held_by_a_ui_node_are_drawn_by_the_ui_in_its_order_not_by_the_scene()
    {
        using var host = new HeadlessHost();
        EngineRuntime.Current = host.Runtime;
        var root = GRoot.Install(host.Runtime);
        var below = new GGraph { Name = "below" };
        below.DrawRect(10, 10, 0, Mathematics.Color.Black, Mathematics.Color.White);
        var holder = new GGraph { Name = "holder" };
        holder.SetSize(200, 300);
        var above = new GGraph { Name = "above" };
        above.DrawRect(10, 10, 0, Mathematics.Color.Black, Mathematics.Color.White);
        root.AddChild(below);
        root.AddChild(holder);
        root.AddChild(above);

        var builder = new DrawListBuilder();
        builder.Build(root);
        Assert.DoesNotContain(builder.Commands, c => c.Kind == DrawKind.Native);

        // The control object: three mesh renderers exist by the time the scene list is built, and
        // a count of 1 means that both the held object and its child were left out.
        var inScene = new GameObject("inScene");
        inScene.AddComponent<MeshRenderer>().Mesh = Tri();
        var held = new GameObject("held");
        held.AddComponent<MeshRenderer>().Mesh = Tri();
        var child = new GameObject("child", held.Transform);
        child.AddComponent<MeshRenderer>().Mesh = Tri();
        holder.SetNativeObject(held);
        host.Step();

        var list = new DrawList();
        RenderScene.Of(host.Runtime).Build(host.Runtime, list);
        Assert.Equal(1, list.Count);

        builder.Build(root);
        var kinds = builder.Commands.Select(c => c.Kind == DrawKind.Native ? c.Holder!.Name : "shape").ToList();
        Assert.Equal(["shape", "holder", "shape"], kinds);
        Assert.Equal(new Vector2(200, 300), new Vector2(builder.Commands[1].Width, builder.Commands[1].Height));

        // Read before the holder is disposed, because the checks below still need the reference.
        // Destruction is checked after a further step, so it may wait until that frame.
        var nativeRoot = holder.NativeRoot;
        Assert.True(nativeRoot.KeepAlive);
        holder.Dispose();
        host.Step();
        Assert.True(nativeRoot.IsDestroyed);
        Assert.True(held.IsDestroyed);
    }
}
