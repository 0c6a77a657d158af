/*
 * Checks CScrollRect on a 100 x 100 viewport, so that the expected offsets can be worked out by
 * hand from the content's size. Rect builds the viewport and its content under the fixture's view
 * and binds a Root that writes sent events into the events list; the resizing test builds its own
 * pair, because its settings have to be in place before activation. The tests move the content by
 * calls, drags or resizing, then read back its anchored position, the recorded events or the
 * scroll flags. Moves that take time need the fixture to run frames.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI.Lists;

public sealed class CScrollRectTests : IDisposable
{
    private readonly ListFixture f = new();
    private readonly List<(string Name, object? Param)> events = new();

    public void Dispose() => f.Dispose();

    private sealed class Root(List<(string, object?)> events) : IWidgetEventRoot
    {
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) => events.Add((eventName, param));
    }

    // A viewport 100 x 100 with a content of the given size anchored at its top left.
    private CScrollRect Rect(Vector2 content, bool horizontal = false, bool vertical = true)
    {
        var rect = ListFixture.Rect(f.View.Transform, "scroll", new Vector2(100, 100), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // With anchor and pivot at the top left, an AnchoredPosition.Y of 0 shows the top of the
        // content, and content height minus 100 shows its bottom.
        var c = ListFixture.Rect(rect, "content", content, new Vector2(0, 1), new Vector2(0, 1));
        var scroll = rect.Owner.Add<CScrollRect>();
        scroll.Content = c;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.setBaseRefresh(new Root(events));
        return scroll;
    }

    /// <summary>
    /// The offset is index times size, held between 0 and content height minus 100. For a height of
    /// 300 the limit is 200, so 5 x 10 gives 50 and 25 x 10 = 250 is cut to 200; a height of 80
    /// leaves no range and gives 0.
    /// </summary>
    [Theory]
    [InlineData(300, 5, 10, 50)]
    [InlineData(300, -3, 10, 0)]
    [InlineData(300, 25, 10, 200)]
    [InlineData(80, 5, 10, 0)]
    public void Content_positions_of_a_unit_are_clamped_to_the_scroll_range(float height, int index, float size, float y)
    {
        var scroll = Rect(new Vector2(100, height));
        Assert.Equal(y, scroll.GetContentLocalPos(index, size, 0).Y);
    }

    [Fact]
    public void Centring_a_content_smaller_than_the_viewport_moves_it_by_minus_half_the_difference()
    {
        var scroll = Rect(new Vector2(100, 60));
        // The 60 high content leaves 40 free in the viewport: centring uses half of it, -20, and
        // the bottom alignment further down uses it whole, -40.
        scroll.ResetPosition(Alignment.Center);
        Assert.Equal(-20, scroll.Content!.AnchoredPosition.Y);
        // A number that names no alignment is ignored, whereas an unknown text throws. Both leave
        // the position as it was.
        scroll.ResetPositionByInt(42);
        Assert.Equal(-20, scroll.Content.AnchoredPosition.Y);
        var e = Assert.Throws<ArgumentException>(() => scroll.ResetPositionByString("Middle"));
        Assert.Contains("TopLeft", e.Message);
        // Digits are refused as well, although .NET enum parsing on its own would accept them.
        Assert.Throws<ArgumentException>(() => scroll.ResetPositionByString("4"));
        Assert.Equal(-20, scroll.Content.AnchoredPosition.Y);
        scroll.ResetPositionByString("BottomLeft");
        Assert.Equal(-40, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_scroll_to_a_target_moves_at_once_with_one_callback_or_over_its_time_on_the_fixed_step()
    {
        var scroll = Rect(new Vector2(100, 300));
        int changes = 0;
        scroll.ValueChanged += _ => changes++;
        scroll.StrScrollToBorderEvent = "";
        scroll.ScrollToTarget(-2, 10, 0);
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y);
        scroll.ScrollToTarget(5, 10, 0);
        Assert.Equal(50, scroll.Content.AnchoredPosition.Y);
        // Moves without a duration set the position directly and raise no ValueChanged.
        Assert.Equal(0, changes);
        scroll.FltScrollToTargetDuration = 0.1f;
        scroll.ScrollToTarget(15, 10, 0);
        Assert.True(scroll.IsScrollingToTarget);
        // The move runs from 50 to 150 in 0.1 s, so 0.04 s covers 40 % of it: 50 + 0.4 x 100 = 90.
        // Three more frames bring the time to 0.16 s, past the end, where the position must be
        // exactly 150.
        f.Frames(1, 0.04);
        Assert.Equal(90, scroll.Content.AnchoredPosition.Y, 1);
        f.Frames(3, 0.04);
        Assert.False(scroll.IsScrollingToTarget);
        Assert.Equal(150, scroll.Content.AnchoredPosition.Y);
        Assert.True(changes > 0);
    }

    [Fact]
    public void The_border_event_goes_once_a_drag_on_the_first_move_after_it_that_meets_a_border()
    {
        var scroll = Rect(new Vector2(100, 300));
        scroll.StrScrollToBorderEvent = "BORDER";
        // PointerInfo has no public constructor that fits, so reflection calls the non-public one.
        var pointer = (Tavra.Canvas.PointerInfo)Activator.CreateInstance(typeof(Tavra.Canvas.PointerInfo),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [0], null)!;
        scroll.OnDragStarted(pointer);
        scroll.OnDragEnded(pointer);
        // The range is 0 to 200, so 100 touches neither border and nothing may be sent.
        scroll.Content!.AnchoredPosition = new Vector2(0, 100);
        scroll.CallOnValueChangedCallBack();
        Assert.Empty(events);
        scroll.OnDragStarted(pointer);
        scroll.OnDragEnded(pointer);
        scroll.Content.AnchoredPosition = new Vector2(0, 200);
        // The first call at the lower border sends the event; the second, with no new drag between
        // them, must stay silent.
        scroll.CallOnValueChangedCallBack();
        scroll.CallOnValueChangedCallBack();
        var sent = Assert.Single(events);
        Assert.Equal("BORDER", sent.Name);
        Assert.Equal([0, 1], (int[])sent.Param!);
    }

    [Fact]
    public void A_nested_rect_hands_its_drags_to_the_outermost_listed_one_and_never_to_itself()
    {
        var outer = Rect(new Vector2(100, 300));
        outer.refreshEvent = "outer";
        var inner = ListFixture.Rect(outer.Content!, "inner", new Vector2(100, 100), new Vector2(0, 1), new Vector2(0, 1)).Owner.Add<CScrollRect>();
        inner.refreshEvent = "inner";
        // The rect's own name comes first in the list, so taking the first match without excluding
        // itself would make it forward drags to itself.
        inner.ArrStrPreCScrollRectRefreshEvents = ["inner", "outer"];
        f.Frames(1);
        Assert.Same(outer, inner.OtherScrollRect);
    }

    [Fact]
    public void A_content_that_outgrows_the_viewport_switches_scrolling_on()
    {
        var rect = ListFixture.Rect(f.View.Transform, "scroll", new Vector2(100, 100), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var content = ListFixture.Rect(rect, "content", new Vector2(100, 50), new Vector2(0, 1), new Vector2(0, 1));
        // The object stays inactive while the fields are set, so that activation finds the content
        // and the flags. Activation is also what gives the content its CGraphic, as nothing here
        // adds one.
        rect.Owner.Active = false;
        var scroll = rect.Owner.Add<CScrollRect>();
        scroll.Content = content;
        scroll.BlContentNotOverViewportCannotScroll = true;
        scroll.BlFinalVertical = true;
        rect.Owner.Active = true;
        Assert.NotNull(content.Owner.Get<CGraphic>());
        // 50.5 still fits into the 100 high viewport, so a size change alone must not switch
        // scrolling on; 150 does not fit and must.
        content.SetSizeKeepingAnchors(RectAxis.Vertical, 50.5f);
        Assert.False(scroll.Vertical);
        content.SetSizeKeepingAnchors(RectAxis.Vertical, 150);
        Assert.True(scroll.Vertical);
    }
}
