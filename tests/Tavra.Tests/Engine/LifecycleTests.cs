/*
 * Checks when component callbacks run across waking, frames, switching, destruction, pause and
 * quit. Most tests attach a Recorder, drive frames through the base class and compare the shared
 * Recorder.Calls list with an exact sequence; clearing that list between phases limits a
 * comparison to the latest one. Where a test must act in the middle of a callback, it does so
 * through Recorder.OnCall or a small component of its own. Exceptions that escape callbacks are
 * read back from Hooked.
 */
using System.Collections;

namespace Tavra.Tests.Engine;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// Yields before its first note, so starting it records nothing. Each later frame then adds one
    /// note after the Frame callbacks and one after the Gui pass.
    /// </summary>
    private static IEnumerator NoteEachFrame(string name)
    {
        while (true)
        {
            yield return null;
            Recorder.Calls.Add(name + ".Routine");
            yield return Wait.EndOfFrame;
            Recorder.Calls.Add(name + ".EndOfFrame");
        }
    }

    [Fact]
    public void Callbacks_run_in_frame_order_for_objects_made_before_and_during_a_frame()
    {
        var a = new SceneObject("a").Add<Recorder>();
        Assert.Equal(["a.Awake", "a.Enabled"], Recorder.Calls);
        Recorder.Calls.Clear();

        a.OnCall = (self, what) =>
        {
            // Creating b inside a's Frame callback wakes and enables it at once, but its Start and
            // its per-frame callbacks, Late and Draw included, wait for the next frame.
            if (what == "Frame" && Time.FrameCount == 1) new SceneObject("b").Add<Recorder>();
        };
        Frame(0.02);
        // Started between frames, so the routine runs up to its first yield here and first notes
        // something in the second frame.
        a.StartRoutine(NoteEachFrame("a"));
        Assert.Equal(["a.Start", "a.Fixed", "a.Frame", "b.Awake", "b.Enabled", "a.Late", "a.Draw", "a.Gui"], Recorder.Calls);
        Recorder.Calls.Clear();

        Frame(0.02);
        Assert.Equal(
            ["b.Start", "a.Fixed", "b.Fixed", "a.Frame", "b.Frame", "a.Routine", "a.Late", "b.Late", "a.Draw", "b.Draw", "a.Gui", "b.Gui", "a.EndOfFrame"],
            Recorder.Calls);
        Recorder.Calls.Clear();

        // Destroy only marks the object: it gets one more full frame, and Disabled and Destroyed
        // come after that frame's EndOfFrame routines.
        a.Owner.Destroy();
        Assert.True(a.IsAlive());
        Frame(0.02);
        Assert.Equal(
            ["a.Fixed", "b.Fixed", "a.Frame", "b.Frame", "a.Routine", "a.Late", "b.Late", "a.Draw", "b.Draw", "a.Gui", "b.Gui", "a.EndOfFrame", "a.Disabled", "a.Destroyed"],
            Recorder.Calls);
        Assert.False(a.IsAlive());
        Assert.False(a.Owner.IsAlive());
        Recorder.Calls.Clear();

        Frame(0.02);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("a.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_now_takes_effect_at_once_and_takes_the_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var rp = parent.Add<Recorder>();
        var rc = child.Add<Recorder>();
        Recorder.Calls.Clear();

        parent.DestroyNow();
        // The whole tree is disabled, parent first, before the first Destroyed callback runs.
        Assert.Equal(["p.Disabled", "c.Disabled", "p.Destroyed", "c.Destroyed"], Recorder.Calls);
        Assert.False(child.IsAlive());
        Assert.False(rc.IsAlive());
        Assert.False(rp.IsAlive());
        Assert.Null(SceneObject.FindByName("c", includeInactive: true));
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        SceneObject? nothing = null;
        Assert.False(nothing.IsAlive());
    }

    /// <summary>
    /// Destroyed objects must drop their parent and child links, or one stale reference would keep
    /// the whole tree in memory. The links may be cut only after the callbacks, which still need to
    /// see the tree.
    /// </summary>
    [Fact]
    public void A_reference_kept_to_one_object_of_a_destroyed_tree_does_not_hold_the_rest()
    {
        // Both bag and the delegate stay in use past the collection below. The delegate shares its
        // closure with rootTransform, so the root's transform is also still reachable, and the
        // sibling can be collected only if neither leads to it.
        var (bag, sibling, childrenSeen) = DestroyTreeKeepingOne();
        // The frame's end lets the tick lists go of destroyed components.
        Frame(0.02);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The callbacks still saw the tree whole.
        Assert.Equal(2, childrenSeen());
        // With the parent link cut, bag no longer leads to the root or, through it, to the
        // sibling.
        Assert.Null(bag.Transform.Parent);
        Assert.Equal(0, bag.Transform.ChildCount);
        Assert.False(sibling.IsAlive, "a stale reference to one destroyed object kept its whole tree");
    }

    /// <summary>
    /// Kept out of line so that the locals root and sibling end with this call. Inlined into the
    /// test, they could stay reachable from its stack frame and keep the weak reference alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (SceneObject Bag, WeakReference Sibling, Func<int> ChildrenSeen) DestroyTreeKeepingOne()
    {
        var root = new SceneObject("root");
        var bag = new SceneObject("bag");
        var sibling = new SceneObject("sibling");
        bag.Transform.SetParent(root.Transform);
        sibling.Transform.SetParent(root.Transform);
        // Starts at -1 so that a Destroyed callback that never ran differs from one that saw no
        // children.
        int seen = -1;
        var rootTransform = root.Transform;
        root.Add<Recorder>().OnCall = (_, what) => { if (what == "Destroyed") seen = rootTransform.ChildCount; };
        root.DestroyNow();
        return (bag, new WeakReference(sibling), () => seen);
    }

    /// <summary>
    /// Tries three ways of changing a tree from a Disabled callback while DestroyNow is working
    /// through it: moving a doomed object to the roots, moving it under a live object, and moving a
    /// live object into the doomed tree.
    /// </summary>
    [Theory]
    [InlineData("out to the roots")]
    [InlineData("out under a live object")]
    [InlineData("a live object in")]
    public void A_tree_being_destroyed_keeps_its_shape(string move)
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var live = new SceneObject("live");
        var r = child.Add<Recorder>();
        r.OnCall = (self, what) =>
        {
            if (what != "Disabled") return;
            if (move == "out to the roots") self.Transform.SetParent(null);
            else if (move == "out under a live object") self.Transform.SetParent(live.Transform);
            else live.Transform.SetParent(self.Transform);
        };
        parent.DestroyNow();
        // Refused in the callback (logged), so nothing destroyed is left in a live tree and nothing live is lost.
        Assert.Contains(Hooked, h => h.Kind == LogKind.Exception);
        Assert.Null(SceneObject.FindByName("c", includeInactive: true));
        Assert.Equal(["live"], Scenes.Active.RootObjects.Select(o => o.Name));
        Assert.Equal(0, live.Transform.ChildCount);
        Assert.True(live.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var obj = new SceneObject("o");
        var r = obj.Add<Recorder>();
        r.Destroy();
        // Like an object, a component destroyed with Destroy can still be found until the next
        // frame has ended.
        Assert.Same(r, obj.Get<Recorder>());
        Frame();
        Assert.Null(obj.Get<Recorder>());
        Assert.True(obj.IsAlive());
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void An_inactive_object_wakes_when_activated_and_deactivation_disables()
    {
        var obj = new SceneObject("o", active: false);
        var r = obj.Add<Recorder>();
        Frame();
        // Adding a component to an inactive object does not even call Awake; that waits for the
        // first activation.
        Assert.Empty(Recorder.Calls);

        obj.Active = true;
        Frame();
        // Switching Active calls Disabled and Enabled at once, without a frame in between, and the
        // second activation does not repeat Awake.
        obj.Active = false;
        obj.Active = true;
        Assert.Equal(["o.Awake", "o.Enabled", "o.Start", "o.Fixed", "o.Frame", "o.Late", "o.Draw", "o.Gui", "o.Disabled", "o.Enabled"], Recorder.Calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_component_is_not_ticked_and_starts_when_first_enabled()
    {
        var obj = new SceneObject("o", active: false);
        var r = obj.Add<Recorder>();
        // Awake depends on the object being active and not on this flag, so activation wakes the
        // component, while Enabled and Start wait until the flag is set.
        r.Enabled = false;
        obj.Active = true;
        Frame();
        Assert.Equal(["o.Awake"], Recorder.Calls);
        r.Enabled = true;
        Frame();
        Assert.Equal(["o.Awake", "o.Enabled", "o.Start", "o.Fixed", "o.Frame", "o.Late", "o.Draw", "o.Gui"], Recorder.Calls);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables()
    {
        var parent = new SceneObject("p", active: false);
        var r = new SceneObject("c").Add<Recorder>();
        Recorder.Calls.Clear();
        r.Transform.SetParent(parent.Transform);
        Assert.Equal(["c.Disabled"], Recorder.Calls);
        // The object's own Active flag is left as it was; only the state combined with its parents
        // turns inactive.
        Assert.False(r.Owner.ActiveInTree);
        Assert.True(r.Owner.Active);
    }

    /// <summary>Notes its frames; when told, switches others on or off from inside its own frame.</summary>
    private sealed class Switcher : Component
    {
        /// <summary>
        /// Static, so that ticks of different instances land in one ordered list. The base class
        /// does not clear it, so the test has to.
        /// </summary>
        public static readonly List<string> Ticks = [];
        public Component? TurnOn, TurnOff;

        protected override void OnFrame()
        {
            Ticks.Add(Owner.Name);
            if (TurnOn is not null) TurnOn.Enabled = true;
            if (TurnOff is not null) TurnOff.Enabled = false;
        }
    }

    /// <summary>
    /// Pins down what a Frame pass does when components are switched during it: a change to one
    /// still ahead counts in this pass, a change to one already passed counts from the next.
    /// </summary>
    [Fact]
    public void A_frame_pass_visits_what_is_on_in_waking_order_and_sees_switches_made_during_it()
    {
        Switcher.Ticks.Clear();
        // More than one word of components, most of them off.
        var all = Enumerable.Range(0, 150).Select(i => new SceneObject("s" + i).Add<Switcher>()).ToArray();
        Frame();
        foreach (var s in all) s.Enabled = false;
        foreach (int i in new[] { 3, 70, 120, 149 }) all[i].Enabled = true;
        all[70].TurnOn = all[100];  // later in the pass: ticked in this pass
        all[70].TurnOff = all[120]; // later in the pass: not ticked
        all[149].TurnOn = all[1];   // earlier in the pass: from the next pass on
        all[3].TurnOff = all[140];  // already off
        Switcher.Ticks.Clear();
        Frame();
        // s70 switches s100 on and s120 off before the pass reaches them. s1 is switched on by
        // s149, after its place has gone by, so it is missing here.
        Assert.Equal(["s3", "s70", "s100", "s149"], Switcher.Ticks);
        Switcher.Ticks.Clear();
        all[149].TurnOn = all[70].TurnOn = all[70].TurnOff = all[3].TurnOff = null;
        // Destroyed components leave; the rest keep their places in the order.
        all[1].Owner.DestroyNow();
        all[2].Enabled = true;
        Frame();
        Frame();
        // Two passes give the same five names twice. s2 comes back ahead of s3, since switching a
        // component off and on does not change its place.
        Assert.Equal(["s2", "s3", "s70", "s100", "s149", "s2", "s3", "s70", "s100", "s149"], Switcher.Ticks);
    }

    private sealed class Thrower : Component
    {
        public int Frames;

        protected override void OnFrame()
        {
            // Counted before the throw, so the count shows that the component is still called
            // after it has failed once.
            Frames++;
            throw new InvalidOperationException("boom in frame");
        }
    }

    [Fact]
    public void An_exception_escaping_a_callback_is_logged_with_its_stack_and_the_loop_goes_on()
    {
        var thrower = new SceneObject("t").Add<Thrower>();
        // Made after the thrower, so its Late calls show that a failure stops neither the rest of
        // the frame nor the next one.
        var r = new SceneObject("r").Add<Recorder>();
        Frame();
        Frame();
        Assert.Equal(2, thrower.Frames);
        Assert.Equal(2, Recorder.Calls.Count(c => c == "r.Late"));
        var logged = Hooked.Where(h => h.Kind == LogKind.Exception).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains("boom in frame", logged[0].Text);
        Assert.Contains("Thrower.OnFrame", logged[0].Stack);
        Assert.Contains("boom in frame", LogOutput.ToString());
    }

    [Fact]
    public void Pause_resume_and_quit_reach_enabled_components()
    {
        new SceneObject("o").Add<Recorder>();
        Recorder.Calls.Clear();
        FrameDriver.SendPause(true);
        // A repeated pause is not passed on, as only a change of state reaches the components;
        // hence a single Paused below.
        FrameDriver.SendPause(true);
        FrameDriver.SendPause(false);
        FrameDriver.SendQuit();
        Assert.Equal(["o.Paused", "o.Resumed", "o.Quit"], Recorder.Calls);
    }

    private sealed class FrameOnly : Component
    {
        protected override void OnFrame() { }
    }

    /// <summary>
    /// The table holds a flag per overridden callback: a type that overrides just OnFrame has
    /// exactly Callback.Frame, and Transform has none.
    /// </summary>
    [Fact]
    public void Only_the_callbacks_a_type_overrides_are_in_its_table()
    {
        Assert.Equal(Callback.Frame, ComponentType.Of(typeof(FrameOnly)).Callbacks);
        Assert.Equal(Callback.None, ComponentType.Of(typeof(Transform)).Callbacks);
    }

    [Fact]
    public void Ids_layers_and_tags()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
        // The highest layer accepted; 32 and negative values throw.
        a.Layer = 31;
        a.Tag = "MainCamera";
        Assert.Equal(31, a.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = -1);
        Assert.Same(a, SceneObject.FindByTag("MainCamera"));
    }
}
