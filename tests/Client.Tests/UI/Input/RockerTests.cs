/*
 * Checks the canvas joystick CRocker: the steps it reports, the travel of its knob, its arrow, the
 * glide home and the fading of its base. The constructor builds the joystick from canvas objects
 * under a camera turned by 90 degrees and records the callbacks. Tests then combine Press, Hold
 * and Release, each of which plays frames with a single finger. Many numbers depend on timing,
 * because one host frame advances physics by one step of 0.02 s.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

public sealed class RockerTests : IDisposable
{
    // The joystick's base is 300 pixels square with its centre at (200, 200) of the 800x600 overlay.
    private static readonly Vector2 Centre = new(200, 200);
    private readonly UITestHost host = new();
    private readonly CRocker rocker;
    private readonly CCanvasGroup back;
    private readonly List<Vector3> steps = new();
    private readonly List<string> calls = new();

    public RockerTests()
    {
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.Add<Camera>();
        // The yaw makes camera-relative and world directions differ, so a step that ignored the
        // camera would fail the checks.
        main.Transform.EulerAngles = new Vector3(0, 90, 0);
        var rect = new SceneObject("rocker") { Active = false }.Add<RectTransform>();
        rect.SetParent(host.MessageCanvas.Transform, false);
        rect.SizeDelta = new Vector2(300, 300);
        // The offset counts from the screen's centre: (400 - 200, 300 - 100) gives (200, 200), the
        // value of Centre.
        rect.AnchoredPosition = new Vector2(-200, -100);
        rect.Owner.Add<CanvasImage>();
        var backRect = Child(rect, "back");
        backRect.Owner.Add<ElementGroup>();
        back = backRect.Owner.Add<CCanvasGroup>();
        var point = Child(rect, "point");
        var arrow = Child(rect, "arrow");
        rocker = rect.Owner.Add<CRocker>();
        rocker.RockerBack = backRect;
        rocker.RockerPoint = point;
        rocker.RockerRotation = arrow;
        rocker.SetEventCallRockerPressMove(s => steps.Add((Vector3)s!));
        rocker.SetEventCallRockerDown(p => calls.Add("down"));
        rocker.SetEventCallRockerRelease(_ => calls.Add("release"));
        rect.Owner.Active = true;
        host.Frame();
        rocker.SetRockerPointOriginPos();
    }

    public void Dispose() => host.Dispose();

    private static RectTransform Child(RectTransform parent, string name)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    private static Touch T(Vector2 p, TouchPhase phase) => new(0, p, Vector2.Zero, phase);

    private void Press() => host.Frame([T(Centre, TouchPhase.Began)]);

    private void Hold(Vector2 p, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame([T(p, TouchPhase.Moved)]);
    }

    private void Release(Vector2 p) => host.Frame([T(p, TouchPhase.Ended)]);

    [Fact]
    public void Steps_turn_with_the_camera_yaw_and_come_every_ten_physics_steps()
    {
        Press();
        Assert.Equal(["down"], calls);
        // Pushing up means camera forward, which at yaw 90 is +x: a step of length 3 with heading
        // 90 in Y.
        Hold(Centre + new Vector2(0, 100), 12);
        var up = steps[^1];
        Assert.Equal(3, up.X, 3);
        Assert.Equal(90, up.Y, 3);
        Assert.Equal(0, up.Z, 3);
        int count = steps.Count;
        // Ten further frames bring exactly one more step. Right of the camera is -z here, with the
        // heading written as -180.
        Hold(Centre + new Vector2(100, 0), 10);
        Assert.Equal(count + 1, steps.Count);
        Assert.Equal(new Vector3(0, -180, -3), steps[^1]);
        Hold(Centre + new Vector2(0, -100), 10);
        Assert.Equal(new Vector3(-3, -90, 0), steps[^1]);
        Release(Centre + new Vector2(0, -100));
        Assert.Equal("release", calls[^1]);
        Assert.False(rocker.BlIsPressing);
    }

    [Theory]
    [InlineData(300, 200, true)]
    [InlineData(199.6, 199.6, true)]
    [InlineData(199, 199, false)]
    public void The_knob_stays_on_its_rim_and_the_arrow_shows_near_it(float distance, float knobOut, bool arrow)
    {
        Press();
        // The factors 0.6 and 0.8 form a direction of length 1, so the finger is exactly the given
        // distance from the centre.
        var finger = Centre + new Vector2(distance * 0.6f, distance * 0.8f);
        Hold(finger, 2);
        // The rim is at 200: a finger at 300 leaves the knob there, while 199.6 and 199 are
        // followed as they are. The arrow shows at 199.6 but not at 199.
        Assert.Equal(knobOut, (rocker.KnobScreenPosition - Centre).Length, 2);
        Assert.Equal(arrow, rocker.IsArrowShown);
        Assert.Equal(knobOut * 0.6f, rocker.RockerPoint!.LocalPosition.X, 2);
    }

    [Fact]
    public void A_finger_on_the_rest_position_shows_no_arrow_and_reports_no_step()
    {
        Press();
        // Twenty-five frames span at least two reporting intervals, so the empty list is not just
        // a matter of too little time.
        Hold(Centre, 25);
        Assert.Empty(steps);
        Assert.False(rocker.IsArrowShown);
    }

    [Fact]
    public void The_knob_glides_home_after_a_release_and_a_new_press_stops_it_where_it_is()
    {
        Press();
        Hold(Centre + new Vector2(100, 0), 3);
        Release(Centre + new Vector2(100, 0));
        // After 5 frames the knob is still between the finger's 100 and home, and 10 more bring it
        // to 0.
        host.Frames(5);
        Assert.True(rocker.IsHoming);
        float x = rocker.RockerPoint!.LocalPosition.X;
        Assert.InRange(x, 1, 99);
        host.Frames(10);
        Assert.False(rocker.IsHoming);
        Assert.Equal(0, rocker.RockerPoint.LocalPosition.X, 3);
    }

    [Fact]
    public void A_press_during_the_fade_out_continues_from_its_elapsed_time()
    {
        // Left alone for over a second, the base has faded to its resting alpha of 0.5.
        host.Frames(55);
        Assert.Equal(0.5f, back.FltAlpha, 3);
        Press();
        Hold(Centre, 60);
        Assert.Equal(1, back.FltAlpha, 3);
        Release(Centre);
        // The press lands after its frame's physics step, 0.4 s into the fade-out; the next step fades in from 0.42 s.
        host.Frames(19);
        Press();
        // The fade-out loses 0.5 in one second, so after 0.4 s alpha is 1 - 0.5 * 0.4 = 0.8.
        Assert.Equal(0.8f, back.FltAlpha, 3);
        Hold(Centre, 1);
        // The fade-in keeps the elapsed time, not the alpha: 0.5 + 0.5 * 0.42 = 0.71, a small drop
        // from 0.8.
        Assert.Equal(0.71f, back.FltAlpha, 3);
        // These 28 steps bring the time to 0.42 + 0.56 = 0.98 s, just short of full alpha, and the
        // next one completes the second.
        Hold(Centre, 28);
        Assert.True(back.FltAlpha < 1);
        Hold(Centre, 1);
        Assert.Equal(1, back.FltAlpha, 3);
    }

    [Fact]
    public void A_destroyed_joystick_is_forgotten()
    {
        // Destroying the object must clear the shared instance; otherwise the joystick created
        // next could not take its place.
        CRocker.GetInstance()!.Owner.DestroyNow();
        Assert.Null(CRocker.GetInstance());
        var next = new SceneObject("next").Add<CRocker>();
        Assert.Same(next, CRocker.GetInstance());
    }
}
