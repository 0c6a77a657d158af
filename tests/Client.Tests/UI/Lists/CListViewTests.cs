/*
 * Exercises the recycling list view, which makes only as many row objects as can be seen and moves
 * whole lines of them as the content scrolls. Setting a count and callback starts a build, at once
 * or in timed batches, and the callback is told the first data index and the number of rows to
 * fill. Most tests pass Record as that callback and compare the collected calls with the objects,
 * the pool and the cache. Scrolling is done by placing the content and calling
 * CallOnValueChangedCallBack by hand.
 */
using Client.Core;
using Client.Script;
using Client.UI;
using Tavra;
using Vesko;

namespace Client.Tests.UI.Lists;

public sealed class CListViewTests : IDisposable
{
    private readonly ListFixture f = new();
    private readonly List<(int First, int Count)> calls = new();

    public void Dispose() => f.Dispose();

    private void Record(Component list, int first, int count) => calls.Add((first, count));

    [Fact]
    public void A_bound_list_builds_in_timed_batches_and_tells_each_batch_then_the_end()
    {
        var list = f.List(new Vector2(500, 200), new Vector2(4, 5));
        list.IntEachInstantiateCount = 8;
        list.FltEachInstantiateInterval = 0.1f;
        var order = new List<string>();
        list.EVInstantiateItemsFinishedCallBack = () => order.Add("finished at " + calls.Count);
        list.SetItemsCountAndCallBack(23, (l, first, count) => { Record(l, first, count); order.Add("batch " + first); });
        Assert.Empty(calls);
        // 23 rows in 5 columns need 5 lines, but only 4 lines of 5 are seen, so 20 objects are
        // enough. They come in batches of 8, 8 and 4.
        Assert.Equal((5, 5, 20), (list.Columns, list.Rows, list.ObjectsToMake));
        f.Frames(1, 0.01);
        Assert.Equal([(0, 8)], calls);
        // Five frames of 0.02 make up the interval of 0.1, which brings one more batch.
        f.Frames(5, 0.02);
        Assert.Equal([(0, 8), (8, 8)], calls);
        f.Frames(5, 0.02);
        Assert.Equal([(0, 8), (8, 8), (16, 4)], calls);
        // The finished callback runs before the refresh of the last batch, so code in it can't
        // count on the last rows being filled yet.
        Assert.Equal(["batch 0", "batch 8", "finished at 2", "batch 16"], order);
        Assert.True(list.SizeChangeIsFinished());
        Assert.Equal(20, list.LstItemsList.Count);
    }

    [Fact]
    public void A_build_opened_at_a_row_starts_there_and_hides_what_lies_past_the_data()
    {
        var list = f.List(new Vector2(500, 200), new Vector2(4, 5));
        // Set before the build, which then starts at the wanted row instead of at 0.
        list.InstantiateItemsToItem(22, 0);
        list.SetItemsCountAndCallBack(23, Record);
        Assert.Equal((5, 18), calls[0]);
        // The last index counts objects, 5 + 20 - 1 = 24, and so can lie past the last row of
        // data, which is 22.
        Assert.Equal((5, 24), (list.FirstDataIndex, list.LastDataIndex));
        // Data 23 and 24 (objects 18 and 19) have no row: hidden by scale.
        Assert.Equal(Vector3.Zero, list.LstItemsList[18].LocalScale);
        Assert.Equal(Vector3.Zero, list.LstItemsList[19].LocalScale);
        Assert.Equal(Vector3.One, list.LstItemsList[17].LocalScale);
    }

    [Fact]
    public void A_rebuild_with_fewer_rows_keeps_what_it_needs_and_gives_the_rest_back()
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1));
        list.SetItemsCountAndCallBack(10, Record);
        var first = list.LstItemsList.ToList();
        list.SetItemsCountAndCallBack(4, Record);
        // The first four objects are used again in the same order, and only the other six go to
        // the pool.
        Assert.Equal(first.Take(4), list.LstItemsList);
        Assert.Equal(6, f.R.Pool.GetParkedCount("ui_row"));
        Assert.Equal(0, list.CachedCount);
    }

    [Fact]
    public void Without_recycling_every_row_gets_an_object()
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1));
        list.BlIsReusingItems = false;
        list.SetItemsCountAndCallBack(25, Record);
        // 25 objects, although only 10 rows are seen at a time.
        Assert.Equal(25, list.LstItemsList.Count);
    }

    [Fact]
    public void Scrolling_moves_whole_lines_of_the_same_objects_and_reports_only_rows_with_data()
    {
        // Rows of 50 with gaps of 10, centred pivots: line r of objects leaves the top past (r + 1) x 60.
        var list = f.List(new Vector2(100, 300), new Vector2(6, 1));
        list.Vec2Spacing = new Vector2(0, 10);
        list.SetItemsCountAndCallBack(8, Record);
        var objects = list.LstItemsList.ToList();
        calls.Clear();
        void ScrollTo(float y)
        {
            list.Content!.AnchoredPosition = new Vector2(0, y);
            list.CallOnValueChangedCallBack();
        }
        ScrollTo(60);
        // At exactly 60 the first line hasn't moved yet; it has to be past that point.
        Assert.Empty(calls);
        ScrollTo(61);
        Assert.Equal([(6, 1)], calls);
        Assert.Same(objects[0], list.LstItemsList[^1]);
        Assert.Equal(-(25 + 60 * 6), list.LstItemsList[^1].AnchoredPosition.Y);
        // A fast scroll moves as many lines as it covers; the end of the data stops it.
        ScrollTo(500);
        // 500 covers eight lines of 60, but with 8 rows and 6 objects the first index can't go
        // beyond 2, so only row 7 is added.
        Assert.Equal([(6, 1), (7, 1)], calls);
        Assert.Equal((2, 7), (list.FirstDataIndex, list.LastDataIndex));
        ScrollTo(119);
        // 119 is past one line but not past two, so the first index returns to 1 and only row 1 is
        // filled again.
        Assert.Equal((1, 1), calls[^1]);
        ScrollTo(0);
        Assert.Equal((0, 1), calls[^1]);
        // Scrolled back to the top, the objects are in the order they were built in.
        Assert.Equal(objects, list.LstItemsList);
        Assert.Same(objects[3].Owner.Get<CRefreshItem>(), list.GetCanSeeItemsRefreshItemByDataIndex(3));
        // Row 6 exists in the data, but only rows 0 to 5 hold an object now, so the lookup gives
        // null.
        Assert.Null(list.GetCanSeeItemsRefreshItemByDataIndex(6));
    }

    [Fact]
    public void Moving_a_line_past_the_data_hides_it_and_reports_no_row()
    {
        var list = f.List(new Vector2(200, 300), new Vector2(6, 2));
        list.SetItemsCountAndCallBack(13, Record);
        calls.Clear();
        list.Content!.AnchoredPosition = new Vector2(0, 51);
        list.CallOnValueChangedCallBack();
        // 13 rows in two columns leave one row in the last line. The moved line covers data 12 and
        // 13, and only 12 is reported.
        Assert.Equal([(12, 1)], calls);
        Assert.Equal(Vector3.Zero, list.LstItemsList[^1].LocalScale);
    }

    [Theory]
    [InlineData(7, 5, 1)]
    [InlineData(4, 5, 0)]
    [InlineData(5, 5, 1)]
    [InlineData(0, 1, 0)]
    public void The_target_of_a_data_index_is_its_line(int index, int columns, int line)
    {
        var list = f.List(new Vector2(500, 300), new Vector2(6, columns));
        list.SetItemsCountAndCallBack(40, Record);
        Assert.Equal(50f * line, list.GetTargetPos(RectAxis.Vertical, index, 999, 0));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(0.5f, 3)]
    public void Fewer_than_one_row_or_column_seen_is_refused_before_anything_changes(float rows, float columns)
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1));
        list.SetItemsCountAndCallBack(3, Record);
        list.Vec2CanSeeItemsCount = new Vector2(rows, columns);
        // Rows and columns each need at least 1, and 0.5 is not rounded up. The refusal comes
        // before the new count is stored, so the earlier build of 3 stays whole.
        Assert.Throws<ArgumentException>(() => list.SetItemsCountAndCallBack(9, Record));
        Assert.Equal(3, list.IntTotalItemsCount);
        Assert.Equal(3, list.LstItemsList.Count);
    }

    [Fact]
    public void No_rows_empties_the_list_and_finishes_without_a_refresh()
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1));
        list.SetItemsCountAndCallBack(5, Record);
        bool finished = false;
        list.EVInstantiateItemsFinishedCallBack = () => finished = true;
        calls.Clear();
        list.SetItemsCountAndCallBack(0, Record);
        Assert.True(finished);
        // With no rows there is nothing to fill, so the callback isn't called even with a count of
        // 0.
        Assert.Empty(calls);
        Assert.Equal(Vector2.Zero, list.Vec2Size);
        Assert.Equal(5, f.R.Pool.GetParkedCount("ui_row"));
    }

    [Fact]
    public void A_template_that_cannot_be_made_ends_the_build_with_what_was_made()
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1), template: "ui_missing");
        bool finished = false;
        list.EVInstantiateItemsFinishedCallBack = () => finished = true;
        list.SetItemsCountAndCallBack(5, Record);
        Assert.True(finished);
        Assert.True(list.SizeChangeIsFinished());
        // A build that makes no object still finishes, so nobody waits for it forever, and here
        // the callback does get a call, with a count of 0.
        Assert.Equal([(0, 0)], calls);
        Assert.Contains("could not be made", DebugConsole.msg_error);
    }

    [Fact]
    public void A_build_interrupted_by_another_reuses_or_gives_back_what_it_had_put_aside()
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1));
        list.SetItemsCountAndCallBack(10, Record);
        list.IntEachInstantiateCount = 2;
        list.FltEachInstantiateInterval = 0.1f;
        // Ten objects go to the cache; the first batch takes two, then a smaller build interrupts.
        list.SetItemsCountAndCallBack(10, Record);
        f.Frames(1, 0.01);
        Assert.Equal(8, list.CachedCount);
        list.IntEachInstantiateCount = 0;
        list.FltEachInstantiateInterval = 0;
        // With both batch settings at 0 the build is complete when the call returns. Of the ten
        // objects three are used and seven are parked, with none left in the cache.
        list.SetItemsCountAndCallBack(3, Record);
        Assert.Equal(3, list.LstItemsList.Count);
        Assert.Equal(0, list.CachedCount);
        Assert.Equal(7, f.R.Pool.GetParkedCount("ui_row"));
    }

    [Fact]
    public void A_list_destroyed_with_its_items_parks_none_and_gives_their_use_back()
    {
        var list = f.List(new Vector2(100, 500), new Vector2(10, 1));
        list.SetItemsCountAndCallBack(4, Record);
        list.Owner.DestroyNow();
        // Items that die with their list must not be parked, or the pool would later hand out dead
        // objects.
        Assert.Equal(0, f.R.Pool.ParkedCount);
        Assert.DoesNotContain(f.R.Core.EngineLog, l => l.Contains("Exception", StringComparison.Ordinal));
        // A later copy of the template is a new one: nothing dead is handed out.
        Assert.True(f.R.Pool.GetSync("ui_row", "ui_row", "ui").IsAlive());
    }

    [Fact]
    public void A_script_fills_the_rows_it_is_told_and_again_as_lines_move()
    {
        var list = f.List(new Vector2(100, 300), new Vector2(6, 1));
        using var state = ScriptHost.CreateState(openBaseVesko: false, openTavra: true, "lists");
        WrapperRegistry.RegisterAll(state);
        state.SetGlobal("list", list);
        // The callback is a script function. It gets rows by their place in the batch, counted
        // from 0, and adds first to reach the data index.
        state.DoString("""
            filled = {}
            list:SetItemsCountAndCallBack(100, function(view, first, count)
              for k = 0, count - 1 do
                local root = view:GetUpdateItemsRefreshItemByIndex(k)
                filled[#filled + 1] = first + k
                root.m_strItemType = "row " .. (first + k)
              end
            end)
            """, "lists", 0);
        list.Content!.AnchoredPosition = new Vector2(0, 120);
        list.CallOnValueChangedCallBack();
        var filled = state.DoString("local t = {} for i, v in ipairs(filled) do t[i] = v end return table.concat(t, ',')", "read", 1);
        // The build fills 0 to 5. Scrolling by 120 moves two lines of 50, which adds only 6 and 7.
        Assert.Equal("0,1,2,3,4,5,6,7", filled[0]);
        Assert.Equal(["row 2", "row 3", "row 4", "row 5", "row 6", "row 7"], list.LstItemsList.Select(i => i.Owner.Get<CRefreshItem>()!.itemType));
    }
}
