namespace Tavra.Canvas;

/// <summary>A component told when the pointer comes over the object (or one of its children).</summary>
public interface IPointerEnteredReceiver
{
    void OnPointerEntered(PointerInfo pointer);
}
