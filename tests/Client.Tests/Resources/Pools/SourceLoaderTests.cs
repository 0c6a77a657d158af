/*
 * Checks the loader that turns asset requests into loaded sources, copies and use counts. A
 * request for a source that is not loaded waits in a queue by level, becomes one of at most six
 * running loads, and ends in a record in dicSource and a callback. Synchronous gets and copies
 * raise the record's counter, while an asynchronous load leaves it at zero. A source whose uses
 * are all given back is dropped by CheckReleaseSource once 20 s have passed. The constructor
 * registers the bundle ui_main with eleven assets, and a second one for the atlas fallback.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Resources;

public sealed class SourceLoaderTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public SourceLoaderTests()
    {
        var sources = Enumerable.Range(0, 10).Select(i => (object)new StubTemplate("ui_item_" + i)).ToList();
        sources.Add(new StubTemplate("ui_main"));
        f.Stub.Add(GlobalPath.GetAssetPath("ui_main", "ui"), sources.ToArray());
        f.Stub.Add(GlobalPath.GetAssetPath("ui_atlas_back", "ui"), new StubTemplate("ui_atlas_back"));
    }

    public void Dispose() => f.Dispose();

    private CBundleSourceManager L => f.Loader;

    /// <summary>
    /// Notes each answer as source, frame and outcome, for example ui_item_5@12=ok, so tests can
    /// check the order, the timing and failures from one list.
    /// </summary>
    private void Request(string source, int level, List<string>? answers = null, string bundle = "ui_main") =>
        L.GetAssetSourceAsync(bundle, source, "ui", null, (asset, _) => answers?.Add(source + "@" + Time.FrameCount + "=" + (asset == null ? "null" : "ok")), 0, level);

    [Fact]
    public void Requests_start_one_a_step_the_highest_level_first()
    {
        // The bundle is open already, so each load takes the same frames and ends in the order it started.
        f.Cache.LoadSync("ui_main", "ui");
        var answers = new List<string>();
        Request("ui_item_1", 1, answers);
        Request("ui_item_5", 5, answers);
        Request("ui_item_3", 3, answers);
        Assert.Equal(3, L.QueuedCount);
        f.Frames(1);
        Assert.Equal(2, L.QueuedCount);
        f.FramesUntil(() => answers.Count == 3);
        Assert.Equal(["ui_item_5", "ui_item_3", "ui_item_1"], answers.Select(a => a.Split('@')[0]));
        // Splitting ui_item_5@12=ok at both signs gives ui_item_5, 12 and ok, so index 1 is the
        // frame. Rising frames show that the loads did not start together.
        var frames = answers.Select(a => int.Parse(a.Split('@', '=')[1])).ToList();
        Assert.True(frames[0] < frames[1] && frames[1] < frames[2]);
        Assert.Equal(0, L.LoadingCount);
    }

    [Fact]
    public void At_most_six_loads_run_at_once_and_the_next_starts_when_one_ends()
    {
        for (int i = 0; i < 8; i++)
        {
            // A held asset keeps its load from ending, so the running loads pile up to the limit.
            f.Stub.Held.Add("ui_item_" + i);
            Request("ui_item_" + i, 2);
        }
        // With one start a step, 12 frames leave ample room for all 8 to start; the limit is what
        // stops it at 6 running and 2 waiting.
        f.Frames(12);
        Assert.Equal(6, L.LoadingCount);
        Assert.Equal(2, L.QueuedCount);
        f.Stub.Held.Remove("ui_item_0");
        f.FramesUntil(() => L.QueuedCount == 1);
        Assert.Equal(6, L.LoadingCount);
        f.Stub.Held.Clear();
        f.FramesUntil(() => L.LoadingCount == 0 && L.QueuedCount == 0);
        Assert.Equal(8, L.dicSource.Count);
    }

    [Fact]
    public void A_request_for_a_loaded_source_answers_at_once_and_counts_nothing()
    {
        var asset = L.GetAssetSourceSync("ui_main", "ui_main", "ui", false);
        object? answer = null;
        L.GetAssetSourceAsync("ui_main", "ui_main", "ui", null, (a, _) => answer = a, 0, 0);
        Assert.Same(asset, answer);
        // The one use is that of the synchronous get; the asynchronous answer adds none.
        Assert.Equal(1f, L.dicSource["ui_main"].Counter);
    }

    [Fact]
    public void Two_requests_of_one_source_load_it_once_and_the_load_counts_no_use()
    {
        var answers = new List<string>();
        Request("ui_item_0", 5, answers);
        // The second request has a lower level but the same source, so it is answered by the same
        // single load.
        Request("ui_item_0", 0, answers);
        f.FramesUntil(() => answers.Count == 2);
        Assert.All(answers, a => Assert.EndsWith("=ok", a));
        Assert.Equal(1, f.Stub.Opens);
        Assert.Equal(0f, L.dicSource["ui_item_0"].Counter);
        Assert.Equal(0, L.LoadingCount);
    }

    [Fact]
    public void Copies_are_distinct_tracked_and_counted()
    {
        var a = Assert.IsType<SceneObject>(L.GetAssetSourceSync("ui_main", "ui_item_1", "ui", true));
        var b = Assert.IsType<SceneObject>(L.GetSource("ui_item_1", true));
        Assert.NotSame(a, b);
        // A copy carries the plain name of its source, without a suffix, which matters because
        // give-backs are made by name.
        Assert.Equal("ui_item_1", a.Name);
        Assert.Equal("ui_item_1", b.Name);
        Assert.Equal(2f, L.dicSource["ui_item_1"].Counter);
        Assert.Equal(2, L.dicInstanceObject.Count);
        // A renamed copy still gives its use back to its source.
        b.Name = "renamed";
        L.DelInstanceObjectCounter("renamed", b);
        // This copy was given back in the step before and is no longer tracked, so the second call
        // must not take a use from the other copy.
        L.DelInstanceObjectCounter("ui_item_1", b);
        Assert.Equal(1f, L.dicSource["ui_item_1"].Counter);
        Assert.Single(L.dicInstanceObject);
    }

    /// <summary>
    /// The 20 s run from the give-back, not from the load 3 s earlier: 19.9 s after it the source
    /// stays, at 20.0 s it goes. In the third case it is taken again after 1 s and survives even 25
    /// s, so a new use does more than restart the wait. The last case is exempt by name.
    /// </summary>
    [Theory]
    [InlineData(19.9, false, false, true)]
    [InlineData(20.0, false, false, false)]
    [InlineData(25.0, true, false, true)]
    [InlineData(25.0, false, true, true)]
    public void A_source_is_released_by_the_first_pass_20_s_after_its_last_use(double later, bool usedAgain, bool kept, bool loaded)
    {
        if (kept) L.AddNotReleaseSource("ui_item_2");
        L.GetAssetSourceSync("ui_main", "ui_item_2", "ui", false);
        f.Wait(3);
        L.DestroyOneObject("ui_item_2");
        if (usedAgain)
        {
            f.Wait(1);
            L.GetSource("ui_item_2", false);
        }
        f.Wait(later);
        L.CheckReleaseSource();
        Assert.Equal(loaded, L.CheckSource("ui_item_2"));
        // The engine is asked to unload unused assets once by a pass that released something, and
        // not at all by one that did not.
        Assert.Equal(loaded ? 0 : 1, f.Stub.UnusedUnloads);
    }

    [Fact]
    public void A_surplus_give_back_is_logged_and_the_counter_stays_at_zero()
    {
        L.GetAssetSourceSync("ui_main", "ui_item_2", "ui", false);
        L.DestroyOneObject("ui_item_2");
        L.DestroyOneObject("ui_item_2");
        Assert.Equal(0f, L.dicSource["ui_item_2"].Counter);
        Assert.Contains("Error: DestroyOneObject under zero ui_item_2", CoreFixture.TakeFileLines());
        // The surplus call must not block the release, so the source still goes after the usual 20
        // s.
        f.Wait(20);
        L.CheckReleaseSource();
        Assert.False(L.CheckSource("ui_item_2"));
    }

    [Fact]
    public void Missing_bundles_and_assets_answer_nothing_and_restore_the_load_count()
    {
        var answers = new List<string>();
        // The first request has a bundle but no such asset, the second no bundle at all. Both must
        // answer null and bring LoadingCount back to zero, or the failures would use up the six
        // places for good.
        Request("ui_nothing", 3, answers);
        Request("ui_item_0", 3, answers, bundle: "ui_missing");
        f.FramesUntil(() => answers.Count == 2);
        Assert.All(answers, a => Assert.EndsWith("=null", a));
        Assert.Equal(0, L.LoadingCount);
        Assert.Contains("Error: asset null bundle = ui_main source = ui_nothing", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void A_request_that_cannot_be_queued_answers_nothing_at_once()
    {
        var answers = new List<string>();
        // Neither a level of 6 nor an empty source name gets into a queue. The callback runs with
        // null inside the call, so the caller is not left waiting.
        Request("ui_item_0", 6, answers);
        Request("", 1, answers);
        Assert.Equal(2, answers.Count);
        Assert.Equal(0, L.QueuedCount);
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_the_bookkeeping()
    {
        // The exception must stay inside the loader: the record is still made and the running
        // count still falls to zero.
        L.GetAssetSourceAsync("ui_main", "ui_item_4", "ui", null, (_, _) => throw new InvalidOperationException("boom"), 0, 1);
        f.FramesUntil(() => L.CheckSource("ui_item_4"));
        f.Frames(2);
        Assert.Equal(0, L.LoadingCount);
    }

    [Theory]
    [InlineData("ui_atlas_main", "ui_atlas_back")]
    [InlineData("ava_hero", null)]
    public void Only_atlas_names_have_a_fallback(string name, string? fallback)
    {
        Assert.Equal(fallback, (L.GetDefaultSource(name) as StubTemplate)?.Name);
    }

    [Fact]
    public void A_type_named_by_a_script_resolves_only_through_the_lists()
    {
        var answers = new List<object?>();
        // The name of a real .NET type is not looked up as such; the request goes on and delivers
        // the stub asset, just like the request with the known name.
        L.GetAssetSourceAsyncTypeString("ui_main", "ui_item_5", "ui", "System.IO.File", (a, _) => answers.Add(a), 0, 1);
        L.GetAssetSourceAsyncTypeString("ui_main", "ui_item_6", "ui", "StubTemplate", (a, _) => answers.Add(a), 0, 1);
        f.FramesUntil(() => answers.Count == 2);
        Assert.All(answers, a => Assert.IsType<StubTemplate>(a));
    }

    [Fact]
    public void Release_drops_records_copies_and_waiting_requests()
    {
        var copy = (SceneObject)L.GetAssetSourceSync("ui_main", "ui_item_1", "ui", true)!;
        Request("ui_item_2", 1);
        f.Stub.Held.Add("ui_item_3");
        Request("ui_item_3", 5);
        // One step starts the request of level 5, which then hangs on its held asset, while level
        // 1 stays queued. Release thus meets a live copy, a waiting request and a running load.
        f.Frames(1);
        L.Release();
        // Further frames show that the interrupted load does not come back to add a record.
        f.Frames(3);
        Assert.False(copy.IsAlive());
        Assert.Empty(L.dicSource);
        Assert.Empty(L.dicInstanceObject);
        Assert.Equal(0, L.QueuedCount);
        Assert.Equal(0, L.LoadingCount);
    }
}
