/*
 * Checks where rectangles end up on screen, from anchors and pivots alone, under a scale fitter,
 * and on a canvas placed in front of a camera. The tests place a rectangle under the shared canvas
 * and compare its screen rectangle, or its world corners, with numbers worked out by hand. The
 * starting screen is 800 by 600 with y growing upwards. Changes to the screen, the fitter's match
 * or the camera are followed by a frame before the canvas is measured again.
 */
namespace Tavra.Canvas.Tests;

public sealed class RectLayoutTests : CanvasTestBase
{
    /// <summary>
    /// An axis with equal anchors takes its size from sizeDelta; a stretched one adds sizeDelta to
    /// the anchored span. For the upper-left case the anchor is (0, 600), the offset puts the pivot
    /// at (60, 560), and half of 100 by 50 on each side gives 10 to 110 and 535 to 585.
    /// </summary>
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // name, {anchorMin x y, anchorMax x y, pivot x y, sizeDelta x y, anchored x y}, {screen xMin yMin xMax yMax}
        { "centred", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0 }, new float[] { 350, 275, 450, 325 } },
        { "lower-left corner, pivot lower left", new float[] { 0, 0, 0, 0, 0, 0, 100, 50, 10, 20 }, new float[] { 10, 20, 110, 70 } },
        { "upper-right corner, pivot upper right", new float[] { 1, 1, 1, 1, 1, 1, 100, 50, -10, -20 }, new float[] { 690, 530, 790, 580 } },
        { "upper-left anchor, centre pivot", new float[] { 0, 1, 0, 1, .5f, .5f, 100, 50, 60, -40 }, new float[] { 10, 535, 110, 585 } },
        { "stretched both ways with margins", new float[] { 0, 0, 1, 1, .5f, .5f, -40, -20, 0, 0 }, new float[] { 20, 10, 780, 590 } },
        { "stretched across the top, pivot at the top", new float[] { 0, 1, 1, 1, .5f, 1, 0, 80, 0, -10 }, new float[] { 0, 510, 800, 590 } },
        { "stretched along the left half", new float[] { 0, 0, .5f, 1, 0, 0, 0, 0, 0, 0 }, new float[] { 0, 0, 400, 600 } },
        { "right edge, pivot off the rectangle", new float[] { 1, .5f, 1, .5f, 2, .5f, 100, 100, 0, 0 }, new float[] { 600, 250, 700, 350 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rectangle_on_an_overlay_canvas_lands_where_its_anchors_and_pivot_put_it(string name, float[] l, float[] expected)
    {
        Frame();
        var rect = Place(Canvas.Transform, name, new Vector2(l[0], l[1]), new Vector2(l[2], l[3]), new Vector2(l[4], l[5]),
            new Vector2(l[6], l[7]), new Vector2(l[8], l[9]));
        Assert.Equal(Rect.FromMinMax(expected[0], expected[1], expected[2], expected[3]), CanvasSpace.ScreenRectOf(rect, null));
    }

    [Fact]
    public void The_scale_fitter_sizes_the_canvas_in_reference_units_and_children_follow_a_resized_screen()
    {
        var fitter = Canvas.Owner.Add<CanvasScaleFitter>();
        fitter.ReferenceResolution = new Vector2(400, 300);
        // Width and height both give 2 on this screen (800 / 400 and 600 / 300), so the match only
        // starts to matter after the resize.
        fitter.MatchWidthOrHeight = 0;
        Frame();
        Assert.Equal(2f, Canvas.ScaleFactor);
        Assert.Equal(new Vector2(400, 300), Canvas.RectTransform.Size);
        var panel = Place(Canvas.Transform, "panel", Vector2.Zero, Vector2.One, new Vector2(.5f, .5f), new Vector2(-20, -20));
        // A sizeDelta of -20 leaves 10 units on each side, which is 20 pixels at factor 2.
        Assert.Equal(Rect.FromMinMax(20, 20, 780, 580), CanvasSpace.ScreenRectOf(panel, null));

        // A wider screen: matching the width scales by 1200 / 400; matching the height by 600 / 300.
        Application.SetScreenSize(1200, 600);
        Frame();
        Assert.Equal(3f, Canvas.ScaleFactor, 4);
        fitter.MatchWidthOrHeight = 1;
        Frame();
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(600, 300), Canvas.RectTransform.Size);
        Assert.Equal(Rect.FromMinMax(20, 20, 1180, 580), CanvasSpace.ScreenRectOf(panel, null));
        fitter.MatchWidthOrHeight = 0.5f;
        // Halfway, the factor is the geometric mean of 3 and 2, not their average of 2.5.
        Assert.Equal(MathF.Sqrt(6), fitter.FactorFor(new Vector2(1200, 600)), 4);
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_of_its_orthographic_camera()
    {
        var camera = new SceneObject("ui camera").Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3;
        camera.Transform.Position = new Vector3(10, 0, 0);
        Canvas.Mode = CanvasMode.ScreenCamera;
        Canvas.Camera = camera;
        Canvas.PlaneDistance = 5;
        Frame();
        var corner = Place(Canvas.Transform, "corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(80, 60));
        Vector3[] world = corner.GetWorldCorners();
        // 600 pixels of height are 6 world units: 0.01 a unit.
        Assert.Equal(new Vector3(14, 3, 5), world[2]);
        // Corner 0 is the lower left and corner 2 the upper right: 80 by 60 pixels are 0.8 by 0.6
        // units, taken off (14, 3).
        Assert.Equal(new Vector3(13.2f, 2.4f, 5), world[0]);
        Assert.Equal(Rect.FromMinMax(720, 540, 800, 600), CanvasSpace.ScreenRectOf(corner, camera));

        // The canvas follows its camera.
        camera.Transform.Position = new Vector3(0, 1, 0);
        camera.OrthographicSize = 6;
        Frame();
        // Half the view is now 8 by 6 units around (0, 1), so the upper right moves to (8, 7).
        Assert.Equal(new Vector3(8, 7, 5), corner.GetWorldCorners()[2]);
    }
}
