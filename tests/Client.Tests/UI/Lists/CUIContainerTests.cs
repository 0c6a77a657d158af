/*
 * Checks that containers load a sub-view or item under themselves and give it back to the pool
 * when it is no longer wanted. The constructor registers two stub templates, and the fixture
 * supplies the pool and the ui_row item. Loading is asynchronous: a test issues its requests, runs
 * frames until the result shows, then looks at goTarget, the callbacks called and the pool's
 * parked count.
 */
using Client.Core;
using Client.Tests.Resources;
using Client.UI;
using Tavra;

namespace Client.Tests.UI.Lists;

public sealed class CUIContainerTests : IDisposable
{
    private readonly ListFixture f = new();

    public CUIContainerTests()
    {
        f.R.Stub.Add(GlobalPath.GetAssetPath("ui_sub_a", "ui"), new StubTemplate("ui_sub_a"));
        f.R.Stub.Add(GlobalPath.GetAssetPath("ui_sub_b", "ui"), new StubTemplate("ui_sub_b"));
    }

    public void Dispose() => f.Dispose();

    private static CUIContainer Container() => new SceneObject("slot").Add<CUIContainer>();

    [Fact]
    public void Two_requests_for_one_view_load_it_once_and_call_the_first_callback_only()
    {
        var slot = Container();
        var called = new List<string>();
        slot.AsynLoadSubUI("ui_sub_a", _ => called.Add("first"));
        // A request for the view already being loaded joins that load, and its callback is
        // dropped.
        slot.AsynLoadSubUI("ui_sub_a", _ => called.Add("second"));
        f.R.FramesUntil(() => slot.goTarget is not null);
        Assert.Equal(["first"], called);
        Assert.Same(slot.Transform, slot.goTarget!.Transform.Parent);
        Assert.False(slot.loadingUI);
    }

    [Fact]
    public void A_view_replaced_before_it_arrives_goes_back_to_the_pool()
    {
        var slot = Container();
        var called = new List<string>();
        slot.AsynLoadSubUI("ui_sub_a", _ => called.Add("a"));
        slot.AsynLoadSubUI("ui_sub_b", _ => called.Add("b"));
        // The wait covers both results, because the unwanted view may arrive before or after the
        // wanted one.
        f.R.FramesUntil(() => slot.goTarget is not null && f.R.Pool.GetParkedCount("ui_sub_a") == 1);
        Assert.Equal(["b"], called);
        Assert.Equal("ui_sub_b", slot.goTarget!.Name);
    }

    [Fact]
    public void A_container_destroyed_while_loading_pools_the_view_when_it_arrives()
    {
        var slot = Container();
        slot.AsynLoadSubUI("ui_sub_a", null);
        slot.Owner.DestroyNow();
        // The wait is itself the check: the view arrives with no container left to hold it and
        // must end up parked.
        f.R.FramesUntil(() => f.R.Pool.GetParkedCount("ui_sub_a") == 1);
    }

    [Fact]
    public void An_item_container_releases_its_item_only_for_real()
    {
        var slot = new SceneObject("items").Add<CItemContainer>();
        slot.setBaseRefresh(f.View);
        var item = slot.getItem("ui_row")!;
        Assert.Same(slot.Transform, item.Transform.Parent);
        // The item takes its view name from the view bound through setBaseRefresh, so binding has
        // to come before getItem.
        Assert.Equal("ui_view", item.strViewName);
        slot.item = item;
        // With false the container keeps its item; with true it clears the field and parks the
        // item in the pool.
        slot.Release(false);
        Assert.Same(item, slot.item);
        slot.Release(true);
        Assert.Null(slot.item);
        Assert.Equal(1, f.R.Pool.GetParkedCount("ui_row"));
    }
}
