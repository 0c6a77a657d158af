/*
 * Checks the paging view CDragPageView and the draggable item CRynDragDropItem by playing finger
 * movements over a widget screen. Child builds the scene objects, and Swipe plays a whole
 * horizontal drag for the paging tests. The item tests send their frames by hand, because they
 * look at the scene in the middle of a drag. Results are read from the objects themselves and from
 * the script calls recorded by the host. The drag container is static, so Dispose clears it for
 * later tests.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class DragTests : IDisposable
{
    // A toolkit root one unit a pixel over the 800x600 screen.
    private readonly UITestHost host = new();
    private readonly WidgetScreenRoot root;

    public DragTests()
    {
        root = WidgetScreenRoot.Create();
        root.ManualHeight = 600;
    }

    public void Dispose()
    {
        DragDropItem.DragContainer = null;
        host.Dispose();
    }

    private SceneObject Child(Transform parent, string name, Vector3 position, float size)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        // A size of 0 makes a plain holder without a collider, which touches pass through.
        if (size > 0) obj.Add<BoxCollider>().Size = new Vector3(size, size, 1);
        return obj;
    }

    private static Touch T(float x, float y, TouchPhase phase) => new(0, new Vector2(x, y), Vector2.Zero, phase);

    private void Swipe(float fromX, float toX, float y = 300)
    {
        host.Frame([T(fromX, y, TouchPhase.Began)]);
        // The way is split into four equal moves, so the drag builds up over several frames and
        // the finger lifts where the last one ended.
        for (int i = 1; i <= 4; i++) host.Frame([T(fromX + (toX - fromX) * i / 4, y, TouchPhase.Moved)]);
        host.Frame([T(toX, y, TouchPhase.Ended)]);
        host.Frame();
    }

    private CDragPageView Pages(string sendType)
    {
        var panel = Child(root.Transform, "pages", Vector3.Zero, 0);
        panel.Add<WidgetPanel>();
        var view = panel.Add<CDragPageView>();
        view.pages = 3;
        view.strEventID = "PAGE";
        view.sendType = sendType;
        // At 4000 units the collider is far wider than the screen, so swipes still land on it
        // after the pages have moved.
        var content = Child(panel.Transform, "content", Vector3.Zero, 4000);
        content.Add<CDragPage>();
        host.Frame();
        return view;
    }

    [Fact]
    public void Swipes_move_one_page_each_up_to_the_last_and_back_past_the_drag_offset()
    {
        var view = Pages("NET");
        // The second swipe comes while the first page change is still playing and has no effect:
        // the view ends on page 2 with one event sent.
        Swipe(500, 400);
        Assert.True(view.isPlay);
        Swipe(500, 400);
        host.Frames(80);
        Assert.Equal(2, view.curIndex);
        // Pages count from 1 and are 500 units apart here, so page 2 puts the panel at -500.
        Assert.Equal(-500, view.mPanel!.Transform.LocalPosition.X, 2);
        Assert.Equal(["net:PAGE"], host.Scripts.Calls);
        Assert.Equal(2, host.Scripts.NetParams[0]);

        // The first of these swipes reaches page 3, the last; the second has nowhere to go and
        // leaves the index at 3.
        Swipe(500, 400);
        host.Frames(80);
        Swipe(500, 400);
        host.Frames(80);
        Assert.Equal(3, view.curIndex);
        Assert.True(view.isPageFoot);

        // A drag of 30 pixels springs back and one of 31 turns the page, so the offset has to be
        // exceeded, not just reached.
        Swipe(400, 430);
        host.Frames(80);
        Assert.Equal(3, view.curIndex);
        Swipe(400, 431);
        host.Frames(80);
        Assert.Equal(2, view.curIndex);
        Assert.Equal(-500, view.mPanel.Transform.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData("BOTH", "net:PAGE,main:PAGE")]
    [InlineData("MAIN", "main:PAGE")]
    [InlineData("both", "")]
    public void The_page_event_goes_where_its_send_type_names(string sendType, string expected)
    {
        // Send types are matched with their case, so "both" turns the page but sends nothing.
        var view = Pages(sendType);
        Swipe(500, 400);
        host.Frames(80);
        Assert.Equal(expected, string.Join(",", host.Scripts.Calls));
        // Shrinking to one page while page 2 is showing makes that page both first and last, and
        // the panel slides back to 0.
        view.setPageSize(1);
        Assert.True(view.isHomePage && view.isPageFoot);
        host.Frames(80);
        Assert.Equal(0, view.mPanel!.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_proxy_drag_hands_the_proxy_to_the_scripts_and_reports_both_items_on_the_drop()
    {
        var container = Child(root.Transform, "drag", Vector3.Zero, 0);
        DragDropItem.DragContainer = container.Transform;
        var source = Child(root.Transform, "sword", new Vector3(-200, 0, 0), 80).Add<CRynDragDropItem>();
        source.m_strEventID = "DROP_SWORD";
        source.eventData = "slot3";
        var other = Child(root.Transform, "bag", new Vector3(200, 0, 0), 80).Add<CRynDragDropItem>();
        other.m_strEventID = "DROP_BAG";
        other.eventData = "slot9";
        other.dragOverEvent = "OVER_BAG";
        host.Frame();

        host.Frame([T(200, 300, TouchPhase.Began)]);
        // Eight moves of 50 pixels carry the finger from the sword at x 200 to the bag at x 600.
        for (int i = 1; i <= 8; i++) host.Frame([T(200 + i * 50, 300, TouchPhase.Moved)]);
        var proxy = source.Proxy;
        Assert.NotNull(proxy);
        Assert.Same(container.Transform, proxy!.Transform.Parent);
        Assert.Equal(CRynDragDropItem.ProxyName, proxy.Owner.Name);
        Assert.Equal(source.m_strEventID, proxy.m_strEventID);
        Assert.True(proxy.Transform.Position.X > 0);
        host.Frame([T(600, 300, TouchPhase.Ended)]);
        host.Frame();

        // The drag start goes to the main scripts, the hover and the drop to the net ones. The
        // bag's own DROP_BAG is not sent as an event but travels in the drop's data, after the id
        // and data of the sword.
        Assert.Equal(["main:DRAG_DROP_MODEL", "net:OVER_BAG", "net:DROP_SWORD"], host.Scripts.Calls);
        Assert.Equal(["DROP_SWORD", "slot3", "DROP_BAG", "slot9"], (string[])host.Scripts.NetParams[^1]!);
        // The proxy is destroyed by the drop, while the source never moved from its place.
        Assert.False(proxy.IsAlive());
        Assert.True(source.IsAlive());
        Assert.Equal(new Vector3(-200, 0, 0), source.Transform.LocalPosition);
    }

    [Fact]
    public void A_self_drag_hides_the_marked_children_until_they_are_reset_and_can_be_switched_off()
    {
        var item = Child(root.Transform, "card", new Vector3(-200, 0, 0), 80);
        var badge = Child(item.Transform, "badge", Vector3.Zero, 0);
        badge.Add<CDragHide>();
        var hidden = Child(item.Transform, "hidden", Vector3.Zero, 0);
        hidden.Add<CDragHide>();
        // This child is inactive before the drag, so the drag must not list it, and the reset must
        // not switch it on.
        hidden.Active = false;
        var card = item.Add<CRynDragDropItem>();
        // Without the drop model the item itself is dragged, with no proxy.
        card.dropModel = false;
        host.Frame();

        host.Frame([T(200, 300, TouchPhase.Began)]);
        // The finger ends at (320, 100), where there is nothing to drop on. Releasing there
        // destroys the card.
        for (int i = 1; i <= 4; i++) host.Frame([T(200 + i * 30, 100, TouchPhase.Moved)]);
        Assert.False(badge.Active);
        Assert.Equal([badge.Get<CDragHide>()!], card.lstDragHide!);
        card.resetDragHide();
        Assert.True(badge.Active);
        Assert.False(hidden.Active);
        host.Frame([T(320, 100, TouchPhase.Ended)]);
        host.Frame();
        Assert.False(card.IsAlive());

        var locked = Child(root.Transform, "locked", new Vector3(-200, 0, 0), 80).Add<CRynDragDropItem>();
        locked.canDrag = false;
        host.Frame();
        host.Frame([T(200, 300, TouchPhase.Began)]);
        for (int i = 1; i <= 4; i++) host.Frame([T(200 + i * 30, 300, TouchPhase.Moved)]);
        host.Frame([T(320, 300, TouchPhase.Ended)]);
        Assert.Null(locked.Proxy);
        // The list covers both drags: neither the card's own drag nor the attempt on the locked
        // item called a script.
        Assert.Empty(host.Scripts.Calls);
    }
}
