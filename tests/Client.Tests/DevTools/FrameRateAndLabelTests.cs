/*
 * Checks the development tools: the frame-rate viewer, the text label drawn at a scene point, and
 * the floating numbers. Each test gets its own UITestHost, whose frames move the clock by 0.02 s.
 * The viewer and the label are components that run with the host's frames, while the number
 * manager is ticked by hand after the timer. The viewer's results are read from the script calls
 * that the host records.
 */
using Client.Core;
using Client.DevTools;
using Client.Tests.UI;
using Tavra;

namespace Client.Tests.DevTools;

public sealed class FrameRateAndLabelTests : IDisposable
{
    private readonly UITestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The n-th call starting with "net:" belongs to the n-th entry of NetParams, so the lists are
    /// paired before the event name is filtered; filtering first would shift the parameters.
    /// </summary>
    private List<string> Reports() =>
        _host.Scripts.Calls.Where(c => c.StartsWith("net:")).Zip(_host.Scripts.NetParams)
            .Where(x => x.First == "net:" + FPSViewer.EventName).Select(x => (string)x.Second!).ToList();

    /// <summary>
    /// A window of 0 closes on every frame, so 3 frames give three reports of 1.
    /// </summary>
    [Theory]
    // 0.02 s frames: a 10 s window closes on its 500th frame; at time scale 0.5 the window takes 1,000.
    [InlineData(1f, 10f, 1000, "500,500")]
    [InlineData(0.5f, 10f, 1000, "1000")]
    [InlineData(1f, 0f, 3, "1,1,1")]
    public void Each_window_reports_its_frame_count_once(float scale, float window, int frames, string expected)
    {
        var viewer = new SceneObject("fps").Add<FPSViewer>();
        viewer.statisticsTime = window;
        Time.Scale = scale;
        _host.Frames(frames);
        // Float sums of 0.02 can close a window one frame early or late: allow one either way.
        var counts = Reports().Select(int.Parse).ToList();
        var want = expected.Split(',').Select(int.Parse).ToList();
        Assert.Equal(want.Count, counts.Count);
        for (int i = 0; i < want.Count; i++) Assert.InRange(counts[i], want[i] - 1, want[i] + 1);
        Assert.Same(viewer, FPSViewer.instance);
    }

    [Theory]
    [InlineData(14f, "<size=14>hp</size>")]
    [InlineData(12.5f, "<size=12.5>hp</size>")]
    public void The_label_text_carries_its_size_in_plain_decimals(float size, string expected)
    {
        var info = new SceneObject("label").Add<GUIShowInfo>();
        info.size = size;
        info.info = "hp";
        Assert.Equal(expected, info.LabelText());
    }

    [Fact]
    public void The_label_sits_top_left_at_the_projected_point_and_keeps_its_size_after_a_resize()
    {
        // The tag makes this the main camera, which the label is projected through.
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var info = new SceneObject("label").Add<GUIShowInfo>();
        info.Transform.Position = new Vector3(1, 2, 0);
        // The offset is added in world space before projecting: 2 + 0.5 gives the 2.5 used below.
        info.offset = new Vector3(0, 0.5f, 0);
        _host.Frames(1);
        var s = cam.WorldToScreen(new Vector3(1, 2.5f, 0));
        Assert.Equal(s.X, info.rect_lable_info.X, 3);
        // Screen points count Y from the bottom and the GUI from the top, hence the subtraction.
        Assert.Equal(Application.ScreenHeight - s.Y, info.rect_lable_info.Y, 3);
        // 0.3 of the 800 wide screen plus 1 is 241; worked out again after the resize to 1000 it
        // would be 301.
        Assert.Equal(0.3f * 800 + 1, info.rect_lable_info.Width, 3);
        Assert.Equal(0.1f * 600 + 1, info.rect_lable_info.Height, 3);
        Application.SetScreenSize(1000, 1000);
        _host.Frames(1);
        Assert.Equal(0.3f * 800 + 1, info.rect_lable_info.Width, 3);
    }
}

public sealed class FloatWordTests : IDisposable
{
    private readonly UITestHost _host = new();

    public void Dispose() => _host.Dispose();

    // The tool ticks the timer itself; a frame is 0.02 s of the host's clock.
    private void Tick(ToolSampleFloatWordManager manager)
    {
        // The order matters: the host moves the clock, the timer reads it, and only then does the
        // manager move its numbers by the time passed.
        _host.Frame();
        CTimer.getInstance().onUpdate();
        manager.onUpdate();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_number_rises_100_points_in_two_thirds_of_a_real_second_whatever_the_time_scale(float scale)
    {
        var manager = new ToolSampleFloatWordManager();
        CTimer.getInstance().onUpdate();
        Time.Scale = scale;
        manager.addFloatWord(new Vector3(500, 300, 0));
        var word = manager.mListFloatWord[0];
        // The start is shifted sideways by a random amount of up to 40, so r is read back from the
        // number and used in the checks that follow.
        float r = word.souce_pos.X - 500;
        Assert.InRange(r, -40f, 40f);
        Assert.Equal(new Vector3(500 + r, 300, 0), word.current_pos);
        // GUI Y grows downwards, so rising 100 points means going from 300 to 200.
        Assert.Equal(new Vector3(500 + r, 200, 0), word.target_pos);
        int v = -int.Parse(word.text);
        Assert.InRange(v, 800, 1566);
        int ticks = 0;
        // A finished number leaves the list, which ends the loop; the limit of 100 keeps a number
        // that never finishes from hanging the test.
        while (manager.mListFloatWord.Count > 0 && ticks < 100) { Tick(manager); ticks++; }
        // 1 / 1.5 s at 0.02 s a tick: the 34th tick reaches t = 1.
        Assert.InRange(ticks, 33, 35);
        Assert.True(word.isDone);
        // The last step goes past t = 1, yet the number must end exactly on its target.
        Assert.Equal(word.target_pos, word.current_pos);
    }

    [Fact]
    public void Three_numbers_added_in_one_frame_leave_in_the_same_tick_and_the_gui_is_reset_after_drawing()
    {
        var manager = new ToolSampleFloatWordManager();
        CTimer.getInstance().onUpdate();
        for (int i = 0; i < 3; i++) manager.addFloatWord(new Vector3(100 * i, 300, 0));
        int ticks = 0;
        while (manager.mListFloatWord.Count == 3) { Tick(manager); ticks++; }
        // The loop stops at the first tick that removes a number, so an empty list here proves
        // that all three went in that tick.
        Assert.Empty(manager.mListFloatWord);
        // Values other than the expected ones are set first, so the checks show that onShow resets
        // them even with no numbers left to draw.
        Gui.FontSize = 20f;
        Gui.Color = Color.Blue;
        manager.onShow();
        Assert.Equal(16f, Gui.FontSize);
        Assert.Equal(Color.White, Gui.Color);
        Assert.Equal(Color.White, Gui.ContentColor);
    }

    [Fact]
    public void Both_ends_of_the_value_range_can_come()
    {
        var manager = new ToolSampleFloatWordManager();
        // The lowest and highest random words must give 800 and 1566 themselves, so both ends are
        // included.
        EngineRandom.Use(new FixedRandom(0u));
        manager.addFloatWord(Vector3.Zero);
        EngineRandom.Use(new FixedRandom(uint.MaxValue));
        manager.addFloatWord(Vector3.Zero);
        Assert.Equal(new[] { "-800", "-1566" }, manager.mListFloatWord.Select(w => w.text));
    }

    private sealed class FixedRandom(uint value) : IRandomSource
    {
        public uint NextUInt() => value;
    }
}
