/*
 * Checks GQueue as a first-in, first-out ring buffer that is either fixed in size or grows by
 * half. A growing queue enlarges itself as soon as the next item would take its last free slot,
 * while a fixed one fills up completely and then returns false. Reading from an empty queue or
 * outside its range gives the default value instead of throwing.
 */
using Brawnix.core;

namespace Brawnix.Tests.core;

public class GQueueTests
{
    [Fact]
    public void a_growing_queue_of_two_grows_to_three_before_the_second_item()
    {
        var q = new GQueue<int>(2, true);
        Assert.True(q.enqueue(1));
        Assert.Equal(2, q.max());
        // One item is held and this one would fill the second slot, so the capacity first grows by
        // half, from 2 to 3.
        Assert.True(q.enqueue(2));
        Assert.Equal(3, q.max());
        Assert.Equal(2, q.size());
    }

    [Fact]
    public void a_wrapped_queue_keeps_its_order_through_growth()
    {
        var q = new GQueue<int>(4, true);
        q.enqueue(1);
        q.enqueue(2);
        q.enqueue(3);
        Assert.Equal(1, q.dequeue());
        Assert.Equal(2, q.dequeue());
        q.enqueue(4);
        q.enqueue(5);

        // head 2, tail 1: the next item fills the last free slot, so the queue grows first.
        Assert.Equal(4, q.max());
        q.enqueue(6);
        Assert.Equal(6, q.max());
        // indexOf takes a position counted from the head and returns the item there; it does not
        // search for a value.
        Assert.Equal([3, 4, 5, 6], Enumerable.Range(0, q.size()).Select(q.indexOf));
        q.enqueue(7);
        var drained = new List<int>();
        while (q.size() > 0)
        {
            drained.Add(q.dequeue());
        }

        Assert.Equal([3, 4, 5, 6, 7], drained);
        Assert.Equal(0, q.dequeue());
        Assert.Equal(0, q.peek());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(128)]
    public void a_fixed_queue_of_n_accepts_n_and_refuses_the_next(int n)
    {
        var q = new GQueue<string>(n);
        for (var i = 0; i < n; i++)
        {
            Assert.True(q.enqueue("x" + i));
        }

        Assert.False(q.enqueue("over"));
        Assert.Equal(n, q.max());
        Assert.Equal("x0", q.peek());
    }

    [Fact]
    public void a_growing_queue_of_one_cannot_grow_and_refuses_instead_of_overwriting()
    {
        // Half of 1 is 0 in whole numbers, so growth adds no slot and the second item must be
        // refused.
        var q = new GQueue<int>(1, true);
        Assert.True(q.enqueue(7));
        Assert.False(q.enqueue(8));
        Assert.Equal(7, q.dequeue());
    }

    [Fact]
    public void the_default_queue_holds_128_and_grows_by_half()
    {
        var q = new GQueue<int>();
        Assert.Equal(128, q.max());
        for (var i = 0; i < 128; i++)
        {
            q.enqueue(i);
        }

        Assert.Equal(192, q.max());
        Assert.Equal(5, q.indexOf(5));
        Assert.Equal(0, q.indexOf(-1));
        // The range ends at the item count, not at the capacity: 128 items are held, so position
        // 128 is outside although there are now 192 slots.
        Assert.Equal(0, q.indexOf(128));
        q.clear();
        Assert.Equal(0, q.size());
        Assert.Equal(0, q.peek());
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1000, 1000)]
    [InlineData(int.MaxValue, GQueue<int>.MAX_ARRAY_SIZE)]
    public void hugeLen_caps_and_refuses_negatives(int len, int expected)
    {
        // A negative expectation marks the row in which the call has to throw.
        if (expected < 0)
        {
            Assert.Throws<OutOfMemoryException>(() => GQueue<int>.hugeLen(len));
        }
        else
        {
            Assert.Equal(expected, GQueue<int>.hugeLen(len));
        }
    }
}
