using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The toolkit scroll view that knows the grids inside it: resetting its position can send them
/// back to their first page, and can measure the content by the widgets under a given object.</summary>
public class CUIScrollView : WidgetScrollView
{
    [NotInTemplate] public List<CRynGrid>? lstGrid;

    public void addGrid(CRynGrid? grid)
    {
        if (grid is null) return;
        (lstGrid ??= new List<CRynGrid>()).Add(grid);
    }

    public override void ResetPosition() => ResetPosition(true, null);

    /// <summary>The registered grids back to their first page (when asked), then the content back to its start.</summary>
    public void ResetPosition(bool updateGrid, SceneObject? boundsTarget)
    {
        if (!IsActiveAndEnabled || !Owner.ActiveInTree) return;
        if (updateGrid && lstGrid is not null)
            foreach (var grid in lstGrid.ToArray())
                if (grid.IsAlive()) grid.showCountSizeList();
        InvalidateBounds();
        Vector2 p = ContentPivot.Fraction();
        SetDragAmount(p.X, 1 - p.Y, false, boundsTarget);
        SetDragAmount(p.X, 1 - p.Y, true, boundsTarget);
    }
}
