namespace Client.UI;

/// <summary>Where a control lies on screen: the viewport point of its position under the view's UI camera.</summary>
public sealed class ButtonClickPlace
{
    public float x;
    public float y;
    public float z;
}
