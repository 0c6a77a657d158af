/*
 * Checks how CgManager takes a cut-scene from Play to its end: start delay, frame clock, skip,
 * stop, time scale, callbacks and failing tracks. Tests write a Lua record through CgFixture, call
 * Play and step engine frames by hand, while WatchFrames notes which cut-scene frame ran at which
 * engine frame. Manager.current turning null is the sign that a cut-scene is over; the recording
 * world and message bus then show its side effects.
 */
using Client.Cutscene;
using Tavra;

namespace Client.Tests.Cutscene;

/// <summary>The manager, the cut-scene and the frame clock, on engine frames of a fixed length.</summary>
public sealed class CgPlaybackTests : IDisposable
{
    // A binary fraction, so sums of frame times are exact and each boundary falls where the arithmetic says.
    private const double Step = 1.0 / 32;
    /// <summary>
    /// One mask object that stays black for 0.2 s from frame 0. The trailing comma is valid in a
    /// Lua table and lets the text be joined with other objects.
    /// </summary>
    private const string Mask = """[1] = { path = "", name = "mask", obj_type = 7, key_frames = { { key_frame = 0, black_duration = 0.2 } } },""";
    private readonly CgFixture f = new();

    public void Dispose()
    {
        // The track table is static, so the throwing track that one test registers has to be
        // replaced before another test creates a character.
        CgTrackTable.Register(CgObjType.CHARACTER, () => new CgCharacterCtrl());
        f.Dispose();
    }

    /// <summary>Engine frames run until the cut-scene ends; the frames executed, by engine frame counted from play (1 = the first).</summary>
    private Dictionary<int, int> PlayToEnd(int id, int limit = 2000, double step = Step)
    {
        // Watching starts before Play so that no early frame is missed. The limit keeps a stalled
        // clock from looping forever, and the null check then reports it.
        var seen = f.WatchFrames();
        int start = Time.FrameCount;
        f.Manager.Play(id, true);
        for (int i = 0; i < limit && f.Manager.current is not null; i++) f.Frames(1, step);
        Assert.Null(f.Manager.current);
        // ToDictionary throws on a duplicate key, so a frame that ran twice would fail the test
        // here.
        return seen.ToDictionary(s => s.Frame, s => s.EngineFrame - start);
    }

    [Fact]
    public void The_clock_waits_the_start_delay_then_plays_every_frame_on_its_timeline_and_one_more()
    {
        f.WriteRecord(1, CgFixture.Record(1, 100, 0.05, startTime: 1));
        var at = PlayToEnd(1);
        Assert.Equal(Enumerable.Range(0, 102), at.Keys.Order());
        // Frame 0 once 1 s has passed (32 frames of 1/32 s), frame 1 at the next engine frame.
        Assert.Equal((32, 33), (at[0], at[1]));
        // Frame n + 1 at the first engine frame more than n intervals after frame 0: 4.95 s is 158.4 frames, 5.0 s is 160.
        Assert.Equal(32 + 159, at[100]);
        Assert.Equal(32 + 161, at[101]);
        Assert.Equal([CgManager.EndMessage], f.Messages.Ids);
        Assert.Equal(CgState.END, f.Manager.state);
    }

    [Theory]
    [InlineData(0.0, Step)]
    [InlineData(0.05, 0.2)]
    public void Without_an_interval_or_with_long_engine_frames_one_frame_runs_each_engine_frame_and_none_is_skipped(double interval, double step)
    {
        f.WriteRecord(2, CgFixture.Record(2, 6, interval));
        var at = PlayToEnd(2, step: step);
        // A timeline of 6 gives frames 0 to 7, one on each of engine frames 1 to 8. At 0.2 s per
        // engine frame four intervals of 0.05 s go by each time, yet the clock does not jump ahead
        // to catch up.
        Assert.Equal(Enumerable.Range(1, 8), Enumerable.Range(0, 8).Select(n => at[n]));
    }

    [Fact]
    public void A_missing_record_plays_frame_0_ends_at_the_next_engine_frame_and_calls_back()
    {
        int calls = 0;
        var seen = f.WatchFrames();
        // No record 404 was written, and Play does not throw. Frames 0 and 1 run, as they would
        // for a timeline of 0, so a caller waiting for the callback still gets it, once.
        f.Manager.Play(404, () => calls++);
        f.Frames(1);
        Assert.Equal([0], seen.Select(s => s.Frame));
        Assert.NotNull(f.Manager.current);
        f.Frames(1);
        Assert.Equal([0, 1], seen.Select(s => s.Frame));
        Assert.Null(f.Manager.current);
        Assert.Equal(1, calls);
        Assert.Equal([CgManager.EndMessage], f.Messages.Ids);
    }

    [Fact]
    public void A_skip_in_the_start_delay_posts_skip_then_end_and_runs_no_frame()
    {
        f.WriteRecord(3, CgFixture.Record(3, 10, 0.1, startTime: 1));
        var seen = f.WatchFrames();
        f.Manager.Play(3, true);
        // Five frames of 1/45 s are about 0.11 s, well inside the delay of 1 s. The 60 that follow
        // go past it, so the empty list shows that the skip cancelled the clock and not that time
        // was too short.
        f.Frames(5);
        f.Manager.Skip();
        f.Frames(60);
        Assert.Empty(seen);
        Assert.Equal([(CgManager.SkipMessage, (object?)3), (CgManager.EndMessage, "")], f.Messages.Main);
        Assert.Null(f.Manager.current);
    }

    [Fact]
    public void A_stopped_cut_scene_stays_current_ignores_play_and_ends_only_by_a_skip()
    {
        f.WriteRecord(4, CgFixture.Record(4, 100, 0.05));
        f.WriteRecord(5, CgFixture.Record(5, 1, 0.05));
        var seen = f.WatchFrames();
        f.Manager.Play(4, true);
        f.Manager.Stop();   // not playing yet (no frame run): ignored
        Assert.Equal(CgState.INIT, f.Manager.current!.state);
        f.Frames(3);
        f.Manager.Stop();
        Assert.Equal((CgState.STOP, CgState.STOP), (f.Manager.state, f.Manager.current!.state));
        int frames = seen.Count;
        // Play is refused while 4 is stopped: it stays current and no frame is added in 20 engine
        // frames. Skip is what frees the manager here, and its message comes before the end
        // message.
        f.Manager.Play(5, true);
        f.Frames(20);
        Assert.Equal((4, frames), (f.Manager.current!.cgId, seen.Count));
        f.Manager.Skip();
        Assert.Null(f.Manager.current);
        Assert.Equal([CgManager.SkipMessage, CgManager.EndMessage], f.Messages.Ids);
    }

    [Fact]
    public void A_time_scale_speeds_the_clock_and_the_tracks_and_the_clock_keeps_it_for_the_next_cut_scene()
    {
        f.WriteRecord(6, CgFixture.Record(6, 31, 0.05, objects: Mask));
        f.Manager.Play(6, true);
        f.Manager.SetTimeScale(2);
        var mask = (CgMaskCtrl)f.Manager.objMgr.ctrls.Single();
        // Frame 0 at the first engine frame; the 0.2 s of black take 4.5 engine frames of 1/45 s at twice the speed.
        f.Frames(5);
        Assert.True(mask.m_isBlack);
        f.Frames(1);
        Assert.False(mask.m_isBlack);
        // Counts on from the 5 + 1 engine frames already run. Frame 0 came with the first of them,
        // so 35 more make 36.
        int frames = 6;
        while (f.Manager.current is not null) { f.Frames(1); frames++; }
        // Frame 32 once more than 31 intervals of 0.05 s passed at twice the speed: 35 engine frames after frame 0.
        Assert.Equal(36, frames);

        f.Manager.Play(6, true);
        // The clock still has the 2 from the last cut-scene, but newly made tracks start at 1, so
        // the two run at different speeds until SetTimeScale is called again.
        Assert.Equal((2f, 1f), (f.Clock.timeScale, f.Manager.objMgr.ctrls.Single().timeScale));
        f.Manager.SetTimeScale(0);
        var seen = f.WatchFrames();
        // 30 engine frames are about 0.67 s, more than the 0.2 s of black. At scale 0 neither the
        // clock nor the mask moves past frame 0.
        f.Frames(30);
        Assert.Equal([0], seen.Select(s => s.Frame));
        Assert.True(((CgMaskCtrl)f.Manager.objMgr.ctrls.Single()).m_isBlack);
    }

    [Fact]
    public void The_world_turns_the_orbit_camera_off_and_shadows_on_for_the_cut_scene_and_back_after()
    {
        f.WriteRecord(7, CgFixture.Record(7, 2, 0.05));
        PlayToEnd(7);
        // The shadow value found at the start, 2, is read before 1 is set, and that same value is
        // put back at the end.
        Assert.Equal(["shadow get 2", "shadow set 1", "orbit off", "shadow set 2", "orbit on"], f.World.Calls);
    }

    [Fact]
    public void A_cut_scene_played_from_the_end_callback_runs_with_its_clock_ui_camera_and_base_ui()
    {
        f.WriteRecord(8, CgFixture.Record(8, 2, 0.05));
        f.WriteRecord(9, CgFixture.Record(9, 3, 0.05));
        bool secondEnded = false;
        // The callback of 8 starts 9 while 8 is ending. The clean-up of 8 must not undo what 9 has
        // set up, so the camera and the base UI are checked right after the change.
        f.Manager.Play(8, () => f.Manager.Play(9, () => secondEnded = true));
        for (int i = 0; i < 20 && f.Manager.current!.cgId == 8; i++) f.Frames(1);
        Assert.Equal(9, f.Manager.current!.cgId);
        Assert.True(f.UiCamera.ui_camera!.Enabled);
        Assert.True(f.UiCamera.base_ui!.Active);
        // Watching starts only now, yet frame 0 is still seen, so 9 had not run a frame when 8
        // ended. A timeline of 3 gives frames 0 to 4.
        var seen = f.WatchFrames();
        f.Frames(10);
        Assert.True(secondEnded);
        Assert.Equal([0, 1, 2, 3, 4], seen.Select(s => s.Frame));
        Assert.Null(f.Manager.current);
        Assert.False(f.UiCamera.ui_camera!.Enabled);
        Assert.Equal([CgManager.EndMessage, CgManager.EndMessage], f.Messages.Ids);
    }

    /// <summary>
    /// Fails in both the frame handler and the update, so that each call has to be guarded on its
    /// own.
    /// </summary>
    private sealed class ThrowingCtrl : CgBaseCtrl
    {
        public override void HandleFrame(int frame) => throw new InvalidOperationException("broken track");
        public override void Update(float delta) => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void A_track_that_throws_is_logged_with_its_object_and_the_other_tracks_and_the_clock_go_on()
    {
        CgTrackTable.Register(CgObjType.CHARACTER, () => new ThrowingCtrl());
        // The log names an object by its key in the table, 7 here, not by its kind, which is
        // obj_type 3. The mask is the second track, which has to go on working.
        f.WriteRecord(10, CgFixture.Record(10, 20, 0.05, objects: """[7] = { path = "", name = "broken", obj_type = 3, key_frames = { } },""" + Mask));
        var at = PlayToEnd(10);
        // 20 + 2 = 22 frames, so the throws did not stop the clock; the mask's alpha of 0 at the
        // end shows that the other track ran its course.
        Assert.Equal(22, at.Count);
        Assert.Contains("cut-scene object 7 failed in HandleFrame: broken track", f.Errors);
        Assert.Contains("cut-scene object 7 failed in Update: broken update", f.Errors);
        Assert.Equal(0f, f.Mask._alpha, 3);
    }

    /// <summary>
    /// C# does not check a cast from int to an enum, so 0 and 8 reach Create as values without a
    /// track of their own and must get CgItemCtrl instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(CgSelfCtrl))]
    [InlineData(2, typeof(CgCameraCtrl))]
    [InlineData(3, typeof(CgCharacterCtrl))]
    [InlineData(4, typeof(CgItemCtrl))]
    [InlineData(5, typeof(CgDialogCtrl))]
    [InlineData(6, typeof(CgUiCtrl))]
    [InlineData(7, typeof(CgMaskCtrl))]
    [InlineData(0, typeof(CgItemCtrl))]
    [InlineData(8, typeof(CgItemCtrl))]
    public void Each_kind_has_its_track_and_values_outside_the_kinds_play_as_items(int kind, Type track) =>
        Assert.IsType(track, CgTrackTable.Create((CgObjType)kind));
}
