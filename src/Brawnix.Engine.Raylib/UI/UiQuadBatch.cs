using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// The UI pass's own vertex buffer: quads are written into a reused managed array (position, texture
/// coordinate, colour interleaved), cut into segments of one shader, texture and clip, and drawn on
/// <see cref="Flush"/> with one upload for all of them and one draw call per segment, so no native
/// call is made per vertex. Colour and texture coordinate carry over between vertices as in raylib's
/// immediate mode. One upload per frame matters: writing a buffer that a draw of the frame still
/// refers to makes a software driver finish everything drawn so far first. Allocates nothing once
/// loaded (segments grow to the most a frame has needed).
/// </summary>
internal sealed unsafe class UiQuadBatch
{
    // 16-bit indices reach 65,536 vertices.
    private const int MaxQuads = 16384;
    private const int MaxVertices = MaxQuads * 4;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Text and pictures sit where raylib's own 2D draws do, inside the 2D projection's depth range.
    private const float FlatDepth = -0.9999f;

    private static UiQuadBatch? current;

    private readonly Vertex[] vertices = new Vertex[MaxVertices];
    private uint vao;
    private uint vbo;
    private uint ebo;
    private Segment[] segments = new Segment[64];
    private int segmentCount;

    // Where the next upload starts, and where the open segment starts.
    private int start;
    private int cut;
    private int count;
    private (int X, int Y, int W, int H)? clip;

    // Vertices written this frame and the last.
    private int frameVertices;
    private int lastFrameVertices;
    private float u;
    private float v;
    private uint colour;
    private uint texture;
    private uint shaderId;
    private int* locs;

    /// <summary>Draws what the live batch holds: before a texture it may use goes away.</summary>
    public static void FlushCurrent() => current?.Flush();

    public void Load()
    {
        if (vao != 0)
        {
            return;
        }

        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var i = q * 6;
            var b = (ushort)(q * 4);
            indices[i] = b;
            indices[i + 1] = (ushort)(b + 1);
            indices[i + 2] = (ushort)(b + 2);
            indices[i + 3] = b;
            indices[i + 4] = (ushort)(b + 2);
            indices[i + 5] = (ushort)(b + 3);
        }

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* p = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(p, MaxVertices * sizeof(Vertex), true);
        }

        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        current = this;
        UseShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    public void Unload()
    {
        if (vao == 0)
        {
            return;
        }

        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
        start = cut = count = segmentCount = 0;
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>
    /// Starts a frame at the head of the buffer when the rest may not hold it: wrapping between
    /// frames costs nothing, wrapping within one makes the driver wait for what it drew so far.
    /// </summary>
    public void BeginFrame()
    {
        lastFrameVertices = frameVertices;
        frameVertices = 0;
        if (count == start && MaxVertices - count < lastFrameVertices)
        {
            start = cut = count = 0;
        }
    }

    /// <summary>The shader the next quads go through (what is queued is drawn with the one before).</summary>
    public void UseShader(uint id, int* shaderLocs)
    {
        if (id == shaderId && shaderLocs == locs)
        {
            return;
        }

        Cut();
        shaderId = id;
        locs = shaderLocs;
    }

    public void SetTexture(uint id)
    {
        if (id != texture)
        {
            Cut();
            texture = id;
        }
    }

    /// <summary>Quads from here on are clipped to the rectangle (canvas pixels), as raylib's scissor mode.</summary>
    public void Scissor(int x, int y, int w, int h)
    {
        Cut();
        clip = (x, y, w, h);
    }

    public void NoScissor()
    {
        Cut();
        clip = null;
    }

    public void Color4ub(byte r, byte g, byte b, byte a) => colour = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    public void TexCoord2f(float x, float y)
    {
        u = x;
        v = y;
    }

    public void Vertex2f(float x, float y) => Vertex3f(x, y, FlatDepth);

    /// <summary>A rectangle of a texture (<paramref name="src"/> in texels of a <paramref name="texW"/>×<paramref name="texH"/> texture) placed at x, y, w, h and transformed by <paramref name="m"/>, in the current colour.</summary>
    public void TexturedQuad(in Matrix3x2 m, Rectangle src, float x, float y, float w, float h, float texW, float texH)
    {
        var p0 = Vector2.Transform(new Vector2(x, y), m);
        var p1 = Vector2.Transform(new Vector2(x, y + h), m);
        var p2 = Vector2.Transform(new Vector2(x + w, y + h), m);
        var p3 = Vector2.Transform(new Vector2(x + w, y), m);
        float u0 = src.X / texW, v0 = src.Y / texH, u1 = (src.X + src.Width) / texW, v1 = (src.Y + src.Height) / texH;
        TexCoord2f(u0, v0);
        Vertex2f(p0.X, p0.Y);
        TexCoord2f(u0, v1);
        Vertex2f(p1.X, p1.Y);
        TexCoord2f(u1, v1);
        Vertex2f(p2.X, p2.Y);
        TexCoord2f(u1, v0);
        Vertex2f(p3.X, p3.Y);
    }

    public void Vertex3f(float x, float y, float z)
    {
        if (count == MaxVertices)
        {
            // Full: always on a quad's end, since the size is whole quads.
            Flush();
            start = cut = count = 0;
        }

        frameVertices++;
        ref var w = ref vertices[count++];
        w.X = x;
        w.Y = y;
        w.Z = z;
        w.U = u;
        w.V = v;
        w.Rgba = colour;
    }

    /// <summary>
    /// Quads are dropped at <see cref="Flush"/> instead of drawn: a package drawn only so that its glyphs and
    /// pictures get made costs no rasterising, and glyph uploads never wait for draws still in flight.
    /// </summary>
    public bool Discarding { get; set; }

    /// <summary>Uploads the queued quads and draws each segment in one call; the clip is left as set last.</summary>
    public void Flush()
    {
        Cut();
        if (segmentCount == 0 || vao == 0 || Discarding)
        {
            segmentCount = 0;
            if (Discarding)
            {
                start = cut = count;
            }

            return;
        }

        fixed (Vertex* p = &vertices[start])
        {
            Rlgl.UpdateVertexBuffer(vbo, p, (count - start) * sizeof(Vertex), start * sizeof(Vertex));
        }

        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        uint bound = 0;
        int* boundLocs = null;
        (int X, int Y, int W, int H)? scissor = null;
        for (var i = 0; i < segmentCount; i++)
        {
            ref readonly var g = ref segments[i];
            if (g.Clip != scissor || i == 0)
            {
                // Raylib's scissor calls draw its own batch, which unbinds the vertex array and shader.
                ApplyScissor(g.Clip);
                scissor = g.Clip;
                Rlgl.EnableVertexArray(vao);
                Rlgl.ActiveTextureSlot(0);
                bound = 0;
            }

            if (g.Shader != bound || g.Locs != boundLocs)
            {
                bound = g.Shader;
                boundLocs = g.Locs;
                SetUniforms(bound, boundLocs, mvp);
            }

            Rlgl.EnableTexture(g.Texture);
            Rlgl.DrawVertexArrayElements(g.Start / 4 * 6, g.Count / 4 * 6, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        if (scissor != clip)
        {
            ApplyScissor(clip);
        }

        segmentCount = 0;
        start = count;
        cut = count;
        if (start == MaxVertices)
        {
            start = cut = count = 0;
        }
    }

    private static void ApplyScissor((int X, int Y, int W, int H)? c)
    {
        if (c is { } r)
        {
            Raylib_cs.Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
        }
        else
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
    }

    private static void SetUniforms(uint shader, int* locs, Matrix4x4 mvp)
    {
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        }

        var sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0)
        {
            var unit = 0;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Ends the open segment: what follows has another shader, texture or clip.</summary>
    private void Cut()
    {
        var n = (count - cut) & ~3;
        if (n <= 0)
        {
            return;
        }

        if (segmentCount == segments.Length)
        {
            Array.Resize(ref segments, segmentCount * 2);
        }

        segments[segmentCount++] = new Segment(cut, n, shaderId, locs, texture, clip);
        cut += n;
    }

    private readonly struct Segment(int start, int count, uint shader, int* locs, uint texture, (int X, int Y, int W, int H)? clip)
    {
        public readonly int Start = start;
        public readonly int Count = count;
        public readonly uint Shader = shader;
        public readonly int* Locs = locs;
        public readonly uint Texture = texture;
        public readonly (int X, int Y, int W, int H)? Clip = clip;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X;
        public float Y;
        public float Z;
        public float U;
        public float V;
        public uint Rgba;
    }
}
