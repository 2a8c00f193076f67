/*
 * Collects what one frame draws: mesh items, blob shadows, and the camera and light values. A
 * frame starts with Clear, then Add and AddShadow append to arrays that double when full and keep
 * their size afterwards. The backend reads the filled part through Items and Shadows.
 */
using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Color Tint;
    public Matrix4x4 World;
}

/// <summary>One blob shadow to draw this frame (centre on the ground, radius in world units).</summary>
public struct ShadowItem
{
    public Vector3 Centre;
    public float Radius;
    public float Opacity;
}

/// <summary>What the backend draws this frame; arrays are reused so building it allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];
    private ShadowItem[] shadows = new ShadowItem[16];

    public int Count { get; private set; }

    public int ShadowCount { get; private set; }

    /// <summary>
    /// A view of the current array, so take it after the last Add: growth moves the items to a new
    /// array and an earlier span would still show the old one.
    /// </summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public ReadOnlySpan<ShadowItem> Shadows => shadows.AsSpan(0, ShadowCount);

    /// <summary>
    /// Clear leaves this and the camera and light values below untouched, so they carry over until
    /// set again.
    /// </summary>
    public bool HasCamera { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    public Vector3 CameraForward { get; internal set; }

    public Vector3 CameraUp { get; internal set; }

    public float FieldOfView { get; internal set; }

    public float Near { get; internal set; }

    public float Far { get; internal set; }

    public Vector3 LightDirection { get; internal set; }

    public Color LightColor { get; internal set; }

    public float LightIntensity { get; internal set; }

    public Color AmbientSky { get; internal set; }

    public Color AmbientGround { get; internal set; }

    public void Clear()
    {
        // Items hold Mesh and Material references, which would keep those objects alive if left
        // behind; shadows are plain numbers, so resetting their count is enough.
        Array.Clear(items, 0, Count);
        Count = 0;
        ShadowCount = 0;
    }

    public void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    public void AddShadow(in ShadowItem item)
    {
        if (ShadowCount == shadows.Length)
        {
            Array.Resize(ref shadows, shadows.Length * 2);
        }

        shadows[ShadowCount++] = item;
    }
}
