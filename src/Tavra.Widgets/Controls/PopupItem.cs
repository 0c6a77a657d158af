namespace Tavra.Widgets;

/// <summary>A row of an open popup list: a press on it chooses its item.</summary>
public sealed class PopupItem : Component, ITouchReceiver
{
    public WidgetPopupList? List { get; private set; }
    public int Index { get; private set; }

    internal void Setup(WidgetPopupList list, int index)
    {
        List = list;
        Index = index;
    }

    public void OnPress(bool isPressed)
    {
        if (isPressed && List.IsAlive()) List!.OnItemPressed(Index);
    }
}
