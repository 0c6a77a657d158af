namespace Tavra.Canvas;

/// <summary>A component told when a drag of the object moved.</summary>
public interface IDraggedReceiver
{
    void OnDragged(PointerInfo pointer);
}
