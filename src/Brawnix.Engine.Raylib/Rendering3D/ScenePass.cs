using System.Numerics;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering3D;

/// <summary>
/// Draws the 3D scene through "MainCamera" (Order 0, under the UI at 1000): the sky for the
/// camera's altitude, every mesh renderer with the scene shader, then the blob shadows.
/// </summary>
public sealed class ScenePass : IRenderPass
{
    private readonly DrawList list = new();
    private readonly GpuMeshCache meshes = new();
    private readonly SkyPainter sky = new();
    private SceneShader? shader;
    private Material material;
    private Texture2D shadowTexture;

    public int Order => 0;

    /// <summary>Draw calls of the last frame (meshes + shadows).</summary>
    public int LastDrawCalls { get; private set; }

    public DrawList DrawList => list;

    public void Load(RenderContext context)
    {
        shader = new SceneShader();
        material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var image = RL.GenImageGradientRadial(64, 64, 0.15f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        shadowTexture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(shadowTexture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Sends the meshes below <paramref name="root"/> to the GPU now, deformed copies included (a
    /// loading step), so their first drawn frame does not upload them. Needs the window.
    /// </summary>
    public void Prepare(Scene.GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.RenderMesh is { } mesh)
            {
                meshes.Get(mesh);
            }
        }
    }

    public void Draw(RenderContext context)
    {
        RenderScene.Of(context.Runtime).Build(context.Runtime, list);
        Draw(list, context.CanvasWidth, context.CanvasHeight);
    }

    /// <summary>Draws a draw list built elsewhere (benchmarks build it themselves).</summary>
    public void Draw(DrawList frame, int width, int height)
    {
        if (shader == null || !frame.HasCamera)
        {
            sky.Paint(width, height, 0f, 0f, 40f);
            return;
        }

        var forward = frame.CameraForward;
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var altitude = frame.CameraPosition.Y;
        var colours = sky.Paint(width, height, altitude, pitch, frame.FieldOfView);

        meshes.BeginFrame();
        var camera = new Camera3D(frame.CameraPosition, frame.CameraPosition + forward, frame.CameraUp, frame.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(frame.Near, frame.Far);
        RL.BeginMode3D(camera);

        var focus = frame.CameraPosition.Length();
        shader.SetFrame(
            frame.LightDirection,
            Rgb(frame.LightColor) * frame.LightIntensity,
            Rgb(frame.AmbientSky),
            Rgb(frame.AmbientGround),
            colours.Horizon,
            colours.Ground,
            new Vector2((focus * 1.5f) + 120f, (focus * 5f) + 700f),
            frame.CameraPosition);

        var calls = 0;
        foreach (ref readonly var item in frame.Items)
        {
            var m = item.Material;
            shader.SetMaterial(m.Emissive, m.Lit);
            unsafe
            {
                material.Maps[0].Color = Multiply(m.Color, item.Tint, m.Opacity);
            }

            RL.DrawMesh(meshes.Get(item.Mesh), material, Matrix4x4.Transpose(item.World));
            calls++;
        }

        if (frame.ShadowCount > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (ref readonly var s in frame.Shadows)
            {
                DrawShadow(s);
                calls++;
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        RL.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        LastDrawCalls = calls;
    }

    public void Unload()
    {
        meshes.Dispose();
        RL.UnloadTexture(shadowTexture);
        unsafe
        {
            // The shader is shared and unloaded on its own; only the map array belongs to the material.
            RL.MemFree(material.Maps);
        }

        shader?.Dispose();
        shader = null;
    }

    private void DrawShadow(in ShadowItem s)
    {
        var r = s.Radius;
        var c = s.Centre + new Vector3(0, 0.004f + (r * 0.002f), 0);
        Rlgl.SetTexture(shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(s.Opacity * 255f, 0f, 255f));
        Rlgl.Normal3f(0, 1, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector3 Rgb(Mathematics.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Color Multiply(Mathematics.Color a, Mathematics.Color b, float opacity) => new(
        (byte)(a.R * b.R / 255),
        (byte)(a.G * b.G / 255),
        (byte)(a.B * b.B / 255),
        (byte)Math.Clamp(a.A * b.A / 255f * opacity, 0f, 255f));
}
