/*
 * Drives single source records and bundle records by hand, with no manager between, so that each
 * rule of counting and releasing shows up alone. A source record is given a stub template through
 * setSource, hands out uses with addCounter and takes them back with delCounter; canRelease and
 * releasePool are then asked with chosen times. Bundle records are filled through addLoadList and
 * hold a stub bundle whose closing the tests watch. Time comes from the fixture's stepped clock,
 * and the pool release type is a static setting that has to be restored after each test.
 */
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

/// <summary>Source and bundle records of layer B: counting by counter kind, pool trims, what blocks
/// a release, and the single and multi bundle records.</summary>
public sealed class LayerBRecordTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so each one starts with
    /// its own clock and stub bundles.
    /// </summary>
    private readonly ResourceFixture f = new();

    public void Dispose()
    {
        // The setting is static: without this, the value set by the trim test would reach
        // whichever test runs next.
        CAssetDataManager.POOL_RELEASE_TYPE = 1;
        f.Dispose();
    }

    /// <summary>
    /// One name serves as both bundle and source, so a multi record given Request("x", ...) later
    /// answers to "x".
    /// </summary>
    private static SourceInfo Request(string name, CounterType kind, Client.Core.EVENT_TWO_ELEMENT? callback = null) =>
        new() { bundleName = name, sourceName = name, counterType = kind, callback = callback, add = true, bundleRelease = true };

    [Fact]
    public void A_static_source_counts_every_hand_out_and_a_new_object_source_only_counted_ones()
    {
        var stat = new CSourceDataComponent("s", null, null, 30);
        stat.setSource(new StubTemplate("s"));
        // The static source ignores the flag: one false and one true give 2, where the copying
        // source below gives 1.
        stat.addCounter(false);
        stat.addCounter(true);
        Assert.Equal(2, stat.useCounter);

        var copies = new CSourceDataCounterObject("c", 30);
        copies.setSource(new StubTemplate("c"));
        var uncounted = (SceneObject)copies.addCounter(false)!;
        var counted = (SceneObject)copies.addCounter(true)!;
        Assert.Equal("c", uncounted.Name);
        Assert.Equal(1, copies.useCounter);
        // An uncounted copy given back takes no use with it: the counted one stays in service.
        copies.delCounter(uncounted);
        Assert.Equal(1, copies.useCounter);
        // The time asked about is 1,000 seconds ahead, so the refusal comes from the remaining use
        // and not from the time margin.
        Assert.False(copies.canRelease(CSourceDataBase.NowMs() + 1_000_000));
        // The same copy is given back twice to show that the count goes 1, 0, 0 and does not drop
        // below zero.
        copies.delCounter(counted);
        copies.delCounter(counted);
        Assert.Equal(0, copies.useCounter);
        // A frame runs before the copies are checked, so the check holds even where destruction
        // waits for the frame to end.
        f.Frames(1);
        Assert.False(uncounted.IsAlive());
        Assert.False(counted.IsAlive());
    }

    [Fact]
    public void A_pool_source_gives_back_only_counted_uses_and_parks_every_copy()
    {
        var pool = new CSourceDataPoolGameObject("p", 30);
        pool.setSource(new StubTemplate("p"));
        var counted = (SceneObject)pool.addCounter(true)!;
        var uncounted = (SceneObject)pool.addCounter(false)!;
        pool.delCounter(uncounted);
        Assert.Equal(1, pool.useCounter);
        Assert.Equal(1, pool.PoolCount);
        Assert.False(uncounted.Active);
        // The idle copy is handed out again before a new one is made.
        Assert.Same(uncounted, pool.addCounter(true));
        // The copy first taken uncounted was taken again as a counted one, so there are two uses
        // here and both returns lower the count: 2, 1, 0.
        pool.delCounter(counted);
        pool.delCounter(uncounted);
        Assert.Equal(0, pool.useCounter);
        Assert.Equal(2, pool.PoolCount);
    }

    /// <summary>
    /// Half of seven is rounded down to 3. Release type 0 keeps nothing, and the clear flag empties
    /// the pool even under type 1.
    /// </summary>
    [Theory]
    [InlineData(1, false, 3)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    public void A_pool_trim_keeps_half_of_seven_idle_copies_only_with_release_type_one(int releaseType, bool clear, int kept)
    {
        CAssetDataManager.POOL_RELEASE_TYPE = releaseType;
        var pool = new CSourceDataPoolGameObject("p", 30);
        pool.setSource(new StubTemplate("p"));
        // ToList makes all seven copies before the first is returned. A lazy sequence would take
        // and return in turn, the idle copy would be reused, and the pool would end with one copy
        // instead of seven.
        var copies = Enumerable.Range(0, 7).Select(_ => (SceneObject)pool.addCounter(true)!).ToList();
        foreach (var copy in copies) pool.delCounter(copy);
        pool.releasePool(false);
        Assert.Equal(7, pool.PoolCount); // too soon after the last hand-out
        // One frame moves the clock by 20 ms, which is enough for the trim that was refused a
        // moment ago.
        f.Frames(1);
        pool.releasePool(clear);
        Assert.Equal(kept, pool.PoolCount);
    }

    [Fact]
    public void A_pool_source_with_idle_copies_or_a_waiting_request_is_not_releasable()
    {
        var pool = new CSourceDataPoolGameObject("p", 30);
        pool.setSource(new StubTemplate("p"));
        // Taking and returning one copy leaves no use but one idle copy, so the first refusal
        // below can only come from the pool.
        pool.delCounter((SceneObject)pool.addCounter(true)!);
        long later = CSourceDataBase.NowMs() + 1_000_000;
        Assert.False(pool.canRelease(later));
        // Clearing works at once, with no frame since the hand-out, unlike the plain trim. With
        // the pool empty, readyLoad alone decides the two remaining answers.
        pool.releasePool(true);
        pool.readyLoad = true;
        Assert.False(pool.canRelease(later));
        pool.readyLoad = false;
        Assert.True(pool.canRelease(later));
    }

    [Fact]
    public void A_static_source_at_zero_is_released_once_its_margin_in_milliseconds_has_passed()
    {
        var stat = new CSourceDataComponent("s", null, null, 30);
        stat.setSource(new StubTemplate("s"));
        stat.addCounter(true);
        // A static source hands out the shared asset, so a use is returned without naming a copy.
        stat.delCounter(null);
        long now = CSourceDataBase.NowMs();
        Assert.False(stat.canRelease(now));
        Assert.True(stat.canRelease(now + 20));
    }

    [Fact]
    public void A_single_record_answers_for_any_source_name_and_a_multi_record_by_name()
    {
        var single = (CBundleDataSingle)CBundleDataBase.CreateBundleData("b", true, BundleDataType.SINGLE)!;
        // Adding a request registers the source in the record; the asset itself is set by hand on
        // the next line.
        single.addLoadList(Request("b", CounterType.STATIC_COUNTER), false, 30);
        single.GetSourceData("")!.setSource(new StubTemplate("b"));
        Assert.True(single.haveSource("anything"));
        Assert.NotNull(single.getSource("other", true));
        Assert.True(single.CheckSource("nope"));

        var multi = (CBundleDataMulti)CBundleDataBase.CreateBundleData("m", true, BundleDataType.MULTI)!;
        multi.addLoadList(Request("x", CounterType.STATIC_COUNTER), false, 30);
        // No asset was ever set for "x", so CheckSource answers for a registered name, not for a
        // loaded asset.
        Assert.True(multi.CheckSource("x"));
        Assert.False(multi.CheckSource("y"));
        Assert.Null(multi.getSource("y", true));
        // A type value with no record class yields null instead of an exception, so callers have
        // to check the result.
        Assert.Null(CBundleDataBase.CreateBundleData("z", true, (BundleDataType)7));
    }

    [Fact]
    public void A_record_with_waiting_requests_or_a_load_under_way_keeps_its_bundle_even_when_released_at_once()
    {
        f.Stub.Add("b.ab", new StubTemplate("b"));
        var bundle = f.Stub.LoadFromFile("b.ab")!;
        var multi = (CBundleDataMulti)CBundleDataBase.CreateBundleData("m", true, BundleDataType.MULTI)!;
        multi.assetBundle = bundle;
        // This request has a callback and is put on the waiting list, which is what blocks the
        // first release.
        multi.addLoadList(Request("x", CounterType.STATIC_COUNTER, (_, _) => { }), true, 30);
        Assert.False(multi.releaseSource(true));
        Assert.NotNull(multi.assetBundle);
        // Emptying the list by hand removes the first obstacle, so that the load flag is tested
        // alone.
        multi.lstReadyLoad!.Clear();
        multi.readyLoad = true;
        Assert.False(multi.releaseSource(true));
        multi.readyLoad = false;
        Assert.True(multi.releaseSource(true));
        Assert.Null(multi.assetBundle);

        // An empty multi record releases at once.
        var empty = (CBundleDataMulti)CBundleDataBase.CreateBundleData("e", true, BundleDataType.MULTI)!;
        empty.assetBundle = f.Stub.LoadFromFile("b.ab");
        Assert.True(empty.releaseSource(false));
        Assert.Empty(f.Stub.Open);
    }

    [Fact]
    public void The_timed_bundle_pass_leaves_a_bundle_that_may_not_be_released_or_is_loading()
    {
        f.Stub.Add("b.ab", new StubTemplate("b"));
        var single = CBundleDataBase.CreateBundleData("b", false, BundleDataType.SINGLE)!;
        single.assetBundle = f.Stub.LoadFromFile("b.ab");
        // The use time is stamped and the clock then moves 40 ms. The last call succeeds at that
        // same time, so the earlier refusals come from the two flags and not from the clock.
        single.updateBundleUseTime();
        f.Frames(2);
        single.releaseBundle(false, false);
        Assert.NotNull(single.assetBundle);
        single.bundleCanRelease = true;
        single.readyLoad = true;
        single.releaseBundle(false, false);
        Assert.NotNull(single.assetBundle);
        single.readyLoad = false;
        single.releaseBundle(false, false);
        Assert.Null(single.assetBundle);
    }
}
