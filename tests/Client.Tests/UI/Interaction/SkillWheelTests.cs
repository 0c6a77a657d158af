/*
 * Exercises the skill wheel, whose buttons hang on a ring of points and turn one step at a time by
 * call or by touch, and the cool-down fill of a single button. The constructor makes one wheel for
 * each test and collects the families it reports in a shared list. A wheel test adds its buttons,
 * lays the points with createSkillRoll and calls skillStart before turning anything. Selection,
 * step count and tween targets can be read straight after a turn, while positions and angles are
 * read after host frames have let the wheel glide there.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class SkillWheelTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly UISkillRoll wheel;
    private readonly List<int> reported = new();

    public SkillWheelTests()
    {
        // Subscribed before a test can call skillStart, so the list also holds the selection that
        // skillStart itself makes. A test that counts turns has to clear the list or allow for
        // that first entry.
        wheel = new SceneObject("wheel").Add<UISkillRoll>();
        wheel.CallEvent_SelectChange += family => reported.Add((int)family!);
    }

    public void Dispose() => host.Dispose();

    private List<UISkillButton> Buttons(int count)
    {
        var list = new List<UISkillButton>();
        for (int i = 0; i < count; i++)
        {
            var button = new SceneObject("skill" + i).Add<UISkillButton>();
            // Families start at 100, so a reported 101 means the button at index 1 and can't be
            // taken for an index.
            button.family = 100 + i;
            wheel.addSkillButton(button);
            list.Add(button);
        }
        return list;
    }

    // The point a button hangs on, by its index in the point list.
    private int PointOf(UISkillButton button) => wheel.markPoint!.IndexOf(button.Transform.Parent!.Owner);

    [Theory]
    [InlineData(2, 3, 120)]
    [InlineData(12, 12, 30)]
    [InlineData(7, 7, 51)]
    public void The_circle_has_at_least_three_points_evenly_spaced_from_105_degrees(int asked, int points, int step)
    {
        wheel.createSkillRoll(asked);
        Assert.Equal(points, wheel.markPoint!.Count);
        // deadzoom is a whole number, 360 / 7 = 51.43 giving 51, but the points below are checked
        // against the exact quotient, so the rounding must not add up round the circle.
        Assert.Equal(step, wheel.deadzoom);
        for (int i = 0; i < points; i++)
        {
            var p = wheel.markPoint[i].Transform.LocalPosition;
            float degrees = 105 + i * 360f / points;
            Assert.Equal(280 * MathF.Cos(degrees * MathF.PI / 180), p.X, 2);
            Assert.Equal(280 * MathF.Sin(degrees * MathF.PI / 180), p.Y, 2);
        }
    }

    [Fact]
    public void An_over_full_wheel_and_a_start_without_buttons_are_refused_changing_nothing()
    {
        Assert.Throws<InvalidOperationException>(() => wheel.skillStart());
        Buttons(4);
        Assert.Throws<InvalidOperationException>(() => wheel.createSkillRoll(3));
        Assert.Null(wheel.markPoint);
        // Still 12, so the refused count of 3 was not stored.
        Assert.Equal(12, wheel.countroll);
        Assert.All(wheel.skillButton, b => Assert.Null(b.Transform.Parent));
        Assert.Empty(reported);
    }

    [Fact]
    public void Five_buttons_on_twelve_points_wrap_into_an_endless_ring_both_ways()
    {
        var b = Buttons(5);
        wheel.createSkillRoll(12);
        wheel.skillStart();
        // With five buttons the start selects index 1, which hangs on point 1 at 105 + 30 = 135
        // degrees.
        Assert.Equal([101], reported);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1.3f), b[1].tscale!.To);

        // Back from button 1 to the head: the end button moves to the point before point 0.
        wheel.setRollPos(1);
        Assert.Same(b[0], wheel.Selected);
        Assert.Equal(11, PointOf(b[4]));
        Assert.Same(b[4].Owner, wheel.Head);
        Assert.Same(b[3].Owner, wheel.End);
        Assert.Equal(0.5f, b[1].talpha!.To);

        // The other way, past the far end: the head moves after the end each time it is reached.
        for (int i = 0; i < 6; i++) wheel.Step(adding: false);
        // From button 0 the six steps select 1, 2, 3, 4, 0 and 1 again, and the count goes from 1
        // to 1 - 6 = -5.
        Assert.Same(b[1], wheel.Selected);
        Assert.Equal(-5, wheel.StepCount);
        var points = b.Select(PointOf).ToList();
        // Listed by button, not by place: buttons 3, 4, 0, 1, 2 lie on points 3 to 7, with the
        // selected one on point 1 - (-5) = 6.
        Assert.Equal([5, 6, 7, 3, 4], points);
        Assert.Equal([101, 100, 101, 102, 103, 104, 100, 101], reported);
    }

    [Theory]
    [InlineData(2, 4, 2)]
    [InlineData(11, 0, 1)]
    public void A_turn_by_several_steps_is_made_of_single_steps_within_one_round(int steps, int selected, int turned)
    {
        var b = Buttons(5);
        wheel.createSkillRoll(12);
        wheel.skillStart();
        wheel.setRollPos(steps);
        Assert.Same(b[selected], wheel.Selected);
        // Whole rounds of the five buttons drop out: 11 steps become 11 % 5 = 1, while 2 stay 2.
        Assert.Equal(turned, wheel.StepCount);
        // The row stays on neighbouring points, the selection where the wheel turned it.
        var order = Enumerable.Range(0, 5).Select(i => b[(wheel.SelectIndex - 1 + i + 5) % 5]).Select(PointOf).ToList();
        for (int i = 1; i < 5; i++) Assert.Equal((order[i - 1] + 1) % 12, order[i]);
        Assert.Equal((1 - turned + 12) % 12, PointOf(wheel.Selected!));
        // Turned there, the selected button sits where the selection point was.
        host.Frames(100);
        var at = wheel.Selected!.Transform.Position;
        Assert.Equal(280 * MathF.Cos(135 * MathF.PI / 180), at.X, 1);
        Assert.Equal(280 * MathF.Sin(135 * MathF.PI / 180), at.Y, 1);
    }

    [Fact]
    public void Seven_points_come_back_on_point_0_after_seven_steps()
    {
        Buttons(7);
        wheel.createSkillRoll(7);
        wheel.skillStart();
        wheel.setRollPos(7);
        // Seven exact steps of 360 / 7 close the circle; seven of the rounded 51 would stop at
        // 357.
        Assert.Equal(360, wheel.TargetAngle, 3);
        host.Frames(100);
        float z = wheel.rollAixes!.LocalEulerAngles.Z;
        // A full turn may come to rest just above 0 or just below 360, so both ends are accepted.
        Assert.True(z < 0.05f || z > 359.95f, "angle " + z);
        Assert.Equal(1, wheel.SelectIndex);
        Assert.All(wheel.skillButton, b => Assert.Equal(Quaternion.Identity, b.Transform.Rotation));
    }

    [Fact]
    public void A_sweep_round_the_corner_steps_once_per_point_it_passes()
    {
        Buttons(5);
        wheel.createSkillRoll(12);
        wheel.skillStart();
        reported.Clear();
        for (int degrees = 90; degrees <= 155; degrees++)
        {
            float a = degrees * MathF.PI / 180;
            // The finger runs on a circle of radius 150 round (800, 0), one degree a frame. Its 65
            // degrees hold two steps of 30, with 5 left over.
            var p = new Vector2(800 + 150 * MathF.Cos(a), 150 * MathF.Sin(a));
            host.Frame([new Touch(0, p, Vector2.Zero, degrees == 90 ? TouchPhase.Began : TouchPhase.Moved)]);
        }
        Assert.Equal(2, reported.Count);
        Assert.Equal(2, wheel.StepCount);
        Assert.True(wheel.IsPress);
        host.Frame();
        Assert.False(wheel.IsPress);
    }

    [Theory]
    [InlineData(300, 100)]
    [InlineData(600, 300)]
    public void A_touch_far_from_the_corner_or_on_the_left_turns_nothing(float x, float y)
    {
        Buttons(5);
        wheel.createSkillRoll(12);
        wheel.skillStart();
        // The finger travels 195 left and 195 down over the 40 frames. Even the start at (600,
        // 300) never brings it nearer than about 353 to (800, 0), the centre used by the sweep
        // test.
        for (int i = 0; i < 40; i++) host.Frame([new Touch(0, new Vector2(x - i * 5, y - i * 5), Vector2.Zero, i == 0 ? TouchPhase.Began : TouchPhase.Moved)]);
        Assert.Equal(0, wheel.StepCount);
        Assert.Single(reported);
    }

    [Fact]
    public void Two_buttons_start_on_the_first_and_never_wrap()
    {
        var b = Buttons(2);
        wheel.createSkillRoll(3);
        wheel.skillStart();
        // With only two buttons the start takes index 0 instead of 1, and no head is kept because
        // nothing is moved round the ring.
        Assert.Same(b[0], wheel.Selected);
        Assert.Null(wheel.Head);
        wheel.setRollPos(1);
        Assert.Same(b[1], wheel.Selected);
        Assert.Equal([0, 1], b.Select(PointOf));
    }

    [Fact]
    public void The_cool_down_fill_glides_in_unscaled_time()
    {
        var button = new SceneObject("skill").Add<UISkillButton>();
        var mask = new SceneObject("mask").Add<WidgetSprite>();
        mask.Kind = SpriteKind.Filled;
        button.uiMask = mask;
        button.setToValue(0.5f, 0);
        Assert.Equal(0.5f, button.Value);
        Time.Scale = 0.25f;
        button.setToValue(1, 2);
        host.Frames(50);
        // 50 frames are one of the two seconds, so the fill is halfway from 0.5 to 1. In time
        // scaled by 0.25 it would have reached only about 0.56.
        Assert.Equal(0.75f, button.Value, 2);
        host.Frames(51);
        Assert.Equal(1, button.Value);
        Assert.False(button.m_isLerp);
    }
}
