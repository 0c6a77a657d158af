namespace Tavra.Widgets.Tests;

public sealed class ScrollTests : WidgetTestBase
{
    /// <summary>A vertical list 100 high showing rows 40 high, ten rows placed by a grid.</summary>
    private (WidgetScrollView View, WidgetGrid Grid) List()
    {
        var panel = Panel("view");
        panel.Clipping = PanelClipping.Clip;
        panel.ClipRegion = new Rect(-100, -50, 200, 100);
        var view = panel.Owner.Add<WidgetScrollView>();
        view.Movement = ScrollMovement.Vertical;
        var grid = Make("grid", panel.Transform, -100, 50).Add<WidgetGrid>();
        grid.CellHeight = 40;
        grid.MaxPerLine = 1;
        for (int i = 0; i < 10; i++)
        {
            var row = Box("row" + i, grid.Transform, 0, 0, 200, 40);
            row.Pivot = WidgetPivot.TopLeft;
            row.ResizeCollider();
            row.Owner.Add<ScrollDragForwarder>();
        }
        grid.Reposition();
        return (view, grid);
    }

    [Fact]
    public void Dragging_moves_the_content_the_clip_stays_on_screen_and_it_springs_back_inside_its_bounds()
    {
        var (view, _) = List();
        Frame();
        Assert.Equal(new Bounds(new Vector3(0, -150, 0), new Vector3(200, 400, 0)), view.ContentBounds);

        Finger(1, Screen(0, 0), TouchPhase.Began);
        Finger(1, Screen(0, 60), TouchPhase.Moved);    // past the 40-pixel threshold: 60 px of drag
        Finger(1, Screen(0, 100), TouchPhase.Moved);
        Assert.Equal(100, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(-100, view.Panel.ClipOffset.Y, 3);
        Assert.Equal(0.1f / 3 * 10, view.DragAmount.Y, 2);

        // Held still and released: no glide; dragged the wrong way past the top, it springs back.
        Finger(1, Screen(0, 100), TouchPhase.Stationary);
        Finger(1, Screen(0, 100), TouchPhase.Stationary);
        Finger(1, Screen(0, -200), TouchPhase.Moved);
        for (int i = 0; i < 4; i++) Finger(1, Screen(0, -200), TouchPhase.Stationary);
        Finger(1, Screen(0, -200), TouchPhase.Ended);
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, view.Transform.LocalPosition.Y, 2);
        Assert.Equal(0, view.Panel.ClipOffset.Y, 2);
    }

    [Fact]
    public void A_drag_amount_places_the_content_against_its_own_bounds_or_a_given_objects()
    {
        var (view, grid) = List();
        Frame();
        view.SetDragAmount(0, 1);
        Assert.Equal(300, view.Transform.LocalPosition.Y, 3);       // the last row's bottom at the clip's bottom
        Assert.Equal(1, view.DragAmount.Y, 3);
        view.ResetPosition();
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);

        // Against the first four rows only, the far end is 60 down.
        var four = Make("four", view.Transform);
        for (int i = 0; i < 4; i++) grid.Transform.GetChild(0).SetParent(four.Transform, true);
        view.SetDragAmount(0, 1, false, four);
        Assert.Equal(60, view.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Centre_on_child_springs_the_nearest_item_to_the_middle_when_a_drag_ends()
    {
        var (view, grid) = List();
        var centre = grid.Owner.Add<CenterOnChild>();
        SceneObject? reported = null;
        centre.Centered = o => reported = o;
        Frame();
        view.Press(true);
        view.MoveRelative(new Vector3(0, 95, 0));
        view.Press(false);
        for (int i = 0; i < 100; i++) Frame();
        // Row centres sit at 125 - 40 i after the move: row 3, at 5, is the nearest and ends in the middle.
        Assert.Equal("row3", reported!.Name);
        Vector3[] corners = reported.Get<Widget>()!.WorldCorners;
        Assert.Equal(0, (corners[0].Y + corners[2].Y) / 2, 3);
    }
}
