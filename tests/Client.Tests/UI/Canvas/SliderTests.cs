/*
 * Checks CSlider as a user of it sees it: timed glides, values set from number texts, the lower
 * bound of the value, the mask and the events sent to a refresh root. The constructor builds one
 * bar on the host's message canvas, and each test drives it by calls and by frames of UITestHost.
 * Results are read from the slider itself and from two recorders: the callbacks list for glide
 * ends and RecordingRoot for event names.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly CSlider slider;
    private readonly RecordingRoot root = new();
    private readonly List<float> callbacks = new();

    /// <summary>
    /// Leaves the bar 400 units wide, wired to the recording root, and at CSlider.SmallestValue,
    /// because SetValue(0) is raised to that bound. Glide tests therefore start from just above
    /// zero.
    /// </summary>
    public SliderTests()
    {
        var rect = new SceneObject("bar").Add<RectTransform>();
        rect.SetParent(host.MessageCanvas.Transform, false);
        rect.SizeDelta = new Vector2(400, 20);
        slider = rect.Owner.Add<CSlider>();
        var fill = new SceneObject("fill").Add<RectTransform>();
        fill.SetParent(rect, false);
        slider.FillRect = fill;
        slider.StrValueChangedEvent = "BAR_CHANGED";
        slider.StrFinishEvent = "BAR_FULL";
        slider.setBaseRefresh(root);
        host.Frame();
        slider.SetValue(0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stores the slider's value at the moment of the call, so a callback that came before the
    /// target was reached would show up as a wrong number.
    /// </summary>
    private void Callback(object? element) => callbacks.Add(((CSlider)element!).Value);

    [Fact]
    public void A_glide_reaches_its_target_over_its_duration_and_calls_back_once()
    {
        slider.SmoothToVaule(0.5f, 1, Callback);
        float previous = slider.Value;
        // The cap of 40 frames turns a glide that does not end into a failed assertion instead of
        // an endless loop.
        for (int frame = 0; frame < 40 && slider.IsGliding; frame++)
        {
            host.Frame();
            Assert.True(slider.Value >= previous);
            previous = slider.Value;
        }
        Assert.False(slider.IsGliding);
        Assert.Equal(1, slider.Value);
        Assert.Equal(new[] { 1f }, callbacks);
        Assert.Equal("BAR_FULL", root.Events[^1]);
        // Further frames after the end would expose a callback that repeats.
        host.Frames(5);
        Assert.Single(callbacks);
    }

    [Fact]
    public void A_glide_without_time_sets_the_value_and_calls_back_at_once()
    {
        slider.SmoothToVaule(0, 0.7f, Callback);
        Assert.Equal(0.7f, slider.Value, 5);
        Assert.Equal(new[] { 0.7f }, callbacks);
        Assert.False(slider.IsGliding);
    }

    [Fact]
    public void A_glide_to_the_value_already_there_changes_nothing_and_calls_nothing()
    {
        slider.SetValue(0.4f);
        slider.SmoothToVaule(1, 0.4f, Callback);
        Assert.False(slider.IsGliding);
        host.Frames(60);
        Assert.Empty(callbacks);
    }

    [Fact]
    public void A_stopped_glide_stays_where_it_is_and_drops_its_callback()
    {
        slider.SmoothToVaule(1, 1, Callback);
        host.Frames(10);
        slider.StopSmoothToVaule();
        float where = slider.Value;
        host.Frames(60);
        Assert.Equal(where, slider.Value);
        // Ten frames leave the one-second glide partway, so the stop is tested in mid-flight and
        // not after arrival.
        Assert.True(where is > 0 and < 1);
        Assert.Empty(callbacks);
    }

    /// <summary>
    /// 30 / 120 is 0.25 and 1.5 / 3 is 0.5, while 0 / 50 gives 0 and is raised to the smallest
    /// value.
    /// </summary>
    [Theory]
    [InlineData("30", "120", 0.25f)]
    [InlineData("0", "50", CSlider.SmallestValue)]
    [InlineData("1.5", "3", 0.5f)]
    public void Two_number_texts_set_their_quotient(string now, string max, float expected)
    {
        slider.UpdateValue(now, max);
        Assert.Equal(expected, slider.Value, 5);
    }

    [Theory]
    [InlineData("30", "0")]
    [InlineData("abc", "10")]
    [InlineData("3", "")]
    [InlineData("NaN", "10")]
    public void A_maximum_of_zero_or_a_text_that_is_no_number_is_refused_and_the_value_stays(string now, string max)
    {
        slider.SetValue(0.6f);
        Assert.ThrowsAny<ArgumentException>(() => slider.UpdateValue(now, max));
        Assert.Equal(0.6f, slider.Value, 5);
    }

    [Fact]
    public void The_value_never_drops_to_zero_and_the_mask_covers_the_empty_part()
    {
        var mask = new SceneObject("mask").Add<RectTransform>();
        mask.SetParent(slider.Transform, false);
        slider.MaskGraphic = mask.Owner.Add<CanvasImage>();
        host.Frame();

        slider.SetValue(0.25f);
        // The mask takes the unfilled share of the width: 400 * (1 - 0.25) = 300.
        Assert.Equal(300, mask.Rect.Width, 2);
        slider.SetValue(0);
        Assert.Equal(CSlider.SmallestValue, slider.Value);
        Assert.Equal(400 * (1 - CSlider.SmallestValue), mask.Rect.Width, 1);
    }

    [Fact]
    public void Value_changes_reach_the_refresh_root_only_while_one_is_set()
    {
        // Drops what the constructor's own SetValue may have recorded.
        root.Events.Clear();
        slider.SetValue(0.5f);
        // Recovering the slider detaches the root, so the change to 0.6 is not recorded.
        slider.recoverObject();
        slider.SetValue(0.6f);
        Assert.Equal(new[] { "BAR_CHANGED" }, root.Events);
    }

    private sealed class RecordingRoot : IWidgetEventRoot
    {
        public List<string> Events { get; } = new();

        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) => Events.Add(eventName);
    }
}
