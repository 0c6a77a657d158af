using Tavra;

namespace Client.UI;

/// <summary>Marks a child of a drag-and-drop item that is hidden while the item drags itself.</summary>
public sealed class CDragHide : Component
{
}
