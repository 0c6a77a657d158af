/*
 * Checks the widget joystick CJoySystem, from grab to release, and the screen rectangle tests of
 * CScreenLimit. The constructor builds a base, a knob and a hit target under a widget root, and
 * its callbacks write what they receive into one list of strings. Tests place fingers relative to
 * the joystick's centre on screen, run frames, and read that list together with the press state.
 * The order of entries matters, since several checks look at the first or last one.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class JoystickTests : IDisposable
{
    // The base sits in the lower left of the 800x600 screen; its hit target is over 150 pixels square.
    private readonly UITestHost host = new();
    private readonly CJoySystem joystick;
    private readonly List<string> calls = new();

    public JoystickTests()
    {
        var root = WidgetScreenRoot.Create();
        // The object stays inactive until its parts and callbacks are assigned, so the joystick
        // does not wake half set up.
        var joyObject = new SceneObject("joystick") { Active = false };
        joyObject.Transform.SetParent(root.Transform, false);
        joyObject.Transform.LocalPosition = new Vector3(-200, -100, 0);
        var back = Child(joyObject, "back");
        var point = Child(joyObject, "point");
        var target = Child(joyObject, "hit");
        target.Add<BoxCollider>().Size = new Vector3(200, 200, 1);
        joystick = joyObject.Add<CJoySystem>();
        joystick.UIJoyBack = back;
        joystick.UIJoyPoint = point;
        joystick._goHitTarget = target;
        joystick.set_EventCall_JoyDown(p => calls.Add("down " + Format((Vector3)p!)));
        // A move is logged by the Y of its step, a heading in degrees: 0 is straight ahead and 90
        // is to the right.
        joystick.set_EventCall_JoyPressMove(step => calls.Add("move " + MathF.Round(((Vector3)step!).Y)));
        joystick.set_EventCall_JoyRelease(_ => calls.Add("release"));
        joyObject.Active = true;
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static string Format(Vector3 v) => MathF.Round(v.X) + "," + MathF.Round(v.Y);

    private static Touch T(int finger, float x, float y, TouchPhase phase = TouchPhase.Moved) => new(finger, new Vector2(x, y), Vector2.Zero, phase);

    // A touch at an offset from the base's centre on screen.
    private Touch At(int finger, float dx, float dy, TouchPhase phase = TouchPhase.Moved)
    {
        var c = joystick.CentreScreenPosition;
        return T(finger, c.X + dx, c.Y + dy, phase);
    }

    [Fact]
    public void A_second_finger_on_the_joystick_grabs_it_and_only_that_finger_releases_it()
    {
        // Finger 1 lands far from the joystick and stays down, which makes finger 4 the second
        // touch when it grabs.
        host.Frame([T(1, 700, 500, TouchPhase.Began)]);
        Assert.False(joystick.IsPress);
        host.Frame([T(1, 700, 500), At(4, 10, 0, TouchPhase.Began)]);
        Assert.True(joystick.IsPress);
        Assert.Equal(4, joystick.FingerId);
        // The position reported is that of the first touch in the frame, (700, 500), not of finger
        // 4.
        Assert.Equal("down 700,500", calls[0]);

        // Straight up from the centre: the step heads along the camera's forward direction.
        host.Frame([T(1, 700, 500), At(4, 0, 60)]);
        Assert.Equal("move 0", calls[^1]);
        // Finger 1 is gone, so finger 4 moves from index 1 to index 0. The press continues because
        // it is tied to the finger id, not the index.
        host.Frame([At(4, 60, 0)]);
        Assert.Equal("move 90", calls[^1]);
        Assert.DoesNotContain("release", calls);

        // Finger 4 is simply missing here, with no Ended phase, and that alone counts as its
        // release.
        host.Frame([T(1, 700, 500)]);
        Assert.Equal("release", calls[^1]);
        Assert.False(joystick.IsPress);
        Assert.Equal(-1, joystick.FingerId);
    }

    [Fact]
    public void The_knob_stays_within_its_radius_and_a_finger_at_the_centre_reports_no_step()
    {
        host.Frame([At(0, 0, 0, TouchPhase.Began)]);
        // Half a pixel from the centre is too little to give a heading, so no move is sent.
        host.Frame([At(0, 0.5f, 0)]);
        Assert.DoesNotContain(calls, c => c.StartsWith("move", StringComparison.Ordinal));
        // A finger 300 pixels out leaves the knob 150 pixels from the centre, the limit of its
        // travel.
        host.Frame([At(0, 300, 0)]);
        var c = joystick.CentreScreenPosition;
        Assert.Equal(c.X + 150, joystick.KnobScreenPosition.X, 1);
        Assert.Equal(c.Y, joystick.KnobScreenPosition.Y, 1);
    }

    [Fact]
    public void Switching_the_joystick_off_while_held_calls_no_release()
    {
        host.Frame([At(0, 0, 0, TouchPhase.Began)]);
        Assert.True(joystick.IsPress);
        joystick.IsActive(false);
        Assert.False(joystick.IsPress);
        Assert.DoesNotContain("release", calls);
    }

    [Fact]
    public void Screen_rectangles_contain_points_strictly_inside()
    {
        // The rectangle runs from 100 to 150 on both axes. The point at y 160 lies beyond it, and
        // the one at x 100 fails for being exactly on the edge.
        Assert.True(CScreenLimit.InRange(new Vector3(120, 140, 0), new Rect(100, 100, 50, 50)));
        Assert.False(CScreenLimit.InRange(new Vector3(120, 160, 0), new Rect(100, 100, 50, 50)));
        Assert.False(CScreenLimit.InRange(new Vector3(100, 120, 0), new Rect(100, 100, 50, 50)));
        Application.SetScreenSize(1000, 500);
        var ratio = new Rect(0.1f, 0.2f, 0.1f, 0.1f);
        // On a screen 1000 wide, ratios 0.1 to 0.2 cover x from 100 to 200, so 150 is inside and
        // 210 outside. With the last argument true, y counts from the top, hence the 500 - y.
        Assert.True(CScreenLimit.InRangeRatio(new Vector3(150, 500 - 150, 0), ratio, true));
        Assert.False(CScreenLimit.InRangeRatio(new Vector3(210, 500 - 150, 0), ratio, true));
        Assert.False(CScreenLimit.InRangeRatio(new Vector3(150, 500 - 210, 0), ratio, true));
    }
}
