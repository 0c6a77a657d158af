/*
 * Checks two components that place something by a rate from 0 to 1. UIPathCurve2D moves a separate
 * target between two corners, at once through Evaluate or over time through smoothEvaluate;
 * UITimeAxisLogo moves itself along an axis and can hop on the way. The glide cases count host
 * frames of 0.02 seconds to hit exact moments.
 */
using Client.UI;
using Tavra;

namespace Client.Tests.UI;

public sealed class MarkerTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    private UIPathCurve2D Path()
    {
        var path = new SceneObject("path").Add<UIPathCurve2D>();
        path.target = new SceneObject("marker").Transform;
        path.endCorner = new Vector3(100, 50, 0);
        return path;
    }

    [Theory]
    [InlineData(0.5f, 50, 25)]
    [InlineData(2f, 100, 50)]
    [InlineData(-1f, 0, 0)]
    public void A_rate_places_the_marker_on_the_path_clamped_to_its_ends(float rate, float x, float y)
    {
        var path = Path();
        path.Evaluate(rate);
        Assert.Equal(new Vector3(x, y, 0), path.target!.LocalPosition);
        // Only the position is clamped; the stored value keeps the rate as given, even 2 or -1.
        Assert.Equal(rate, path.mCurrentValue);
    }

    [Fact]
    public void An_arc_curve_shapes_the_vertical_course()
    {
        var path = Path();
        // The curve gives the share of the corner's height: 1 at the middle puts y at 50, and 0 at
        // the end brings it back down while x still reaches 100.
        path.pathCurve = new Curve(new CurveKey(0, 0, 4, 4), new CurveKey(0.5f, 1), new CurveKey(1, 0, -4, -4));
        path.Evaluate(0.5f);
        Assert.Equal(new Vector3(50, 50, 0), path.target!.LocalPosition);
        path.Evaluate(1);
        Assert.Equal(new Vector3(100, 0, 0), path.target.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_glide_of_no_time_jumps_at_once(float duration)
    {
        var path = Path();
        path.smoothEvaluate(1, duration);
        Assert.Equal(new Vector3(100, 50, 0), path.target!.LocalPosition);
        Assert.True(path.mIsReach);
    }

    [Fact]
    public void A_glide_reaches_its_value_in_the_first_frame_its_time_has_passed()
    {
        var path = Path();
        path.smoothEvaluate(1, 0.5f);
        // 24 frames are 0.48 of the 0.5 seconds, so the glide is one frame short of its end.
        host.Frames(24);
        Assert.False(path.mIsReach);
        Assert.True(path.mCurrentValue < 1);
        host.Frame();
        Assert.True(path.mIsReach);
        Assert.Equal(1, path.mCurrentValue, 4);
    }

    [Fact]
    public void A_logo_hops_to_its_value_in_unscaled_time_and_settles_on_its_base()
    {
        var logo = new SceneObject("logo").Add<UITimeAxisLogo>();
        host.Frame();
        Assert.Equal(Vector3.Zero, logo.Transform.LocalPosition);
        Time.Scale = 0.5f;
        logo.boundToValue(0.5f);
        // 25 frames are half a second of unscaled time and half of the hop: x is 25 on its way to
        // 50, and y is at its peak of 50. In scaled time the logo would be only a quarter of the
        // way.
        host.Frames(25);
        Assert.Equal(25, logo.Transform.LocalPosition.X, 2);
        Assert.Equal(50, logo.Transform.LocalPosition.Y, 2);
        host.Frames(26);
        Assert.Equal(new Vector3(50, 0, 0), logo.Transform.LocalPosition);

        // 1.5 is clamped to the end of the axis at 100, and a time of 0 sets it without a frame.
        logo.setToValue(1.5f, 0);
        Assert.Equal(new Vector3(100, 0, 0), logo.Transform.LocalPosition);
        logo.setActive(false);
        // A glide asked for while the logo is inactive must not move it, even after more than its
        // one second.
        logo.setToValue(0, 1);
        host.Frames(60);
        Assert.Equal(new Vector3(100, 0, 0), logo.Transform.LocalPosition);
    }

    [Fact]
    public void A_logo_keeps_its_sprites_by_name_once()
    {
        var logo = new SceneObject("logo").Add<UITimeAxisLogo>();
        var icon = new SceneObject("icon");
        icon.Transform.SetParent(logo.Transform, false);
        var sprite = icon.Add<CUISprite>();
        Assert.Same(sprite, logo.addSprite("icon"));
        Assert.Same(sprite, logo.getSprite("icon"));
        // Null comes back for a name without a child, and also for a name already kept when the
        // type asked for isn't on that child.
        Assert.Null(logo.addSprite("missing"));
        Assert.Null(logo.addSprite("icon", "WidgetLabel"));
    }
}
