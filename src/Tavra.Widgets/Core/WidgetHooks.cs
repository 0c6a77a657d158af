namespace Tavra.Widgets;

/// <summary>
/// Process-wide hooks on stock toolkit classes that the client cannot subclass in a template (every
/// widget of every kind): each runs after the toolkit's own step. Handlers that throw are logged.
/// </summary>
public static class WidgetHooks
{
    /// <summary>A widget of any kind was created (woke up), after its own set-up.</summary>
    public static event Action<Widget>? WidgetCreated;

    /// <summary>Removes every handler (the engine is being reset between tests).</summary>
    public static void Reset() => WidgetCreated = null;

    internal static void RaiseCreated(Widget widget)
    {
        if (WidgetCreated is not { } handlers) return;
        foreach (Action<Widget> handler in handlers.GetInvocationList().Cast<Action<Widget>>())
        {
            try { handler(widget); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
