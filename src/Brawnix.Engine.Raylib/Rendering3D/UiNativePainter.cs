using System.Numerics;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.UI;
using Raylib_cs;
using EngineMesh = Brawnix.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering3D;

/// <summary>
/// Draws the 3D objects under a UI node's <see cref="GGraph.NativeRoot"/> straight into the canvas,
/// inside the node's rectangle: the depth there is cleared (colour left alone), a camera in front
/// of the node shows its plane at one design pixel per unit, and the scene shader lights it like the
/// stage. Nothing is allocated per frame once the scratch lists have grown.
/// </summary>
internal sealed class UiNativePainter
{
    private const float FieldOfView = 30f;
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<MeshRenderer> scratch = [];
    private readonly GpuMeshCache meshes = new();
    private SceneShader? shader;
    private Material material;
    private long lastFrame = -1;

    public int LastDraws { get; private set; }

    public void Load()
    {
        shader = new SceneShader();
        if (!shader.IsValid)
        {
            shader.Dispose();
            shader = null;
            return;
        }

        material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public void Unload()
    {
        if (shader == null)
        {
            return;
        }

        meshes.Dispose();
        unsafe
        {
            RL.MemFree(material.Maps);
        }

        shader.Dispose();
        shader = null;
    }

    /// <summary>
    /// <paramref name="rect"/> is where the node is on the canvas now (with its animated scale),
    /// <paramref name="clip"/> the clip it is drawn in, both in canvas pixels.
    /// </summary>
    public void Draw(GGraph holder, (float X, float Y, float W, float H) rect, (float X, float Y, float W, float H) clip, int canvasWidth, int canvasHeight, long frame)
    {
        if (shader == null)
        {
            return;
        }

        if (frame != lastFrame)
        {
            lastFrame = frame;
            meshes.BeginFrame();
            LastDraws = 0;
        }

        renderers.Clear();
        Collect(holder.NativeRoot.Transform);
        if (renderers.Count == 0)
        {
            return;
        }

        var x0 = MathF.Max(rect.X, clip.X);
        var y0 = MathF.Max(rect.Y, clip.Y);
        var x1 = MathF.Min(rect.X + rect.W, clip.X + clip.W);
        var y1 = MathF.Min(rect.Y + rect.H, clip.Y + clip.H);
        if (x1 - x0 < 1f || y1 - y0 < 1f)
        {
            return;
        }

        // Only the node's rectangle: clear its depth (the stage drew there) but keep the UI's colours.
        RL.BeginScissorMode((int)x0, (int)y0, (int)MathF.Ceiling(x1 - x0), (int)MathF.Ceiling(y1 - y0));
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);

        var w = holder.Width;
        var h = holder.Height;
        var distance = h * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var eye = new Vector3(w * 0.5f, h * 0.5f, distance);
        var projection = Raymath.MatrixPerspective(FieldOfView * MathF.PI / 180f, w / MathF.Max(1f, h), MathF.Max(1f, distance * 0.05f), distance + 4000f);
        var view = Raymath.MatrixLookAt(eye, new Vector3(w * 0.5f, h * 0.5f, 0f), Vector3.UnitY);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();

        Rlgl.Viewport((int)MathF.Round(rect.X), (int)MathF.Round(canvasHeight - rect.Y - rect.H), (int)MathF.Round(rect.W), (int)MathF.Round(rect.H));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        shader.SetFrame(
            Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.4f)),
            new Vector3(1f, 0.96f, 0.88f),
            new Vector3(0.72f, 0.86f, 1f),
            new Vector3(0.6f, 0.55f, 0.48f),
            Vector3.One,
            Vector3.One,
            new Vector2(1e7f, 2e7f),
            eye);

        foreach (var r in renderers)
        {
            if (r.RenderMesh is not { } mesh)
            {
                continue;
            }

            var m = r.Material;
            shader.SetMaterial(m.Emissive, m.Lit);
            unsafe
            {
                material.Maps[0].Color = Multiply(m.Color, r.Tint, m.Opacity);
            }

            RL.DrawMesh(meshes.Get(mesh), material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            LastDraws++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, canvasWidth, canvasHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void Collect(Scene.Transform t)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }

        scratch.Clear();
        o.GetComponents(scratch);
        foreach (var r in scratch)
        {
            if (r.Enabled && !r.IsDestroyed && r.RenderMesh is EngineMesh)
            {
                renderers.Add(r);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }

    private static Color Multiply(Mathematics.Color a, Mathematics.Color b, float opacity) => new(
        (byte)(a.R * b.R / 255),
        (byte)(a.G * b.G / 255),
        (byte)(a.B * b.B / 255),
        (byte)Math.Clamp(a.A * b.A / 255f * opacity, 0f, 255f));
}
