/*
 * Checks a health bar made of an upper, a middle and a lower layer. Build makes either the canvas
 * form, CBloodSlider, or the toolkit form, CBloodProgress, and hides the difference behind the
 * shared LayeredBars base and three delegates that read the layers. The cases then set a value,
 * ask for a smooth change and look at the layers at chosen moments. A rise can wrap, meaning that
 * the upper layer glides first and the lower one follows.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>The layered health bar, each case on both its toolkit and its canvas form.</summary>
public sealed class HealthBarTests : IDisposable
{
    private readonly UITestHost host = new();
    private LayeredBars bars = null!;
    /// <summary>
    /// These stay null until Build has run, so a case must call it first. They read the bars afresh
    /// on each call.
    /// </summary>
    private Func<float> up = null!, middle = null!, down = null!;

    public HealthBarTests() => host.Frame();

    public void Dispose() => host.Dispose();

    private void Build(bool canvas, bool del = true, float upTime = 1)
    {
        if (canvas)
        {
            var blood = new SceneObject("blood").Add<CBloodSlider>();
            blood.SliderUp = Slider("up");
            blood.SliderMiddle = Slider("middle");
            blood.SliderDown = Slider("down");
            blood.FltSliderUpSmoothTime = upTime;
            // True selects the wrap in which the upper layer empties, false the one in which it
            // fills.
            blood.SetMoveType(del);
            up = () => blood.SliderUp.Value;
            middle = () => blood.SliderMiddle.Value;
            down = () => blood.SliderDown.Value;
            bars = blood;
        }
        else
        {
            var blood = new SceneObject("blood").Add<CBloodProgress>();
            blood._progressUp = new SceneObject("up").Add<CUIProgressBar>();
            blood._progressMiddle = new SceneObject("middle").Add<CUIProgressBar>();
            blood._progressDown = new SceneObject("down").Add<CUIProgressBar>();
            blood._progressUpSmoothTime = upTime;
            blood.setMoveType(del);
            up = () => blood._progressUp.RawValue;
            middle = () => blood._progressMiddle.RawValue;
            down = () => blood._progressDown.RawValue;
            bars = blood;
        }
        host.Frame();
    }

    private CSlider Slider(string name)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(host.MessageCanvas.Transform, false);
        rect.SizeDelta = new Vector2(200, 20);
        return rect.Owner.Add<CSlider>();
    }

    /// <summary>
    /// Turns seconds into host frames of 0.02: 0.5 is 25 frames and 1.02 is 51. Rounding matters
    /// because the float division may fall just below a whole number.
    /// </summary>
    private void Seconds(float seconds) => host.Frames((int)MathF.Round(seconds / 0.02f));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damage_drops_the_middle_bar_at_once_and_the_lower_one_trails_it(bool canvas)
    {
        Build(canvas);
        bars.SetValue(0.6f);
        bars.SmoothWayValue(0.4f);
        Assert.Equal(0.4f, middle(), 4);
        Seconds(0.5f);
        // Halfway through its one-second glide from 0.6 to 0.4, the lower bar is at about 0.5.
        Assert.Equal(0.5f, down(), 1);
        Seconds(0.6f);
        Assert.Equal(0.4f, down(), 4);
        Assert.Equal(0, up());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rise_wraps_the_next_bar_in_and_only_the_last_value_meanwhile_counts(bool canvas)
    {
        Build(canvas);
        bars.SetValue(0.2f);
        bars.SmoothWayValue(0.9f);
        Assert.True(bars.IsWrapping);
        Assert.Equal(0.9f, middle(), 4);
        Assert.Equal(1, down(), 4);
        Seconds(0.5f);
        // The upper layer is halfway from 0.2 down to 0, while the lower one waits at 1 until the
        // wrap is over.
        Assert.Equal(0.1f, up(), 1);
        Assert.Equal(1, down(), 4);
        // Values given during a wrap only replace its end value, so 0.8 and 0.95 leave no trace
        // and 0.7 is what counts.
        bars.SmoothWayValue(0.8f);
        bars.SmoothWayValue(0.95f);
        bars.SmoothWayValue(0.7f);
        Assert.Equal(0.7f, bars.WrapEndValue);
        Seconds(0.52f);
        Assert.False(bars.IsWrapping);
        Assert.Equal(0, up());
        Seconds(0.5f);
        // After the wrap the lower bar glides from 1 to 0.7; half a second in, it is near 0.85.
        Assert.InRange(down(), 0.8f, 0.9f);
        Seconds(0.6f);
        Assert.Equal(0.7f, down(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rise_from_the_very_end_starts_no_wrap_and_a_set_value_leaves_a_wrap_running(bool canvas)
    {
        Build(canvas);
        bars.SetValue(0);
        bars.SmoothWayValue(0.5f);
        Assert.False(bars.IsWrapping);
        Assert.Equal(0.5f, middle(), 4);
        // The lower bar still shows 0 as no frame has run, yet the next rise does wrap: the choice
        // can't rest on what that bar shows.
        Assert.Equal(0, down(), 3);

        bars.SmoothWayValue(0.8f);
        Assert.True(bars.IsWrapping);
        // The wrap keeps its own end value, so the lower bar finally settles on 0.8 and not on
        // 0.3.
        bars.SetValue(0.3f);
        Assert.True(bars.IsWrapping);
        Seconds(1.1f);
        Assert.False(bars.IsWrapping);
        Seconds(1.1f);
        Assert.Equal(0.8f, down(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_up_a_rise_fills_the_upper_bar_then_the_lower_glides_up(bool canvas)
    {
        Build(canvas, del: false);
        bars.SetValue(0.3f);
        bars.SmoothWayValue(0.8f);
        Assert.Equal(0, down(), 3);
        Seconds(0.5f);
        // Here the upper layer runs from 0.3 towards 1, and its halfway point is 0.65.
        Assert.Equal(0.65f, up(), 2);
        Seconds(0.52f);
        Assert.False(bars.IsWrapping);
        // Only now does the lower bar climb from 0 to 0.8, so a rise takes two glides and a fall
        // takes one.
        Seconds(1.02f);
        Assert.Equal(0.8f, down(), 4);

        bars.SmoothWayValue(0.5f);
        Assert.False(bars.IsWrapping);
        Seconds(1.02f);
        Assert.Equal(0.5f, down(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_upper_glide_time_a_wrap_ends_at_once(bool canvas)
    {
        Build(canvas, upTime: 0);
        bars.SetValue(0.2f);
        bars.SmoothWayValue(0.9f);
        Assert.False(bars.IsWrapping);
        Assert.Equal(0, up(), 3);
        // The lower bar still needs its own second to reach 0.9, since only the upper glide time
        // is 0.
        Seconds(1.02f);
        Assert.Equal(0.9f, down(), 4);
        // Later values are ordinary again.
        bars.SmoothWayValue(0.6f);
        Seconds(1.02f);
        Assert.Equal(0.6f, down(), 4);
    }
}
