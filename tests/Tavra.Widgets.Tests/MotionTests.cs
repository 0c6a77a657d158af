/*
 * Checks tweens and the spring mover against values worked out by hand. Time reaches them in three
 * ways: Frame steps the clock for enabled tweens, Advance moves one by given seconds, and Sample
 * sets the value for a factor directly. Tests that use the last two switch their tweens off first,
 * and Sample still works on them. The spring is advanced by hand as well, on a clipping panel
 * whose offset must mirror its position.
 */
namespace Tavra.Widgets.Tests;

public sealed class MotionTests : WidgetTestBase
{
    [Fact]
    public void A_position_tween_runs_over_its_duration_on_the_stepped_clock_then_stops_and_tells_its_handlers_once()
    {
        var obj = Make("moving");
        var tween = obj.Add<PositionTween>();
        tween.From = Vector3.Zero;
        tween.To = new Vector3(100, 0, 0);
        tween.Duration = 1;
        int finished = 0;
        // Current must name the tween that is reporting while its handler runs.
        tween.Finished += t => { finished++; Assert.Same(t, Tween.Current); };

        Frame(seconds: 0.25);
        // The first frame after creation starts it; time counts from the frame's own delta.
        Frame(seconds: 0.25);
        float x1 = obj.Transform.LocalPosition.X;
        Frame(seconds: 0.25);
        // Compares two neighbouring frames, so the result does not hang on how the starting frame
        // was counted: 0.25 of a second over 100 units is 25.
        Assert.Equal(25, obj.Transform.LocalPosition.X - x1, 3);
        // Runs well past the one-second duration, to show that the value stops at 100 and the
        // handler is not called again.
        for (int i = 0; i < 6; i++) Frame(seconds: 0.25);
        Assert.Equal(100, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(1, tween.Factor);
        Assert.False(tween.Enabled);
        Assert.Equal(1, finished);

        // Forward again from the end finishes at once; after a reset it runs the whole way again.
        tween.PlayForward();
        Frame(seconds: 0.02);
        Assert.Equal(2, finished);
        tween.ResetToBeginning();
        // The reset puts the starting value back at once, with no frame between.
        Assert.Equal(0, obj.Transform.LocalPosition.X, 3);
        tween.PlayForward();
        Frame(seconds: 0.5);
        Assert.Equal(50, obj.Transform.LocalPosition.X, 3);
        tween.PlayBackward();
        Assert.True(tween.Step < 0);
        // Turning round keeps the place reached: from 50, a quarter of a second back leads to 25.
        Frame(seconds: 0.25);
        Assert.Equal(25, obj.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(TweenStyle.Loop, 0.25f, 1)]
    [InlineData(TweenStyle.PingPong, 0.75f, -1)]
    public void Looping_and_ping_pong_tweens_wrap_and_never_finish(TweenStyle style, float expectedFactor, int expectedSign)
    {
        var tween = Make("t").Add<ScaleTween>();
        tween.Style = style;
        tween.Duration = 1;
        tween.Enabled = false;
        int finished = 0;
        tween.Finished += _ => finished++;
        // A quarter past the end, Loop starts over at 0.25 still going forward, while PingPong
        // turns and comes back to 1 - 0.25 = 0.75 with a negative step.
        tween.Advance(1.25f);
        Assert.Equal(expectedFactor, tween.Factor, 4);
        Assert.Equal(expectedSign, MathF.Sign(tween.Step));
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Scale_alpha_rotation_width_and_colour_tweens_set_their_values_and_can_be_pointed_at_another_object()
    {
        var panel = Panel("panel");
        var sprite = Box("s", panel.Transform, 0, 0);
        var other = Box("other", panel.Transform, 0, 0);
        var obj = sprite.Owner;

        var scale = obj.Add<ScaleTween>(); scale.From = Vector3.One; scale.To = new Vector3(3, 3, 3); scale.Enabled = false;
        var alpha = obj.Add<AlphaTween>(); alpha.From = 1; alpha.To = 0; alpha.Enabled = false;
        var rotation = obj.Add<RotationTween>(); rotation.To = new Vector3(0, 0, 90); rotation.Enabled = false;
        var width = obj.Add<WidthTween>(); width.From = 100; width.To = 300; width.Enabled = false;
        var color = obj.Add<ColorTween>(); color.From = Color.White; color.To = Color.Black; color.Enabled = false;
        // The order matters: the colour tween comes last and writes alpha 1 over the 0.5 of the
        // alpha tween.
        foreach (Tween t in new Tween[] { scale, alpha, rotation, width, color }) t.Sample(0.5f, false);

        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(200, sprite.Width);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), sprite.Color);   // the colour tween sets the alpha too
        // From was left unset, and halfway to 90 is 45, so the rotation starts at zero.
        Assert.Equal(45, obj.Transform.LocalEulerAngles.Z, 3);

        alpha.Sample(0.25f, false);
        Assert.Equal(0.75f, sprite.Alpha, 4);

        width.Target = other.Owner;
        // Only the new target takes the 300; the sprite keeps the 200 it was given before.
        width.Sample(1, true);
        Assert.Equal(300, other.Width);
        Assert.Equal(200, sprite.Width);
    }

    [Fact]
    public void The_spring_mover_closes_most_of_the_way_each_step_keeps_the_clip_on_screen_and_reports_arrival()
    {
        var panel = Panel("scrolling");
        panel.Clipping = PanelClipping.Clip;
        var mover = SpringMover.Begin(panel.Owner, new Vector3(100, 0, 0), 10);
        int arrived = 0;
        mover.Arrived += _ => arrived++;

        mover.Advance(0.1f);
        // 1 - e^-1 of the way.
        Assert.Equal(100 * (1 - MathF.Exp(-1)), panel.Transform.LocalPosition.X, 3);
        Assert.Equal(-panel.Transform.LocalPosition.X, panel.ClipOffset.X, 3);
        // Stops when the mover switches itself off; the limit of 30 keeps a mover that never
        // arrives from looping for ever.
        for (int i = 0; i < 30 && mover.Enabled; i++) mover.Advance(0.1f);
        // Compared without a tolerance: the curve alone only nears its target, so the mover has to
        // end exactly on it.
        Assert.Equal(new Vector3(100, 0, 0), panel.Transform.LocalPosition);
        Assert.Equal(-100, panel.ClipOffset.X, 3);
        Assert.False(mover.Enabled);
        Assert.Equal(1, arrived);
    }
}
