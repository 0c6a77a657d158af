/*
 * Drives the asset manager from request to release. A request joins the record of its bundle, the
 * record waits in a queue by level until a loader is free, and finished loads are handed to
 * callbacks in a later fixed step; synchronous requests do all this inside the call. Tests
 * register stub bundles with Bundle, pass Call as callback and step frames until the answers are
 * in the list. Holding an asset in the stub freezes a load halfway. The manager is a singleton, so
 * Dispose must release it and free the instance before the fixture goes.
 */
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

/// <summary>Layer B's manager and loaders on the stub bundle loader: queues, loads, delivery in the
/// fixed step, failures, and the release passes.</summary>
public sealed class AssetDataManagerTests : IDisposable
{
    private readonly ResourceFixture f = new();
    private readonly CAssetDataManager m;

    public AssetDataManagerTests()
    {
        m = CAssetDataManager.getInstance();
    }

    public void Dispose()
    {
        // May be the second release of the same manager, as two tests call it themselves or
        // replace the instance, so release has to bear being repeated.
        m.release();
        CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        f.Dispose();
    }

    /// <summary>
    /// Registers a bundle under the path the manager itself computes, with one stub asset for each
    /// given name.
    /// </summary>
    private void Bundle(string name, params string[] assets) =>
        f.Stub.Add(CResourceManager.get_asset_path(name, ""), assets.Select(a => (object)new StubTemplate(a)).ToArray());

    /// <summary>
    /// The answers in order of arrival; the frame shows which of them came in the same delivery
    /// step.
    /// </summary>
    private readonly List<(object? Data, object? Param, int Frame)> calls = new();

    private void Call(object? data, object? param) => calls.Add((data, param, Time.FrameCount));

    /// <summary>
    /// The second request finds the record still queued and joins it: one queue entry, one bundle
    /// opening, two answers in the same frame. Each gets its own copy and counts one use, so the
    /// counter ends at 2. The empty source name leads to the record under the bundle's name.
    /// </summary>
    [Fact]
    public void Two_requests_while_queued_share_one_load_and_are_answered_in_one_delivery_step_each_counting_its_use()
    {
        Bundle("ui_list", "ui_list");
        Assert.Null(m.getOneAssetPoolSource("ui_list", "", Call, 2, "a", true, true, true, BundleDataType.SINGLE));
        Assert.Null(m.getOneAssetPoolSource("ui_list", "", Call, 2, "b", true, true, true, BundleDataType.SINGLE));
        Assert.Equal(1, m.QueuedCount);
        f.FramesUntil(() => calls.Count == 2, 50);
        Assert.Equal(1, f.Stub.Opens);
        Assert.Equal(["a", "b"], calls.Select(c => c.Param));
        Assert.Equal(calls[0].Frame, calls[1].Frame);
        Assert.NotSame(calls[0].Data, calls[1].Data);
        Assert.Equal(2, m.dicBundleData["ui_list"].GetSourceData("ui_list")!.useCounter);
    }

    [Fact]
    public void A_request_arriving_while_its_bundle_loads_is_served_by_one_more_load_of_that_record()
    {
        Bundle("obj_set", "a", "b");
        // Holding a keeps the load running, so the request for b arrives in the middle of it.
        f.Stub.Held.Add("a");
        m.getOneAssetPoolSource("obj_set", "a", Call, 1, 1, true, true, true, BundleDataType.MULTI);
        f.Frames(3);
        // The loader has already taken the waiting names over, so b can no longer join the current
        // load.
        Assert.False(m.dicBundleData["obj_set"].lstReadyLoad!.Count > 0);
        m.getOneAssetPoolSource("obj_set", "b", Call, 1, 2, true, true, true, BundleDataType.MULTI);
        // The record is not queued a second time while it loads; b is fetched by a further load
        // once the first ends.
        Assert.Equal(0, m.QueuedCount);
        f.Stub.Held.Clear();
        f.FramesUntil(() => calls.Count == 2, 50);
        Assert.Equal([1, 2], calls.Select(c => c.Param));
        Assert.All(calls, c => Assert.NotNull(c.Data));
    }

    [Fact]
    public void Higher_levels_are_served_first_and_a_level_of_five_or_more_counts_as_level_one()
    {
        // With a single loader left and held by the first asset, the other three have to queue,
        // and the order of the answers is the order of service.
        foreach (var name in new[] { "low", "high", "odd" }) Bundle(name, name);
        while (m.FreeLoaderCount > 1) m.deleteLoader();
        f.Stub.Held.Add("first");
        Bundle("first", "first");
        m.getObjectCounterSource("first", Call, 4, "first", true, true, true, BundleDataType.SINGLE);
        // Lets the first request take the loader before the others arrive.
        f.Frames(1);
        m.getObjectCounterSource("low", Call, 0, "low", true, true, true, BundleDataType.SINGLE);
        m.getObjectCounterSource("odd", Call, 9, "odd", true, true, true, BundleDataType.SINGLE);
        m.getObjectCounterSource("high", Call, 3, "high", true, true, true, BundleDataType.SINGLE);
        // Level 9 is out of range and becomes 1, which puts this request after level 3 and before
        // level 0.
        Assert.Equal(1, m.dicBundleData["odd"].loadLevel);
        f.Stub.Held.Clear();
        f.FramesUntil(() => calls.Count == 4, 100);
        Assert.Equal(["first", "high", "odd", "low"], calls.Select(c => c.Param));
    }

    [Fact]
    public void Results_are_handed_out_in_the_fixed_step_after_the_load_never_from_the_loader()
    {
        Bundle("ava_hero", "ava_hero");
        var manager = m;
        bool inFixed = false;
        // Becomes true if the callback gets data while the finished list is already empty, so it
        // also checks that the list is cleared before the calls go out.
        m.getObjectCounterSource("ava_hero", (d, p) => inFixed = manager.FinishedCount == 0 && d != null, 1, null, true, true, true, BundleDataType.SINGLE);
        f.FramesUntil(() => m.FinishedCount > 0, 50);
        // The load has ended, but its callback has not run yet; the fixed step in the next frame
        // does that.
        Assert.False(inFixed);
        f.Frames(1);
        Assert.True(inFixed);
    }

    [Fact]
    public void Effect_names_share_the_bundle_efx_and_a_synchronous_request_calls_back_once_before_it_returns()
    {
        Bundle("efx", "efx_fire", "my_efx_glow");
        // The effect mark is recognised inside a name too, not just at its start.
        Assert.Equal("efx", CAssetDataManager.getBundleName("my_efx_glow"));
        Assert.Equal("ui_main", CAssetDataManager.getBundleName("ui_main"));
        var result = m.getOneAssetPoolSource("efx_fire", "efx_fire", Call, 1, "p", false, true, true, BundleDataType.MULTI);
        // A synchronous request gives its result twice, as the return value and through the
        // callback, with the same object.
        Assert.Single(calls);
        Assert.Same(result, calls[0].Data);
        Assert.NotNull(m.getOneAssetPoolSource("my_efx_glow", "my_efx_glow", null, 1, null, false, true, true, BundleDataType.MULTI));
        // Both effects live in one record, and the second get opens no further bundle.
        Assert.Single(m.dicBundleData);
        Assert.Equal(1, f.Stub.Opens);
    }

    [Fact]
    public void A_missing_bundle_answers_each_waiting_request_with_nothing_and_its_param_and_stops_waiting()
    {
        m.getOneAssetPoolSource("ui_gone", "", Call, 1, "x", true, true, true, BundleDataType.SINGLE);
        m.getOneAssetPoolSource("ui_gone", "", Call, 1, "y", true, true, true, BundleDataType.SINGLE);
        f.FramesUntil(() => calls.Count == 2, 50);
        Assert.All(calls, c => Assert.Null(c.Data));
        Assert.Equal(["x", "y"], calls.Select(c => c.Param));
        var record = m.dicBundleData["ui_gone"];
        // The waiting marks must be cleared on the bundle and on the source, or later requests
        // would join a load that no longer runs.
        Assert.False(record.readyLoad);
        Assert.False(record.GetSourceData("ui_gone")!.readyLoad);
        Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l.Contains("No asset find ui_gone", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_avatar_model_is_tried_once_more_from_its_own_bundle_keeping_the_param()
    {
        Bundle("ava_model_set", "other");
        // The set exists but lacks this model, so the manager tries a bundle named after the
        // model. That is missing too, and just then does the caller get its one null answer.
        m.getOneAssetPoolSource("ava_model_set", "ava_model_7", Call, 1, "keep", true, true, true, BundleDataType.MULTI);
        f.FramesUntil(() => calls.Count == 1, 100);
        // Extra frames would reveal a second answer or an endless retry.
        f.Frames(10);
        Assert.Single(calls);
        Assert.Null(calls[0].Data);
        Assert.Equal("keep", calls[0].Param);
        Assert.True(m.dicBundleData.ContainsKey("ava_model_7"));

        calls.Clear();
        Bundle("ava_model_8", "ava_model_8");
        // Here the retry succeeds. The middle flag is false in this request, and the retry keeps
        // to it: the copy arrives but the use count stays at 0.
        m.getOneAssetPoolSource("ava_model_set", "ava_model_8", Call, 1, "again", true, false, true, BundleDataType.MULTI);
        f.FramesUntil(() => calls.Count == 1, 100);
        Assert.NotNull(calls[0].Data);
        Assert.Equal("again", calls[0].Param);
        Assert.Equal(0, m.dicBundleData["ava_model_8"].GetSourceData("ava_model_8")!.useCounter);
    }

    [Fact]
    public void A_failed_asset_of_a_multi_record_is_tried_again_later_and_does_not_block_the_release()
    {
        Bundle("obj_set", "a");
        m.getOneAssetPoolSource("obj_set", "missing", Call, 1, null, true, true, true, BundleDataType.MULTI);
        f.FramesUntil(() => calls.Count == 1, 50);
        Assert.Null(calls[0].Data);
        Assert.False(m.dicBundleData["obj_set"].CheckSource("missing"));
        // The failed asset holds no use and no waiting mark, so one pass removes the record and
        // closes the bundle.
        m.releaseSource();
        Assert.Empty(m.dicBundleData);
        Assert.Empty(f.Stub.Open);
    }

    [Fact]
    public void A_finished_request_whose_record_was_removed_gets_no_call()
    {
        Bundle("ui_x", "ui_x");
        m.getOneAssetPoolSource("ui_x", "", Call, 1, null, true, true, true, BundleDataType.MULTI);
        f.FramesUntil(() => m.FinishedCount > 0, 50);
        // Clears the waiting marks by hand, so that debugRelease removes the record while its
        // result still waits for delivery.
        m.dicBundleData["ui_x"].readyLoad = false;
        m.dicBundleData["ui_x"].lstReadyLoad!.Clear();
        m.debugRelease();
        Assert.Empty(m.dicBundleData);
        // The delivery step meets a result without a record and must drop it rather than call
        // back.
        f.Frames(2);
        Assert.Empty(calls);
    }

    [Fact]
    public void Given_back_copies_and_uses_are_released_by_the_passes_and_the_counts_come_back_to_zero()
    {
        Bundle("ui_item", "ui_item");
        Bundle("tex_bg", "tex_bg");
        var copy = (SceneObject)m.getOneAssetPoolSource("ui_item", "", null, 2, null, false, true, true, BundleDataType.SINGLE)!;
        object? tex = null;
        // The synchronous form fills the ref argument before it returns.
        m.getStaticCounterSource(ref tex, "tex_bg", "", CounterType.STATIC_COUNTER, null, null, 1, false, true, true, BundleDataType.SINGLE);
        Assert.NotNull(tex);
        Assert.True(m.addCounter("tex_bg", ""));
        Assert.NotNull(m.addSourceCounter("tex_bg", "", false));
        // One use each from getStaticCounterSource, addCounter and addSourceCounter.
        Assert.Equal(3, m.dicBundleData["tex_bg"].GetSourceData("")!.useCounter);
        m.releaseSource();
        // Both assets are in use, so the pass must not touch either bundle.
        Assert.Equal(2, m.BundleCount);

        m.unUseGameObject(copy);
        Assert.Same(CResourcePool.NewGarbagebag, copy.Transform.Parent);
        for (int i = 0; i < 3; i++) m.delSourceCounter("tex_bg", "");
        // Parking moved the copy from the use counter to the pool count, so the report shows 0 and
        // 1. The two parts are joined by a no-break space, which a search with a plain space would
        // miss.
        Assert.Contains("source name = ui_item counter = 0\u00A0poolCount = 1", m.getAssetDataInfo());
        f.Frames(1);
        // The parked copy has to leave the pool before its bundle can go; the passes then work
        // down until no record and no open bundle is left.
        m.releasePool();
        m.releaseBundle();
        f.Frames(1);
        m.releaseSource();
        Assert.Equal(0, m.BundleCount);
        Assert.Empty(f.Stub.Open);
        Assert.Equal("", m.getAssetDataInfo());
    }

    [Fact]
    public void Deleting_a_loader_while_all_are_busy_only_lowers_the_count_and_the_finisher_destroys_the_surplus()
    {
        Bundle("a", "a");
        m.getObjectCounterSource("a", Call, 1, null, true, true, true, BundleDataType.SINGLE);
        f.Frames(1);
        int free = m.FreeLoaderCount;
        // One loader is at work at this point. The free count drops by one at once, and when the
        // work ends all 3 that remain are free.
        m.deleteLoader();
        Assert.Equal(free - 1, m.FreeLoaderCount);
        Assert.Equal(3, m.maxLoadCount);
        f.FramesUntil(() => calls.Count == 1, 50);
        Assert.Equal(3, m.FreeLoaderCount);
        m.createLoader();
        Assert.Equal(4, m.FreeLoaderCount);
    }

    [Fact]
    public void After_release_the_manager_serves_no_requests()
    {
        Bundle("a", "a");
        m.release();
        object? obj = "unchanged";
        // A released manager leaves the ref argument as it was instead of setting it to null.
        m.getStaticCounterSource(ref obj, "a", "a", CounterType.STATIC_COUNTER, null, null, 1, false, true, true, BundleDataType.SINGLE);
        Assert.Equal("unchanged", obj);
        Assert.Null(m.getObjectCounterSource("a", Call, 1, null, false, true, true, BundleDataType.SINGLE));
        Assert.Empty(calls);
        // The next user gets a new manager.
        var fresh = CAssetDataManager.getInstance();
        // Release also gives up the shared instance, so the next getInstance starts afresh.
        Assert.NotSame(m, fresh);
        Assert.NotNull(fresh.getObjectCounterSource("a", Call, 1, null, false, true, true, BundleDataType.SINGLE));
    }

    private static void Throws(object? data, object? param) => throw new InvalidOperationException("script callback broke");

    /// <summary>
    /// The callback can be run from four places, and an exception in any of them must be logged and
    /// go no further: the fixed step, the answer for a loaded asset from either get method, and a
    /// synchronous load.
    /// </summary>
    [Theory]
    [InlineData("delivery")]
    [InlineData("immediate answer")]
    [InlineData("counter immediate answer")]
    [InlineData("sync load")]
    public void A_throwing_callback_is_logged_and_the_next_request_is_still_answered(string where)
    {
        Bundle("ui_list", "ui_list");
        switch (where)
        {
            case "delivery":
                // Two answers in one delivery step: the first throws, the second still comes.
                m.getOneAssetPoolSource("ui_list", "", Throws, 2, "a", true, true, true, BundleDataType.SINGLE);
                m.getOneAssetPoolSource("ui_list", "", Call, 2, "b", true, true, true, BundleDataType.SINGLE);
                f.FramesUntil(() => calls.Count == 1, 50);
                break;
            case "immediate answer":
                // Loads the asset first, so the asynchronous request after it is answered inside
                // the call.
                m.getOneAssetPoolSource("ui_list", "", null, 2, null, false, true, true, BundleDataType.SINGLE);
                // The caller still gets its object although its callback threw.
                Assert.NotNull(m.getOneAssetPoolSource("ui_list", "", Throws, 2, "a", true, true, true, BundleDataType.SINGLE));
                break;
            case "counter immediate answer":
                Bundle("obj_tree", "obj_tree");
                m.getObjectCounterSource("obj_tree", null, 1, null, false, true, true, BundleDataType.SINGLE);
                Assert.NotNull(m.getObjectCounterSource("obj_tree", Throws, 1, "a", true, true, true, BundleDataType.SINGLE));
                break;
            default:
                Assert.NotNull(m.getOneAssetPoolSource("ui_list", "", Throws, 2, "a", false, true, true, BundleDataType.SINGLE));
                break;
        }
        Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l.Contains("script callback broke", StringComparison.Ordinal));
        // In the delivery case the answer for b has already come; the others ask for it now, to
        // show that the manager still works.
        if (where != "delivery") m.getOneAssetPoolSource("ui_list", "", Call, 2, "b", false, true, true, BundleDataType.SINGLE);
        Assert.Equal("b", Assert.Single(calls).Param);
        Assert.NotNull(calls[0].Data);
    }

    [Fact]
    public void A_multi_source_whose_bundle_was_missing_loads_once_the_bundle_is_there()
    {
        m.getOneAssetPoolSource("obj_set", "a", Call, 1, "missing", true, true, true, BundleDataType.MULTI);
        f.FramesUntil(() => calls.Count == 1, 50);
        Assert.Null(calls[0].Data);
        // The failure leaves no source record behind, so the next request is not taken for one
        // already answered.
        Assert.Null(m.dicBundleData["obj_set"].GetSourceData("a"));

        Bundle("obj_set", "a", "b");
        m.getOneAssetPoolSource("obj_set", "a", Call, 1, "present", true, true, true, BundleDataType.MULTI);
        f.FramesUntil(() => calls.Count == 2, 50);
        Assert.Equal("present", calls[1].Param);
        Assert.NotNull(calls[1].Data);
        // Just the successful request counts; the failed one left no use behind.
        Assert.Equal(1, m.dicBundleData["obj_set"].GetSourceData("a")!.useCounter);
    }

    [Fact]
    public void A_use_given_back_twice_stops_the_count_at_zero_so_the_next_users_asset_survives_the_passes()
    {
        Bundle("tex_bg", "tex_bg");
        object? tex = null;
        m.getStaticCounterSource(ref tex, "tex_bg", "", CounterType.STATIC_COUNTER, null, null, 1, false, true, true, BundleDataType.SINGLE);
        m.delSourceCounter("tex_bg", "");
        // One take and two give-backs. Without the stop the count would be -1, the next take would
        // bring it to 0, and the passes would unload an asset in use.
        m.delSourceCounter("tex_bg", "");
        var source = m.dicBundleData["tex_bg"].GetSourceData("")!;
        Assert.Equal(0, source.useCounter);
        Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l.Contains("given back more often than taken", StringComparison.Ordinal));

        object? again = null;
        m.getStaticCounterSource(ref again, "tex_bg", "", CounterType.STATIC_COUNTER, null, null, 1, false, true, true, BundleDataType.SINGLE);
        Assert.Equal(1, source.useCounter);
        // Lets 3 s pass, so the asset is not kept merely because it was used just now.
        f.Frames(3, 1.0);
        m.releaseSource();
        m.releaseBundle();
        Assert.True(m.dicBundleData["tex_bg"].haveSource(""));
        Assert.Same(tex, again);
    }

    [Fact]
    public void Loaders_taken_away_to_none_leave_one_and_requests_are_still_answered()
    {
        Bundle("a", "a");
        // Ten deletes are more than there are loaders; the count stops at 1, since with none left
        // queued requests would wait for ever.
        for (int i = 0; i < 10; i++) m.deleteLoader();
        Assert.Equal(1, m.maxLoadCount);
        Assert.Equal(1, m.FreeLoaderCount);
        m.getObjectCounterSource("a", Call, 1, "p", true, true, true, BundleDataType.SINGLE);
        f.FramesUntil(() => calls.Count == 1, 50);
        Assert.NotNull(calls[0].Data);
    }
}
