/*
 * Builds views from JSON templates and checks that the copies work as live controls. Each test
 * lists the canvas components first, registers its JSON under a name, loads it by that name and
 * copies the result under the shared canvas. The first then drives the copied slider with the
 * pointer, and the second reads the sorting of a canvas nested in the view.
 */
namespace Tavra.Canvas.Tests;

public sealed class TemplateTests : CanvasTestBase
{
    [Fact]
    public void A_view_template_of_canvas_controls_builds_with_its_values_and_references_and_takes_the_pointer()
    {
        CanvasComponents.List();
        // The slider refers to its fill by a path from the root's children, and the fill is
        // declared further down in the JSON, so the reference can only be met once the child
        // exists. The view and the fill are not hit targets, which leaves the slider's own image
        // to take the pointer.
        const string json = """
        { "version": 1, "roots": [ {
            "name": "view",
            "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "components": [ { "type": "CanvasImage", "values": { "Color": [0, 0, 0, 0.5], "HitTarget": false } } ],
            "children": [
              { "name": "slider",
                "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [200, 20] },
                "components": [
                  { "type": "CanvasImage" },
                  { "type": "CanvasSlider", "values": { "Direction": "LeftToRight", "FillRect": { "$component": "slider/fill", "type": "RectTransform" } } } ],
                "children": [ { "name": "fill", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
                                "components": [ { "type": "CanvasImage", "values": { "HitTarget": false } } ] } ] },
              { "name": "title",
                "rect": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [300, 40] },
                "components": [ { "type": "CanvasText", "values": { "Text": "Hello", "FontSize": 20, "Placement": "MiddleCenter" } } ] }
            ] } ] }
        """;
        BuiltinResources.AddTemplate("test/canvas_view", json);
        var template = (SceneObject)BuiltinResources.Load("test/canvas_view")!;
        var view = template.MakeCopy(Canvas.Transform);
        Assert.Empty(Log.ToString());
        var slider = view.Transform.FindChild("slider")!.Owner.Get<CanvasSlider>()!;
        // The name comes from the copied child, which shows that the path reference was resolved
        // to a component.
        Assert.Equal("fill", slider.FillRect?.Owner.Name);
        Assert.Equal(TextPlacement.MiddleCenter, view.Transform.FindChild("title")!.Owner.Get<CanvasText>()!.Placement);

        Frame(Down(350, 300));
        Frame(Up(350, 300));
        // The slider is 200 wide around x = 400, so it starts at 300 and a press at 350 gives 50 /
        // 200 = 0.25. The fill then ends at that same point.
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(Rect.FromMinMax(300, 290, 350, 310), CanvasSpace.ScreenRectOf(slider.FillRect!, null));
    }

    [Fact]
    public void A_nested_canvas_from_a_template_keeps_its_sorting_order_and_draws_over_its_parent()
    {
        CanvasComponents.List();
        const string json = """
        { "version": 1, "roots": [ { "name": "view", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "children": [ { "name": "overlay", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "CanvasRoot", "values": { "OverrideSorting": true, "SortingOrder": 100 } } ] } ] } ] }
        """;
        BuiltinResources.AddTemplate("test/nested_canvas", json);
        var view = ((SceneObject)BuiltinResources.Load("test/nested_canvas")!).MakeCopy(Canvas.Transform);
        var overlay = view.Transform.FindChild("overlay")!.Owner.Get<CanvasRoot>()!;
        Assert.Equal(100, overlay.SortingOrder);
        // The order has to survive both the load and the copy under a parent canvas, or the
        // overlay would not sort above it.
        Assert.True(overlay.SortingOrder > Canvas.SortingOrder);
    }
}
