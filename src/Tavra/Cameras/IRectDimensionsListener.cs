namespace Tavra;

/// <summary>A component told when the rectangle of its object's rect transform changes.</summary>
public interface IRectDimensionsListener
{
    void OnRectDimensionsChanged();
}
