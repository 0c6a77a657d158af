/*
 * Each test builds a CInputField through NewField, types into it or sets StrValue, then compares
 * the field's text or the events it sent. Typed text has to pass the refused characters and the
 * byte limit, while StrValue skips both. Events are read from a recording root, and nothing is
 * sent until that root is attached with setBaseRefresh.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The game's input field: the refused characters and the byte limit judged by whole code points,
/// the events to the view and the view's copy of the text.</summary>
public sealed class InputFieldTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Root : IWidgetEventRoot
    {
        /// <summary>
        /// Keeps name, parameter and send type in sending order; source, position and event type
        /// are dropped, so the assertions can't see them.
        /// </summary>
        public List<string> Sent { get; } = new();
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Sent.Add(eventName + ":" + param + ":" + sendType);
    }

    private CInputField NewField(Action<CInputField>? set = null)
    {
        var obj = new SceneObject("input");
        obj.Add<RectTransform>().SizeDelta = new Vector2(200, 40);
        var field = obj.Add<CInputField>();
        set?.Invoke(field);
        host.Frame();
        return field;
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, three for 中: "中中中ab" is 11 bytes, so "c" just fits in 12 while
    /// another 中 would make 14.
    /// </summary>
    [Theory]
    [InlineData("中中中中", "中", false)]
    [InlineData("中中中中", "a", false)]
    [InlineData("中中中ab", "c", true)]
    [InlineData("中中中ab", "中", false)]
    // An emoji is four bytes whole: at 8 bytes it fits 12, at 9 it does not.
    [InlineData("中中ab", "😀", true)]
    [InlineData("中中abc", "😀", false)]
    public void The_byte_limit_counts_the_whole_text_and_whole_code_points(string before, string typed, bool taken)
    {
        var field = NewField(f => f.IntByteLimit = 12);
        field.StrValue = before;
        // With the caret at the end, accepted input is appended, which is what before + typed
        // expects.
        field.MoveCaret(before.Length);
        field.TypeText(typed);
        Assert.Equal(taken ? before + typed : before, field.Text);
    }

    /// <summary>
    /// Commas separate the items: "ab,,x" refuses "a" and "x", lets "b" through, and its empty item
    /// refuses nothing. The two emoji share their first UTF-16 unit, so comparing single chars
    /// would wrongly drop 😁 as well.
    /// </summary>
    [Theory]
    [InlineData("<,>", "a<b>c", "abc")]
    [InlineData("ab,,x", "abxy", "by")]
    [InlineData("😀", "a😀b😁", "ab😁")]
    public void Refused_characters_are_the_first_of_each_item(string refused, string typed, string kept)
    {
        var field = NewField(f => f.StrSpecialCharacters = refused);
        field.TypeText(typed);
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void A_text_from_the_scripts_passes_the_list_and_the_limit()
    {
        var field = NewField(f =>
        {
            f.IntByteLimit = 2;
            f.StrSpecialCharacters = "<";
        });
        field.StrValue = "<<<<";
        Assert.Equal("<<<<", field.Text);
    }

    [Fact]
    public void Changes_and_selection_reach_the_view_only_through_a_root()
    {
        var field = NewField(f =>
        {
            f.StrOnValueChangedEvent = "INPUT_CHANGED";
            f.StrOnSelectEvent = "INPUT_SELECTED";
        });
        field.TypeText("x");
        // Clearing BlSelected must not take the focus away.
        field.BlSelected = false;
        Assert.True(field.IsFocused);

        var root = new Root();
        field.setBaseRefresh(root);
        field.TypeText("y");
        field.OnSelect(null);
        Assert.Equal(["INPUT_CHANGED:xy:NET", "INPUT_SELECTED:xy:NET"], root.Sent);
        // recoverObject detaches the root, so typing "z" adds no third event.
        field.recoverObject();
        field.TypeText("z");
        Assert.Equal(2, root.Sent.Count);
    }

    [Fact]
    public void A_text_set_before_the_first_run_is_reported_once()
    {
        var obj = new SceneObject("input", active: false);
        obj.Add<RectTransform>();
        var field = obj.Add<CInputField>();
        field.StrOnValueChangedEvent = "CHANGED";
        var root = new Root();
        field.setBaseRefresh(root);
        field.StrValue = "early";
        Assert.Equal(["CHANGED:early:NET"], root.Sent);
    }
}
