namespace Brawnix.Engine.Raylib.UI;

/// <summary>Which shader a UI draw goes through.</summary>
public enum UiInk : byte
{
    None,

    /// <summary>Rounded boxes and circles from a distance field, other shapes as polygons.</summary>
    Shapes,

    /// <summary>Vertex colours only: plain rectangles as polygons.</summary>
    Flat,

    /// <summary>Text and pictures: raylib's own shader.</summary>
    Textured,
}

/// <summary>
/// Sorts draws into runs of one shader, since every change of shader is a draw call of its own: a
/// draw joins the earliest run of its shader after the last run holding something it overlaps. So
/// every overlapping pair is drawn in the order added and the rest in few draw calls (a list of
/// rows becomes one run of shapes and one of text). Allocates nothing once grown.
/// </summary>
public sealed class UiDrawRuns
{
    // More overlap tests than this for one draw, and it simply goes last: always a right order.
    private const int MaxTests = 256;

    private int[] next = new int[256];
    private Box[] bounds = new Box[256];
    private int[] head = new int[64];
    private int[] tail = new int[64];
    private UiInk[] inks = new UiInk[64];
    private Box[] runBounds = new Box[64];

    /// <summary>Runs so far, drawn in order.</summary>
    public int Count { get; private set; }

    /// <summary>Draws added so far (numbered from 0 in the order added).</summary>
    public int Added { get; private set; }

    public void Clear()
    {
        Count = 0;
        Added = 0;
    }

    public UiInk InkOf(int run) => inks[run];

    /// <summary>The first draw of a run.</summary>
    public int First(int run) => head[run];

    /// <summary>The draw after <paramref name="draw"/> in its run, or −1.</summary>
    public int Next(int draw) => next[draw];

    /// <summary>Adds the next draw, through <paramref name="ink"/>, touching at most the box given; returns its run.</summary>
    public int Add(UiInk ink, float x0, float y0, float x1, float y1)
    {
        var d = Added++;
        if (d == next.Length)
        {
            Array.Resize(ref next, d * 2);
            Array.Resize(ref bounds, d * 2);
        }

        var b = new Box(x0, y0, x1, y1);
        next[d] = -1;
        bounds[d] = b;
        var run = Place(ink, b);
        if (run == Count)
        {
            if (run == head.Length)
            {
                Array.Resize(ref head, run * 2);
                Array.Resize(ref tail, run * 2);
                Array.Resize(ref inks, run * 2);
                Array.Resize(ref runBounds, run * 2);
            }

            head[run] = d;
            inks[run] = ink;
            runBounds[run] = b;
            Count++;
        }
        else
        {
            next[tail[run]] = d;
            runBounds[run] = runBounds[run].Union(b);
        }

        tail[run] = d;
        return run;
    }

    private int Place(UiInk ink, in Box b)
    {
        var tests = 0;
        var after = -1;
        for (var r = Count - 1; r >= 0 && after < 0; r--)
        {
            if (!runBounds[r].Overlaps(b))
            {
                continue;
            }

            for (var i = head[r]; i >= 0; i = next[i])
            {
                if (++tests > MaxTests)
                {
                    return inks[Count - 1] == ink ? Count - 1 : Count;
                }

                if (bounds[i].Overlaps(b))
                {
                    after = r;
                    break;
                }
            }
        }

        if (after >= 0 && inks[after] == ink)
        {
            return after;
        }

        for (var r = after + 1; r < Count; r++)
        {
            if (inks[r] == ink)
            {
                return r;
            }
        }

        return Count;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public Box Union(in Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    }
}
