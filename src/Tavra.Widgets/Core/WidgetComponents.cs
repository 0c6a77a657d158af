namespace Tavra.Widgets;

/// <summary>Makes the toolkit's components nameable in templates.</summary>
public static class WidgetComponents
{
    /// <summary>Lists every public component of the toolkit with the engine's component registry (repeat calls change nothing).</summary>
    public static void Register() => ComponentRegistry.AddAll(typeof(Widget).Assembly);
}
