/*
 * Steps frames of fixed length and checks a bone's x, from which the clip time and the blend
 * weights can be read. Rig builds a model with one bone and a player on its root; ClipList fills a
 * ClipListPlayer with the two clips, while the last test gives a StateMachinePlayer a graph of
 * them. "up" gives x = 10 * time and "down" gives -10, so a blend of the two is the sum of each x
 * times its weight.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Animation;

/// <summary>The two players on stepped frames: play, stop at the end, cross-fade weights (also begun mid-fade), culling, graph look-ups.</summary>
public sealed class ClipPlayerTests : EngineTestBase
{
    // "up" moves the bone's x from 0 to 10 over 1 s; "down" holds x at -10.
    private static readonly PoseClip Up = new("1001_up", [new PoseCurve("bone", PoseProperty.Translation, KeyInterpolation.Linear, [0, 1], [0, 0, 0, 10, 0, 0])]);
    /// <summary>
    /// Looping keeps it playing for as long as a fade needs; "up" has no wrap mode set and ends
    /// after 1 s.
    /// </summary>
    private static readonly PoseClip Down = new("1001_down", [new PoseCurve("bone", PoseProperty.Translation, KeyInterpolation.Linear, [0, 1], [-10, 0, 0, -10, 0, 0])], wrapMode: WrapMode.Loop);

    /// <summary>
    /// The child's name must be "bone", as that is the name the clips' curves look up below the
    /// player.
    /// </summary>
    private (T Player, Transform Bone) Rig<T>() where T : PosePlayer, new()
    {
        var root = new SceneObject("model");
        var bone = new SceneObject("bone");
        bone.Transform.SetParent(root.Transform, false);
        return (root.Add<T>(), bone.Transform);
    }

    private (ClipListPlayer Player, Transform Bone) ClipList()
    {
        var (player, bone) = Rig<ClipListPlayer>();
        player.Clips = [Up, Down];
        return (player, bone);
    }

    [Fact]
    public void A_played_clip_poses_each_frame_and_a_clip_that_stops_at_its_end_stops_there()
    {
        var (player, bone) = ClipList();
        Frame(0.1);
        // Giving a player clips does not start one: the frame leaves the bone where it was.
        Assert.False(player.IsPlaying);
        Assert.Equal(0, bone.LocalPosition.X);

        Assert.True(player.Play("1001_up"));
        Frames(5, 0.1);
        // 5 frames of 0.1 s reach 0.5 s, half of the clip, so x is 5.
        Assert.Equal(5, bone.LocalPosition.X, 3);
        Assert.Equal(0.5f, player["1001_up"]!.NormalizedTime, 3);
        Frames(6, 0.1);
        // 11 frames make 1.1 s, past the end. The player stops with the bone at the clip's last
        // pose, yet the state's time is back at 0.
        Assert.False(player.IsPlaying);
        Assert.Equal(10, bone.LocalPosition.X, 3);
        Assert.Equal(0, player["1001_up"]!.Time);

        // An unknown name is refused with false, and below its length is 0; neither throws.
        Assert.False(player.Play("missing"));
        Assert.True(player.HasClip("1001_down"));
        Assert.Equal(1, ((IClipPlayer)player).GetClipLength("1001_up"));
        Assert.Equal(0, player.GetClipLength("missing"));
    }

    [Fact]
    public void Speed_wrap_and_sampling_now_change_the_pose_as_set()
    {
        var (player, bone) = ClipList();
        player.Play("1001_up");
        var state = player["1001_up"]!;
        state.Speed = 2;
        state.WrapMode = WrapMode.PingPong;
        Frames(7, 0.1); // 1.4 s of clip: back down to 0.6
        // Speed 2 turns 0.7 s into 1.4 s of clip. Ping-pong runs back after 1 s, so the position
        // is 2 - 1.4 = 0.6 and x is 6.
        Assert.Equal(6, bone.LocalPosition.X, 3);
        Assert.True(player.IsPlaying);

        state.Time = 0.25f;
        // Applies the new time without a frame having to pass.
        player.Sample();
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);
        player.Stop();
        Frame(0.1);
        // Stopping does not reset the pose: the bone stays where Sample put it.
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void A_cross_fade_moves_the_weights_from_where_they_are_even_mid_fade()
    {
        var (player, bone) = ClipList();
        player.Play("1001_up");
        player["1001_up"]!.Speed = 0; // holds x = 0
        Frame(0.1);
        player.CrossFade("1001_down", 0.4f);
        Frames(2, 0.1);
        var up = player["1001_up"]!;
        var down = player["1001_down"]!;
        // 0.2 s of a 0.4 s fade is half, so x = 0.5 * 0 + 0.5 * -10 = -5.
        Assert.Equal(0.5f, down.Weight, 3);
        Assert.Equal(0.5f, up.Weight, 3);
        Assert.Equal(-5, bone.LocalPosition.X, 3);

        // Back to "up" mid-fade: each weight moves on from where it stands over the new fade.
        player.CrossFade("1001_up", 0.5f);
        Frame(0.25);
        // Halfway through the new 0.5 s fade, "up" has gone half the way from 0.5 to 1, and "down"
        // half the way from 0.5 to 0. Had the weights restarted at 0 and 1, both would be 0.5
        // here.
        Assert.Equal(0.75f, up.Weight, 3);
        Assert.Equal(0.25f, down.Weight, 3);
        Assert.Equal(-2.5f, bone.LocalPosition.X, 3);
        // Brings the fade to 0.55 s, past its end.
        Frame(0.3);
        Assert.Equal(1, up.Weight, 3);
        Assert.False(down.Enabled, "a state faded to nothing stops");
        Assert.Equal(0, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void A_player_culled_by_its_renderers_waits_while_they_are_out_of_view()
    {
        var (player, bone) = ClipList();
        player.Culling = ClipCulling.BasedOnRenderers;
        var mesh = new Mesh("box");
        mesh.Set([new Vertex(new Vector3(-1, -1, 0), default, default), new Vertex(new Vector3(1, 1, 0), default, default), new Vertex(new Vector3(1, -1, 0), default, default)], [0, 1, 2]);
        // The renderer sits on the bone below the player, and its triangle around the origin gives
        // the culling something to find in view.
        bone.Owner.Add<MeshRenderer>().Mesh = mesh;
        var camera = new SceneObject("camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        player.Play("1001_up");
        Frames(3, 0.1);
        Assert.Equal(3, bone.LocalPosition.X, 3);

        camera.Transform.Position = new Vector3(0, 0, 10); // the model is behind it
        Frames(3, 0.1);
        // The pose stays at 0.3 s while the clip's time runs on to 0.6 s: culling skips the
        // posing, not the clock.
        Assert.Equal(3, bone.LocalPosition.X, 3);
        Assert.Equal(0.6f, player["1001_up"]!.Time, 3);
    }

    [Fact]
    public void A_state_machine_finds_states_by_clip_name_or_its_last_part_and_fades_over_a_fixed_time()
    {
        var (player, bone) = Rig<StateMachinePlayer>();
        player.Graph = PlayerGraph.FromClips([Up, Down]);
        // The clips are named "1001_up" and "1001_down"; the part after the underscore is enough
        // to find them, and the full name works too.
        Assert.True(player.HasClip("up"));
        Assert.True(player.HasClip("1001_down"));
        Assert.False(player.HasClip("sideways"));
        Assert.Equal(1, player.GetClipLength("down"));
        Assert.Equal([Up, Down], player.Clips);

        Assert.True(player.Play("up"));
        player.Speed = 0.5f;
        Frames(4, 0.1);
        // The player's own speed scales the time: 0.4 s at half speed is 0.2 s of clip, so x is 2.
        Assert.Equal(2, bone.LocalPosition.X, 3);
        player.Speed = 1;
        Frames(20, 0.1);
        Assert.Equal(10, bone.LocalPosition.X, 3); // a clip that does not loop holds its end

        player.CrossFade("down", 0.2f);
        Frame(0.1);
        // Halfway through the 0.2 s fade, the held 10 and the -10 of "down" cancel out to 0.
        Assert.Equal(0, bone.LocalPosition.X, 3);
        Frame(0.1);
        Assert.Equal(-10, bone.LocalPosition.X, 3);
        // The state keeps the full clip name even when it was asked for by its last part.
        Assert.Equal("1001_down", player.CurrentState!.Name);
    }
}
