/*
 * Tests the progress bar on one shared instance that the constructor wires to an EventLog. A glide
 * is started by smoothToVaule with a time, a target and a callback, or by setting smoothValue, and
 * then moves on as the host steps frames; the tests count those frames and read RawValue, the
 * logged events and the callback values. updateValue takes another path and sets the value at once
 * from two texts. Since setting Value sends events too, tests that count events clear the log
 * after preparing the bar.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The toolkit bar's glide, its value from two texts and its two events.</summary>
public sealed class ToolkitProgressBarTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly CUIProgressBar bar;
    private readonly EventLog root = new();
    private readonly List<float> callbacks = new();

    public ToolkitProgressBarTests()
    {
        bar = new SceneObject("bar").Add<CUIProgressBar>();
        bar.strEventID = "BAR_CHANGED";
        bar.strFinishEvent = "BAR_FULL";
        bar.setBaseRefresh(root);
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stores the bar's value at the moment of the call, which shows that the target is already in
    /// place when the callback runs.
    /// </summary>
    private void Callback(object? element) => callbacks.Add(((CUIProgressBar)element!).RawValue);

    /// <summary>
    /// The limit keeps a glide that does not end from hanging the run; the assertion after the loop
    /// then fails instead.
    /// </summary>
    private int GlideFrames(int limit = 200)
    {
        int frames = 0;
        while (bar.IsGliding && frames < limit)
        {
            host.Frame();
            frames++;
        }
        Assert.False(bar.IsGliding);
        return frames;
    }

    [Fact]
    public void A_glide_falls_over_its_time_sends_every_change_and_calls_back_once_at_the_end()
    {
        bar.smoothToVaule(1, 0, Callback);
        var values = new List<float>();
        while (bar.IsGliding && values.Count < 200)
        {
            host.Frame();
            values.Add(bar.RawValue);
        }
        // 1 s of 0.02 s frames.
        Assert.InRange(values.Count, 49, 51);
        // Each frame must be strictly lower than the one before, so a stalled or repeated step
        // fails.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second < p.First));
        Assert.Equal(0, bar.RawValue);
        Assert.Equal(new[] { 0f }, callbacks);
        // One change event goes out for each frame of the glide, the last one included.
        Assert.Equal(values.Count, root.Count("BAR_CHANGED"));
        Assert.All(root.Sent, e => Assert.Equal("NET", e.SendType));
        // Further frames must not call back a second time.
        host.Frames(5);
        Assert.Single(callbacks);
    }

    [Fact]
    public void From_a_shown_value_of_093_every_change_sends_the_finish_event()
    {
        bar.Value = 0.5f;
        root.Sent.Clear();
        bar.smoothToVaule(1, 1, null);
        GlideFrames();
        var changes = root.Sent.Where(e => e.Name == "BAR_CHANGED").Select(e => (float)e.Param!).ToList();
        var finishes = root.Sent.Where(e => e.Name == "BAR_FULL").Select(e => (float)e.Param!).ToList();
        // The finish event repeats for each change from 0.93 up, not just at 1, and carries the
        // same value as that change.
        Assert.Equal(changes.Where(v => v >= 0.93).ToList(), finishes);
        Assert.True(finishes.Count > 1);
        // The finish event comes before the change event of the same step.
        int firstFinish = root.Sent.FindIndex(e => e.Name == "BAR_FULL");
        Assert.Equal("BAR_CHANGED", root.Sent[firstFinish + 1].Name);
        Assert.Equal(root.Sent[firstFinish].Param, root.Sent[firstFinish + 1].Param);
    }

    [Fact]
    public void A_bar_of_five_steps_sends_the_finish_event_once_when_it_steps_to_full()
    {
        // In five steps the shown value jumps from below 0.93 to full, so the finish event comes
        // once although the glide still sends more than ten changes.
        bar.Steps = 5;
        bar.Value = 0;
        root.Sent.Clear();
        bar.smoothToVaule(1, 1, null);
        GlideFrames();
        Assert.Equal(1, root.Count("BAR_FULL"));
        Assert.True(root.Count("BAR_CHANGED") > 10);
    }

    [Fact]
    public void A_glide_with_nothing_to_do_calls_back_at_once()
    {
        // With a time of 0 the value is set and the callback runs inside the call itself.
        bar.smoothToVaule(0, 0.2f, Callback);
        Assert.Equal(0.2f, bar.RawValue);
        Assert.Equal(new[] { 0.2f }, callbacks);
        Assert.False(bar.IsGliding);

        // The bar already stands at 0.2, so even a glide of 1 s has nothing to do and calls back
        // at once.
        bar.smoothToVaule(1, 0.2f, Callback);
        Assert.Equal(new[] { 0.2f, 0.2f }, callbacks);
        Assert.False(bar.IsGliding);
        // 1.2 s is longer than the requested second, so a callback left waiting would show up
        // here.
        host.Frames(60);
        Assert.Equal(2, callbacks.Count);
    }

    [Fact]
    public void A_glide_without_time_ends_the_running_one_and_drops_its_callback()
    {
        // The first glide's callback would add -1, which makes a call that should have been
        // dropped visible in the list.
        bar.smoothToVaule(1, 0, _ => callbacks.Add(-1));
        host.Frames(10);
        bar.smoothToVaule(0, 0.6f, Callback);
        host.Frames(60);
        Assert.Equal(0.6f, bar.RawValue);
        Assert.Equal(new[] { 0.6f }, callbacks);
    }

    [Fact]
    public void A_stopped_glide_stays_where_it_is_and_never_calls_back()
    {
        bar.smoothToVaule(1, 0, Callback);
        host.Frames(10);
        bar.StopSmooth();
        float where = bar.RawValue;
        // 10 frames are 0.2 s of a 1 s fall from 1, so the bar stops near 0.8.
        Assert.InRange(where, 0.7f, 0.9f);
        host.Frames(60);
        Assert.Equal(where, bar.RawValue);
        Assert.Empty(callbacks);
    }

    [Fact]
    public void Setting_smoothValue_glides_over_03_s_and_replaces_a_glide_and_its_callback()
    {
        bar.smoothToVaule(2, 0, Callback);
        host.Frame();
        bar.smoothValue = 0.5f;
        int frames = GlideFrames();
        // 0.3 s in frames of 0.02 s is 15 frames, with one either way for rounding.
        Assert.InRange(frames, 14, 16);
        Assert.Equal(0.5f, bar.RawValue);
        Assert.Empty(callbacks);

        // The value is already 0.5, so no new glide starts.
        bar.smoothValue = 0.5f;
        Assert.False(bar.IsGliding);
    }

    /// <summary>
    /// 9/3 is 3 and is cut to 1, -1/4 is cut to 0, and dividing by the tiny 1e-45 gives a huge
    /// quotient that also ends at 1. Blanks around a number and an exponent are accepted.
    /// </summary>
    [Theory]
    [InlineData("1", "4", 0.25f)]
    [InlineData("30", "120", 0.25f)]
    [InlineData("9", "3", 1f)]
    [InlineData("-1", "4", 0f)]
    [InlineData("1", "1e-45", 1f)]
    [InlineData(" 2.5E-1 ", "1", 0.25f)]
    public void A_value_from_two_texts_is_their_quotient_clamped(string now, string max, float expected)
    {
        // 0.5 differs from each expected result, so the update is a real change and has to send
        // its event.
        bar.Value = 0.5f;
        bar.updateValue(now, max);
        Assert.Equal(expected, bar.RawValue);
        Assert.Equal("BAR_CHANGED", root.Sent[^1].Name);
    }

    /// <summary>
    /// Negative zero counts as zero, and NaN and Infinity are refused although .NET can parse them
    /// as floats.
    /// </summary>
    [Theory]
    [InlineData("1", "0")]
    [InlineData("1", "-0")]
    [InlineData("x", "4")]
    [InlineData("1", "")]
    [InlineData("1", "NaN")]
    [InlineData("Infinity", "4")]
    public void A_maximum_of_0_or_a_text_that_is_no_number_raises_and_keeps_the_value(string now, string max)
    {
        bar.Value = 0.4f;
        // Setting 0.4 sent an event of its own; with the log empty, the last assertion shows that
        // the failed update sent none.
        root.Sent.Clear();
        Assert.Throws<ArgumentException>(() => bar.updateValue(now, max));
        Assert.Equal(0.4f, bar.RawValue);
        Assert.Empty(root.Sent);
    }

    [Fact]
    public void Events_go_only_to_a_set_root_and_carry_the_send_type()
    {
        bar.sendType = SEND_TYPE.BOTH;
        bar.Value = 0.3f;
        Assert.Equal("BOTH", root.Sent[^1].SendType);
        // recoverObject drops the root, so the next change has no receiver.
        bar.recoverObject();
        int before = root.Sent.Count;
        bar.Value = 1;
        Assert.Equal(before, root.Sent.Count);
    }

    internal sealed class EventLog : IWidgetEventRoot
    {
        public List<(string Name, object? Param, string SendType, int EventType)> Sent { get; } = new();

        public int Count(string name) => Sent.Count(e => e.Name == name);

        /// <summary>
        /// Position and event type are checked on arrival, so each test that sends through this log
        /// also confirms that both are 0.
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType)
        {
            Assert.Equal(0, position);
            Assert.Equal(0, eventType);
            Sent.Add((eventName, param, sendType, eventType));
        }
    }
}
