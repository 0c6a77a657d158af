namespace Tavra.Canvas;

/// <summary>Raises a control's value event: a listener's exception is logged and never reaches the control.</summary>
internal static class ControlEvents
{
    public static void Raise<T>(Action<T>? handler, T value)
    {
        if (handler is null) return;
        try
        {
            handler(value);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
