/*
 * Checks three components that react to a changed size: CSizeRatio reports growth to listeners,
 * CFixScale turns such a ratio into a scale, and CAutoAdaptSize copies a reference's size to a
 * target. The tests resize a rectangle or pass a ratio in directly, then read the result at once
 * without running frames. The scale test also writes the canvas and its scaler into the static
 * CRoot._root, from which CFixScale takes them.
 */
using Client.Core;
using Client.UI;
using Tavra;

namespace Client.Tests.UI.Lists;

public sealed class SizeAdaptationTests : IDisposable
{
    private readonly ListFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Keeps the ratios in order, so a test sees both their values and how often it was told.
    /// </summary>
    private sealed class RatioListener : Component, ISizeRatio
    {
        public List<Vector2> Ratios { get; } = new();
        public void SetScaleRatio(Vector2 ratio) => Ratios.Add(ratio);
    }

    [Fact]
    public void A_size_ratio_tells_its_listeners_how_much_it_grew_and_skips_one_that_cannot_listen()
    {
        var listener = new SceneObject("listener").Add<RatioListener>();
        var deaf = new SceneObject("deaf");
        var rect = ListFixture.Rect(f.View.Transform, "ratio", new Vector2(100, 50), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var ratio = rect.Owner.Add<CSizeRatio>();
        ratio.Vec2OriginSize = new Vector2(100, 50);
        // The object without a listener comes first, which proves that it is reported and skipped
        // without ending the loop.
        ratio.LstGamgObject = [deaf, listener.Owner];
        rect.SetSizeKeepingAnchors(RectAxis.Horizontal, 200);
        // The ratio is the new size over the origin size: 200 / 100 = 2 in width and 50 / 50 = 1
        // in height.
        Assert.Equal([new Vector2(2, 1)], listener.Ratios);
        Assert.Contains("deaf has no ISizeRatio", DebugConsole.msg_error);
    }

    /// <summary>
    /// The canvas is 1.5 times its reference on both axes (1920 / 1280 and 1080 / 720), so the
    /// ratio (2, 1) becomes (3, 1.5). Width and Height use one of these for both axes, and the Min
    /// and Max types use the smaller or the larger.
    /// </summary>
    [Theory]
    [InlineData(FixScreenType.Both, 3, 1.5f)]
    [InlineData(FixScreenType.Width, 3, 3)]
    [InlineData(FixScreenType.Height, 1.5f, 1.5f)]
    [InlineData(FixScreenType.BothAndMinRatioScale, 1.5f, 1.5f)]
    [InlineData(FixScreenType.BothAndMaxRatioScale, 3, 3)]
    [InlineData(FixScreenType.None, 1, 1)]
    public void A_fixed_scale_fits_the_ratio_times_the_canvas_against_its_reference(FixScreenType type, float x, float y)
    {
        var canvas = ListFixture.Rect(f.View.Transform, "main", new Vector2(1920, 1080), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        CRoot._root!.CanvasMainRectTransform = canvas;
        var scaler = f.Canvas.Owner.Add<CCanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        CRoot._root.ArrCanvasScalers.Add(scaler);
        var fix = new SceneObject("fix").Add<CFixScale>();
        fix.FixScreenType = type;
        fix.SetScaleRatio(new Vector2(2, 1));
        // None leaves the scale untouched at one, while the other types write a z of 0.
        Assert.Equal(type == FixScreenType.None ? Vector3.One : new Vector3(x, y, 0), fix.Transform.LocalScale);
    }

    [Fact]
    public void An_adapter_follows_its_reference_with_a_margin_until_it_lets_go_leaving_other_listeners()
    {
        var reference = ListFixture.Rect(f.View.Transform, "fold", new Vector2(300, 10), new Vector2(0, 1), new Vector2(0, 1));
        var graphic = reference.Owner.Add<CGraphic>();
        int other = 0;
        graphic.SizeChange += _ => other++;
        var target = ListFixture.Rect(f.View.Transform, "frame", new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 1));
        var host = new SceneObject("adapter");
        // The adapter is added to an inactive object so that both rectangles and the margin are
        // set before it becomes active.
        host.Active = false;
        var adapter = host.Add<CAutoAdaptSize>();
        adapter.ReferenceTarget = reference;
        adapter.AutoAdaptTarget = target;
        adapter.Vec2Size = new Vector2(20, 10);
        host.Active = true;
        adapter.AddCallBack();
        reference.SetSizeKeepingAnchors(RectAxis.Vertical, 152);
        // The target gets the reference's size plus the margin: 300 + 20 = 320 and 152 + 10 = 162.
        Assert.Equal(new Vector2(320, 162), target.Rect.Size);
        adapter.SetEmptyReferenceTarget();
        reference.SetSizeKeepingAnchors(RectAxis.Vertical, 200);
        Assert.Equal(new Vector2(320, 162), target.Rect.Size);
        // Both resizes reached the other listener, so letting go removed the adapter's own handler
        // and not the whole event.
        Assert.Equal(2, other);
        // Without a reference there is nothing to unhook and RemoveCallBack throws, whereas
        // emptying the reference a second time is allowed.
        Assert.Throws<InvalidOperationException>(() => adapter.RemoveCallBack());
        adapter.SetEmptyReferenceTarget();
    }
}
