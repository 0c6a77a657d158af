namespace Tavra.Widgets;

/// <summary>
/// Where a toolkit control reports what the player did: the refresh root of its view or list item,
/// which the client implements. The toolkit never knows what is behind it.
/// </summary>
public interface IWidgetEventRoot
{
    /// <param name="eventName">The control's configured event name.</param>
    /// <param name="source">The transform reported as the event's source.</param>
    /// <param name="param">The event's parameter (a text, a number, the item's data).</param>
    /// <param name="position">The control's position number in its list (0 when none).</param>
    /// <param name="sendType">Where the event goes, by name ("NET", "MAIN", "BOTH").</param>
    /// <param name="eventType">1 for a click, 0 for every other event.</param>
    void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType);
}
