namespace Tavra.Canvas;

/// <summary>A component told when the object stops being the selection.</summary>
public interface IDeselectedReceiver
{
    void OnDeselected(PointerInfo pointer);
}
