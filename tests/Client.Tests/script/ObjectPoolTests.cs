/*
 * Exercises an object pool through its public calls: the order in which spares come back, the
 * refusal of a double release, and clearing. Each test builds its own pool and releases items it
 * made itself, so the pool starts out empty. The world field supplies the error log that Errors()
 * reads; xUnit creates the class anew for each test and disposes it afterwards, so no errors carry
 * over.
 */
namespace Client.Tests;

public sealed class ObjectPoolTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void The_object_released_last_comes_out_first_through_the_callbacks()
    {
        var journal = new List<string>();
        var pool = new ObjectPool<Item>(i => journal.Add("get " + i), i => journal.Add("release " + i));
        Item a = new("a"), b = new("b");
        pool.Release(a);
        pool.Release(b);
        Assert.Equal(2, pool.countInactive);
        // Nothing was taken out before the two releases, so the active count falls below zero: 2
        // inactive and -2 active still add up to the 0 that countAll reports at the end.
        Assert.Equal(-2, pool.countActive);

        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(["release a", "release b", "get b", "get a"], journal);
        Assert.Equal(0, pool.countAll);
    }

    [Fact]
    public void Releasing_the_object_on_top_again_is_refused_so_it_is_never_handed_out_twice()
    {
        var pool = new ObjectPool<Item>(null, null);
        var a = new Item("a");
        pool.Release(a);
        pool.Release(a);
        Assert.Equal(["Internal error. Trying to destroy object that is already released to pool."], world.Errors());
        Assert.Equal(1, pool.countInactive);
        Assert.Same(a, pool.Get());
        // The only spare is already out, so Get returns null and logs a second error beside the
        // one for the double release.
        Assert.Null(pool.Get());
        Assert.Equal(2, world.Errors().Count);
    }

    [Fact]
    public void Clear_hands_each_spare_to_the_callback_top_first_and_empties_the_pool()
    {
        var pool = new ObjectPool<Item>(null, null);
        foreach (var name in new[] { "a", "b", "c" }) pool.Release(new Item(name));
        var cleared = new List<string>();
        pool.Clear(i => cleared.Add(i.ToString()));
        Assert.Equal(["c", "b", "a"], cleared);
        Assert.Equal(0, pool.countInactive);

        pool.Release(new Item("d"));
        // A null callback is accepted and the spare is dropped all the same.
        pool.Clear(null);
        Assert.Equal(0, pool.countInactive);
    }
}
