using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>Detects a horizontal swipe on touchable content of a paged panel and turns it into one
/// page move of its <see cref="CDragPageView"/> (the nearest one above when none is set).</summary>
public sealed class CDragPage : Component, ITouchReceiver
{
    public float beginX;
    public float beginY;
    public bool isPress;
    public CDragPageView? dragPageView;

    protected override void Start()
    {
        if (!dragPageView.IsAlive()) dragPageView = Owner.GetInParents<CDragPageView>();
    }

    public void OnPress(bool isPressed)
    {
        if (!dragPageView.IsAlive()) return;
        var touch = WidgetCamera.LastTouchPosition;
        if (isPressed)
        {
            beginX = touch.X;
            beginY = touch.Y;
            isPress = true;
            return;
        }
        if (isPress)
        {
            float dx = touch.X - beginX;
            if (dx > dragPageView!.dragOffset) dragPageView.RightDrag();
            else if (MathF.Abs(dx) > dragPageView!.dragOffset) dragPageView.LeftDrag();
        }
        isPress = false;
    }
}
