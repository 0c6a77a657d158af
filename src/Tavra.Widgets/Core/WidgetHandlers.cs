namespace Tavra.Widgets;

/// <summary>Runs a control's handlers: one that throws is logged and the rest still run. The list
/// is copied first, so a handler may add or remove handlers.</summary>
internal static class WidgetHandlers
{
    public static void RunEach(List<Action> handlers)
    {
        foreach (Action handler in handlers.ToArray())
        {
            try { handler(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
