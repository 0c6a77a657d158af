/*
 * Checks how Input turns successive snapshots of mouse, keys, touches and typed text into phases,
 * edges and deltas. Each Input.BeginFrame call stands for one frame, and the results depend on the
 * frame before it, so the order of calls within a test matters. Input is static, which is why it
 * is reset before and after each test.
 */
namespace Tavra.Tests.Rendering;

public sealed class InputTests : IDisposable
{
    public InputTests() => Input.Reset();

    public void Dispose() => Input.Reset();

    /// <summary>
    /// Builds a fresh snapshot each time, so a key or button left out of a call counts as up in
    /// that frame.
    /// </summary>
    private static void Step(float x, float y, bool left, params Key[] keys)
    {
        var frame = new InputFrame { MousePosition = new Vector2(x, y) };
        frame.MouseHeld[0] = left;
        frame.KeysHeld.UnionWith(keys);
        Input.BeginFrame(frame);
    }

    /// <summary>
    /// A touch that ends is still listed for one frame with its last movement: going from (14, 7)
    /// to (20, 7) on release gives Ended with (6, 0). Only the frame after that has no touch.
    /// </summary>
    [Fact]
    public void The_left_button_is_touch_zero_with_phases_and_deltas()
    {
        var seen = new List<(TouchPhase Phase, Vector2 Delta)?>();
        // Null stands for a frame without touches, so GetTouch is asked only when there is one.
        void Record() => seen.Add(Input.TouchCount == 0 ? null : (Input.GetTouch(0).Phase, Input.GetTouch(0).Delta));

        Step(10, 10, false); Record();
        Step(10, 10, true); Record();
        Step(10, 10, true); Record();
        Step(14, 7, true); Record();
        Step(20, 7, false); Record();
        Step(20, 7, false); Record();

        Assert.Equal(new (TouchPhase, Vector2)?[]
        {
            null,
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(4, -3)),
            (TouchPhase.Ended, new Vector2(6, 0)),
            null,
        }, seen);
    }

    [Fact]
    public void Key_edges_come_from_comparing_frames()
    {
        Step(0, 0, false, Key.A);
        Assert.True(Input.WasPressed(Key.A) && Input.IsHeld(Key.A));
        Step(0, 0, false, Key.A);
        Assert.False(Input.WasPressed(Key.A));
        Step(0, 0, false);
        Assert.True(Input.WasReleased(Key.A) && !Input.IsHeld(Key.A));
    }

    /// <summary>
    /// The mouse button is held as well, yet no finger 0 appears beside 3 and 5.
    /// </summary>
    [Fact]
    public void Injected_touches_replace_the_mouse_touch()
    {
        var frame = new InputFrame();
        frame.MouseHeld[0] = true;
        frame.Touches.Add(new Touch(3, new Vector2(1, 2), Vector2.Zero, TouchPhase.Began));
        frame.Touches.Add(new Touch(5, new Vector2(3, 4), Vector2.Zero, TouchPhase.Began));
        Input.BeginFrame(frame);
        Assert.Equal(new[] { 3, 5 }, Input.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void Typed_text_reads_by_code_points_and_the_mouse_delta_is_kept_per_frame()
    {
        Step(10, 10, false);
        Input.BeginFrame(new InputFrame { MousePosition = new Vector2(13, 6), Typed = "a\U0001F600\uD800世" });
        Assert.Equal(new[] { 'a', 0x1F600, 0xFFFD, 0x4E16 }, Input.TypedCodePoints);
        Assert.Equal((3f, -4f), (Input.MouseDeltaX, Input.MouseDeltaY));
        // The same position with no text shows that neither value carries over into the next
        // frame.
        Input.BeginFrame(new InputFrame { MousePosition = new Vector2(13, 6) });
        Assert.Empty(Input.TypedCodePoints);
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
    }
}
