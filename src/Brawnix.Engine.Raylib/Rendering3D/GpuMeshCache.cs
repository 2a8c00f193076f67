/*
 * Turns engine meshes into raylib meshes on demand and keeps them keyed by mesh object. A caller
 * runs BeginFrame once per frame, then Get for each mesh it draws. Get uploads an unknown mesh,
 * re-sends one whose version moved on, and stamps the entry with the frame counter. BeginFrame
 * advances that counter and now and then unloads entries whose stamp is too old; Dispose unloads
 * the rest.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Brawnix.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering3D;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first draw, positions and normals re-sent when the
/// mesh's version changes, and released when a mesh has not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// The sweep runs only on multiples of 120, so release comes late: a mesh last drawn in frame
    /// 100 goes at frame 720 (620 &gt; 600), one last drawn in frame 120 only at 840, since 600 is
    /// not above the limit.
    /// </summary>
    private const int IdleFramesBeforeRelease = 600;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal content still get separate GPU copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> releaseScratch = [];
    private long frame;

    public int Count => entries.Count;

    public int UploadsThisFrame { get; private set; }

    public void BeginFrame()
    {
        frame++;
        UploadsThisFrame = 0;
        if (frame % 120 != 0)
        {
            return;
        }

        // Stale meshes are gathered first and removed afterwards, so the dictionary is not changed
        // while it is enumerated.
        releaseScratch.Clear();
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > IdleFramesBeforeRelease)
            {
                releaseScratch.Add(mesh);
            }
        }

        foreach (var mesh in releaseScratch)
        {
            RL.UnloadMesh(entries[mesh].Gpu);
            entries.Remove(mesh);
        }
    }

    public Mesh Get(EngineMesh mesh) => Get(mesh, out _);

    /// <summary>The GPU copy; <paramref name="opaque"/> tells whether every vertex colour is fully opaque.</summary>
    public Mesh Get(EngineMesh mesh, out bool opaque)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Gpu = Upload(mesh), Version = mesh.Version, Opaque = AllOpaque(mesh.Colors) };
            entries[mesh] = entry;
            UploadsThisFrame++;
        }
        else if (entry.Version != mesh.Version)
        {
            // The GPU buffers keep the size of the first upload, so a mesh must not grow its
            // vertex count between versions. Colours and the Opaque flag stay as first uploaded.
            var gpu = entry.Gpu;
            var bytes = mesh.VertexCount * sizeof(Vector3);
            fixed (Vector3* p = mesh.Positions)
            {
                // Buffer 0 holds positions and buffer 2 normals in raylib's fixed vertex buffer
                // order.
                RL.UpdateMeshBuffer(gpu, 0, p, bytes, 0);
            }

            fixed (Vector3* n = mesh.Normals)
            {
                RL.UpdateMeshBuffer(gpu, 2, n, bytes, 0);
            }

            entry.Version = mesh.Version;
            UploadsThisFrame++;
        }

        entry.LastUsed = frame;
        opaque = entry.Opaque;
        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            RL.UnloadMesh(entry.Gpu);
        }

        entries.Clear();
    }

    /// <summary>
    /// Runs once per upload; ScenePass uses the result to decide whether a draw can go without
    /// blending. An empty array counts as opaque.
    /// </summary>
    private static bool AllOpaque(Mathematics.Color[] colours)
    {
        foreach (var c in colours)
        {
            if (c.A != 255)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Allocates no index array, so raylib draws the vertices three by three in stored order. Sizes
    /// are in bytes: 100 vertices take 1200 for positions and 400 for colours.
    /// </summary>
    private static Mesh Upload(EngineMesh source)
    {
        // raylib frees these arrays itself on unload, so they must come from its allocator.
        var m = new Mesh(source.VertexCount, source.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        var bytes = source.VertexCount * sizeof(Vector3);
        fixed (Vector3* p = source.Positions)
        {
            Buffer.MemoryCopy(p, m.Vertices, bytes, bytes);
        }

        fixed (Vector3* n = source.Normals)
        {
            Buffer.MemoryCopy(n, m.Normals, bytes, bytes);
        }

        var colourBytes = source.VertexCount * 4;
        fixed (Mathematics.Color* c = source.Colors)
        {
            Buffer.MemoryCopy(c, m.Colors, colourBytes, colourBytes);
        }

        // Passed by ref because raylib writes the GPU buffer ids into the struct; a copy taken
        // earlier would lack them.
        RL.UploadMesh(ref m, source.Dynamic);
        return m;
    }

    /// <summary>
    /// A class rather than a struct, so Get can change the version and stamp in place without
    /// storing the entry again.
    /// </summary>
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
        public bool Opaque;
    }
}
