/*
 * Builds a sprite, fits or changes it, and compares the resulting size, position, depth or alpha
 * with numbers worked out by hand. Every test gets a fresh UITestHost from the field initializer
 * and makes its sprite through Created. UIRoot has to run before Created where a fit is wanted,
 * because the fit happens as the object becomes active. The recorded root is static, so Dispose
 * clears it along with the host.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>What every client toolkit widget offers: the screen fit at creation under the recorded UI
/// root, pivot by name, the touch point from the widget's centre and the alpha fade.</summary>
public sealed class ToolkitWidgetTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose()
    {
        CWidgetTools.Reset();
        host.Dispose();
    }

    private static WidgetScreenRoot UIRoot(int activeHeight)
    {
        var root = new SceneObject("Root");
        var uiRoot = WidgetScreenRoot.Create();
        uiRoot.ManualHeight = activeHeight;
        uiRoot.Transform.SetParent(root.Transform, false);
        CWidgetTools.initRoot();
        return uiRoot;
    }

    private static CUISprite Created(WidgetFixScreenType type, int offset, Transform? parent = null)
    {
        // The object stays inactive until the fit type and offset are set; activating it at the
        // end runs the fit, which would miss values set later.
        var obj = new SceneObject("w", active: false);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        // Three different values show which axis a fit has moved, and that z stays 7.
        obj.Transform.LocalPosition = new Vector3(5, 6, 7);
        var sprite = obj.Add<CUISprite>();
        sprite.m_atlasName = "";
        sprite.fixScreenType = type;
        sprite.fixSizeOffset = offset;
        obj.Active = true;
        return sprite;
    }

    /// <summary>
    /// With offset 10, Height expects 768 + 2 * 10 = 788 and y = -20, Width expects 1024 + 10 =
    /// 1034 and x = -20, and Both expects 1044 x 788 at 0, 0. An axis that is not fitted keeps its
    /// size of 100 and its coordinate.
    /// </summary>
    [Theory]
    [InlineData(WidgetFixScreenType.Height, 10, 100, 788, 5, -20)]
    [InlineData(WidgetFixScreenType.Width, 10, 1034, 100, -20, 6)]
    [InlineData(WidgetFixScreenType.Both, 10, 1044, 788, 0, 0)]
    [InlineData(WidgetFixScreenType.None, 10, 100, 100, 5, 6)]
    public void A_widget_is_fitted_to_the_screen_once_when_created(WidgetFixScreenType type, int offset, int width, int height, float x, float y)
    {
        UIRoot(768);
        // 800 x 600 pixels at 768 / 600 units a pixel: 1024 units wide.
        var sprite = Created(type, offset);
        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector3(x, y, 7), sprite.Transform.LocalPosition);
    }

    [Fact]
    public void Without_a_recorded_UI_root_nothing_is_fitted()
    {
        var sprite = Created(WidgetFixScreenType.Both, 0);
        Assert.Equal((100, 100), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector2(1280, 768), new Vector2(CRynUIManager.WidgetScreenSize.X, CRynUIManager.WidgetScreenSize.Y));
    }

    /// <summary>
    /// The widget is 100 x 40 at (200, 100) and the hit is at (230, 90). With TopLeft the centre
    /// lies at (250, 80), which gives (-20, 10); with BottomRight it lies at (150, 120), which
    /// gives (80, -30).
    /// </summary>
    [Theory]
    [InlineData(WidgetPivot.TopLeft, -20, 10)]
    [InlineData(WidgetPivot.Center, 30, -10)]
    [InlineData(WidgetPivot.BottomRight, 80, -30)]
    public void The_touch_point_is_taken_from_the_widgets_centre_by_its_pivot(WidgetPivot pivot, float x, float y)
    {
        var sprite = Created(WidgetFixScreenType.None, 0);
        sprite.Width = 100;
        sprite.Height = 40;
        sprite.Pivot = pivot;
        sprite.Transform.LocalPosition = new Vector3(200, 100, 0);
        SetLastHit(new Vector3(230, 90, 0));
        Assert.Equal(new Vector2(x, y), sprite.GetTouchPoint());
    }

    /// <summary>
    /// LastHitPoint is static, hence the null target; reflection sets it without a camera having to
    /// cast a ray.
    /// </summary>
    private static void SetLastHit(Vector3 world) =>
        typeof(WidgetCamera).GetProperty(nameof(WidgetCamera.LastHitPoint))!.SetValue(null, world);

    [Fact]
    public void A_pivot_is_set_by_name_and_an_unknown_name_leaves_it()
    {
        var sprite = Created(WidgetFixScreenType.None, 0);
        sprite.setPivot("BottomRight");
        Assert.Equal("BottomRight", sprite.GetRawPivotString());
        // "4" and "bottomright" would pass a lenient enum parse, so they pin that only exact,
        // case-sensitive names count.
        foreach (var bad in new[] { "Middle", "4", "", "bottomright" })
            Assert.Throws<ArgumentException>(() => sprite.setPivot(bad));
        Assert.Equal(WidgetPivot.BottomRight, sprite.Pivot);
    }

    [Fact]
    public void The_shown_height_is_zero_while_the_object_is_inactive_and_the_width_counts_the_scale()
    {
        var sprite = Created(WidgetFixScreenType.None, 0);
        sprite.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        Assert.Equal((200f, 50f), (sprite.getShowWidth(), sprite.getShowHeight()));
        sprite.Owner.Active = false;
        Assert.Equal((200f, 0f), (sprite.getShowWidth(), sprite.getShowHeight()));
    }

    [Fact]
    public void SmoothAlpha_without_a_duration_sets_the_target_at_once_and_otherwise_fades_on_real_time()
    {
        var sprite = Created(WidgetFixScreenType.None, 0);
        sprite.SmoothAlpha(0, 1, 0, true);
        Assert.Equal(1f, sprite.Alpha);

        // 0.2 s is ten frames of 0.02 s: five frames give 0.5, and ten more run past the end,
        // where alpha must hold at 1.
        sprite.SmoothAlpha(0, 1, 0.2f, true);
        Assert.Equal(0f, sprite.Alpha);
        host.Frames(5);
        Assert.Equal(0.5f, sprite.Alpha, 2);
        host.Frames(10);
        Assert.Equal(1f, sprite.Alpha);
    }

    [Fact]
    public void Scripts_reach_the_widget_additions_and_a_bad_pivot_name_is_a_script_error()
    {
        var sprite = Created(WidgetFixScreenType.None, 0);
        using var state = Client.Script.ScriptHost.CreateState(openBaseVesko: false, openTavra: true, "ui");
        Client.Script.WrapperRegistry.RegisterAll(state);
        state.SetGlobal("sprite", sprite);
        // The pcall keeps the pivot error inside the chunk, so all four values still come back.
        // Script numbers return as doubles, hence 20300.0 for the depth.
        var result = state.DoString("""
            sprite:setPivot("Left")
            sprite:SmoothAlpha(1, 0.25, 0, true)
            sprite.depthType = 2
            sprite:updateDepth(3)
            local ok, err = pcall(function() sprite:setPivot("Nowhere") end)
            return sprite:GetRawPivotString(), sprite.Depth, ok, tostring(err):find("not a pivot name") ~= nil
            """, "widget", 4);
        Assert.Equal(new object?[] { "Left", 20300.0, false, true }, result);
        Assert.Equal(0.25f, sprite.Alpha);
    }
}
