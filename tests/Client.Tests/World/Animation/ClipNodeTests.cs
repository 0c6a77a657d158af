/*
 * Tests a single AnimationClipNode: its clock, the events it fires at fractions of its length, and
 * how it is copied and configured. The Node helper builds and initialises a node, Tick puts it on
 * a component that updates it once per physics step, and Fired lists the events that reached the
 * script host. Event times are fractions and not seconds, so 0.5 means halfway whatever the speed.
 * Dispose restores the time scale and the shared event name, which are static and would otherwise
 * leak into later tests.
 */
using Client.Core;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class ClipNodeTests : IDisposable
{
    private readonly UITestHost _host = new();

    public void Dispose()
    {
        Time.Scale = 1f;
        AnimationClipEventNode.setEventName(AnimationClipEventNode.DefaultEventName);
        _host.Dispose();
    }

    /// <summary>Ticks a node once a physics step, as the animation player does.</summary>
    private sealed class Ticker : Component
    {
        public AnimationClipNode? Node;
        public object? Entity;
        protected override void OnFixedStep() => Node?.update(Entity);
    }

    /// <summary>
    /// Updating starts with the next frame, so a test can still change the node or the time scale
    /// after building it.
    /// </summary>
    private Ticker Tick(AnimationClipNode node, object? entity = null)
    {
        var t = new SceneObject("ticker").Add<Ticker>();
        t.Node = node;
        t.Entity = entity;
        return t;
    }

    /// <summary>
    /// Gives "type/param" in firing order; parameters of other kinds sent to the main script are
    /// left out.
    /// </summary>
    private List<string> Fired() => _host.Scripts.MainDirectParams.OfType<ClipEventParam>()
        .Select(p => p.eventType + "/" + p.param).ToList();

    private static AnimationClipNode Node(float length, float speed, WrapMode wrap, params (string name, string type, float at)[] events)
    {
        var node = new AnimationClipNode("1001_attack", length) { m_AnimSpeed = speed, wrapMode = wrap };
        foreach (var (name, type, at) in events) node.addClipEvent(name, type, at, type + "-p");
        // Called after the events are added, so the node starts with its full list.
        node.init();
        return node;
    }

    [Fact]
    public void Events_fire_once_at_their_fraction_and_a_plain_node_ends_one_step_after_reaching_the_end()
    {
        // 0.1 s at speed 1 is five 0.02 s steps.
        var node = Node(0.1f, 1f, WrapMode.Default, ("a", "Anim_Hit", 0f), ("b", "Anim_Shake", 0.5f), ("c", "Anim_Sound", 1f), ("d", "Anim_Efx", 1.5f));
        var entity = new object();
        Tick(node, entity);
        // The first step already fires the event at fraction 0, and it carries the entity given to
        // update.
        _host.Frame();
        Assert.Equal(new[] { "Anim_Hit/Anim_Hit-p" }, Fired());
        Assert.Same(entity, ((ClipEventParam)_host.Scripts.MainDirectParams[0]!).entity);
        Assert.Equal("mainDirect:main_event_ava_anima_event", _host.Scripts.Calls[0]);
        // Three steps make 0.06 s, a ratio of 0.6, so the event at 0.5 has fired and the one at 1
        // has not.
        _host.Frames(2);
        Assert.Equal(2, Fired().Count);
        _host.Frames(3);
        // The event at 1.5 stays silent because the node ends at ratio 1.
        Assert.Equal(new[] { "Anim_Hit/Anim_Hit-p", "Anim_Shake/Anim_Shake-p", "Anim_Sound/Anim_Sound-p" }, Fired());
        Assert.False(node.IsOver);
        _host.Frame();
        // The node is over only on the step after the clock reaches its end, so events at fraction
        // 1 still fire while it is running.
        Assert.True(node.IsOver);
        _host.Frames(5);
        Assert.Equal(3, Fired().Count);
    }

    [Fact]
    public void A_looping_node_re_arms_its_events_each_pass()
    {
        var node = Node(0.1f, 1f, WrapMode.Loop, ("half", "Anim_Hit", 0.5f));
        Tick(node);
        // Each pass: five steps of clock and one that loops back.
        _host.Frames(18);
        // 18 frames are three passes of six steps, and the event fires once in each because
        // looping back arms it again.
        Assert.Equal(3, Fired().Count);
        Assert.False(node.IsOver);
    }

    [Fact]
    public void A_node_at_speed_zero_only_fires_its_fraction_zero_events()
    {
        var node = Node(1f, 0f, WrapMode.Default, ("start", "Anim_Hit", 0f), ("later", "Anim_Dip", 0.01f));
        // Length over speed with a speed of 0 is infinite, so the ratio stays at 0 and even the
        // event at 0.01 is never reached.
        Assert.True(float.IsPositiveInfinity(node.getClipLength()));
        Tick(node);
        _host.Frames(50);
        Assert.Equal(new[] { "Anim_Hit/Anim_Hit-p" }, Fired());
        Assert.Equal(0f, node.animationRatio);
    }

    [Fact]
    public void One_long_step_fires_every_event_it_passes_in_list_order()
    {
        // One 0.02 s step covers the whole node. Events go out in list order and not by their
        // fractions, so the one at 0.9 comes before the one at 0.1.
        var node = Node(0.02f, 1f, WrapMode.Default, ("late", "Anim_Sound", 0.9f), ("early", "Anim_Hit", 0.1f));
        Tick(node);
        _host.Frame();
        Assert.Equal(new[] { "Anim_Sound/Anim_Sound-p", "Anim_Hit/Anim_Hit-p" }, Fired());
    }

    [Fact]
    public void A_node_ignoring_the_time_scale_runs_on_real_time_once_per_step_during_slow_motion()
    {
        var node = Node(0.1f, 1f, WrapMode.Default, ("end", "Anim_Hit", 1f));
        node.m_ingoreTimeScale = true;
        // Called once the flag is set, so the node's real-time clock starts from here.
        node.reset();
        Time.Scale = 0.1f;
        Tick(node);
        // Physics steps run on scaled time (one every ten frames here); each adds the real time since the
        // node's last tick, so the node ends after its 0.1 s of real time, not after 0.1 s of game time.
        int frames = 0;
        // CTimer is updated before each frame to supply the real time. The limit of 100 frames
        // keeps a node that never fires from hanging the test.
        while (Fired().Count == 0 && frames < 100) { CTimer.getInstance().onUpdate(); _host.Frame(); frames++; }
        Assert.Single(Fired());
        // 0.1 s of real time is 5 frames of 0.02 s, but the node sees it only at its next physics
        // step, at most 10 frames in. On game time it would take about 50 frames.
        Assert.InRange(frames, 5, 10);
        // The upper bound allows for one step that adds all ten frames at once, 0.2 s.
        Assert.InRange(node.m_fTimePlay, 0.099f, 0.201f);
    }

    [Fact]
    public void Stop_and_call_all_events_fire_what_has_not_fired_and_end_the_node()
    {
        var node = Node(1f, 1f, WrapMode.Default, ("a", "Anim_Hit", 0f), ("b", "Anim_Shake", 0.5f), ("c", "Anim_Efx", 2f));
        Tick(node);
        _host.Frame();
        // Fires b ahead of its time but neither a, which has already gone out, nor c, whose
        // fraction of 2 lies past the end.
        node.callAllEvent(null);
        node.stop();
        Assert.Equal(new[] { "Anim_Hit/Anim_Hit-p", "Anim_Shake/Anim_Shake-p" }, Fired());
        Assert.True(node.IsOver);
        Assert.Equal(0f, node.m_fTimePlay);
        // Stopping also sets the clock to 0 and clears the triggered flags.
        Assert.False(node.getClipEvent("a")!.IsTriggered);
    }

    [Fact]
    public void Events_are_found_counted_removed_and_cloned()
    {
        var node = Node(1f, 2f, WrapMode.Loop, ("x", "Anim_Hit", 0.2f), ("x", "Anim_Dip", 0.4f), ("y", "Anim_Hit", 0.6f));
        node.m_ingoreTimeScale = true;
        node.clipName = "1001_attack";
        // 1 s at speed 2 takes 0.5 s.
        Assert.Equal(0.5f, node.getClipLength());
        Assert.Equal(2, node.getTypeEventCount("Anim_Hit"));
        Assert.Equal(0, node.getTypeEventCount(""));
        Assert.Equal(new[] { 0.2f, 0.6f }, node.getClipEvents("Anim_Hit").Select(e => e.m_fRateTrigger));
        // An unknown type gives an empty list rather than null, and an empty type name counts as
        // no match.
        Assert.Empty(node.getClipEvents("Anim_Chain"));
        node.getClipEvent("y")!.m_bIsTriggered = true;
        var copy = node.clone();
        Assert.Equal(node.m_lstClipEvent.Count, copy.m_lstClipEvent.Count);
        // The copy owns its own events, so changing them leaves the source alone; the triggered
        // state is carried over all the same.
        Assert.NotSame(node.m_lstClipEvent[0], copy.m_lstClipEvent[0]);
        Assert.True(copy.getClipEvent("y")!.IsTriggered);
        Assert.Equal("1001_attack", copy.clipName);
        Assert.Equal(WrapMode.Loop, copy.wrapMode);
        // The time scale flag and the current length are not copied, so a caller that needs the
        // flag must set it on the copy.
        Assert.False(copy.m_ingoreTimeScale);
        Assert.Equal(0f, copy.m_curLength);
        // Both events named x go, not just the first one found.
        node.removeClipEvent("x");
        Assert.Equal(new[] { "y" }, node.m_lstClipEvent.Select(e => e.m_strName));
    }

    /// <summary>
    /// A null in the second column means the text must parse; otherwise it names the mode that a
    /// new node starts with and must keep after the exception. Names are case-sensitive, so
    /// "crossfabe" fails.
    /// </summary>
    [Theory]
    [InlineData("CROSSFABE", null)]
    [InlineData("crossfabe", "DIRECT")]
    [InlineData("Fade", "DIRECT")]
    public void Cross_modes_parse_by_exact_name_and_a_bad_one_keeps_the_mode(string text, string? keptOnError)
    {
        var node = new AnimationClipNode("n", 1f);
        if (keptOnError is null)
        {
            node.setCrossMode(text);
            Assert.Equal(CrossMode.CROSSFABE, node.crossMode);
            return;
        }
        Assert.Throws<ArgumentException>(() => node.setCrossMode(text));
        Assert.Equal(Enum.Parse<CrossMode>(keptOnError), node.crossMode);
    }

    /// <summary>
    /// "Clamp" reads as Once. The lower-case "loop" must throw and leave the mode set just before
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Clamp", WrapMode.Once)]
    [InlineData("ClampForever", WrapMode.ClampForever)]
    [InlineData("PingPong", WrapMode.PingPong)]
    public void Wrap_modes_parse_by_exact_name(string text, WrapMode expected)
    {
        var node = new AnimationClipNode("n", 1f);
        node.setWrapMode(text);
        Assert.Equal(expected, node.wrapMode);
        Assert.Throws<ArgumentException>(() => node.setWrapMode("loop"));
        Assert.Equal(expected, node.wrapMode);
    }

    /// <summary>
    /// The count is the number of parts in the defaults, so "efx_null;1" gives 2 and an empty text
    /// gives 1. Unknown types get the Anim_Null row, whose count and defaults match those of
    /// Anim_CanStop, so only checkAnimaActionExist tells a known type from an unknown one.
    /// </summary>
    [Theory]
    [InlineData("Anim_Hit", 2, "efx_null;1", true)]
    [InlineData("Anim_Dip_MP", 6, "0.2;efx_null;efx_null;1;0;mark_firepoint", true)]
    [InlineData("Anim_CanStop", 1, "", true)]
    [InlineData("Anim_Jump", 1, "", false)]
    [InlineData("anim_hit", 1, "", false)]
    public void The_action_event_table_answers_unknown_types_with_its_null_row(string type, int count, string defaults, bool exists)
    {
        Assert.Equal(30, AvatarActionDefine.ListAnimaEventDefine.Length);
        Assert.Equal(count, AvatarActionDefine.getParamCount(type));
        Assert.Equal(defaults, AvatarActionDefine.getDeafultAnimParamset(type));
        Assert.Equal(exists, AvatarActionDefine.checkAnimaActionExist(type));
        Assert.Equal(exists ? type : "Anim_Null", AvatarActionDefine.getAnimaEventDefineStruct(type).eventType);
    }

    [Fact]
    public void The_shared_event_name_can_be_changed_for_every_event()
    {
        var node = Node(0.1f, 1f, WrapMode.Default, ("a", "Anim_Hit", 0f));
        // Renamed after the node and its event were built: the name is read when an event fires,
        // so existing events follow the change.
        AnimationClipEventNode.setEventName("other_event");
        Tick(node);
        _host.Frame();
        Assert.Equal("mainDirect:other_event", _host.Scripts.Calls.Last());
    }
}
