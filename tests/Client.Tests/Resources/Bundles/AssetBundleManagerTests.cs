/*
 * Checks CAssetBundleManager frame by frame against a stub bundle source, with real files only
 * where bundles or scenes are loaded over frames. Bundle registers a stub bundle and returns the
 * path to request it by, and Tick moves the clock far enough for one countdown pass. Names put in
 * the stub's Held set don't finish loading until they are removed, which lets a test look at the
 * state in between. The manager's tables are static and outlive a test, so Dispose releases them
 * and resets the settings.
 */
using Client.Core;
using Client.Resources;
using Tavra;
using Tavra.Tests.Content;

namespace Client.Tests.Resources;

/// <summary>The older bundle manager: the countdown tick, pinning, static and buffered pools, the
/// object-load queue with its progress and end point, bundle loads over frames and scene loads.</summary>
public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly ResourceFixture f = new();
    private readonly CAssetBundleManager m;

    public AssetBundleManagerTests()
    {
        m = CAssetBundleManager.getInstance();
    }

    public void Dispose()
    {
        // Released while the fixture still stands, because the bundles to close belong to its
        // stub.
        m.release();
        CAssetBundleManager.timerGCRate = 5f;
        // The pool key test changes this static flag, which would otherwise carry over into later
        // tests.
        GameConfig.SOURCE_MAP = true;
        f.Dispose();
    }

    private string Bundle(string name, params string[] assets)
    {
        // Built by the same function the game uses, so the stub is asked for exactly the path it
        // was given.
        var path = CResourceManager.get_asset_path(name, "");
        f.Stub.Add(path, assets.Select(a => (object)new StubTemplate(a)).ToArray());
        return path;
    }

    // One countdown pass of the tick: the clock moves past the rate in 1 s frames.
    private void Tick() => f.Frames(6, 1.0);

    [Fact]
    public void A_bundle_loaded_at_once_survives_two_ticks_and_is_unloaded_by_the_third_unless_used_again()
    {
        var path = Bundle("ui_atlas", "ui_atlas");
        Assert.NotNull(m.loadAssetBundle(path, false));
        // A direct load enters at level 2, and a level of n outlasts n passes: it is still there
        // after two and gone after the third.
        Assert.Contains("ui_atlas > 2", CAssetBundleManager.get_ab_list_info());
        Tick();
        Tick();
        Assert.Equal(1, CAssetBundleManager.BufferCount);
        Assert.NotNull(m.loadAssetBundle(path, false)); // a use starts the count again
        Tick();
        Tick();
        Assert.Equal(1, CAssetBundleManager.BufferCount);
        Tick();
        Assert.Equal(0, CAssetBundleManager.BufferCount);
        Assert.Empty(f.Stub.Open);
        // The second request was served from the buffer, so the bundle was opened just once.
        Assert.Equal(1, f.Stub.Opens);
    }

    [Fact]
    public void A_pinned_bundle_keeps_its_level_and_a_static_request_moves_a_buffered_bundle_out_of_the_count()
    {
        var pinned = Bundle("ui_a", "ui_a");
        var moved = Bundle("ui_b", "ui_b");
        m.loadAssetBundle(pinned, false);
        m.loadAssetBundle(moved, false);
        m.setBundlePinnedState("ui_a", true);
        // The flag true asks for the static pool. The bundle leaves the buffer and its countdown
        // entry goes with it.
        m.loadAssetBundle(moved, true);
        // Four passes are one more than an unpinned bundle at level 2 can outlast.
        for (int i = 0; i < 4; i++) Tick();
        Assert.Equal(1, CAssetBundleManager.BufferCount);
        Assert.Equal(1, CAssetBundleManager.StaticCount);
        Assert.DoesNotContain("ui_b", CAssetBundleManager.m_dicGCTick.Keys);
        // The pinned bundle still shows level 2, so a pin stops the countdown itself and not just
        // the unloading.
        Assert.Equal("gc_rate: 5\n\tstatic:\n\t\tui_b\n\tbuffer:\n\t\tui_a > 2\n", CAssetBundleManager.get_ab_list_info());
        // Each pool has its own removal call, and both take the bundle's name, not its path.
        m.removeStaticBundle("ui_b", false);
        m.removeBundle("ui_a");
        Assert.Empty(f.Stub.Open);
    }

    [Fact]
    public void A_bundle_whose_asset_loads_over_frames_is_pinned_and_not_unloaded_by_a_tick_meanwhile()
    {
        var path = Bundle("obj_tree", "obj_tree");
        // Keeps the asset load unfinished through the passes below, as only a running load holds
        // the pin.
        f.Stub.Held.Add("obj_tree");
        AssetInfo? answered = null;
        m.loadObjectAsyn(new AssetInfo { name = "obj_tree", path = path, callback = a => answered = (AssetInfo?)a }, false);
        for (int i = 0; i < 4; i++) Tick();
        Assert.Equal(1, CAssetBundleManager.BufferCount);
        Assert.True(CAssetBundleManager.m_dicGCTick["obj_tree"].isPinned);
        f.Stub.Held.Clear();
        f.Frames(2);
        Assert.NotNull(answered);
        Assert.IsType<StubTemplate>(answered!.data);
        // The finished load gives its pin back, so the countdown can go on.
        Assert.False(CAssetBundleManager.m_dicGCTick["obj_tree"].isPinned);
    }

    [Fact]
    public void Progress_is_the_share_taken_and_the_end_point_fires_once_the_lists_run_empty()
    {
        var path = Bundle("obj_tree", "obj_tree");
        int ends = 0;
        m.setEndPoint(_ => ends++);
        Assert.Equal(1, ends); // nothing waiting: at once
        f.Stub.Held.Add("obj_tree");
        for (int i = 0; i < 4; i++) m.loadObjectAsyn(new AssetInfo { name = "obj_tree", path = path }, i == 3);
        m.setEndPoint(_ => ends++);
        f.Frames(3);
        // Three loads run at once and the fourth waits. Progress counts loads taken from the
        // queue, not finished ones, so it is 3 of 4, or 0.75.
        Assert.Equal(3, m.RunningCount);
        Assert.Equal(1, m.loadCount);
        Assert.Equal(0.75f, m.getGlobalProgress());
        f.Stub.Held.Clear();
        f.Frames(3);
        // One call came from the end point set while nothing was waiting, the other from the one
        // set during the loads.
        Assert.Equal(2, ends);
        Assert.Equal(1f, m.getGlobalProgress());
        Assert.Equal(1f, m.getUnitProgress());
    }

    [Fact]
    public void A_missing_asset_or_bundle_answers_with_the_stand_by_object_and_copies_are_parked_up_to_the_count()
    {
        var path = Bundle("obj_tree", "obj_tree");
        var answers = new List<AssetInfo>();
        m.loadObjectAsyn(new AssetInfo { name = "obj_gone", path = CResourceManager.get_asset_path("obj_gone", ""), callback = a => answers.Add((AssetInfo)a!) }, false);
        m.loadObjectAsyn(new AssetInfo { name = "obj_tree", path = path, count = 2, callback = a => answers.Add((AssetInfo)a!) }, false);
        m.loadObjectAsyn(new AssetInfo { name = "obj_tree", path = path, isClone = true, callback = a => answers.Add((AssetInfo)a!) }, false);
        f.FramesUntil(() => answers.Count == 3, 50);
        // Answers are picked by name or clone flag because the three loads may finish in any
        // order.
        var fallback = answers.Single(a => a.name == "obj_gone").data;
        Assert.Null(fallback); // "obj" names get no stand-by object: only avatars, effects and untagged names do
        // The request with count 2 leaves two copies in the pool, while the clone request below
        // hands its copy to the callback.
        Assert.Equal(2, f.Pool.GetParkedCount("obj_tree"));
        var clone = Assert.IsType<SceneObject>(answers.Single(a => a.isClone).data);
        Assert.Equal("obj_tree", clone.Name);
        Assert.Same(CRoot.RootTransform, clone.Transform.Parent);
    }

    [Fact]
    public void A_bundle_loaded_over_frames_enters_the_buffer_at_level_one_and_a_missing_one_calls_back_with_nothing()
    {
        var path = Bundle("ui_font", "ui_font");
        // The file's text is the path under which the stub knows the bundle. No file is written
        // for "none.ab", so that load has nothing to open.
        File.WriteAllText(f.Core.DataFolder + "/font.ab", path);
        var got = new List<object?>();
        m.loadAssetBundleAsyn(f.Core.DataFolder + "/font.ab", b => got.Add(b), false);
        m.loadAssetBundleAsyn(f.Core.DataFolder + "/font.ab", b => got.Add(b), false);
        m.loadAssetBundleAsyn(f.Core.DataFolder + "/none.ab", b => got.Add(b), false);
        f.FramesUntil(() => got.Count == 3, 2000);
        Assert.Single(got, g => g == null);
        Assert.Equal(2, got.Count(g => g != null));
        Assert.Single(f.Stub.Open); // the overlapping load opened no second bundle
        // Loads over frames start one level lower than direct ones, so the second pass already
        // unloads the bundle.
        Assert.Equal(1, CAssetBundleManager.m_dicGCTick["font"].curLevel);
        Tick();
        Tick();
        Assert.Equal(0, CAssetBundleManager.BufferCount);
    }

    [Theory]
    [InlineData("/data/AssetBundles/ui/ui_atlas.ab", true, "ui_atlas")]
    [InlineData("/data/x/zq81k3", true, "zq81k3")]
    [InlineData("/data/x/zq81k3.bin", false, "zq81k3")]
    [InlineData("noslash.ab", true, "noslash")]
    public void The_pool_key_is_the_last_segment_up_to_its_last_dot(string path, bool map, string key)
    {
        // The cases cover a name with a dot, one without, the flag switched off, and a path with
        // no slash, where the key starts at the first character.
        GameConfig.SOURCE_MAP = map;
        Assert.Equal(key, CAssetBundleManager.get_bundle_name(path));
    }

    [Fact]
    public void A_scene_of_a_scene_bundle_is_loaded_and_the_callback_runs_with_nothing()
    {
        CAssetDataManagerTestsScene.WriteSceneBundle(f);
        // The scene comes from a real bundle file written just above, so the engine's own bundle
        // system has to read it.
        CAssetBundleDataManager.Bundles = new EngineBundleSystem();
        int calls = 0;
        // Starts as a text so that the null found later must have come from the callback.
        object? arg = "none";
        m.loadLevelAsyn("sce_town", a => { calls++; arg = a; });
        f.FramesUntil(() => calls > 0, 2000);
        Assert.Null(arg);
        Assert.NotNull(SceneObject.FindByName("Town Hall"));
        Assert.Equal(0f, CAssetBundleManager.LoadLevelProgress);
    }

    [Fact]
    public void A_scene_whose_bundle_cannot_be_read_answers_minus_one()
    {
        // A loaded scene answers with null, so only -1 tells the caller of a failure.
        object? arg = null;
        m.loadLevelAsyn("sce_gone", a => arg = a);
        f.Frames(2);
        Assert.Equal(-1, arg);
    }

    [Fact]
    public void Two_loads_from_one_bundle_each_hold_its_pin_so_the_first_to_end_leaves_it_for_the_second()
    {
        var path = Bundle("obj_set", "a", "b");
        // The first request is for "b", which is held back, so the load of "a" overtakes it and
        // ends first.
        f.Stub.Held.Add("b");
        var answers = new List<AssetInfo>();
        m.loadObjectAsyn(new AssetInfo { name = "obj_set", assetName = "b", path = path, callback = a => answers.Add((AssetInfo)a!) }, false);
        m.loadObjectAsyn(new AssetInfo { name = "obj_set", assetName = "a", path = path, callback = a => answers.Add((AssetInfo)a!) }, false);
        f.FramesUntil(() => answers.Count == 1, 50);
        // "a" has given up only its own hold. If its end cleared the pin outright, the passes
        // below would unload the bundle under "b".
        Assert.True(CAssetBundleManager.m_dicGCTick["obj_set"].isPinned);
        for (int i = 0; i < 4; i++) Tick();
        Assert.Equal(1, CAssetBundleManager.BufferCount);
        f.Stub.Held.Clear();
        f.FramesUntil(() => answers.Count == 2, 50);
        // The second answer is the held "b", and its asset is intact because the bundle stayed
        // open.
        Assert.IsType<StubTemplate>(answers[1].data);
        Assert.False(CAssetBundleManager.m_dicGCTick["obj_set"].isPinned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_object_load_or_end_point_callback_is_logged_and_loads_and_end_points_go_on(bool endPoint)
    {
        var path = Bundle("obj_tree", "obj_tree");
        EVENT_ELEMENT throws = _ => throw new InvalidOperationException("script callback broke");
        // More throwing loads than there are load slots: each gives its slot back.
        for (int i = 0; i < 4; i++)
            m.loadObjectAsyn(new AssetInfo { name = "obj_tree", path = path, callback = endPoint ? null : throws }, false);
        // With the flag set, the loads carry no callback and only the end point throws; otherwise
        // each load's callback throws.
        if (endPoint) m.setEndPoint(throws);
        // Both counts reach zero only if the exceptions leave no load stuck in the queue or in a
        // slot.
        f.FramesUntil(() => m.loadCount == 0 && m.RunningCount == 0, 50);
        Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l.Contains("script callback broke", StringComparison.Ordinal));

        AssetInfo? answered = null;
        int ends = 0;
        m.loadObjectAsyn(new AssetInfo { name = "obj_tree", path = path, callback = a => answered = (AssetInfo?)a }, false);
        m.setEndPoint(_ => ends++);
        // A second round with working callbacks shows that the manager still loads and still fires
        // end points.
        f.FramesUntil(() => ends == 1, 50);
        Assert.NotNull(answered);
    }
}

internal static class CAssetDataManagerTestsScene
{
    /// <summary>
    /// Writes a bundle with a single scene whose one root, "Town Hall", is the object the test
    /// looks for. The folder and file name must match the place where the manager looks up
    /// "sce_town".
    /// </summary>
    public static void WriteSceneBundle(ResourceFixture f)
    {
        var scene = "{\"version\": 1, \"roots\": [{\"name\": \"Town Hall\"}]}";
        var bytes = new TestBundle("sce_town").Add("sce_town", "scene", scene).Build();
        var path = GlobalPath.PATH_ASSETBUNDLE + "/sce/sce_town.ab";
        // The folder has to exist first, as writing a file doesn't create it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
