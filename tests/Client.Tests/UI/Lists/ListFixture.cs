/*
 * Sets up what the list tests share: a resource layer fed by stub bundles, a 1280 x 720 screen,
 * and a canvas with a refresh view below it. Tests build rectangles with Rect or whole lists with
 * List, add templates with Item, and let time pass with Frames. The resource fixture is a field
 * initializer, so it exists before the constructor creates scene objects and registers the ui_row
 * template, and Dispose hands over to it.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI.Lists;

/// <summary>The resource layer with item templates in the stub bundles, a canvas, and lists built in code on it.</summary>
internal sealed class ListFixture : IDisposable
{
    public readonly ResourceFixture R = new();
    public readonly CanvasRoot Canvas;
    public readonly CRefreshView View;
    public readonly List<string> Log = new();

    public ListFixture()
    {
        Application.SetScreenSize(1280, 720);
        Canvas = new SceneObject("CanvasMain").Add<CanvasRoot>();
        var view = new SceneObject("ui_view");
        view.Add<RectTransform>();
        view.Transform.SetParent(Canvas.Transform, false);
        View = view.Add<CRefreshView>();
        View.strViewName = "ui_view";
        Item("ui_row", new Vector2(100, 50));
    }

    /// <summary>A template of a rectangle (pivot at its centre) with an item root.</summary>
    public void Item(string name, Vector2 size, bool withRoot = true) =>
        R.Stub.Add(GlobalPath.GetAssetPath(name, "ui"), new StubTemplate(name, copy =>
        {
            var rect = copy.Add<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
            rect.SizeDelta = size;
            if (withRoot) copy.Add<CRefreshItem>().strFileName = name;
        }));

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 pivot)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(parent, false);
        // Equal anchors do not stretch with the parent, so SizeDelta is the actual size and the
        // tests can compute with it.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A vertical list: a viewport of <paramref name="viewport"/> and a content anchored at its top left.</summary>
    public CListView List(Vector2 viewport, Vector2 canSee, string template = "ui_row", bool bind = true)
    {
        var rect = Rect(View.Transform, "list", viewport, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // The content starts with no size; its extent is left to the list.
        var content = Rect(rect, "content", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 1));
        var list = rect.Owner.Add<CListView>();
        list.Content = content;
        list.RtCurAxis = RectAxis.Vertical;
        list.BlFinalVertical = true;
        list.Vec2CanSeeItemsCount = canSee;
        list.StrItemFileName = template;
        list.Vec2Spacing = Vector2.Zero;
        // Binding comes last, when the fields are set. Pass false for bind to change more of them
        // first or to test an unbound list.
        if (bind) list.setBaseRefresh(View);
        return list;
    }

    public void Frames(int n, double seconds = 0.02) => R.Frames(n, seconds);

    public void Dispose() => R.Dispose();
}
