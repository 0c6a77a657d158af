using Client.Core;
using Client.Script;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>What the client adds to the toolkit's UI camera: forgetting the touches in progress, the
/// pre-press event, and whether a touch is over a widget.</summary>
public static class CUICameraTools
{
    public static string STR_PRE_PRESS_EVENT = "";

    public static void clearTouch()
    {
        DebugConsole.LogError("clear touch  ");
        WidgetCamera.ClearTouches();
    }

    public static void SendPrePressEvent()
    {
        if (!string.IsNullOrEmpty(STR_PRE_PRESS_EVENT)) CMessageTranslator.getInstance().passToNet(STR_PRE_PRESS_EVENT, false);
    }

    /// <summary>Makes the toolkit camera send the pre-press event when a press lands on no widget (once, however often called).</summary>
    public static void ListenForPressesOnNothing()
    {
        WidgetCamera.PressedOnNothing -= SendPrePressEvent;
        WidgetCamera.PressedOnNothing += SendPrePressEvent;
    }

    /// <summary>True when the active touch at the index presses an object other than the fall-through one, under a UI root.</summary>
    public static bool TouchOverUI(int touchIdx)
    {
        var touches = WidgetCamera.ActiveTouches;
        if (touchIdx < 0 || touchIdx >= touches.Count) return false;
        var pressed = touches[touchIdx].Pressed;
        return pressed is not null && pressed != WidgetCamera.FallThrough && Tavra.SceneObject.FindComponents<WidgetScreenRoot>().Count > 0;
    }
}
