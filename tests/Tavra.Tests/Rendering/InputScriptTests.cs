/*
 * Checks that input scripts, lines of frame, finger, x and y, parse into points and play back as
 * touches. InputScript.Parse builds the points, InputScriptPlayer.Fill puts one frame of them into
 * an InputFrame, and Input.BeginFrame makes that frame the one Input reports. Fill therefore has
 * to come before BeginFrame on each frame. Engine and Input are static, so their state is reset on
 * both sides of a test.
 */
namespace Tavra.Tests.Rendering;

public sealed class InputScriptTests : IDisposable
{
    public InputScriptTests()
    {
        Tavra.Engine.Reset();
        Input.Reset();
    }

    public void Dispose()
    {
        Tavra.Engine.Reset();
        Input.Reset();
    }

    [Theory]
    [InlineData("1 0 10 20\n2 0 10", 2, "four fields, not 3")]
    [InlineData("1 0 10 20 5", 1, "four fields, not 5")]
    [InlineData("# a drag\n\n5 0 1 1\n3 0 1 1", 4, "frames never go back")]
    [InlineData("1 0 x 20", 1, "numbers of pixels")]
    [InlineData("1 0 10 NaN", 1, "numbers of pixels")]
    [InlineData("1 0 10 1e40", 1, "numbers of pixels")]
    [InlineData("one 0 10 20", 1, "the frame must be a whole number")]
    [InlineData("0 0 10 20", 1, "the frame must be a whole number")]
    [InlineData("1 -1 10 20", 1, "the finger must be")]
    [InlineData("1 10 10 20", 1, "the finger must be")]
    [InlineData("1 0 10 20\n1 0 12 20", 2, "given twice on frame 1")]
    public void A_bad_line_is_refused_naming_its_number(string text, int line, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => InputScript.Parse(text, "drag.input"));
        Assert.Contains("drag.input line " + line + " ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_windows_line_ends_are_passed_over()
    {
        // Frame 3 appears twice, which is allowed because the fingers differ. The points keep the
        // order of the text, finger 1 before finger 0.
        var script = InputScript.Parse("# hold\r\n\r\n  3 1 10.5 -2 \r\n3 0 1 1\n4 0 1 1\n", "x");
        Assert.Equal([new InputScriptPoint(3, 1, new Vector2(10.5f, -2)), new(3, 0, new Vector2(1, 1)), new(4, 0, new Vector2(1, 1))],
            script.Points);
    }

    [Fact]
    public void A_missing_file_is_a_usage_error()
    {
        var e = Assert.Throws<ArgumentException>(() => InputScript.Load("/nonexistent/x.input"));
        Assert.Contains("/nonexistent/x.input cannot be read", e.Message);
    }

    [Fact]
    public void Fingers_begin_move_hold_and_end_when_missing_from_the_next_frame()
    {
        var player = new InputScriptPlayer(InputScript.Parse("2 0 10 20\n3 0 10 30\n3 1 50 50\n4 0 10 30\n", "x"));
        var frame = new InputFrame();
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            // Script y runs down from the top and Input's y runs up, so with a height of 100 the
            // scripted 20 comes out as 80 and 30 as 70.
            player.Fill(frame, f, 100);
            Input.BeginFrame(frame);
            // Finger 0 also drives the mouse: the button is held while the finger is down and let
            // go on the frame where it ends, and the position stays at 70 afterwards.
            seen.Add(string.Join(" ", Input.Touches.Select(t => t.FingerId + ":" + t.Phase + "@" + t.Position.X + "," + t.Position.Y + "d" + t.Delta.Y))
                + (Input.IsMouseHeld(0) ? " held" : "") + " m" + Input.MousePosition.Y);
        }
        Assert.Equal(new[]
        {
            " m0",
            "0:Began@10,80d0 held m80",
            "0:Moved@10,70d-10 1:Began@50,50d0 held m70",
            "0:Stationary@10,70d0 1:Ended@50,50d0 held m70",
            "0:Ended@10,70d0 m70",
            " m70",
        }, seen);
        player.Detach();
    }

    [Fact]
    public void The_script_counts_frames_from_the_last_scene_load_and_starts_over_with_the_next()
    {
        Scenes.Register(1, "one", _ => { });
        var player = new InputScriptPlayer(InputScript.Parse("2 0 5 5\n", "x"));
        var frame = new InputFrame();
        var began = new List<int>();
        Scenes.Load(1);
        for (int n = 0; n < 8; n++)
        {
            // This load is asked for before frame 5 runs, but the script's count restarts only
            // once the load completes.
            if (n == 4) Scenes.Load(1);
            player.Fill(frame);
            Input.BeginFrame(frame);
            FrameDriver.Step();
            // FrameCount is read after Step, so it names the frame just run: n = 2 records 3 and n
            // = 6 records 7.
            if (Input.Touches.Any(t => t.Phase == TouchPhase.Began)) began.Add(Time.FrameCount);
        }
        // Loads complete at the end of frames 1 and 5; frame 2 after each is frames 3 and 7.
        Assert.Equal([3, 7], began);
        player.Detach();
    }
}
