namespace Tavra.Canvas;

/// <summary>A component told when a press goes down and comes up on the object without a drag of something else between.</summary>
public interface IPointerClickedReceiver
{
    void OnPointerClicked(PointerInfo pointer);
}
