/*
 * Checks the pool that hands out copies of assets and parks them for reuse. A get first looks for
 * a parked copy of that name, then makes one from the loaded source, and otherwise waits for a
 * load. Each copy holds one use in the loader, whether it is handed out or parked, and Uses reads
 * that count for obj_tree. Parked copies go by a timed release pass or an explicit release, which
 * give the uses back. Asynchronous gets can also go through a create queue or answer as a script
 * event.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.Tests.Resources;

public sealed class SourcePoolTests : IDisposable
{
    private readonly ResourceFixture f = new();

    /// <summary>
    /// Stands in for the script side: messages to the main state are kept in order, direct or not,
    /// and those to the net state are dropped.
    /// </summary>
    private sealed class Events : IMsgTranslator
    {
        public readonly List<(string, object?)> Main = new();
        public void passToMain(string strID, object? param) => Main.Add((strID, param));
        public void passToMainDirect(string strID, object? param) => Main.Add((strID, param));
        public void passToNet(string strID, object? param, int eventType) { }
        public void passToNetDirect(string strID, object? param) { }
    }

    public SourcePoolTests()
    {
        f.Stub.Add(GlobalPath.GetAssetPath("obj_tree", "obj"), new StubTemplate("obj_tree"));
        f.Stub.Add(GlobalPath.GetAssetPath("efx", "efx"), new StubTemplate("efx_fire_01"));
        f.Stub.Add(GlobalPath.GetAssetPath("ava_hero_01", "ava"), new StubTemplate("ava_hero_01"));
        f.Stub.Add(GlobalPath.GetAssetPath("plain", "plain"), new StubTemplate("plain"));
    }

    public void Dispose()
    {
        // The translator is shared by the whole process, so the recorder must be taken out here or
        // later tests would still send to it.
        CMessageTranslator.getInstance().createLuaMsgDispatcher(null);
        f.Dispose();
    }

    private CSourcePool P => f.Pool;

    private SceneObject Tree() => P.GetSync("obj_tree", "obj_tree", "obj")!;

    private float Uses => f.Loader.dicSource["obj_tree"].Counter;

    [Fact]
    public void A_copy_given_back_is_parked_out_of_sight_and_handed_out_again_ready()
    {
        var copy = Tree();
        copy.Transform.LocalPosition = new Vector3(3, 4, 5);
        copy.Transform.LocalScale = new Vector3(2, 2, 2);
        P.Add(copy);
        // Parking the same copy twice must not queue it twice, or two callers would later be given
        // one object.
        P.Add(copy);
        Assert.Equal(1, P.GetParkedCount("obj_tree"));
        Assert.Same(CResourcePool.NewGarbagebag, copy.Transform.Parent);
        Assert.False(copy.ActiveInTree);
        Assert.Equal(1f, Uses);

        Assert.Same(copy, Tree());
        Assert.Same(CRoot.RootTransform, copy.Transform.Parent);
        Assert.True(copy.ActiveInTree);
        // Position and scale were changed before parking, and a reused copy must look like a new
        // one.
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(0, P.ParkedCount);
        Assert.Equal(1f, Uses);
    }

    [Fact]
    public void Copies_parked_in_place_keep_their_layer_mark_and_get_their_scale_back()
    {
        var layered = Tree();
        var child = new SceneObject("child");
        child.Transform.SetParent(layered.Transform, false);
        P.AddChangeLayer(layered);
        Assert.Equal(CSourcePool.UNUSE_LAYER, layered.Layer);
        // Just the top object is marked, and children keep their layer.
        Assert.Equal(0, child.Layer);
        Assert.Same(layered, Tree());
        // Taking the copy back does not undo the mark; its layer still reads 30.
        Assert.Equal(30, layered.Layer);

        // The layered copy is still handed out, so this get makes a new one.
        var scaled = Tree();
        P.AddChangeScale(scaled);
        Assert.Equal(Vector3.Zero, scaled.Transform.LocalScale);
        Assert.Equal(Vector3.One, Tree().Transform.LocalScale);
    }

    [Fact]
    public void Parked_copies_destroyed_elsewhere_are_skipped_and_their_uses_come_back()
    {
        var first = Tree();
        var second = Tree();
        P.Add(first);
        P.Add(second);
        first.DestroyNow();
        second.DestroyNow();
        // The pool has not noticed the deaths yet, so both uses are still charged.
        Assert.Equal(2f, Uses);
        var fresh = Tree();
        Assert.NotSame(first, fresh);
        Assert.NotSame(second, fresh);
        Assert.True(fresh.IsAlive());
        // The get walked past both dead copies and gave back their uses, leaving the one of the
        // new copy.
        Assert.Equal(1f, Uses);
    }

    /// <summary>
    /// Five parked copies with 3 to keep make a surplus of 2. When all were parked just now, the
    /// oldest goes and the pass stops, leaving 4. When the oldest was parked 41 s before, the pass
    /// goes on to a second one and leaves 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_pass_destroys_the_oldest_surplus_copy_and_more_only_while_they_are_due(bool oldestParkedEarlier, int destroyed)
    {
        P.AddMinSaveCount("obj_tree", 3);
        var copies = Enumerable.Range(0, 5).Select(_ => Tree()).ToList();
        P.Add(copies[0]);
        if (oldestParkedEarlier) f.Wait(41);
        foreach (var copy in copies.Skip(1)) P.Add(copy);
        P.CheckRelease();
        Assert.Equal(5 - destroyed, P.GetParkedCount("obj_tree"));
        Assert.Equal(5 - destroyed, Uses);
        // The parked count and the uses fall within the pass itself; whether the copies are dead
        // is asked a frame later, so a deferred destroy counts too.
        f.Frames(1);
        Assert.Equal(destroyed, copies.Count(c => !c.IsAlive()));
        Assert.False(copies[0].IsAlive());
    }

    [Fact]
    public void A_name_leaves_the_pool_when_a_pass_empties_it_but_stays_with_an_empty_queue_and_no_surplus()
    {
        var tree = Tree();
        P.Add(tree);
        P.Add(P.GetSyncNoTag("plain")!);
        // Empties the queue of obj_tree by a get, not by a pass. Its name therefore stays, while
        // plain loses its one parked copy to the pass and its name with it.
        Assert.Same(tree, Tree());
        f.Wait(41);
        P.CheckRelease();
        Assert.True(P.dicPoolSource.ContainsKey("obj_tree"));
        Assert.False(P.dicPoolSource.ContainsKey("plain"));
    }

    [Fact]
    public void The_release_pass_runs_every_40_s_of_the_frame_tick()
    {
        P.Add(Tree());
        // 39 s is short of the interval, and 2 s more bring the total to 41 s and past it.
        f.Frames(1, 39.0);
        Assert.Equal(1, P.ParkedCount);
        f.Frames(1, 2.0);
        Assert.Equal(0, P.ParkedCount);
    }

    [Fact]
    public void The_create_queue_makes_two_copies_every_third_frame()
    {
        // Loads the source first, so the gets below wait for the create queue and not for a
        // bundle.
        Tree();
        var delivered = new List<int>();
        for (int i = 0; i < 3; i++)
            Assert.False(P.GetAsync("obj_tree", "obj_tree", "obj", (_, _, _) => delivered.Add(Time.FrameCount), 0, null, 1, true));
        var start = Time.FrameCount;
        // The first pair comes within 3 frames and the third copy 3 frames later, 6 at the latest,
        // so 7 frames cover both.
        f.Frames(7);
        Assert.Equal(3, delivered.Count);
        Assert.Equal(delivered[0], delivered[1]);
        Assert.InRange(delivered[0] - start, 1, 3);
        Assert.Equal(delivered[0] + 3, delivered[2]);
        Assert.Equal(4f, Uses);
    }

    [Fact]
    public void An_asynchronous_get_answers_at_once_from_the_pool_or_the_loaded_source_else_after_the_load()
    {
        var answers = new List<object?>();
        // False means the answer comes later, true that the callback already ran inside the call.
        Assert.False(P.GetAsync("obj_tree", "obj_tree", "obj", (o, p1, p2) => answers.Add((o as SceneObject)?.Name + p1 + p2), 7, "x", 2, false));
        Assert.Empty(answers);
        f.FramesUntil(() => answers.Count == 1);
        Assert.Equal("obj_tree7x", answers[0]);
        Assert.True(P.GetAsync("obj_tree", "obj_tree", "obj", (o, _, _) => answers.Add(o), 0, null, 2, false));
        var parked = (SceneObject)answers[1]!;
        P.Add(parked);
        Assert.True(P.GetAsync("obj_tree", "obj_tree", "obj", (o, _, _) => answers.Add(o), 0, null, 2, false));
        Assert.Same(parked, answers[2]);
        // Three answers but two copies, since the last get reused the parked one.
        Assert.Equal(2f, Uses);
    }

    [Fact]
    public void A_failed_load_delivers_nothing()
    {
        bool called = false;
        // No callback comes at all, not even with null, so a caller cannot wait on it; the pending
        // entry is cleared all the same.
        Assert.False(P.GetAsync("obj_none", "obj_none", "obj", (_, _, _) => called = true, 0, null, 2, false));
        f.Frames(20);
        Assert.False(called);
        Assert.Equal(0, P.PendingCount);
    }

    [Fact]
    public void An_event_get_hands_the_copy_to_the_main_script_state()
    {
        var events = new Events();
        CMessageTranslator.getInstance().createLuaMsgDispatcher(events);
        P.GetAsyncCallEvent("obj_tree", "obj_tree", "obj", "TREE_READY", 1);
        f.FramesUntil(() => events.Main.Count == 1);
        var copy = Assert.IsType<SceneObject>(events.Main[0].Item2);
        Assert.Equal("TREE_READY", events.Main[0].Item1);
        P.Add(copy);
        P.GetAsyncCallEvent("obj_tree", "obj_tree", "obj", "TREE_AGAIN", 1);
        // The parked copy is sent inside the call, so the second event is there without another
        // frame.
        Assert.Equal(("TREE_AGAIN", (object?)copy), events.Main[1]);
        // Taken from the pool without moving it under the root object.
        Assert.Same(CResourcePool.NewGarbagebag, copy.Transform.Parent);
    }

    /// <summary>
    /// In these names the tag is the part before the first underscore, or the whole name if there
    /// is none. Effects share one bundle named efx, while the others use a bundle of their own
    /// name.
    /// </summary>
    [Theory]
    [InlineData("efx_fire_01", "efx", "efx")]
    [InlineData("ava_hero_01", "ava_hero_01", "ava")]
    [InlineData("plain", "plain", "plain")]
    public void A_get_without_tag_takes_bundle_and_tag_from_the_name(string source, string bundle, string tag)
    {
        Assert.NotNull(P.GetSyncNoTag(source));
        Assert.Equal([GlobalPath.GetAssetPath(bundle, tag)], f.Stub.Opened);
        Assert.True(f.Cache.IsCached(bundle));
    }

    [Fact]
    public void Destroying_a_copy_gives_its_use_back_unless_it_is_parked()
    {
        var kept = Tree();
        var parked = Tree();
        P.Add(parked);
        // A parked copy belongs to the pool, so the call leaves it alive and its use charged; that
        // is the one use left at the end.
        P.DestroyObject(parked);
        Assert.True(parked.IsAlive());
        P.DestroyObject(kept);
        f.Frames(1);
        Assert.False(kept.IsAlive());
        Assert.Equal(1f, Uses);
    }

    [Fact]
    public void Releasing_a_name_or_everything_destroys_the_parked_copies_and_gives_their_uses_back()
    {
        var a = Tree();
        var b = Tree();
        P.Add(a);
        P.Add(b);
        // Both uses come back at once, without waiting for a pass.
        P.ReleaseOneSource("obj_tree");
        Assert.Equal(0f, Uses);
        Assert.Equal(0, P.ParkedCount);
        var c = Tree();
        P.Add(c);
        P.ReleaseAllSource();
        Assert.False(c.IsAlive());
        Assert.Equal(0f, Uses);
        Assert.Empty(P.dicPoolSource);
    }
}
