/*
 * Calls the click and hover handlers of toolkit buttons directly and checks the events that reach
 * a recording root. Button wires each button to a Root that writes into the shared sent list, one
 * string per event, and the host's virtual clock sets the gap between clicks.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class ToolkitButtonTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly List<string> sent = new();

    /// <summary>
    /// The last click time is static and each host restarts its clock, so a time left by an earlier
    /// test could swallow the first click here.
    /// </summary>
    public ToolkitButtonTests() => CUIButton.last_click_time = 0;

    public void Dispose() => host.Dispose();

    private CUIButton Button(string name)
    {
        var button = new SceneObject(name).Add<CUIButton>();
        button.eventID = name + "_CLICK";
        button.param = name;
        button.sendType = SEND_TYPE.BOTH;
        button.setBaseRefresh(new Root(sent));
        return button;
    }

    [Theory]
    [InlineData(200, true, 1)]
    [InlineData(200, false, 1)]
    [InlineData(400, false, 2)]
    public void One_click_throttle_is_shared_by_every_toolkit_button(int gapMs, bool sameButton, int expected)
    {
        var first = Button("a");
        var second = sameButton ? first : Button("b");
        host.Frame();
        first.OnClick();
        // A frame lasts 20 ms, so 200 ms is 10 frames and 400 ms is 20.
        host.Frames(gapMs / 20);
        second.OnClick();
        Assert.Equal(expected, sent.Count);
        Assert.Equal("a_CLICK:a:BOTH:1", sent[0]);
    }

    [Fact]
    public void A_hover_start_and_end_both_send_the_hover_event()
    {
        var button = Button("a");
        button.mouseHoverEvent = "HOVER";
        host.Frame();
        // Both calls fall in one frame, so the click throttle does not apply to hovers.
        button.OnHover(true);
        button.OnHover(false);
        Assert.Equal(new[] { "HOVER:a:BOTH:0", "HOVER:a:BOTH:0" }, sent);
    }

    private sealed class Root(List<string> sent) : IWidgetEventRoot
    {
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            sent.Add(eventName + ":" + param + ":" + sendType + ":" + eventType);
    }
}
