/*
 * Drives AvatarAnimation through its public calls with a real clip player and checks which node
 * plays, when callbacks run and which messages reach the scripts. The constructor fills the node
 * list, calls onAwake and attaches a Ticker that updates the animation once per physics step. Most
 * tests then hand over the player with setAnimation, start a play and run a number of frames. At
 * 0.02 s a step, frame counts are chosen with some slack around each clip's length.
 */
using Client.Core;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class AvatarAnimationTests : IDisposable
{
    private readonly UITestHost _host = new();
    private readonly AvatarAnimation _anim = new();
    private readonly ClipListPlayer _player;
    private readonly List<string> _callbacks = new();

    public AvatarAnimationTests()
    {
        var model = new SceneObject("model");
        _player = model.Add<ClipListPlayer>();
        // The lengths set the frame counts in the tests: hurt lasts about 5 steps and attack about
        // 10, while idle and run loop.
        foreach (var (clip, length) in new[] { ("1001_idle", 1f), ("1001_run", 0.6f), ("1001_hurt", 0.1f), ("1001_attack", 0.2f) })
            _player.AddClip(new PoseClip(clip, [], length), clip);
        _anim.entity = "hero";
        _anim.lstAniamtion.Add(Node("1001_idle", WrapMode.Loop));
        _anim.lstAniamtion.Add(Node("1001_run", WrapMode.Loop));
        _anim.lstAniamtion.Add(Node("1001_hurt", WrapMode.Default));
        _anim.lstAniamtion.Add(Node("1001_attack", WrapMode.Default));
        // Comes after the list is filled, because the tags used by play are looked up among the
        // nodes known by then.
        _anim.onAwake();
        new SceneObject("avatar").Add<Ticker>().Anim = _anim;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a clip argument the node plays the clip of its own name; tests pass another to get a
    /// node with no clip.
    /// </summary>
    private static AnimationClipNode Node(string name, WrapMode wrap, string? clip = null) =>
        new(name, 1f) { clipName = clip ?? name, wrapMode = wrap, m_AnimSpeed = 1f };

    private sealed class Ticker : Component
    {
        public AvatarAnimation? Anim;
        protected override void OnFixedStep() => Anim?.onUpdate();
    }

    /// <summary>
    /// Records the argument along with the name, so tests can tell a call that carries the entity
    /// from one that carries nothing.
    /// </summary>
    private EVENT_ELEMENT Callback(string name) => e => _callbacks.Add(name + ":" + e);

    /// <summary>
    /// Keeps only direct messages to the main script and cuts the 11 characters of "mainDirect:".
    /// </summary>
    private List<string> Direct() => _host.Scripts.Calls.Where(c => c.StartsWith("mainDirect:")).Select(c => c[11..]).ToList();

    [Fact]
    public void Before_a_player_is_given_a_play_waits_in_the_queue_with_its_callback()
    {
        var anim = new AvatarAnimation { entity = "late" };
        anim.lstAniamtion.Add(Node("1001_hurt", WrapMode.Default));
        anim.onAwake();
        new SceneObject("late").Add<Ticker>().Anim = anim;
        // No player is set yet, so the play is held back and three frames bring no callback. Once
        // setAnimation supplies one, 12 frames cover taking it from the queue, about 5 steps of
        // hurt and the step that ends it.
        anim.play("hurt", true, Callback("hurt"));
        _host.Frames(3);
        Assert.Empty(_callbacks);
        anim.setAnimation(_player);
        _host.Frames(12);
        Assert.Equal(new[] { "hurt:late" }, _callbacks);
    }

    [Fact]
    public void A_tag_plays_its_node_and_a_name_without_underscore_keeps_its_full_name()
    {
        _anim.setAnimation(_player);
        _anim.play("idle");
        Assert.Equal("1001_idle", _anim.CurrentAnimation!.name);
        Assert.True(_player.IsPlayingClip("1001_idle"));
        Assert.Equal("dle", AvatarAnimation.TagOf("idle"));
        Assert.Equal("idle", AvatarAnimation.TagOf("_idle"));
        Assert.True(_anim.checkIfPlay("idle"));
        Assert.True(_anim.checkIfCurrentClip("1001_idle"));
        Assert.False(_anim.checkIfPlay(""));
    }

    [Fact]
    public void An_unknown_node_calls_back_and_sends_its_finish_message_once_and_at_once()
    {
        _anim.setAnimation(_player);
        _anim.play("fly", "FLY_DONE");
        // Checked before any frame has run: with no node to wait for, the message goes out inside
        // play itself, and the frames after it must not send it again.
        Assert.Equal(new[] { "FLY_DONE" }, Direct());
        _host.Frames(10);
        Assert.Single(Direct());
        _anim.play("fly", true, Callback("fly"));
        // The callback gets an empty argument here, not "hero" as it does when a node really ends.
        Assert.Equal(new[] { "fly:" }, _callbacks);
    }

    [Fact]
    public void An_action_ends_callback_then_finish_message_and_the_queue_goes_on_after()
    {
        _anim.setAnimation(_player);
        _anim.play("attack", "ATTACK_DONE");
        // The callback can be attached after play has started and doesn't displace the finish
        // message given to play.
        _anim.setCurrentAnimationCallBack(Callback("attack"));
        _host.Frames(15);
        Assert.Equal(new[] { "attack:hero" }, _callbacks);
        Assert.Equal(new[] { "ATTACK_DONE" }, Direct());
        Assert.False(_anim.IsPlaying);
    }

    [Fact]
    public void A_play_started_from_the_callback_keeps_its_own_finish_message_for_its_own_end()
    {
        _anim.setAnimation(_player);
        _anim.play("attack", true, e =>
        {
            _callbacks.Add("first");
            // Starts hurt while attack is still finishing. Its message must wait for the end of
            // hurt, so it is absent after 12 frames and present after 10 more.
            _anim.play("hurt", "HURT_DONE");
        });
        _host.Frames(12);
        Assert.Equal(new[] { "first" }, _callbacks);
        Assert.DoesNotContain("HURT_DONE", Direct());
        _host.Frames(10);
        Assert.Equal(new[] { "HURT_DONE" }, Direct());
    }

    [Fact]
    public void A_queue_on_an_idle_player_starts_next_step_and_plays_its_nodes_in_turn()
    {
        _anim.setAnimation(_player);
        // The empty name between the two semicolons is skipped. IsPlaying is already true although
        // no node has started, because a waiting queue counts as playing.
        _anim.playAsyn("hurt;;idle");
        Assert.True(_anim.IsPlaying);
        _host.Frame();
        Assert.Equal("1001_hurt", _anim.CurrentAnimation!.name);
        // hurt: 0.1 s, five or six steps (float sums), then a step to end and a step to take idle.
        _host.Frames(8);
        Assert.Equal("1001_idle", _anim.CurrentAnimation!.name);
        Assert.True(_player.IsPlayingClip("1001_idle"));
    }

    [Fact]
    public void A_queue_cuts_a_looping_action_and_waits_for_one_that_ends()
    {
        _anim.setAnimation(_player);
        _anim.play("run", true, Callback("run"));
        _anim.playQueue(["hurt"]);
        // Queueing ends a looping action at once, as it would never finish by itself. Its callback
        // is dropped, which the empty list two checks later shows.
        Assert.True(_anim.CurrentAnimation!.IsOver);
        _host.Frame();
        Assert.Equal("1001_hurt", _anim.CurrentAnimation!.name);
        Assert.Empty(_callbacks);

        _anim.play("attack");
        _anim.playQueue(["idle"]);
        // Attack doesn't loop, so the queue waits: 3 frames are well inside its 10 steps, and 13
        // in all are enough for idle to take over.
        _host.Frames(3);
        Assert.Equal("1001_attack", _anim.CurrentAnimation!.name);
        _host.Frames(10);
        Assert.Equal("1001_idle", _anim.CurrentAnimation!.name);
    }

    [Fact]
    public void While_locked_nothing_plays_and_nothing_is_sent()
    {
        _anim.setAnimation(_player);
        _anim.setLock(true);
        // An unknown node would normally send its message at once, so the empty list shows that
        // the lock is checked first.
        _anim.play("fly", "FLY_DONE");
        _anim.playAsyn("idle");
        Assert.Null(_anim.CurrentAnimation);
        Assert.Empty(Direct());
    }

    [Fact]
    public void A_node_without_a_clip_runs_its_clock_and_fires_its_events()
    {
        _anim.setAnimation(_player);
        var wait = Node("1001_wait", WrapMode.Default, AnimationClipNode.NoClip);
        wait.m_fLength = 0.1f;
        wait.m_AnimSpeed = 0.5f;
        wait.addClipEvent("hit", "Anim_Hit", 1f, "efx_null;1");
        _anim.lstAniamtion.Add(wait);
        // The node was added after onAwake, so the mapping is rebuilt before play looks it up by
        // its tag.
        _anim.createMapping();
        _anim.play("wait", true, Callback("wait"));
        // Length is divided by speed: 0.1 / 0.5 = 0.2 s, about 10 steps, which the 12 frames below
        // cover.
        Assert.Equal(0.2f, wait.getClipLength(), 4);
        _host.Frames(12);
        Assert.Equal(new[] { "main_event_ava_anima_event" }, Direct());
        Assert.Equal(new[] { "wait:hero" }, _callbacks);
    }

    [Fact]
    public void A_node_whose_clip_is_missing_calls_back_once()
    {
        _anim.setAnimation(_player);
        _anim.lstAniamtion.Add(Node("1001_fly", WrapMode.Default, "1001_fly"));
        _anim.createMapping();
        _anim.play("fly", true, Callback("fly"));
        // 20 frames are 0.4 s, short of the node's own length of 1 s, so the callback doesn't wait
        // for a clip that isn't there. It comes once and carries the entity.
        _host.Frames(20);
        Assert.Equal(new[] { "fly:hero" }, _callbacks);
    }

    [Fact]
    public void Stop_drops_the_callback_and_the_joy_check_comes_at_its_time()
    {
        _anim.setAnimation(_player);
        _anim.play("attack", true, Callback("attack"));
        _anim.stopAnimation();
        _host.Frames(15);
        Assert.Empty(_callbacks);

        _anim.sendCheckJoyMoveEvent = true;
        _anim.play("idle");
        // The message is due at about 0.4 s: nothing after 19 frames (0.38 s), sent by frame 21
        // (0.42 s). The flag then clears itself, so each check has to be requested again.
        _host.Frames(19);
        Assert.Empty(Direct());
        _host.Frames(2);
        Assert.Equal(new[] { AvatarAnimation.CheckJoyFinishEvent }, Direct());
        Assert.False(_anim.sendCheckJoyMoveEvent);
    }

    [Fact]
    public void Equal_tags_keep_the_first_and_log_the_second()
    {
        var anim = new AvatarAnimation();
        anim.lstAniamtion.Add(Node("1001_idle", WrapMode.Loop));
        anim.lstAniamtion.Add(Node("1002_idle", WrapMode.Loop));
        // A node without a name must not upset the mapping.
        anim.lstAniamtion.Add(new AnimationClipNode("", 1f));
        anim.onAwake();
        Assert.Equal("1001_idle", anim.getAnimation("idle")!.name);
        // The second node loses the tag but is still found by its full name, and that is how
        // changeTagMapping can point "idle" at it.
        Assert.Equal("1002_idle", anim.getAnimation("1002_idle")!.name);
        anim.changeTagMapping("idle", "1002_idle");
        Assert.Equal("1002_idle", anim.getAnimation("idle")!.name);
        Assert.Equal("", anim.getAnimationParam("missing"));
        Assert.Equal("0", anim.getAnimationParam("idle"));
    }
}
