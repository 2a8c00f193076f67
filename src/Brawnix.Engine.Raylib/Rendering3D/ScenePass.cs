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

    /// <summary>Meshes of the last frame's list left out because they were wholly outside the camera's view.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Meshes uploaded or re-sent to the GPU in the last frame.</summary>
    public int LastUploads => meshes.UploadsThisFrame;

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
        var culled = 0;
        var viewProjection = ViewProjection(frame.CameraPosition, frame.CameraForward, frame.CameraUp, frame.FieldOfView, width / (float)height, frame.Near, frame.Far);

        // Opaque meshes go out without blending (the same pixels, less work per pixel for a software
        // rasteriser); the order of the list is kept, so what overlaps looks as before.
        var blending = true;
        foreach (ref readonly var item in frame.Items)
        {
            if (!item.Mesh.Dynamic && !InView(item.Mesh, item.World * viewProjection))
            {
                culled++;
                continue;
            }

            var m = item.Material;
            var colour = Multiply(m.Color, item.Tint, m.Opacity);
            var gpu = meshes.Get(item.Mesh, out var opaqueVertices);
            var opaque = colour.A == 255 && opaqueVertices;
            if (opaque == blending)
            {
                blending = !opaque;
                if (opaque)
                {
                    Rlgl.DisableColorBlend();
                }
                else
                {
                    Rlgl.EnableColorBlend();
                }
            }

            shader.SetMaterial(m.Emissive, m.Lit);
            unsafe
            {
                material.Maps[0].Color = colour;
            }

            RL.DrawMesh(gpu, material, Matrix4x4.Transpose(item.World));
            calls++;
        }

        if (!blending)
        {
            Rlgl.EnableColorBlend();
        }

        LastCulled = culled;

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

    /// <summary>The camera's view and projection as raylib builds them, in System.Numerics' row-vector order.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far) =>
        Matrix4x4.CreateLookAt(position, position + forward, up) * Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);

    /// <summary>
    /// False only when the mesh's bounds lie wholly outside one side of the view (clip space, so
    /// corners behind the camera count right too): what is left out could not have put a pixel on screen.
    /// </summary>
    public static bool InView(Brawnix.Engine.Rendering.Mesh mesh, in Matrix4x4 toClip)
    {
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        var outside = 0x3F;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var c = Vector4.Transform(corner, toClip);
            var flags = 0;
            if (c.X < -c.W)
            {
                flags |= 1;
            }

            if (c.X > c.W)
            {
                flags |= 2;
            }

            if (c.Y < -c.W)
            {
                flags |= 4;
            }

            if (c.Y > c.W)
            {
                flags |= 8;
            }

            if (c.Z < 0)
            {
                flags |= 16;
            }

            if (c.Z > c.W)
            {
                flags |= 32;
            }

            outside &= flags;
            if (outside == 0)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Rgb(Mathematics.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Color Multiply(Mathematics.Color a, Mathematics.Color b, float opacity) => new(
        (byte)(a.R * b.R / 255),
        (byte)(a.G * b.G / 255),
        (byte)(a.B * b.B / 255),
        (byte)Math.Clamp(a.A * b.A / 255f * opacity, 0f, 255f));
}
