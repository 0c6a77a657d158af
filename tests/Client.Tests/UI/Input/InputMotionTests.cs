/*
 * Checks how InputMotion turns the touches and keys of simulated frames into taps, double taps,
 * axis values and positions. InputMotion keeps its state in static members, so the constructor
 * resets them before a test and Dispose switches IsActive back on afterwards. A test feeds a frame
 * through the host and then queries InputMotion. For double taps Poll does both, so a list of
 * polls reads as a timeline of frames.
 */
using Client.UI;
using Tavra;

namespace Client.Tests.UI;

public sealed class InputMotionTests : IDisposable
{
    private readonly UITestHost host = new();

    public InputMotionTests()
    {
        InputMotion.IsActive = true;
        InputMotion.time_buffer = 0;
        InputMotion.click_time = 0;
        InputMotion.ifClicked = false;
    }

    public void Dispose()
    {
        InputMotion.IsActive = true;
        host.Dispose();
    }

    private static Touch T(int finger, float x, float y, TouchPhase phase, float dx = 0, float dy = 0) =>
        new(finger, new Vector2(x, y), new Vector2(dx, dy), phase);

    private bool Poll(params Touch[] touches)
    {
        host.Frame(touches);
        return InputMotion.DeviceInputDoubleDown(0);
    }

    [Fact]
    public void Two_taps_within_the_window_make_one_double_tap_and_a_third_opens_a_new_window()
    {
        // The first touch down opens the window and the one three frames later completes the pair.
        // The sixth poll is again a first tap, so it returns false but leaves ifClicked true.
        var results = new List<bool>
        {
            Poll(T(0, 10, 10, TouchPhase.Began)),
            Poll(T(0, 10, 10, TouchPhase.Ended)),
            Poll(),
            Poll(T(0, 10, 10, TouchPhase.Began)),
            Poll(T(0, 10, 10, TouchPhase.Ended)),
            Poll(T(0, 10, 10, TouchPhase.Began)),
        };
        Assert.Equal(new[] { false, false, false, true, false, false }, results);
        Assert.True(InputMotion.ifClicked);
    }

    [Fact]
    public void A_second_tap_after_the_window_is_lost()
    {
        Poll(T(0, 10, 10, TouchPhase.Began));
        // Fourteen empty frames put the second touch down fifteen frames after the first. It
        // neither completes a pair nor opens a window of its own, so ifClicked ends false.
        for (int i = 0; i < 14; i++) Poll();
        Assert.False(Poll(T(0, 10, 10, TouchPhase.Began)));
        Assert.False(InputMotion.ifClicked);
    }

    [Fact]
    public void Two_fingers_landing_together_are_no_tap()
    {
        host.Frame([T(0, 10, 10, TouchPhase.Began), T(1, 50, 50, TouchPhase.Began)]);
        Assert.False(InputMotion.DeviceInputDown(0, false));
        Assert.True(InputMotion.TouchInput());
    }

    [Fact]
    public void While_inactive_only_an_ignoring_caller_sees_the_touch()
    {
        InputMotion.IsActive = false;
        // The W key goes down in the same frame as the touch, to show that the inactive state
        // mutes keys too.
        host.Frame([T(0, 30, 40, TouchPhase.Began)], Key.W);
        Assert.False(InputMotion.DeviceInputDown(0, false));
        Assert.True(InputMotion.DeviceInputDown(0, true));
        Assert.Equal(new Vector3(30, 40, 0), InputMotion.TouchDownPosition);
        Assert.False(InputMotion.DeviceKeyInputUp);
    }

    [Theory]
    [InlineData(50, 1)]
    [InlineData(-10, -0.5f)]
    public void A_touchs_movement_becomes_an_axis_value(float dx, float expected)
    {
        // A movement of -10 gives -0.5, one twentieth of it; 50 would give 2.5 by that scale but
        // is capped at 1. Index 1 has no touch and reads 0.
        host.Frame([T(0, 100, 100, TouchPhase.Moved, dx)]);
        Assert.Equal(expected, InputMotion.TouchDeltaLeftRight(0));
        Assert.Equal(0, InputMotion.TouchDeltaLeftRight(1));
    }

    [Fact]
    public void Touches_are_found_by_index_and_by_finger()
    {
        host.Frame([T(3, 10, 20, TouchPhase.Stationary), T(7, 30, 40, TouchPhase.Moved, 2, 5)]);
        // With two touches in the frame, index 5 is out of range and falls back to zero values
        // instead of throwing.
        Assert.Equal(Vector3.Zero, InputMotion.GetInputPosition(5));
        Assert.Equal(0, InputMotion.GetInputFingerId(5));
        Assert.Equal(7, InputMotion.GetInputFingerId(1));
        Assert.True(InputMotion.FindTouchFingerId(7));
        Assert.Equal(new Vector3(30, 40, 0), InputMotion.GetFingerPosition(7));
        // Touch 0 rests, touch 1 moves: its horizontal plus vertical movement.
        Assert.Equal(7, InputMotion.GetMovDelta());
    }

    [Fact]
    public void Movement_keys_report_the_frame_they_go_down()
    {
        // The key is held over two frames, and the second no longer counts as going down.
        host.Frame(null, Key.Up);
        Assert.True(InputMotion.DeviceKeyInputUp);
        host.Frame(null, Key.Up);
        Assert.False(InputMotion.DeviceKeyInputUp);
    }
}
