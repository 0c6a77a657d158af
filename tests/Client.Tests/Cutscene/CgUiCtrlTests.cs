/*
 * Runs one CgUiCtrl by hand: Track builds it around the given key frames and calls Init and Start,
 * HandleFrame applies the key frame of one number, and Run passes seconds to Update. The asset
 * loads when a key frame applies, so uiObj is null until then. The tests read the loaded object's
 * transform, its label and the track's flags for running changes. Positions, angles and scales in
 * key frames are hundredths: "100,-200,0" means (1, -2, 0).
 */
using Client.Cutscene;
using Client.UI;
using Tavra;

namespace Client.Tests.Cutscene;

/// <summary>The UI track driven by hand: key frames by number, updates by seconds.</summary>
public sealed class CgUiCtrlTests : IDisposable
{
    private readonly CgFixture f = new();

    /// <summary>
    /// A track hangs its object in the UI camera's container, so the camera is switched on before
    /// any track runs.
    /// </summary>
    public CgUiCtrlTests() => f.UiCamera.Active(true);

    public void Dispose() => f.Dispose();

    private static CgUiCtrl Track(params CgUiInfo[] frames)
    {
        var track = new CgUiCtrl { info = new CgBaseInfo { id = 12, path = "ui_cg_title", type = CgObjType.UI } };
        track.info.frames.AddRange(frames);
        // Init files the key frames by number in dic, so the list has to be filled before this
        // call.
        track.Init();
        track.Start();
        return track;
    }

    /// <summary>
    /// Splits the time into equal updates, so Run(track, 0.25f) is ten steps of 0.025 s and changes
    /// pass through values in between.
    /// </summary>
    private static void Run(CgUiCtrl track, float seconds, int steps = 10)
    {
        for (int i = 0; i < steps; i++) track.Update(seconds / steps);
    }

    [Fact]
    public void The_first_key_frame_loads_the_asset_into_the_container_and_the_end_destroys_it()
    {
        var track = Track(new CgUiInfo { idx = 3, pos = "100,-200,0" });
        // No key frame has the number 2, so nothing is loaded yet.
        track.HandleFrame(2);
        Assert.Null(track.uiObj);
        track.HandleFrame(3);
        var obj = track.uiObj!;
        Assert.Same(f.UiCamera.ui_container!.Transform, obj.Transform.Parent);
        Assert.Equal((Layers.Cg, Layers.Cg), (obj.Layer, obj.Transform.GetChild(0).Owner.Layer));
        Assert.Equal(new Vector3(1, -2, 0), obj.Transform.LocalPosition);
        track.End();
        Assert.False(obj.IsAlive());
        Assert.Null(track.uiObj);
    }

    [Fact]
    public void A_text_shows_for_its_duration_and_a_later_key_frame_clears_it_at_once()
    {
        var track = Track(new CgUiInfo { idx = 0, text = "hello", text_duration = 2 }, new CgUiInfo { idx = 5 });
        track.HandleFrame(0);
        var label = track.uiObj!.GetInChildren<CText>()!;
        // 1.9 s lie within the text's 2 s; the 0.2 s that follow go past them.
        Run(track, 1.9f);
        Assert.Equal("hello", label.text);
        Run(track, 0.2f);
        Assert.Equal("", label.text);
        track.HandleFrame(0);
        Run(track, 0.5f);
        Assert.Equal("hello", label.text);
        // 1.5 s of the text are left here. The key frame without a text clears the label with no
        // Update in between.
        track.HandleFrame(5);
        Assert.Equal("", label.text);
    }

    [Fact]
    public void A_scale_grows_linearly_a_move_follows_its_easing_and_a_turn_is_linear()
    {
        var track = Track(new CgUiInfo
        {
            idx = 0, pos = "0,0,0", to_pos = "400,0,0", move_duration = 1, move_curve = "easeInQuad",
            scale = "100,100,100", to_scale = "200,200,200", scale_duration = 0.5f, dir = "0,0,0", to_dir = "0,0,9000", rot_duration = 1,
        });
        track.HandleFrame(0);
        var t = track.uiObj!.Transform;
        // After 0.25 s the scale is halfway through its 0.5 s, giving 1.5. The move has gone 0.25
        // squared times 4 units, or 0.25, and the turn a quarter of 90 degrees, or 22.5.
        Run(track, 0.25f);
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        Assert.Equal(0.25f, t.LocalPosition.X, 4);   // easeInQuad of a quarter
        Assert.Equal(22.5f, t.LocalEulerAngles.Z, 2);
        Run(track, 0.25f);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Equal(1f, t.LocalPosition.X, 4);       // a half eased in
        // Runs past the end of the longer changes: they stop exactly at their goals and clear
        // their flags.
        Run(track, 1f);
        Assert.Equal((false, false, false), (track.m_isMove, track.m_isRot, track.m_isScale));
        Assert.Equal(4f, t.LocalPosition.X, 4);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_time_scale_of_2_halves_a_change_and_0_freezes_it()
    {
        var track = Track(new CgUiInfo { idx = 0, scale = "100,100,100", to_scale = "200,200,200", scale_duration = 1 });
        track.HandleFrame(0);
        track.timeScale = 2;
        // At double speed 0.25 s count as 0.5 s of the 1 s change, hence 1.5.
        Run(track, 0.25f);
        Assert.Equal(1.5f, track.uiObj!.Transform.LocalScale.X, 4);
        track.timeScale = 0;
        Run(track, 5f);
        Assert.Equal(1.5f, track.uiObj!.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("1,2")]
    [InlineData("a,b,c")]
    public void A_text_that_is_no_vector_is_logged_and_left_out_and_the_other_keys_still_apply(string bad)
    {
        var track = Track(new CgUiInfo { idx = 0, pos = bad, to_pos = bad, scale = "50,50,50", text = "still" });
        track.HandleFrame(0);
        // A bad pos leaves the position as it was, and a bad to_pos starts no move.
        Assert.Equal(Vector3.Zero, track.uiObj!.Transform.LocalPosition);
        Assert.False(track.m_isMove);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), track.uiObj.Transform.LocalScale);
        Assert.Equal("still", track.uiLab!.text);
        Assert.Contains("cut-scene object 12: \"pos\" is not a vector", f.Errors);
    }

    [Fact]
    public void A_second_key_frame_of_one_number_is_dropped_with_a_warning_and_the_first_stays()
    {
        var track = Track(new CgUiInfo { idx = 4, text = "first" }, new CgUiInfo { idx = 4, text = "second" });
        Assert.Equal("first", Assert.Single(track.dic).Value.text);
        Assert.Contains(f.EngineLog, l => l.Contains("cut-scene object 12 has a second key frame at frame 4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_of_no_length_ends_at_once_and_a_negative_one_does_not_run_backwards()
    {
        // The scale has a negative duration and the move none at all. Both start in HandleFrame
        // and reach their goals in the first update, even one of 0 s.
        var track = Track(new CgUiInfo { idx = 0, scale = "100,100,100", to_scale = "300,300,300", scale_duration = -1, to_pos = "100,0,0" });
        track.HandleFrame(0);
        track.Update(0);
        Assert.Equal((new Vector3(3, 3, 3), new Vector3(1, 0, 0)), (track.uiObj!.Transform.LocalScale, track.uiObj.Transform.LocalPosition));
        Assert.False(track.m_isScale || track.m_isMove);
    }

    [Fact]
    public void An_asset_that_cannot_be_loaded_leaves_the_key_frame_out()
    {
        var track = new CgUiCtrl { info = new CgBaseInfo { id = 13, path = "ui_none", type = CgObjType.UI } };
        track.info.frames.Add(new CgUiInfo { idx = 0, text = "x" });
        track.Init();
        track.HandleFrame(0);
        // uiObj is still null after the failed load, and an update has to cope with that.
        track.Update(1);
        Assert.Null(track.uiObj);
        Assert.Contains("ui_none", f.Errors);
    }
}
