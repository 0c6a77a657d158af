namespace Tavra.Canvas;

/// <summary>A component told when the pointer leaves the object and its children.</summary>
public interface IPointerLeftReceiver
{
    void OnPointerLeft(PointerInfo pointer);
}
