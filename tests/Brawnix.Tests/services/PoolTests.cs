/*
 * Checks the shared object pool, which keeps one stack per type and one per string key, and hands
 * out the object put in last. The pool is static, so a test creates a GameHost first to start from
 * an empty one.
 */
using Brawnix.Engine.Scene;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.services;

public class PoolTests
{
    private sealed class Item
    {
        public int id;
    }

    [Fact]
    public void stacks_are_last_in_first_out_by_type_and_by_key()
    {
        using var game = new GameHost();
        var pool = Pool.Inst;
        pool.put(new Item { id = 1 });
        pool.put(new Item { id = 2 });
        pool.putByKey("number", new Item { id = 3 });
        Assert.Equal(2, pool.get<Item>(false)!.id);
        Assert.Equal(1, pool.get<Item>(false)!.id);
        Assert.Null(pool.get<Item>(false));
        // The type's stack is empty by now, so this is a new Item with id 0. The object stored
        // under "number" was not touched by the calls by type.
        Assert.Equal(0, pool.get<Item>(true)!.id);
        Assert.Equal(3, pool.getByKey<Item>("number", false)!.id);
    }

    [Fact]
    public void empty_stacks_answer_none_or_a_new_object()
    {
        using var game = new GameHost();
        Assert.Null(Pool.Inst.getByKey<Item>("number", false));
        Assert.NotNull(Pool.Inst.getByKey<Item>("ItemChangeEvent", true));

        // Scene objects have no parameterless construction: none, not an exception.
        Assert.Null(Pool.Inst.getByKey<GameObject>("avatar1", true));
    }

    [Fact]
    public void clear_hands_every_object_out_and_empty_keys_are_ignored()
    {
        using var game = new GameHost();
        var pool = Pool.Inst;
        pool.putByKey("", new Item());
        pool.putByKey("skinId1", new Item { id = 1 });
        pool.putByKey("skinId1", new Item { id = 2 });
        pool.put(new Item { id = 9 });
        var cleared = new List<int>();
        pool.clearByKey<Item>("skinId1", i => cleared.Add(i.id));
        pool.clear<Item>(i => cleared.Add(i.id));
        // Clearing pops from the top, so the keyed items come as 2, 1. The 9 comes only from the
        // second call, as the type's stack is separate.
        Assert.Equal([2, 1, 9], cleared);
        Assert.Equal(0, pool.countOf("skinId1"));
        Assert.Equal(0, pool.countOf(""));
    }

    [Fact]
    public void the_pool_starts_empty_in_every_test()
    {
        // Put in before the host exists on purpose: creating the GameHost has to empty the pool.
        Pool.Inst.putByKey("leak", new Item());
        using var game = new GameHost();
        Assert.Null(Pool.Inst.getByKey<Item>("leak", false));
    }
}
