namespace Client.UI;

/// <summary>A child of a view that hosts further views or items: it is told the view and released with it.</summary>
public interface IUIParent
{
    void Release(bool blRealRease);

    void InitViewBase(CRynViewBase? parentViewBase);
}
