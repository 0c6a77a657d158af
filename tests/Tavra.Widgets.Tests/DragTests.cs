/*
 * Drives drag and drop by pointer states and row wrapping by a direct scroll. Each Mouse call
 * gives one state, with the button up unless left is set, so a drag is a press, moves with the
 * button held and a release, in that order. The wrap test needs a frame first, which leaves the
 * rows laid out 40 apart.
 */
namespace Tavra.Widgets.Tests;

public sealed class DragTests : WidgetTestBase
{
    [Fact]
    public void A_dragged_item_follows_the_touch_and_lands_in_the_surface_it_is_dropped_on_or_goes_home()
    {
        var panel = Panel("panel");
        var bag = Box("bag", panel.Transform, -200, 0, 100, 100);
        var slot = Box("slot", panel.Transform, 200, 0, 100, 100);
        var surface = slot.Owner.Add<DragDropSurface>();
        var dropped = new List<string>();
        surface.Dropped += i => dropped.Add(i.Owner.Name);
        var item = Box("item", bag.Transform, 0, 0, 40, 40, depth: 5);
        item.Owner.Add<DragDropItem>();

        Mouse(Screen(-200, 0), left: true);
        Mouse(Screen(-150, 0), left: true);
        // One world unit is 360 pixels, half the 720-pixel screen height: pressed at -200 and
        // moved 50 right, the item stands at -150.
        Assert.Equal(-150, item.Transform.Position.X * 360, 1);
        Mouse(Screen(200, 0), left: true);
        Mouse(Screen(200, 0));
        Assert.Same(slot.Transform, item.Transform.Parent);
        Assert.Equal(["item"], dropped);
        Assert.True(item.Owner.Get<BoxCollider>()!.Enabled);

        // Dropped on nothing: back where it was in the slot.
        Vector3 before = item.Transform.LocalPosition;
        Mouse(Screen(200, 0), left: true);
        // The slot reaches only 50 above its centre, so a release at y 250 meets no surface.
        Mouse(Screen(200, 250), left: true);
        Mouse(Screen(200, 250));
        Assert.Same(slot.Transform, item.Transform.Parent);
        Assert.Equal(before, item.Transform.LocalPosition);
    }

    [Fact]
    public void Wrap_content_moves_the_row_that_scrolled_out_to_the_other_end_with_its_new_index()
    {
        var panel = Panel("view");
        panel.Clipping = PanelClipping.Clip;
        panel.ClipRegion = new Rect(-100, -50, 200, 100);
        var view = panel.Owner.Add<WidgetScrollView>();
        var wrap = Make("rows", panel.Transform, 0, 50).Add<WrapContent>();
        wrap.ItemSize = 40;
        for (int i = 0; i < 4; i++) Make("row" + i, wrap.Transform);
        var wrapped = new List<(string, int)>();
        wrap.ItemWrapped += (o, index) => wrapped.Add((o.Name, index));
        Frame();
        Assert.Equal([0f, -40, -80, -120], wrap.Children.Select(t => t.LocalPosition.Y));

        view.MoveRelative(new Vector3(0, 100, 0));
        // Rows 0 and 1 are now 150 and 110 above the view's centre, past half of the 160 the rows span.
        Assert.Equal([("row0", 4), ("row1", 5)], wrapped);
        // Row 0 went down by the whole 160 span, and 160 / 40 gives its index 4. It stays first in
        // Children though it now stands lowest.
        Assert.Equal(-160, wrap.Children[0].LocalPosition.Y);
    }
}
