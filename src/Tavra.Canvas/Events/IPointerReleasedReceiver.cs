namespace Tavra.Canvas;

/// <summary>A component told when the press that went down on the object comes up.</summary>
public interface IPointerReleasedReceiver
{
    void OnPointerReleased(PointerInfo pointer);
}
