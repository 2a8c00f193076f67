/*
 * Keeps items in arrival order in a circular array: enqueue writes at tail, dequeue reads at head,
 * and both indexes wrap at maxLen. The count field, not the indexes, tells empty from full, since
 * head equals tail in both cases. When growth is allowed, enqueue calls grow, which lays the items
 * out again from slot 0. Nothing here locks, so callers on several threads must synchronise
 * themselves.
 */
namespace Brawnix.core;

/// <summary>
/// Ring queue. A growing queue grows by half whenever it would fill its last free slot; a fixed
/// one refuses items when full.
/// </summary>
public sealed class GQueue<T>
{
    public const int MAX_ARRAY_SIZE = 2147483639;

    private readonly bool autoGrow;
    private int maxLen;
    private int tail;
    private int head;
    private int count;
    private T[] queue;

    public GQueue()
        : this(128, true)
    {
    }

    public GQueue(int max)
        : this(max, false)
    {
    }

    public GQueue(int max, bool autoGrow)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(max);
        this.autoGrow = autoGrow;
        maxLen = max;
        queue = new T[max];
    }

    /// <summary>
    /// A negative length is taken as a sum that overflowed int and throws; a length above
    /// MAX_ARRAY_SIZE is cut down to it.
    /// </summary>
    public static int hugeLen(int len)
    {
        if (len < 0)
        {
            throw new OutOfMemoryException("GQueue: requested size overflows");
        }

        return Math.Min(len, MAX_ARRAY_SIZE);
    }

    public int size() => count;

    public int max() => maxLen;

    public bool enqueue(T item)
    {
        if (autoGrow)
        {
            // With the default capacity of 128, the enqueue that finds 127 items first grows the
            // array to 192.
            if (count >= maxLen - 1)
            {
                grow();
            }

            // A queue that could not grow (capacity 1, or at the size limit) refuses rather than overwrite.
            if (count >= maxLen)
            {
                return false;
            }
        }
        else if (count >= maxLen)
        {
            return false;
        }

        queue[tail] = item;
        count++;
        tail = (tail + 1) % maxLen;
        return true;
    }

    /// <summary>
    /// An empty queue gives default, which for a value type looks like a stored item; check size()
    /// to tell them apart.
    /// </summary>
    public T? peek() => count <= 0 ? default : queue[head];

    public T? dequeue()
    {
        if (count <= 0)
        {
            return default;
        }

        var item = queue[head];
        // Clears the slot so the array does not keep a removed object alive.
        queue[head] = default!;
        head = (head + 1) % maxLen;
        count--;
        return item;
    }

    /// <summary>
    /// Looks up by position counted from the head, not by value: with capacity 4 and head 3, idx 2
    /// reads slot 1.
    /// </summary>
    public T? indexOf(int idx) => idx < 0 || idx >= count ? default : queue[(head + idx) % maxLen];

    public void grow()
    {
        var newLen = hugeLen(maxLen + (maxLen / 2));
        var next = new T[newLen];
        if (count > 0)
        {
            // Otherwise the items wrap, or the queue is full with head equal to tail: the run from
            // head to the array's end goes first, then the run from slot 0 up to tail.
            if (head < tail)
            {
                Array.Copy(queue, head, next, 0, count);
            }
            else
            {
                var firstRun = maxLen - head;
                Array.Copy(queue, head, next, 0, firstRun);
                Array.Copy(queue, 0, next, firstRun, tail);
            }
        }

        queue = next;
        maxLen = newLen;
        head = 0;
        // A full array that gained no room, as capacity 1 plus its half is still 1, needs tail
        // wrapped to 0 to stay in range.
        tail = count == newLen ? 0 : count;
    }

    public void clear()
    {
        head = 0;
        tail = 0;
        count = 0;
        Array.Clear(queue);
    }
}
