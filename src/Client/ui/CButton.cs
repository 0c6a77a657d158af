using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The game's button on the canvas UI. A click runs its listeners only when the shared debounce
/// allows it: a click event sent by any button within <see cref="IntClickDownInterval"/> ms before
/// swallows this one.
/// </summary>
public class CButton : CanvasButton
{
    public static int IntClickDownInterval = 300;
    public static int IntLastClickDownTime;

    public string StrClickEventName = "";
    public string StrParam = "";

    private readonly List<Action> listeners = new();

    public CButton() => Clicked += RunListeners;

    /// <summary>Adds a click listener, run after the ones already added.</summary>
    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveAllClickListeners() => listeners.Clear();

    public override void OnPointerClicked(PointerInfo pointer)
    {
        if (!IsInteractable || !DebounceAllows()) return;
        Click();
        BtnClick();
    }

    /// <summary>Starts the shared debounce window when the button sends a click event.</summary>
    public void BtnClick()
    {
        if (!string.IsNullOrEmpty(StrClickEventName)) IntLastClickDownTime = Time.TickCount;
    }

    // The tick count wraps: the elapsed time is the unsigned difference.
    private static bool DebounceAllows() => unchecked((uint)(Time.TickCount - IntLastClickDownTime)) > (uint)IntClickDownInterval;

    private void RunListeners()
    {
        foreach (var listener in listeners.ToArray())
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
