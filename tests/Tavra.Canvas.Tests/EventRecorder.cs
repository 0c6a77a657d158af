/*
 * Turns the event callbacks of one scene object into data a test can compare. Each callback goes
 * through Note, which stores a line of text with the owner's name and also the pointer info passed
 * in.
 */
namespace Tavra.Canvas.Tests;

/// <summary>Writes every pointer event it receives to a shared list as "name event".</summary>
public sealed class EventRecorder : Component, IPointerEnteredReceiver, IPointerLeftReceiver, IPointerPressedReceiver,
    IPointerReleasedReceiver, IPointerClickedReceiver, IDragStartedReceiver, IDraggedReceiver, IDragEndedReceiver,
    ISelectedReceiver, IDeselectedReceiver
{
    /// <summary>
    /// Can be replaced by a list that several recorders share, which keeps the order between
    /// objects. Pointers stays separate, so indices in the two lists match only while this list is
    /// not shared or cleared.
    /// </summary>
    public List<string> Events { get; set; } = new();
    public List<PointerInfo> Pointers { get; } = new();

    private void Note(string what, PointerInfo p)
    {
        Events.Add($"{Owner.Name} {what}");
        Pointers.Add(p);
    }

    public void OnPointerEntered(PointerInfo p) => Note("enter", p);
    public void OnPointerLeft(PointerInfo p) => Note("exit", p);
    public void OnPointerPressed(PointerInfo p) => Note("down", p);
    public void OnPointerReleased(PointerInfo p) => Note("up", p);
    public void OnPointerClicked(PointerInfo p) => Note("click", p);
    public void OnDragStarted(PointerInfo p) => Note("begin-drag", p);
    public void OnDragged(PointerInfo p) => Note("drag", p);
    public void OnDragEnded(PointerInfo p) => Note("end-drag", p);
    public void OnSelected(PointerInfo p) => Note("select", p);
    public void OnDeselected(PointerInfo p) => Note("deselect", p);
}
