using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// What the client adds to the widget toolkit's tools: the UI root recorded at start with the screen
/// size it gives, and the operations every toolkit widget of the client offers (screen fit, pivot by
/// name, depth from groups, touch point).
/// </summary>
public static class CWidgetTools
{
    public const string UIRootPath = "Root/UI Root";

    /// <summary>The UI root recorded at start ("Root/UI Root"); none until one is found.</summary>
    public static WidgetScreenRoot? MyUIRoot;

    /// <summary>A margin added to both recorded screen sizes.</summary>
    public static int FixSizeOffset;

    /// <summary>Records the UI root at "Root/UI Root" and its screen size, once.</summary>
    public static void initRoot()
    {
        if (MyUIRoot.IsAlive()) return;
        MyUIRoot = null;
        var root = SceneObject.FindByPath(UIRootPath)?.Get<WidgetScreenRoot>();
        if (root is not null) SaveWidgetScreenSize(root);
    }

    /// <summary>The screen in UI units as this root shows it, into the UI manager's statics.</summary>
    public static void SaveWidgetScreenSize(WidgetScreenRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        int w = Application.ScreenWidth, h = Application.ScreenHeight;
        CRynUIManager.ScreenHeightScale = root.PixelSizeAdjustment(h);
        CRynUIManager.WidgetScreenSize = new Vector4(CRynUIManager.ScreenHeightScale * w + FixSizeOffset, root.ActiveHeight + FixSizeOffset, 0, 0);
        if (!MyUIRoot.IsAlive()) MyUIRoot = root;
    }

    /// <summary>Forgets the recorded root and its sizes (a new start scene records its own).</summary>
    public static void Reset()
    {
        MyUIRoot = null;
        FixSizeOffset = 0;
        CRynUIManager.WidgetScreenSize = new Vector4(1280, 768, 0, 0);
        CRynUIManager.ScreenHeightScale = 1;
    }

    /// <summary>Sizes a widget to the screen by its fit type, once, when it is created while playing.</summary>
    public static void FitToScreen(Widget widget, WidgetFixScreenType type, int offset)
    {
        if (!Application.IsPlaying || type == WidgetFixScreenType.None || !MyUIRoot.IsAlive()) return;
        var t = widget.Transform;
        var p = t.LocalPosition;
        switch (type)
        {
            case WidgetFixScreenType.Width:
                widget.Width = (int)(Application.ScreenWidth * MyUIRoot!.PixelSizeAdjustment(Application.ScreenHeight)) + offset;
                t.LocalPosition = new Vector3(-20, p.Y, p.Z);
                break;
            case WidgetFixScreenType.Height:
                widget.Height = MyUIRoot!.ActiveHeight + 2 * offset;
                t.LocalPosition = new Vector3(p.X, -20, p.Z);
                break;
            case WidgetFixScreenType.Both:
                var size = CRynUIManager.WidgetScreenSize;
                widget.Width = (int)size.X + 2 * offset;
                widget.Height = (int)size.Y + 2 * offset;
                t.LocalPosition = new Vector3(size.Z, size.W, p.Z);
                break;
        }
    }

    /// <summary>Sets the pivot by its name; a name that is no pivot is refused and the pivot stays.</summary>
    public static void SetPivot(Widget widget, string value)
    {
        if (!Enum.TryParse(value, false, out WidgetPivot pivot) || !Enum.IsDefined(pivot) || int.TryParse(value, out _))
            throw new ArgumentException("not a pivot name: " + value, nameof(value));
        widget.Pivot = pivot;
    }

    /// <summary>The depth of a widget of a depth group at an index: group × 10000 + index × 100 + base.</summary>
    public static int DepthOf(int depthType, int index, int baseDepth) => depthType * 10000 + index * 100 + baseDepth;

    /// <summary>Where the UI camera's last touch hit the widget, relative to the widget's centre.</summary>
    public static Vector2 GetTouchPoint(Widget widget)
    {
        var local = widget.Transform.ToLocalPoint(WidgetCamera.LastHitPoint);
        float x = local.X, y = local.Y;
        int i = (int)widget.Pivot;
        int column = i % 3, row = i / 3;
        if (column == 0) x -= widget.Width / 2f;
        else if (column == 2) x += widget.Width / 2f;
        if (row == 0) y += widget.Height / 2f;
        else if (row == 2) y -= widget.Height / 2f;
        return new Vector2(x, y);
    }
}
