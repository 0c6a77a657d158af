namespace Tavra.Widgets;

/// <summary>A place drag-and-drop items may be dropped on; dropped items become children of <see cref="Container"/> (its own object when none).</summary>
public class DragDropSurface : Component
{
    public Transform? Container { get; set; }

    public event Action<DragDropItem>? Dropped;

    /// <summary>Whether an item may be dropped here.</summary>
    public virtual bool Accepts(DragDropItem item) => true;

    internal void NotifyDropped(DragDropItem item)
    {
        try { Dropped?.Invoke(item); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
