namespace Tavra.Canvas;

/// <summary>A component told when a press goes down on the object.</summary>
public interface IPointerPressedReceiver
{
    void OnPointerPressed(PointerInfo pointer);
}
