using System.Numerics;
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Rendering;

/// <summary>The renderers, cameras, lights and shadows alive in one engine, and the per-frame draw list built from them.</summary>
public sealed class RenderScene
{
    private readonly List<MeshRenderer> renderers = [];
    private Camera? mainCamera;
    private bool compact;

    public List<Camera> Cameras { get; } = [];

    public List<DirectionalLight> Lights { get; } = [];

    public List<BlobShadow> Shadows { get; } = [];

    public int RendererCount => renderers.Count;

    public static RenderScene Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new RenderScene());

    internal void Add(MeshRenderer renderer) => renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer)
    {
        var i = renderers.IndexOf(renderer);
        if (i >= 0)
        {
            renderers[i] = null!;
            compact = true;
        }
    }

    /// <summary>A camera came or went: the next frame looks for the main camera again.</summary>
    internal void ForgetMainCamera() => mainCamera = null;

    internal static bool UnderMainObject(Camera camera)
    {
        for (var t = camera.Transform; t != null; t = t.Parent)
        {
            if (t.Name == Camera.MainName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills <paramref name="list"/> with everything visible: active renderers with a mesh, shadows, camera and light.</summary>
    public void Build(EngineRuntime runtime, DrawList list)
    {
        if (compact)
        {
            renderers.RemoveAll(r => r == null);
            compact = false;
        }

        list.Clear();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.IsDestroyed || !r.GameObject.ActiveInScene || r.RenderMesh is not { } mesh)
            {
                continue;
            }

            list.Add(new DrawItem { Mesh = mesh, Material = r.Material, Tint = r.Tint, World = r.Transform.LocalToWorldMatrix });
        }

        foreach (var s in Shadows)
        {
            if (!s.Enabled || !s.GameObject.ActiveInScene)
            {
                continue;
            }

            var scale = s.Transform.LossyScale;
            list.AddShadow(new ShadowItem { Centre = s.Transform.Position, Radius = s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), Opacity = s.Opacity });
        }

        // The search walks the scene, so keep the camera while it stays usable.
        if (mainCamera is not { Enabled: true, IsDestroyed: false } || !mainCamera.GameObject.ActiveInHierarchy || !UnderMainObject(mainCamera))
        {
            mainCamera = Camera.Main(runtime);
        }

        var cam = mainCamera;
        list.HasCamera = cam != null;
        if (cam != null)
        {
            list.CameraPosition = cam.Position;
            list.CameraForward = cam.Forward;
            list.CameraUp = cam.Up;
            list.FieldOfView = cam.FieldOfView;
            list.Near = cam.NearClipPlane;
            list.Far = cam.FarClipPlane;
        }

        DirectionalLight? light = null;
        foreach (var l in Lights)
        {
            if (l.Enabled && l.GameObject.ActiveInHierarchy)
            {
                light = l;
                break;
            }
        }

        // Without a light the scene still reads: warm sun from the front-left-top.
        list.LightDirection = light?.Direction ?? Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.4f));
        list.LightColor = light?.Color ?? new Mathematics.Color(0xFF, 0xF4, 0xE0);
        list.LightIntensity = light?.Intensity ?? 1f;
        list.AmbientSky = light?.AmbientSky ?? new Mathematics.Color(0xB8, 0xDC, 0xFF);
        list.AmbientGround = light?.AmbientGround ?? new Mathematics.Color(0x9A, 0x8C, 0x7A);
    }
}
