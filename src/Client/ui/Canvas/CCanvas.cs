using Tavra.Canvas;

namespace Client.UI;

/// <summary>A canvas of a view, reachable by name, sorted above its view by an authored offset.</summary>
public class CCanvas : CScaleControl, IUIParent
{
    public int IntSortingOrderOffset;
    private CanvasRoot? canvas;

    public CanvasRoot? CanvasRoot => canvas ??= Get<CanvasRoot>();

    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        if (CanvasRoot is null || parentViewBase is null) return;
        CanvasRoot.OverrideSorting = true;
        CanvasRoot.SortingOrder = parentViewBase.IntSortingOrder + IntSortingOrderOffset;
    }

    public void Release(bool blRealRease) { }

    public void Show() { }
}
