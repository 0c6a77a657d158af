/*
 * Covers the object pool, the fixed round of objects and the plain singleton, none of which needs
 * a scene. Pool time is passed in as a number, so the release marks are tested without waiting,
 * while the singleton is raced by real threads.
 */
using Client.Core;

namespace Client.Tests.Core;

public class PoolAndSingletonTests
{
    private sealed class Item
    {
    }

    /// <summary>
    /// Halving rounds down: 7 / 2 = 3 and 1 / 2 = 0. The first mark is at 15, so 14.9 releases
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void ThePoolHalvesAtEachMark(int idle, int left)
    {
        var pool = new CObjectPool<Item>(0);
        for (int i = 0; i < idle; i++) pool.Back(new Item());
        pool.CheckRelease(14.9f);
        Assert.Equal(idle, pool.Count);
        pool.CheckRelease(15f);
        Assert.Equal(left, pool.Count);
        pool.Back(new Item());
        // The release at 15 moved the mark to 30, so the object just given back survives 29.9.
        pool.CheckRelease(29.9f);
        Assert.Equal(left + 1, pool.Count);
    }

    [Fact]
    public void ALatePoolHalvesOncePerCallUntilItCatchesUp()
    {
        var pool = new CObjectPool<Item>(0);
        // 64 is 2 to the 6th: six halvings end at 1, and a seventh would show as 0.
        for (int i = 0; i < 64; i++) pool.Back(new Item());
        var counts = new List<int>();
        for (int call = 0; call < 8; call++)
        {
            pool.CheckRelease(100f);
            counts.Add(pool.Count);
        }
        // Marks at 15, 30, ... 90 have passed (6 halvings); the mark at 105 has not.
        Assert.Equal(new[] { 32, 16, 8, 4, 2, 1, 1, 1 }, counts);
    }

    [Fact]
    public void ThePoolHandsOutIdleObjectsOldestFirst()
    {
        var pool = new CObjectPool<Item>(0) { flReleaseSpaceTime = 5 };
        var a = new Item();
        var b = new Item();
        pool.Back(a);
        pool.Back(b);
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        // Both idle objects are out, so Get has to make a new one.
        Assert.NotSame(a, pool.Get());
        pool.Back(a);
        pool.Release();
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void TheRoundHandsOutInTurn()
    {
        var round = new CObjectRound<Item>(3);
        // Four draws from a round of three: the fourth wraps to the first object.
        var got = Enumerable.Range(0, 4).Select(_ => round.Get()).ToList();
        Assert.Equal(3, got.Take(3).Distinct().Count());
        Assert.Same(got[0], got[3]);
        Assert.Null(new CObjectRound<Item>(0).Get());
        round.Release();
        Assert.Null(round.Get());
    }

    private sealed class Shared
    {
        /// <summary>
        /// Counts constructor runs; exactly 1 holds because this test alone uses the type.
        /// </summary>
        public static int Made;

        public Shared()
        {
            Interlocked.Increment(ref Made);
            // Stretches construction so that the other threads arrive while the first is still
            // inside it.
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void APlainSingletonIsMadeOnceFromManyThreads()
    {
        int callbacks = 0;
        var seen = new Shared[8];
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => seen[i] = CSingleton<Shared>.getInstance(_ => Interlocked.Increment(ref callbacks)));
        Assert.Equal(1, Shared.Made);
        Assert.Equal(1, callbacks);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // Freeing lets a second instance be made, which raises Made, so the counts are asserted
        // before this.
        CSingleton<Shared>.freeInstance();
        Assert.NotSame(seen[0], CSingleton<Shared>.getInstance());
    }
}
