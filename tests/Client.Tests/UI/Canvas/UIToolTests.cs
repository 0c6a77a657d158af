/*
 * Covers the static helpers of CUITool: hiding and showing by scale, sizing a picture to the main
 * canvas, numbering pivots and clamping scroll positions. Each test builds the few scene objects
 * its helper reads, calls it and compares the returned value or the resulting rectangle. The last
 * test checks that creating CRynUIManager fills CUITool.DEFAULT_MATERIAL, a static that outlives a
 * single test.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

public sealed class UIToolTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Showing_by_scale_restores_only_from_zero_and_hiding_twice_changes_once()
    {
        var t = new SceneObject("t").Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        // A scale of 2 already counts as shown, so nothing changes and the custom scale survives;
        // the return value tells whether a change was made.
        Assert.False(CUITool.SetScale(true, t, Vector3.One));
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.True(CUITool.SetScale(false, t, Vector3.One));
        Assert.False(CUITool.SetScale(false, t, Vector3.One));
        Assert.True(CUITool.SetScale(true, t, Vector3.One));
        Assert.Equal(Vector3.One, t.LocalScale);

        var child = new SceneObject("child").Transform;
        child.SetParent(t, false);
        t.LocalScale = Vector3.Zero;
        // The zero scale is on the parent, so a child is inactive through its ancestors as well.
        Assert.False(CUITool.IsActive(child));
    }

    /// <summary>
    /// The canvas is 1280 by 720 and the picture 2:1. Fitting the width gives 1280 / 2 = 640 high,
    /// fitting the height 720 * 2 = 1440 wide. The ratios are 6.4 and 7.2: the smaller gives 1280
    /// by 640, the larger 1440 by 720.
    /// </summary>
    [Theory]
    [InlineData(FixScreenType.Width, 200, 100, 1280, 640)]
    [InlineData(FixScreenType.Height, 200, 100, 1440, 720)]
    [InlineData(FixScreenType.Both, 200, 100, 1280, 720)]
    [InlineData(FixScreenType.BothAndMinRatioScale, 200, 100, 1280, 640)]
    [InlineData(FixScreenType.BothAndMaxRatioScale, 200, 100, 1440, 720)]
    [InlineData(FixScreenType.None, 200, 100, 0, 0)]
    [InlineData(FixScreenType.Width, 0, 1, 0, 1280)]
    public void A_picture_is_sized_to_the_main_canvas(FixScreenType type, float width, float height, float expectedWidth, float expectedHeight)
    {
        var main = new SceneObject("CanvasMain").Add<RectTransform>();
        main.SizeDelta = new Vector2(1280, 720);
        var image = new SceneObject("image").Add<RectTransform>();
        image.SetParent(main, false);
        CUITool.CheckFixSize(image, type, width, height);
        Assert.Equal(expectedWidth, image.Rect.Width, 2);
        Assert.Equal(expectedHeight, image.Rect.Height, 2);
    }

    /// <summary>
    /// Numbers run row by row from the upper left, column + 3 * row: the centre is 1 + 3 * 1 = 4
    /// and the lower right 2 + 3 * 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(0.5f, 1f, 1)]
    [InlineData(1f, 0.5f, 5)]
    [InlineData(0.5f, 0.5f, 4)]
    [InlineData(1f, 0f, 8)]
    [InlineData(0.3f, 1f, 0)]
    public void Pivots_are_numbered_as_the_toolkit_numbers_them(float x, float y, int expected) =>
        Assert.Equal(expected, CUITool.GetPivot(new Vector2(x, y)));

    /// <summary>
    /// Content of 300 in a view of 100 can scroll by 200: from 0 to 200 vertically, from -200 to 0
    /// horizontally, and from 0 to 200 again when the sign is turned. Content smaller than the
    /// view, such as 80, stays at 0.
    /// </summary>
    [Theory]
    [InlineData(RectAxis.Vertical, 300, 50, 1, 50)]
    [InlineData(RectAxis.Vertical, 300, -10, 1, 0)]
    [InlineData(RectAxis.Vertical, 300, 250, 1, 200)]
    [InlineData(RectAxis.Vertical, 80, 50, 1, 0)]
    [InlineData(RectAxis.Horizontal, 300, -50, 1, -50)]
    [InlineData(RectAxis.Horizontal, 300, 10, 1, 0)]
    [InlineData(RectAxis.Horizontal, 300, -250, 1, -200)]
    [InlineData(RectAxis.Horizontal, 300, 250, -1, 200)]
    public void A_scroll_position_is_clamped_to_its_range(RectAxis axis, float content, float position, float positive, float expected)
    {
        var view = new SceneObject("scroll").Add<RectTransform>();
        view.SizeDelta = new Vector2(100, 100);
        var scroll = view.Owner.Add<CanvasScrollView>();
        var contentRect = new SceneObject("content").Add<RectTransform>();
        contentRect.SetParent(view, false);
        contentRect.SizeDelta = new Vector2(content, content);
        scroll.Content = contentRect;
        Assert.Equal(expected, CUITool.HandleScrollRectBorder(axis, scroll, position, positive));
    }

    [Fact]
    public void The_ui_manager_loads_the_grey_material()
    {
        // Both the manager and the material are cleared first, so the material found afterwards
        // must come from the new instance.
        Client.Core.CSingleton<CRynUIManager>.freeInstance();
        CUITool.DEFAULT_MATERIAL = null;
        CRynUIManager.getInstance();
        Assert.Equal("UI-Default-Grey", CUITool.DEFAULT_MATERIAL?.Name);
    }
}
