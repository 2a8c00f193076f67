/*
 * Covers where a camera looks, how the main camera is picked by object name and which camera a
 * frame is drawn from. Objects created while a host is alive join its world, which is how the
 * lookup finds them without being handed any. The drawing test steps a frame and reads the camera
 * position from a freshly built draw list.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, -1f)]
    [InlineData(30f, 0f, 0f, -0.5f, 0.866f)]
    public void forward_follows_the_transform_rotation(float pitch, float yaw, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("rig");
        rig.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        // Yaw sits on the parent and pitch on the camera, so forward has to combine both.
        // Unrotated it is +Z; yaw 90 gives +X, and pitch 30 looks down, with Y = -sin 30 = -0.5
        // and Z = cos 30 = 0.866.
        var cam = new GameObject(Camera.MainName, rig.Transform) { Transform = { LocalEulerAngles = new Vector3(pitch, 0, 0) } }.AddComponent<Camera>();
        var f = cam.Forward;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), f) < 1e-3f, $"forward {f}");
        Assert.Same(cam, Camera.Main(host.Runtime));
    }

    [Fact]
    public void look_at_turns_the_camera_onto_the_target_and_keeps_it_upright()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject(Camera.MainName) { Transform = { Position = new Vector3(3, 4, 10) } }.AddComponent<Camera>();
        cam.LookAt(new Vector3(0, 1, 0));
        // The direction is target minus position: (0-3, 1-4, 0-10).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-3, -3, -10)), cam.Forward) < 1e-4f);
        Assert.True(cam.Up.Y > 0.9f);
        Assert.True(MathF.Abs(cam.Transform.Right.Y) < 1e-4f, "the horizon is level");
    }

    [Fact]
    public void the_main_camera_is_the_one_on_or_under_the_object_named_main_camera()
    {
        using var host = new HeadlessHost();
        // Created first, so picking simply the earliest camera would fail here.
        new GameObject("Other").AddComponent<Camera>();
        var main = new GameObject(Camera.MainName);
        var lens = new GameObject("lens", main.Transform).AddComponent<Camera>();
        Assert.Same(lens, Camera.Main(host.Runtime));
    }

    [Fact]
    public void a_rig_brought_in_after_the_scene_camera_is_drawn_through_until_it_goes()
    {
        // The main scene has a camera of its own; the stage brings its rig, also under "MainCamera".
        using var host = new HeadlessHost();
        new GameObject(Camera.MainName) { Transform = { Position = new Vector3(0, 1, -5) } }.AddComponent<Camera>();
        Assert.Equal(new Vector3(0, 1, -5), DrawnFrom(host));

        var stage = new GameObject("stage");
        // The stage is at the origin and the lens has no offset, so the rig's position is the one
        // drawn from.
        var rig = new GameObject(Camera.MainName, stage.Transform) { Transform = { Position = new Vector3(0, 40, -120) } };
        new GameObject("lens", rig.Transform).AddComponent<Camera>();
        Assert.Equal(new Vector3(0, 40, -120), DrawnFrom(host));

        host.Runtime.World.Destroy(stage);
        Assert.Equal(new Vector3(0, 1, -5), DrawnFrom(host));
    }

    private static Vector3 DrawnFrom(HeadlessHost host)
    {
        // A destroyed object goes only at the end of a frame, so stepping first lets the scene
        // camera take over again.
        host.Step();
        var list = new DrawList();
        RenderScene.Of(host.Runtime).Build(host.Runtime, list);
        return list.CameraPosition;
    }
}
