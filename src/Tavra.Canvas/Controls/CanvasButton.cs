namespace Tavra.Canvas;

/// <summary>A control that reports a click: a press that came up on it, while it takes input.</summary>
public class CanvasButton : CanvasControl, IPointerClickedReceiver
{
    /// <summary>Raised on every click, in the order listeners were added.</summary>
    public event Action? Clicked;

    public virtual void OnPointerClicked(PointerInfo pointer)
    {
        if (!IsInteractable) return;
        Click();
    }

    /// <summary>Runs the click listeners as a click does; an exception in one is logged and the others still run.</summary>
    public void Click()
    {
        if (Clicked is null) return;
        foreach (Action listener in Clicked.GetInvocationList().Cast<Action>())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
