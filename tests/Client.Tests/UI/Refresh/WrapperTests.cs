/*
 * Checks the game's UI wrapper components against the Tavra objects they drive. Each test builds
 * scene objects in code, adds the wrapper beside the component it wraps, calls the wrapper and
 * reads the result back from the transform or component. Nothing steps a frame, so these effects
 * must be visible as soon as the call returns. The host field is created before the test body runs
 * and disposed after it.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class WrapperTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Hiding_scales_to_zero_and_leaves_the_object_active()
    {
        // Starts inactive, so the first SetActive(true) has to activate the object as well as
        // restore its scale.
        var obj = new SceneObject("w") { Active = false };
        var wrapper = obj.Add<CGameObject>();
        wrapper.SetActive(true);
        Assert.True(obj.Active);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        wrapper.SetActive(false);
        Assert.True(obj.Active);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        wrapper.SetActive(true);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        // SetGameObjectActive switches the object itself off, unlike SetActive(false), which only
        // scales it to zero; SetActive(true) must undo either one.
        wrapper.SetGameObjectActive(false);
        wrapper.SetActive(true);
        Assert.True(obj.Active);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_transparent_group_stops_catching_touches()
    {
        var obj = new SceneObject("g");
        obj.Add<ElementGroup>();
        var group = obj.Add<CCanvasGroup>();
        group.FltAlpha = 0;
        Assert.False(group.ElementGroup!.BlocksHits);
        // The boundary is alpha 0 itself: even 0.01 catches touches again.
        group.FltAlpha = 0.01f;
        Assert.True(group.ElementGroup.BlocksHits);
    }

    [Fact]
    public void Rescaling_about_a_corner_keeps_the_corner()
    {
        var rect = new SceneObject("r").Add<RectTransform>();
        rect.SizeDelta = new Vector2(100, 50);
        var wrapper = rect.Owner.Add<CGameObject>();
        wrapper.SetLocalScaleAndChangeLocalPosition(2, 2, "TopLeft");
        // Doubling a 100 by 50 rect about its centre would move the top left corner from (-50, 25)
        // to (-100, 50), so the position shifts by (50, -25) to hold it still.
        Assert.Equal(new Vector3(50, -25, 0), rect.LocalPosition);
        Assert.Throws<ArgumentException>(() => wrapper.SetLocalScaleAndChangeLocalPosition(1, 1, "Nowhere"));
    }

    [Fact]
    public void A_widgets_centre_follows_its_pivot_and_the_ui_roots_scale()
    {
        var root = new SceneObject("Root");
        var uiRoot = new SceneObject("UI Root");
        uiRoot.Transform.SetParent(root.Transform, false);
        uiRoot.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        // The item is not parented under the UI root, so the 0.01 scale can only come from the
        // root itself. The centre lies (100, 50) from the bottom left pivot, which gives (1, 0.5).
        var obj = new SceneObject("item");
        var widget = obj.Add<WidgetSprite>();
        widget.Pivot = WidgetPivot.BottomLeft;
        widget.Width = 200;
        widget.Height = 100;
        var item = obj.Add<CRefreshGameObject>();
        var centre = item.getCenterPosition();
        Assert.Equal(1, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
    }

    [Fact]
    public void A_canvas_sorts_above_its_view_by_its_offset()
    {
        var parent = new SceneObject("views");
        for (int i = 0; i < 2; i++) new SceneObject("before" + i).Transform.SetParent(parent.Transform, false);
        var viewObject = new SceneObject("view");
        viewObject.Transform.SetParent(parent.Transform, false);
        var view = viewObject.Add<CRynViewBase>();
        view.IntSortingOrder = 10;
        var canvasObject = new SceneObject("canvas");
        canvasObject.Add<CanvasRoot>();
        var canvas = canvasObject.Add<CCanvas>();
        canvas.IntSortingOrderOffset = 5;
        canvas.InitViewBase(view);
        // The view's order 10, the canvas offset 5 and the 2 siblings placed before the view add
        // up to 17.
        Assert.Equal(17, canvas.CanvasRoot!.SortingOrder);
        Assert.True(canvas.CanvasRoot.OverrideSorting);
    }
}
