/*
 * Exercises the folding list, which stacks entries of different sizes along one axis, opens and
 * closes them by scale and takes its own length from them. The Fold helper builds a list from
 * sizes and flags under the shared fixture's view. Tests then either call UpdatePosition for a
 * layout at once or run frames for the work the list puts off, such as a relayout after an entry
 * changes size.
 */
using Client.UI;
using Tavra;

namespace Client.Tests.UI.Lists;

public sealed class CFoldTests : IDisposable
{
    private readonly ListFixture f = new();

    public void Dispose() => f.Dispose();

    private CFold Fold(RectAxis axis, params (float Size, bool CanClose, bool Open)[] items)
    {
        var rect = ListFixture.Rect(f.View.Transform, "fold", new Vector2(300, 10), new Vector2(0, 1), new Vector2(0, 1));
        // The holder is off while the fold gets its axis and entries and is switched on last, so
        // activation finds the entry list complete.
        rect.Owner.Active = false;
        var fold = rect.Owner.Add<CFold>();
        fold.RtDirection = axis;
        int n = 0;
        foreach (var (size, canClose, open) in items)
        {
            var itemSize = axis == RectAxis.Vertical ? new Vector2(300, size) : new Vector2(size, 40);
            var item = ListFixture.Rect(rect, "item" + n++, itemSize, new Vector2(0, 1), new Vector2(0.5f, 0.5f));
            item.Owner.Add<CGraphic>();
            fold.LstItems.Add(new FoldItem { Target = item, BlCanClose = canClose, BlOpen = open });
        }
        rect.Owner.Active = true;
        return fold;
    }

    [Fact]
    public void An_empty_list_sizes_itself_to_its_end_padding()
    {
        var fold = Fold(RectAxis.Vertical);
        fold.Vec2EndPadding = 7;
        fold.UpdatePosition();
        Assert.Equal(7, fold.Vec2Size.Y);
    }

    [Fact]
    public void Entries_stack_after_their_gaps_and_the_list_takes_their_length()
    {
        var fold = Fold(RectAxis.Vertical, (100, false, true), (50, false, false));
        fold.Vec2EndPadding = 3;
        int told = 0;
        fold.SizeChange = _ => told++;
        fold.UpdatePosition();
        // Entries have centred pivots and a gap of 1 before each: 1 + 50 = 51, then 1 + 100 + 1 +
        // 25 = 127. The second entry takes its full 50 although its open flag is false, because it
        // can't close.
        Assert.Equal([-51f, -127f], fold.LstItems.Select(i => i.Target!.AnchoredPosition.Y));
        // 1 + 100 + 1 + 50 and the end padding of 3.
        Assert.Equal(155, fold.Vec2Size.Y);
        Assert.Equal(1, told);
        fold.UpdatePosition();
        // A second layout with the same result must not report a size change again.
        Assert.Equal(1, told);
    }

    [Fact]
    public void Opening_one_closes_the_one_open_before_and_reopening_keeps_its_scale()
    {
        var fold = Fold(RectAxis.Vertical, (40, true, false), (40, true, false), (40, true, false));
        fold.CloseAll(true);
        fold.Open(0, true);
        fold.Open(1, true);
        fold.LstItems[1].Target!.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal([false, true, false], fold.LstItems.Select(i => i.BlOpen));
        // A closed entry of a vertical list keeps its x scale and has y at 0.
        Assert.Equal(new Vector3(1, 0, 0), fold.LstItems[0].Target!.LocalScale);
        fold.Open(1, true);
        Assert.True(fold.LstItems[1].BlOpen);
        // Opening the entry that is already open doesn't toggle it shut; it takes the present x
        // and y scale as the one to keep.
        Assert.Equal(new Vector2(2, 2), fold.LstItems[1].preLocalScale);
        Assert.Equal(new Vector3(2, 2, 0), fold.LstItems[1].Target!.LocalScale);
        Assert.Single(fold.LstCurShowingItems);
        Assert.Throws<ArgumentOutOfRangeException>(() => fold.GetItemByIndex(3));
        // An index out of range is ignored here, whereas GetItemByIndex throws for one.
        fold.Open(7, true);
    }

    [Fact]
    public void The_finished_event_goes_once_until_it_is_set_again()
    {
        var fold = Fold(RectAxis.Vertical, (40, false, true));
        var sent = new List<string>();
        fold.setBaseRefresh(new EventList(sent));
        fold.StrItemsSizeChangeFinishedEvent = "FOLD_DONE";
        f.Frames(3);
        Assert.Equal(["FOLD_DONE"], sent);
        // The list empties the name once the event is sent, which is what keeps later frames from
        // sending it again.
        Assert.Equal("", fold.StrItemsSizeChangeFinishedEvent);
    }

    [Fact]
    public void A_size_change_of_an_entry_lays_the_list_out_in_the_next_frame()
    {
        var fold = Fold(RectAxis.Vertical, (40, false, true), (40, false, true));
        fold.UpdatePosition();
        fold.LstItems[0].Target!.SetSizeKeepingAnchors(RectAxis.Vertical, 100);
        Assert.True(fold.IsRelayoutPending);
        f.Frames(1);
        Assert.False(fold.IsRelayoutPending);
        // 1 + 100 + 1 + 40, the new height of the first entry included.
        Assert.Equal(142, fold.Vec2Size.Y);
    }

    [Fact]
    public void Adapting_spacing_spreads_the_free_width_the_same_way_every_time()
    {
        var fold = Fold(RectAxis.Horizontal, (50, false, true), (50, false, true), (50, false, true));
        // The list has to keep its width of 300; the free width to spread is measured against it.
        fold.BlIsSetSize = false;
        fold.BlIsAutoAdaptSpacing = true;
        fold.LstItems[1].FltSpaceTop = 0;
        var gaps = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each round must start from the entries' own gaps. Adding 74 to the last result would
            // give 148 and then 222.
            fold.AutoAdaptSpacing();
            fold.UpdatePosition();
            gaps.Add(fold.LstItems[1].FltSpaceTop);
        }
        // 300 wide, widths 150 and own gaps 1 + 0 + 1: (300 - 152) / 2 = 74 added to each own gap.
        Assert.Equal([74f, 74f, 74f], gaps);
        Assert.Equal(75, fold.LstItems[2].FltSpaceTop);
    }

    private sealed class EventList(List<string> sent) : Tavra.Widgets.IWidgetEventRoot
    {
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) => sent.Add(eventName);
    }
}
