namespace Tavra.Widgets;

/// <summary>
/// A toolkit component that the game's views can address by name: its refresh-event name (empty: not
/// addressable) and its class name as scripts see it. The client's control interfaces map onto these.
/// </summary>
public interface IRefreshNamed
{
    string RefreshEvent { get; set; }
    string ClassName { get; set; }
}
