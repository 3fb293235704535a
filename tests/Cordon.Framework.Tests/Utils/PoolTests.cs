/*
 * Pins down the contract of two static object pools: Pool, with one queue for a type, and
 * PoolWithSO, with one queue for a key. PooledThing logs its enter and exit notifications, so the
 * tests can check the order of calls as well as the identity of what comes back. As the pools
 * outlive a single test, each test class clears its pool in both the constructor and Dispose.
 * Where a pooled object should be found, the Unexpected helpers make any call to the factory or
 * fill procedure fail the test.
 */
using Template.Scripts.Utils;

namespace Cordon.Framework.Tests.Utils;

/// <summary>The pools are process-wide; every test that touches them runs in this one collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PoolCollection
{
    public const string Name = "Pools";
}

/// <summary>Records the notifications it receives, in order.</summary>
internal sealed class PooledThing(string name) : IPoolObject
{
    public string Name { get; } = name;

    public List<string> Calls { get; } = [];

    public void OnEnterPool() => Calls.Add("enter");

    public void OnExitPool() => Calls.Add("exit");

    public override string ToString() => Name;
}

/// <summary>A key with value equality, to show that keys are compared by identity.</summary>
internal sealed record PoolKey(string Name);

[Collection(PoolCollection.Name)]
public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and Dispose after
    /// it; leftovers would change counts and the order of return.
    /// </summary>
    public PoolTests() => Pool<PooledThing>.ForceClearAll();

    public void Dispose() => Pool<PooledThing>.ForceClearAll();

    /// <summary>
    /// Passed where the pool must already hold an object; falling through to the factory then
    /// throws instead of quietly supplying a new one.
    /// </summary>
    private static PooledThing Unexpected() => throw new InvalidOperationException("the factory must not be called");

    [Fact]
    public void Objects_come_back_oldest_first_and_are_told_they_leave()
    {
        var a = new PooledThing("A");
        var b = new PooledThing("B");
        Pool<PooledThing>.SetInPool(a);
        Pool<PooledThing>.SetInPool(b);

        Assert.Same(a, Pool<PooledThing>.GetFromPool(Unexpected));
        Assert.Same(b, Pool<PooledThing>.GetFromPool(Unexpected));
        Assert.Equal(["enter", "exit"], a.Calls);
        Assert.Equal(["enter", "exit"], b.Calls);
        Assert.Equal(0, Pool<PooledThing>.Count);
    }

    [Fact]
    public void Pooling_twice_stores_once_but_notifies_twice()
    {
        var a = new PooledThing("A");
        Pool<PooledThing>.SetInPool(a);
        // The second call leaves the queue as it is but still reaches OnEnterPool, so an
        // implementation of that method must tolerate being called twice in a row.
        Pool<PooledThing>.SetInPool(a);

        Assert.Equal(1, Pool<PooledThing>.Count);
        Assert.Equal(["enter", "enter"], a.Calls);
        Assert.Same(a, Pool<PooledThing>.GetFromPool(Unexpected));
        var fresh = new PooledThing("fresh");
        // A second stored copy of a would be returned here; getting the factory's object proves
        // the queue is empty.
        Assert.Same(fresh, Pool<PooledThing>.GetFromPool(() => fresh));
    }

    [Fact]
    public void A_fresh_object_from_the_factory_is_not_notified()
    {
        int made = 0;
        var fresh = Pool<PooledThing>.GetFromPool(() =>
        {
            made++;
            return new PooledThing("fresh");
        });

        Assert.Equal(1, made);
        // The factory's object goes straight to the caller without entering the pool, so it hears
        // neither enter nor exit. PoolWithSO differs: there a new object passes through the pool
        // and hears both.
        Assert.Empty(fresh.Calls);
    }

    [Fact]
    public void After_ForceClearAll_the_factory_is_called_again_and_idle_objects_are_not_notified()
    {
        var a = new PooledThing("A");
        Pool<PooledThing>.SetInPool(a);
        Pool<PooledThing>.ForceClearAll();

        var fresh = new PooledThing("fresh");
        Assert.Same(fresh, Pool<PooledThing>.GetFromPool(() => fresh));
        // Clearing drops the idle object silently: "enter" came from SetInPool, and no "exit"
        // follows.
        Assert.Equal(["enter"], a.Calls);
    }

    [Fact]
    public void An_absent_factory_or_one_that_returns_nothing_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Pool<PooledThing>.GetFromPool(null!));
        // The pool is empty here, so the factory does run, and its null result is reported as an
        // error instead of being passed on to the caller.
        var error = Assert.Throws<InvalidOperationException>(() => Pool<PooledThing>.GetFromPool(() => null!));
        Assert.Contains("returned no object", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => Pool<PooledThing>.SetInPool(null!));
    }
}

[Collection(PoolCollection.Name)]
public sealed class PoolWithSOTests : IDisposable
{
    public PoolWithSOTests() => PoolWithSO<PoolKey, PooledThing>.ForceClearAll();

    public void Dispose() => PoolWithSO<PoolKey, PooledThing>.ForceClearAll();

    /// <summary>
    /// Returns nothing, unlike the factory of Pool: a fill procedure delivers its object by calling
    /// SetInPool itself.
    /// </summary>
    private static void Unexpected() => throw new InvalidOperationException("the fill procedure must not be called");

    [Fact]
    public void Keys_with_equal_contents_are_separate_pools()
    {
        var first = new PoolKey("same");
        var second = new PoolKey("same");
        // Confirms that the two keys are equal by value; without that the test would say nothing
        // about identity.
        Assert.Equal(first, second);
        var a = new PooledThing("A");
        var b = new PooledThing("B");
        PoolWithSO<PoolKey, PooledThing>.SetInPool(first, a);
        PoolWithSO<PoolKey, PooledThing>.SetInPool(second, b);

        Assert.Equal(2, PoolWithSO<PoolKey, PooledThing>.KeyCount);
        // Asks for the second key first. Were keys compared by value, both objects would share one
        // queue and a, the older, would come out here.
        Assert.Same(b, PoolWithSO<PoolKey, PooledThing>.GetFromPool(second, Unexpected));
        Assert.Same(a, PoolWithSO<PoolKey, PooledThing>.GetFromPool(first, Unexpected));
    }

    [Fact]
    public void Objects_of_a_key_come_back_oldest_first_and_are_pooled_once()
    {
        var key = new PoolKey("k");
        var a = new PooledThing("A");
        var b = new PooledThing("B");
        PoolWithSO<PoolKey, PooledThing>.SetInPool(key, a);
        PoolWithSO<PoolKey, PooledThing>.SetInPool(key, b);
        // Pooling a again neither adds a copy nor moves it to the back: the count stays at 2 and a
        // still comes out before b.
        PoolWithSO<PoolKey, PooledThing>.SetInPool(key, a);

        Assert.Equal(2, PoolWithSO<PoolKey, PooledThing>.CountOf(key));
        Assert.Same(a, PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, Unexpected));
        Assert.Same(b, PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, Unexpected));
        Assert.Equal(["enter", "enter", "exit"], a.Calls);
    }

    [Fact]
    public void The_fill_procedure_runs_for_a_new_key_and_for_an_emptied_one_and_its_object_enters_then_exits()
    {
        var key = new PoolKey("k");
        int fills = 0;
        void Fill()
        {
            fills++;
            // Numbering the names by fill tells the two objects apart in a failure message.
            PoolWithSO<PoolKey, PooledThing>.SetInPool(key, new PooledThing("made" + fills));
        }

        var first = PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, Fill);
        Assert.Equal(["enter", "exit"], first.Calls);
        // The first object was taken and not given back, so the key's queue is empty and Fill has
        // to run again.
        var second = PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, Fill);

        Assert.Equal(2, fills);
        Assert.NotSame(first, second);
        // The key stays registered although its queue has been emptied twice, and refilling it
        // adds no second entry.
        Assert.Equal(1, PoolWithSO<PoolKey, PooledThing>.KeyCount);
    }

    [Fact]
    public void After_ForceClearAll_the_fill_procedure_is_called_again()
    {
        var key = new PoolKey("k");
        var a = new PooledThing("A");
        PoolWithSO<PoolKey, PooledThing>.SetInPool(key, a);
        PoolWithSO<PoolKey, PooledThing>.ForceClearAll();

        Assert.Equal(0, PoolWithSO<PoolKey, PooledThing>.KeyCount);
        var made = new PooledThing("made");
        // The fill procedure pools the object under the requested key, and GetFromPool then takes
        // it from there.
        Assert.Same(made, PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, () => PoolWithSO<PoolKey, PooledThing>.SetInPool(key, made)));
        Assert.Equal(["enter"], a.Calls);
    }

    [Fact]
    public void A_fill_procedure_that_pools_nothing_under_the_key_is_refused_and_loses_nothing()
    {
        var key = new PoolKey("k");
        var other = new PoolKey("other");
        var stray = new PooledThing("stray");

        var error = Assert.Throws<InvalidOperationException>(() =>
            PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, () => PoolWithSO<PoolKey, PooledThing>.SetInPool(other, stray)));
        Assert.Contains("pooled no object", error.Message, StringComparison.Ordinal);
        // The misplaced object survives the error and can be fetched under the key it was stored
        // with.
        Assert.Same(stray, PoolWithSO<PoolKey, PooledThing>.GetFromPool(other, Unexpected));
        Assert.Throws<ArgumentNullException>(() => PoolWithSO<PoolKey, PooledThing>.GetFromPool(key, null!));
        Assert.Throws<ArgumentNullException>(() => PoolWithSO<PoolKey, PooledThing>.GetFromPool(null!, Unexpected));
    }
}
