namespace Tavra.Canvas;

/// <summary>A component told when the object becomes the event system's selection.</summary>
public interface ISelectedReceiver
{
    void OnSelected(PointerInfo pointer);
}
