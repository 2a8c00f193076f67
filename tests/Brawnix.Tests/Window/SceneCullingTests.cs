using System.Numerics;
using Brawnix.Engine.Raylib.Rendering3D;
using Brawnix.Engine.Rendering;
using EColor = Brawnix.Engine.Mathematics.Color;

namespace Brawnix.Tests.Window;

/// <summary>The scene pass leaves out meshes wholly outside the camera's view, and only those.</summary>
public class SceneCullingTests
{
    // A camera at 2 m looking down −Z, as the stage's rig looks at the lifter: 40° high, portrait canvas, 0.1 … 100 m.
    private static readonly Matrix4x4 ViewProjection =
        ScenePass.ViewProjection(new Vector3(0, 2, 0), -Vector3.UnitZ, Vector3.UnitY, 40f, 576f / 1024f, 0.1f, 100f);

    /// <summary>A unit cube (one triangle is enough for its bounds) centred on the origin.</summary>
    private static readonly Mesh Cube = new(
        [new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [EColor.White, EColor.White, EColor.White]);

    [Theory]
    [InlineData(0f, 2f, -5f, 1f, true)] // straight ahead
    [InlineData(0f, 2f, 5f, 1f, false)] // behind the camera
    [InlineData(-30f, 2f, -5f, 1f, false)] // far to the left
    [InlineData(30f, 2f, -5f, 1f, false)] // far to the right
    [InlineData(0f, 40f, -5f, 1f, false)] // high above the view
    [InlineData(0f, 2f, -150f, 1f, false)] // past the far plane
    [InlineData(0f, 2f, -0.05f, 0.02f, false)] // closer than the near plane
    [InlineData(1.4f, 2f, -5f, 1f, true)] // only its edge inside the view
    [InlineData(0f, 2f, 3f, 8f, true)] // behind, but grown so large that it reaches around the camera
    [InlineData(0f, 0f, 0f, 1000f, true)] // every corner outside, each on another side: the camera is inside it
    public void a_mesh_is_left_out_only_when_it_lies_wholly_outside_the_view(float x, float y, float z, float scale, bool expected)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(expected, ScenePass.InView(Cube, world * ViewProjection));
    }
}
