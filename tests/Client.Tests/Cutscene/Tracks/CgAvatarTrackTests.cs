/*
 * Runs the self and character tracks one at a time: Track builds a track around key frames,
 * HandleFrame applies the one of a given number, and Run passes seconds to Update. In both kinds
 * cha is the avatar, zuoqi its mount, and ava the one that moves: the mount while there is one,
 * else cha. Treasures, objects and effects hang at named mark points for their own times. The self
 * track takes its looks from the shared CgPlayerInfo, the character track from its path. Positions
 * and angles in key frames are hundredths.
 */
using Client.Cutscene;
using Client.World;
using Tavra;
using static Client.Tests.Cutscene.CgTrackFixture;

namespace Client.Tests.Cutscene;

/// <summary>The self and character tracks driven by hand on the stub avatars: key frames by number, updates by seconds.</summary>
public sealed class CgAvatarTrackTests : IDisposable
{
    private readonly CgTrackFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Lets one test cover both kinds of track. The self track gets an empty path because its
    /// avatar's asset comes from CgPlayerInfo.
    /// </summary>
    private static CgBaseCtrl Avatar(bool self, params CgAvatarFrameInfo[] frames) => self
        ? Track<CgSelfCtrl>(CgObjType.SELF, "", frames)
        : Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero, frames);

    /// <summary>
    /// The key frame class has to match the track. Both derive from CgAvatarFrameInfo, through
    /// which a test fills the common fields.
    /// </summary>
    private static CgAvatarFrameInfo Key(bool self, int frame) => self ? new CgSelfInfo { idx = frame } : new CgCharacterInfo { idx = frame };

    private static (CAvatar? Cha, CAvatar? Ava, CAvatar? Mount) Avatars(CgBaseCtrl track) => track switch
    {
        CgSelfCtrl s => (s.cha, s.ava, s.zuoqi),
        CgCharacterCtrl c => (c.cha, c.ava, c.zuoqi),
        _ => throw new ArgumentException("not an avatar track"),
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linear_move_of_10_units_in_2_s_then_idle(bool self)
    {
        // 1000 hundredths are 10 units, so the move runs at 5 units a second.
        var key = Key(self, 0);
        (key.pos, key.to_pos, key.move_duration, key.play_action) = ("0,0,0", "1000,0,0", 2f, "run");
        var track = Avatar(self, key);
        track.HandleFrame(0);
        var ava = Avatars(track).Ava!;
        Assert.Equal(self ? Player : Hero, ava.Owner.Name);
        Assert.Same(CgManager.instance.Transform, ava.Transform.Parent);
        Assert.NotNull(ava.model);
        Assert.Equal("1001_run", Action(ava));
        Run(track, 1f);
        Assert.Equal(5f, ava.Transform.Position.X, 4);
        // This goes 0.5 s past the end of the move: the avatar stands exactly at the goal, and
        // idle has replaced run.
        Run(track, 1.5f);
        Assert.Equal(new Vector3(10, 0, 0), ava.Transform.Position);
        Assert.Equal("1001_idle", Action(ava));
    }

    [Fact]
    public void A_key_frame_at_20_stops_a_5_s_move_where_it_is_and_applies_from_there()
    {
        // 10 units in 5 s are 2 units a second, so the avatar stands at x = 4 when the next key
        // frame cuts the move short.
        var first = new CgCharacterInfo { idx = 0, pos = "0,0,0", to_pos = "1000,0,0", move_duration = 5 };
        var second = new CgCharacterInfo { idx = 20, to_pos = "400,0,1000", move_duration = 1 };
        var track = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero, first, second);
        track.HandleFrame(0);
        Run(track, 2f);
        track.HandleFrame(20);
        // The second key frame has no pos, so its move starts from the place reached, (4, 0, 0),
        // and not from the first move's goal.
        Assert.Equal(new Vector3(4, 0, 0), track.m_oPos);
        // Half of the 1 s move covers half of the 10 units along z; x is already at its goal of 4.
        Run(track, 0.5f);
        Assert.Equal(new Vector3(4, 0, 5), track.ava!.Transform.Position);
        Run(track, 5f);
        Assert.Equal(new Vector3(4, 0, 10), track.ava!.Transform.Position);
    }

    [Fact]
    public void The_long_turn_goes_through_180_and_a_turn_of_no_length_ends_at_its_goal()
    {
        // The angle runs in plain numbers from 350 down to 10, so halfway it is (350 + 10) / 2 =
        // 180. It does not take the short way across 0.
        var track = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero,
            new CgCharacterInfo { idx = 0, dir = "0,35000,0", to_dir = "0,1000,0", rot_duration = 2 },
            new CgCharacterInfo { idx = 1, dir = "0,9000,0", to_dir = "0,4500,0" });
        track.HandleFrame(0);
        Run(track, 1f);
        Assert.Equal(180f, track.ava!.Transform.EulerAngles.Y, 2);
        Run(track, 2f);
        Assert.Equal(10f, track.ava!.Transform.EulerAngles.Y, 2);
        track.HandleFrame(1);
        // The second turn has no rot_duration. An update of 0 s leaves it running, and the first
        // update with any time in it ends it at 45 degrees.
        track.Update(0f);
        Assert.True(track.m_isRot);
        track.Update(0.01f);
        Assert.Equal((false, 45f), (track.m_isRot, MathF.Round(track.ava!.Transform.EulerAngles.Y, 2)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mount_is_seated_once_kept_by_a_later_key_frame_and_its_rider_plays_the_seated_action(bool self)
    {
        var first = Key(self, 0);
        (first.change_zuoqi, first.zuoqi_duratoin, first.play_action, first.pos, first.dir) = (Mount, 3f, "run", "100,0,200", "0,9000,0");
        var second = Key(self, 20);
        second.change_zuoqi = Mount;
        var track = Avatar(self, first, second);
        track.HandleFrame(0);
        var (cha, ava, mount) = Avatars(track);
        Assert.NotNull(mount);
        Assert.Same(mount, ava);
        // Place and direction of the key frame go to the mount, since it is what moves; the rider
        // follows as its descendant.
        Assert.Equal(new Vector3(1, 0, 2), mount!.Transform.Position);
        Assert.Equal(90f, mount.Transform.EulerAngles.Y, 3);
        // The rider sits at the back point and plays the action's seated form; the mount plays the action.
        Assert.Equal(AvatarAddtive.MountPoint, cha!.Transform.Parent!.Owner.Name);
        Assert.Equal(("1001_run", "1001_runM01"), (Action(mount), Action(cha)));
        Assert.Equal("Shadow", Layers.NameOf(mount.Owner.Layer));
        Run(track, 2f);
        // Naming the mount already ridden keeps the same object. This key frame gives no time and
        // the 3 s of the first stop counting, so the mount is still there 5 s later.
        track.HandleFrame(20);
        Assert.Same(mount, Avatars(track).Mount);
        Run(track, 5f);
        Assert.True(mount.IsAlive());
        Assert.Same(mount, Avatars(track).Ava);
        // The rider is not listed because it hangs below the mount's own mark point.
        Assert.Equal([Mount], f.UnderManager());
        track.End();
        // A frame runs between End and the checks, so this test does not ask for destruction at
        // once, as the character track's own test further down does.
        f.Cg.Frames(1);
        Assert.False(mount.IsAlive());
        Assert.False(cha.IsAlive());
        Assert.Empty(f.UnderManager());
    }

    [Fact]
    public void A_mount_that_runs_out_lets_the_rider_down_where_it_stood_and_takes_the_treasure_over()
    {
        var track = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero,
            new CgCharacterInfo { idx = 0, change_zuoqi = Mount, zuoqi_duratoin = 1, fabao = Fabao, fabao_duration = 5, pos = "300,0,0" });
        track.HandleFrame(0);
        var mount = track.zuoqi!;
        // The mount has no treasure point: it hangs at the mount's root.
        Assert.NotNull(mount.avatarMarkPoint.getMarkPointWidget(AvatarMarkPoint.RootPoint, Fabao));
        // The mount's 1 s is over, while the treasure has 3.5 s of its 5 s left and has to survive
        // the mount.
        Run(track, 1.5f);
        Assert.False(mount.IsAlive());
        Assert.Same(track.cha, track.ava);
        Assert.Null(track.zuoqi);
        Assert.Equal("", track.m_zuoqi);
        var cha = track.cha!;
        Assert.Same(CgManager.instance.Transform, cha.Transform.Parent);
        // The rider leaves the mount's mark point for the manager's transform, and keeps the spot
        // where the mount stood.
        Assert.Equal(new Vector3(3, 0, 0), cha.Transform.Position);
        Assert.Equal("1001_idle", Action(cha));
        Assert.NotNull(cha.avatarMarkPoint.getMarkPointWidget(AvatarAddtive.FabaoPoint, Fabao));
        // 5.5 s have passed since the key frame. The treasure is gone, which shows that its time
        // went on counting when it changed over to the rider and did not start anew.
        Run(track, 4f);
        Assert.Null(cha.avatarMarkPoint.getMarkPointWidget(AvatarAddtive.FabaoPoint, Fabao));
        Assert.Equal("", track.m_fabao);
    }

    [Fact]
    public void A_second_mount_of_another_asset_replaces_the_first_which_goes()
    {
        // The avatar's asset serves as the second mount, so the two can be told apart by name.
        // Neither mount's 9 s run out here: the first goes because it is replaced.
        var track = Track<CgSelfCtrl>(CgObjType.SELF, "",
            new CgSelfInfo { idx = 0, change_zuoqi = Mount, zuoqi_duratoin = 9 },
            new CgSelfInfo { idx = 5, change_zuoqi = Hero, zuoqi_duratoin = 9 });
        track.HandleFrame(0);
        var first = track.zuoqi!;
        track.HandleFrame(5);
        Assert.False(first.IsAlive());
        Assert.Equal(Hero, track.zuoqi!.Owner.Name);
        // One entry shows that the old mount has gone and that the rider sits on the new one
        // instead of standing beside it.
        Assert.Equal([Hero], f.UnderManager());
    }

    [Fact]
    public void The_self_tracks_mount_goes_at_the_end_even_after_a_later_key_frame_cleared_its_timer()
    {
        var track = Track<CgSelfCtrl>(CgObjType.SELF, "",
            new CgSelfInfo { idx = 0, change_zuoqi = Mount, zuoqi_duratoin = 3 },
            new CgSelfInfo { idx = 10, pos = "0,0,500" });
        track.HandleFrame(0);
        Run(track, 1f);
        track.HandleFrame(10);
        // The flag says that a mount's time is running, not that there is a mount: zuoqi is still
        // set here. Clearing up at the end must therefore go by the object.
        Assert.False(track.m_isZuoqi);
        // Both are taken before End so that the objects can still be checked after the track has
        // dropped them.
        var (mount, rider) = (track.zuoqi!, track.cha!);
        track.End();
        f.Cg.Frames(1);
        Assert.False(mount.IsAlive());
        Assert.False(rider.IsAlive());
        Assert.Empty(f.UnderManager());
    }

    [Fact]
    public void The_players_own_treasure_is_hung_once_and_stays_while_a_named_one_runs_out()
    {
        // Has to be set before the first key frame, which loads the avatar and hangs the player's
        // treasure on it.
        CgPlayerInfo.getInstance().fabao = Fabao;
        var track = Track<CgSelfCtrl>(CgObjType.SELF, "",
            new CgSelfInfo { idx = 0 }, new CgSelfInfo { idx = 10 }, new CgSelfInfo { idx = 20, fabao = Fabao, fabao_duration = 1 });
        // Counts living widgets alone, so a destroyed one still in the list does not add to the
        // number.
        int Hung() => track.cha!.avatarMarkPoint.GetMarkPoint(AvatarAddtive.FabaoPoint)!.lstWidgets.Count(w => w.IsAlive());
        track.HandleFrame(0);
        // A duration of -1 stands for no time limit: the 200 s that pass below do not remove the
        // treasure, and key frame 10 does not hang a second one.
        Assert.Equal((1, -1f), (Hung(), track.m_fabaoDuration));
        Run(track, 100f);
        track.HandleFrame(10);
        Run(track, 100f);
        Assert.Equal(1, Hung());
        // A key frame naming the treasure hangs it again, for its time; then every copy of that name goes.
        track.HandleFrame(20);
        Assert.Equal(2, Hung());
        Run(track, 2f);
        Assert.Equal(0, Hung());
    }

    [Fact]
    public void An_avatar_that_cannot_load_is_tried_again_at_the_next_key_frame_and_a_missing_mount_is_left_out()
    {
        CgPlayerInfo.getInstance().assetName = "ava_missing";
        var track = Track<CgSelfCtrl>(CgObjType.SELF, "",
            new CgSelfInfo { idx = 0, pos = "100,0,0" },
            new CgSelfInfo { idx = 5, pos = "200,0,0", change_zuoqi = "ava_nomount", play_action = "run" });
        track.HandleFrame(0);
        Assert.Null(track.ava);
        // Without an avatar the rest of the key frame is left out, so no move starts.
        Assert.False(track.m_isMove);
        Assert.Contains("ava_missing", f.Cg.Errors);
        // The next key frame loads the avatar again and now finds the asset; nothing is retried in
        // between.
        CgPlayerInfo.getInstance().assetName = Hero;
        track.HandleFrame(5);
        var cha = track.cha!;
        Assert.Same(cha, track.ava);
        Assert.Null(track.zuoqi);
        // A mount that fails to load leaves neither name nor timer behind. The track goes on as if
        // unmounted, and the key frame's place and action apply to the avatar itself.
        Assert.Equal((false, ""), (track.m_isZuoqi, track.m_zuoqi));
        Assert.Equal(new Vector3(2, 0, 0), cha.Transform.Position);
        Assert.Equal("1001_run", Action(cha));
        Assert.Contains("ava_nomount", f.Cg.Errors);
    }

    [Fact]
    public void Objects_and_effects_hang_at_their_points_for_their_time()
    {
        var track = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero,
            new CgCharacterInfo { idx = 0, add_obj = Box, obj_bond = "mark_handpoint", obj_duration = 1, add_eff = Fabao, eff_bond = "mark_fabaopoint", eff_duration = 2 });
        track.HandleFrame(0);
        var marks = track.cha!.avatarMarkPoint;
        Assert.NotNull(marks.getMarkPointWidget("mark_handpoint", Box));
        Assert.NotNull(marks.getMarkPointWidget("mark_fabaopoint", Fabao));
        // Each widget has its own timer: at 1.5 s the object's 1 s is over and the effect's 2 s
        // are not; at 2.5 s both are.
        Run(track, 1.5f);
        Assert.Null(marks.getMarkPointWidget("mark_handpoint", Box));
        Assert.NotNull(marks.getMarkPointWidget("mark_fabaopoint", Fabao));
        Run(track, 1f);
        Assert.Null(marks.getMarkPointWidget("mark_fabaopoint", Fabao));
    }

    [Fact]
    public void A_characters_sound_plays_at_level_1_and_the_self_tracks_lines_and_sounds_do_nothing()
    {
        var hero = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero, new CgCharacterInfo { idx = 0, sound = "wav_cg_hello" });
        var self = Track<CgSelfCtrl>(CgObjType.SELF, "", new CgSelfInfo { idx = 0, sound = "wav_cg_self", pop_text = "hi", pop_duration = 3 });
        hero.HandleFrame(0);
        self.HandleFrame(0);
        // The character's sound alone was played, at level 1. The self track gets a sound and a
        // line as well, but starts neither a sound nor a bubble.
        Assert.Equal(["wav_cg_hello@1"], f.Sounds.Played);
        Assert.Empty(CgPopDialogMgr.getInstance().avaDialogDic);
        Assert.False(self.m_isPop);
    }

    [Fact]
    public void A_bubble_hangs_at_its_offset_faces_the_cut_scene_camera_and_hides_at_the_next_key_frame_or_its_time()
    {
        var camera = new SceneObject("cg camera").Add<Camera>();
        camera.Transform.EulerAngles = new Vector3(30, 200, 0);
        var bubbles = CgPopDialogMgr.getInstance();
        // The bubbles take their direction from this camera, so it is handed over before the first
        // one is shown.
        bubbles.SetCgCamera(camera);
        var track = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero,
            new CgCharacterInfo { idx = 0, pop_text = "Over here!", pop_duration = 2, pop_x = 0.5f, pop_y = 2.2f },
            new CgCharacterInfo { idx = 10, pop_text = "Again", pop_duration = 1 },
            new CgCharacterInfo { idx = 20, pos = "100,0,0" });
        track.HandleFrame(0);
        var dialog = bubbles.avaDialogDic[track.ava!];
        Assert.Same(track.ava!.Transform, dialog.Transform.Parent);
        // pop_x and pop_y are plain units and not hundredths, unlike the texts for positions.
        Assert.Equal(new Vector3(0.5f, 2.2f, 0), dialog.Transform.LocalPosition);
        Assert.Equal(CgPopDialogMgr.BubbleScale, dialog.Transform.LocalScale);
        Assert.Equal("Over here!", dialog.Label!.Text);
        Assert.Equal(Layers.Cg, dialog.Label.Owner.Layer);
        // The bubble turns in an engine frame and not in the track's update. It takes over the
        // camera's own angles, here 30 and 200.
        f.Cg.Frames(1);
        var facing = dialog.Transform.EulerAngles;
        Assert.Equal((30f, 200f), (MathF.Round(facing.X, 2), MathF.Round(facing.Y, 2)));
        // Its time runs out.
        Run(track, 2.5f);
        // The bubble is switched off, not destroyed, and stays filed under its avatar, which is
        // why the next line finds the same one.
        Assert.False(dialog.Owner.Active);
        // The next line reuses the bubble; a key frame without a line hides it.
        track.HandleFrame(10);
        Assert.Same(dialog, bubbles.avaDialogDic[track.ava!]);
        Assert.Equal((true, "Again"), (dialog.Owner.Active, dialog.Label.Text));
        track.HandleFrame(20);
        Assert.False(dialog.Owner.Active);
        // The bubble manager's End is what destroys the bubbles and empties its dictionary.
        bubbles.End();
        Assert.False(dialog.IsAlive());
        Assert.Empty(bubbles.avaDialogDic);
    }

    [Fact]
    public void The_character_tracks_end_destroys_its_avatar_mount_and_what_hangs_on_them_at_once()
    {
        var track = Track<CgCharacterCtrl>(CgObjType.CHARACTER, Hero,
            new CgCharacterInfo { idx = 0, change_zuoqi = Mount, fabao = Fabao, add_obj = Box, obj_bond = "mark_handpoint", obj_duration = 9 });
        track.HandleFrame(0);
        var (cha, mount) = (track.cha!, track.zuoqi!);
        // No frame runs after this call, so the avatar, the mount and what hangs on them have to
        // be gone by the time End returns.
        track.End();
        Assert.False(cha.IsAlive());
        Assert.False(mount.IsAlive());
        Assert.Equal((null, null, null), (track.cha, track.ava, track.zuoqi));
        Assert.Empty(f.UnderManager());
    }

    [Fact]
    public void Scripts_fill_the_player_record_that_the_self_track_shows()
    {
        var holder = new Client.Script.CLuaBase();
        holder.Init(false, false);
        try
        {
            // Both wrappers have to be registered before the script runs, as it uses these names
            // as globals.
            holder.RegisterWrapModule(null, "CgPlayerInfo");
            holder.RegisterWrapModule(null, "CgMpWidget");
            holder.GetLuaState()!.DoString("""
                local p = CgPlayerInfo.getInstance()
                p.assetName = "ava_hero"
                p.fabao = "obj_fabao"
                local w = CgMpWidget.New()
                w.markPoint = "mark_handpoint"
                w.widgetName = "obj_cg_box"
                p:AddShow(w)
                """, "player");
        }
        finally
        {
            // Releases the Lua state even when the script fails. What the script stored is read
            // after this point, so the player record has to hold it without the Lua state.
            holder.Release();
        }
        Assert.Equal("mark_handpoint", CgPlayerInfo.getInstance().shows.Single().markPoint);
        var track = Track<CgSelfCtrl>(CgObjType.SELF, "", new CgSelfInfo { idx = 0 });
        // The first key frame reads the asset name and treasure that the script set, which ties
        // the script's side to what is shown.
        track.HandleFrame(0);
        Assert.Equal(Hero, track.cha!.Owner.Name);
        Assert.NotNull(track.cha.avatarMarkPoint.getMarkPointWidget(AvatarAddtive.FabaoPoint, Fabao));
    }
}
