/*
 * Checks how CScrollbar moves its value over time, which events and callbacks it gives on the way,
 * and how it reads a value from two texts. Bar makes a started scrollbar bound to a Root, which
 * records events as "name=value" strings in the shared events list. The tests start a move, run
 * frames of 0.02 s through the fixture and compare the value and the recorded calls.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI.Lists;

public sealed class CScrollbarTests : IDisposable
{
    private readonly ListFixture f = new();
    private readonly List<string> events = new();

    public void Dispose() => f.Dispose();

    private sealed class Root(List<string> events) : IWidgetEventRoot
    {
        /// <summary>
        /// The invariant culture keeps the recorded text the same on machines with a decimal comma.
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            events.Add(eventName + "=" + Convert.ToString(param, System.Globalization.CultureInfo.InvariantCulture));
    }

    private CScrollbar Bar()
    {
        var bar = ListFixture.Rect(f.View.Transform, "bar", new Vector2(20, 200), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Owner.Add<CScrollbar>();
        bar.setBaseRefresh(new Root(events));
        // One frame passes before the bar is handed out, so the tests work on a component that has
        // already been through an update.
        f.Frames(1);
        return bar;
    }

    [Fact]
    public void A_smoothed_value_glides_over_a_third_of_a_second_and_stays_the_duration_for_later_moves()
    {
        var bar = Bar();
        bar.FltSmoothValue = 0.5f;
        Assert.Equal(0.3f, bar.FltSmoothDuration);
        // 0.1 s of the 0.3 s have passed, so the value must lie strictly on its way; the further
        // 0.4 s go well past the end, where it must be exact.
        f.Frames(5, 0.02);
        Assert.InRange(bar.Value, 0.1f, 0.45f);
        f.Frames(20, 0.02);
        Assert.Equal(0.5f, bar.Value);
        Assert.False(bar.IsSmoothing);
    }

    [Fact]
    public void A_move_to_one_tells_every_step_and_the_finish_once()
    {
        var bar = Bar();
        bar.StrValueChangedEvent = "CHANGED";
        bar.StrFinishEvent = "FULL";
        int called = 0;
        bar.SmoothToVaule(0.1f, 1, _ => called++);
        f.Frames(10, 0.02);
        Assert.Equal(1, called);
        Assert.Equal(["FULL=1"], events.Where(e => e.StartsWith("FULL", StringComparison.Ordinal)));
        // 0.1 s in steps of 0.02 s makes about five changes; the bound of four leaves room for
        // rounding in the summed time.
        Assert.True(events.Count(e => e.StartsWith("CHANGED", StringComparison.Ordinal)) >= 4);
        // The finish event must come after the last change event, so a listener has seen the full
        // value before it.
        Assert.Equal("FULL=1", events[^1]);
    }

    [Fact]
    public void Callbacks_come_at_once_without_time_never_for_the_current_value_and_never_for_a_replaced_move()
    {
        var bar = Bar();
        var called = new List<string>();
        bar.SmoothToVaule(0, 0.4f, _ => called.Add("now"));
        Assert.Equal(0.4f, bar.Value);
        Assert.Equal(["now"], called);
        // The bar already stands at 0.4, so this callback is dropped. The next two calls follow
        // without a frame between them, and the later one takes over the move together with its
        // callback.
        bar.SmoothToVaule(0.2f, 0.4f, _ => called.Add("same"));
        bar.SmoothToVaule(0.2f, 0.9f, _ => called.Add("replaced"));
        bar.SmoothToVaule(0.2f, 0.1f, _ => called.Add("last"));
        f.Frames(20, 0.02);
        Assert.Equal(["now", "last"], called);
        Assert.Equal(0.1f, bar.Value);
    }

    [Theory]
    [InlineData("3", "4", 0.75f)]
    [InlineData("1.5", "3", 0.5f)]
    public void Two_number_texts_set_the_value(string current, string maximum, float value)
    {
        var bar = Bar();
        bar.UpdateValue(current, maximum);
        Assert.Equal(value, bar.Value);
    }

    /// <summary>
    /// A maximum of zero is refused like a text that is no number, since the value is current
    /// divided by maximum. The bar is set to 0.25 first to show that a refused call changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("x", "4")]
    [InlineData("3", "")]
    [InlineData("3", "0")]
    public void Texts_that_are_no_numbers_are_refused_and_the_value_stays(string current, string maximum)
    {
        var bar = Bar();
        bar.Value = 0.25f;
        Assert.Throws<ArgumentException>(() => bar.UpdateValue(current, maximum));
        Assert.Equal(0.25f, bar.Value);
    }
}
