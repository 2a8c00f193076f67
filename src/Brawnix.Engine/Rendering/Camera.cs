using System.Numerics;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward direction (+Z of the object).
/// The scene is drawn through the camera on the object named "MainCamera" (or one of its children).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainName = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 40000f;

    public Vector3 Position => Transform.Position;

    public Vector3 Forward => Vector3.Normalize(Transform.Forward);

    public Vector3 Up => Vector3.Normalize(Transform.Up);

    /// <summary>The camera the scene is drawn through: on "MainCamera" or below it, else the first active one.</summary>
    public static Camera? Main(EngineRuntime runtime)
    {
        // The newest usable camera under a "MainCamera" wins: a stage brings its own rig into a scene
        // that has a camera of its own, and the scene's must give way while the stage is there.
        var cameras = RenderScene.Of(runtime).Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var cam = cameras[i];
            if (cam.Enabled && cam.GameObject.ActiveInHierarchy && RenderScene.UnderMainObject(cam))
            {
                return cam;
            }
        }

        var main = runtime.World.Find(MainName);
        if (main != null && main.GetComponentInChildren<Camera>() is { } c)
        {
            return c;
        }

        foreach (var cam in cameras)
        {
            if (cam.Enabled && cam.GameObject.ActiveInHierarchy)
            {
                return cam;
            }
        }

        return null;
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            x = Vector3.Cross(Vector3.UnitX, z).LengthSquared() > 1e-10f ? Vector3.Cross(Vector3.UnitZ, z) : Vector3.UnitX;
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns the camera's object to look at a world point.</summary>
    public void LookAt(Vector3 target) => Transform.Rotation = LookRotation(target - Transform.Position, Vector3.UnitY);

    /// <summary>View matrix (System.Numerics convention, right-handed).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, NearClipPlane, FarClipPlane);

    /// <summary>
    /// Where a world point lands on a canvas of the given size, in pixels from its top left, as the
    /// scene pass draws it; Z is the distance ahead of the camera (0 or less: behind it, X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToCanvas(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(width / MathF.Max(1f, height)));
        if (clip.W <= 1e-6f)
        {
            return new Vector3(0, 0, clip.W);
        }

        return new Vector3(((clip.X / clip.W) + 1f) * 0.5f * width, (1f - (clip.Y / clip.W)) * 0.5f * height, clip.W);
    }

    protected internal override void Awake()
    {
        var scene = RenderScene.Of(Runtime);
        scene.Cameras.Add(this);
        scene.ForgetMainCamera();
    }

    protected internal override void OnDestroy()
    {
        var scene = RenderScene.Of(Runtime);
        scene.Cameras.Remove(this);
        scene.ForgetMainCamera();
    }
}
