/*
 * Exercises the list view that places one item at each position of a given list. The View helper
 * makes a view with positions 60 apart, and a build is started by InitItems or by setting the
 * update callback. As in the recycling list, a build can run in timed batches, and a rebuild uses
 * the old items first and parks the rest.
 */
using Client.UI;
using Tavra;

namespace Client.Tests.UI.Lists;

public sealed class CPositionListViewTests : IDisposable
{
    private readonly ListFixture f = new();

    public void Dispose() => f.Dispose();

    private CPositionListView View(int positions)
    {
        var rect = ListFixture.Rect(f.View.Transform, "badges", new Vector2(400, 100), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var view = rect.Owner.Add<CPositionListView>();
        view.StrItemFileName = "ui_row";
        view.setBaseRefresh(f.View);
        for (int i = 0; i < positions; i++) view.LstItemsPos.Add(new Vector3(i * 60, 0, 0));
        return view;
    }

    [Fact]
    public void Seven_positions_in_batches_of_three_come_in_three_timed_batches()
    {
        var view = View(7);
        view.IntEachInstantiateCount = 3;
        view.FltEachInstantiateInterval = 0.2f;
        var order = new List<string>();
        view.EVInstantiateItemsFinishedCallBack = () => order.Add("finished");
        view.SetUpdateItemsCallBack((_, first, count) => order.Add(first + "+" + count));
        Assert.Empty(order);
        f.Frames(1, 0.01);
        // Ten frames of 0.02 make up the interval of 0.2, which brings the second batch of three.
        f.Frames(10, 0.02);
        Assert.Equal(["0+3", "3+3"], order);
        f.Frames(10, 0.02);
        // The last batch holds the one item left, and the finished callback comes before its
        // refresh.
        Assert.Equal(["0+3", "3+3", "finished", "6+1"], order);
        Assert.Equal(new Vector3(360, 0, 0), view.GetItemByIndex(6)!.LocalPosition);
        Assert.Equal("Item6", view.GetItemByIndex(6)!.Owner.Name);
    }

    [Fact]
    public void A_smaller_rebuild_keeps_what_it_needs_and_an_empty_list_finishes_at_once()
    {
        var view = View(7);
        view.InitItems();
        var first = view.LstItemsList.ToList();
        // The number of positions is the number of items, so removing three leaves four to build.
        view.LstItemsPos.RemoveRange(4, 3);
        view.InitItems();
        Assert.Equal(first.Take(4), view.LstItemsList);
        Assert.Equal(3, f.R.Pool.GetParkedCount("ui_row"));
        view.LstItemsPos.Clear();
        bool finished = false;
        int calls = 0;
        view.EVInstantiateItemsFinishedCallBack = () => finished = true;
        view.SetUpdateItemsCallBack((_, _, _) => calls++);
        Assert.True(finished);
        // An empty list finishes inside the call and has nothing to refresh.
        Assert.Equal(0, calls);
    }
}
