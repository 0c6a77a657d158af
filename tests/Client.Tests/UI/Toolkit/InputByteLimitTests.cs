/*
 * Checks a text input whose limit counts UTF-8 bytes rather than characters, both for text set
 * through Value and for characters typed into it. The constructor builds one CUIInput with a label
 * on the test host and runs a frame before any test uses it. A small event root collects what the
 * input sends, so a test can compare the sent text with the cut one.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class InputByteLimitTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly CUIInput input;

    public InputByteLimitTests()
    {
        var obj = new SceneObject("input");
        input = obj.Add<CUIInput>();
        input.Label = new SceneObject("label").Add<WidgetLabel>();
        input._limitByteCount = 6;
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With six bytes allowed, é takes 2, a Chinese character 3 and the emoji 4: "abcdeé!" stops at
    /// 5 bytes because é would make 7, while "ab😀" fills all 6.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", "abcdef")]
    [InlineData("abcdeé!", "abcde")]
    [InlineData("ab😀cd", "ab😀")]
    [InlineData("名字名字", "名字")]
    [InlineData("abc", "abc")]
    public void A_longer_text_is_cut_at_the_last_whole_character_that_fits(string text, string expected)
    {
        input.Value = text;
        Assert.Equal(expected, input.Value);
        Assert.DoesNotContain('\uFFFD', input.Value);
    }

    [Fact]
    public void Typed_characters_are_taken_whole_while_they_fit()
    {
        input.Value = "abcd";
        input.Select();
        // The typed text must be in the input frame before the driver steps, since that step reads
        // it.
        var frame = new InputFrame { Typed = "😀é" };
        Input.BeginFrame(frame);
        host.Clock.Advance(0.02);
        FrameDriver.Step();
        // The four-byte emoji would pass the limit; the two-byte letter fits.
        Assert.Equal("abcdé", input.Value);
    }

    [Fact]
    public void Every_text_change_reaches_the_refresh_root_with_the_text()
    {
        var sent = new List<string>();
        input.eventID = "INPUT_CHANGED";
        input.setBaseRefresh(new Root(sent));
        input.Value = "abcdefgh";
        // One assignment sends one event, and it carries the cut text.
        Assert.Equal(new[] { "INPUT_CHANGED:abcdef:NET" }, sent);
    }

    private sealed class Root(List<string> sent) : IWidgetEventRoot
    {
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            sent.Add(eventName + ":" + param + ":" + sendType);
    }
}
