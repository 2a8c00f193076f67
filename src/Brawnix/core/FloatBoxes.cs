using System.Runtime.CompilerServices;

namespace Brawnix.core;

/// <summary>
/// Event payloads for floats raised on every lift, without a new box each time: a ring of boxes
/// reused in turn. A handler reads its payload when the event is delivered (at the latest the next
/// pump); a box comes round again only after <see cref="Size"/> further payloads.
/// </summary>
public static class FloatBoxes
{
    public const int Size = 256;
    private static readonly object[] Ring = CreateRing();
    private static int next;

    public static object of(float value)
    {
        var box = Ring[next];
        next = (next + 1) % Size;
        Unsafe.Unbox<float>(box) = value;
        return box;
    }

    private static object[] CreateRing()
    {
        var ring = new object[Size];
        for (var i = 0; i < Size; i++)
        {
            ring[i] = 0f;
        }

        return ring;
    }
}
