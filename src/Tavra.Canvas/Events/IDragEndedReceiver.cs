namespace Tavra.Canvas;

/// <summary>A component told when a drag of the object came up.</summary>
public interface IDragEndedReceiver
{
    void OnDragEnded(PointerInfo pointer);
}
