using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The toolkit panel with the grids that registered with it (kept; only the scroll view's list is read).</summary>
public class CUIPanel : WidgetPanel
{
    [NotInTemplate] public List<CRynGrid>? lstGrid;

    public void addGrid(CRynGrid? grid)
    {
        if (grid is null) return;
        (lstGrid ??= new List<CRynGrid>()).Add(grid);
    }
}
