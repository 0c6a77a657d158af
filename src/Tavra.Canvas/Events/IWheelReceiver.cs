namespace Tavra.Canvas;

/// <summary>A component told when the wheel turns while the pointer is over the object.</summary>
public interface IWheelReceiver
{
    void OnWheel(PointerInfo pointer);
}
