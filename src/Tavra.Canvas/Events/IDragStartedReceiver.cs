namespace Tavra.Canvas;

/// <summary>A component told when a press on the object moved past the drag threshold.</summary>
public interface IDragStartedReceiver
{
    void OnDragStarted(PointerInfo pointer);
}
