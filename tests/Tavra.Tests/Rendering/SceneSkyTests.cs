/*
 * Checks that a material set on the static SceneSky is drawn as a full-view background, and that
 * no sky is drawn without one. The same scene is recorded three times: before the sky is set, with
 * it, and after it is cleared. Sky draws are found by their material's name, so other materials in
 * the scene must not begin with the same word.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class SceneSkyTests : EngineTestBase
{
    [Fact]
    public void The_sky_fills_the_view_first_for_cameras_clearing_to_colour_only()
    {
        var texture = new Texture2D(4, 4);
        var sky = new Material(BuiltinShaders.UiDefault, "sky") { MainTexture = texture };
        var world = RenderTestScene.PixelCamera(depth: 0);
        var overlay = RenderTestScene.PixelCamera(depth: 1, name: "overlay");
        // This camera keeps the colour beneath it, so a sky drawn here would cover the world
        // camera's picture; the Single check below relies on it adding none.
        overlay.ClearMode = CameraClearMode.DepthOnly;
        // An ordinary draw is needed for the sky's place as the first call to mean anything.
        RenderTestScene.Sprite("thing", new Texture2D(2, 2), new Vector3(100, 100, 0));

        Assert.DoesNotContain(RenderTestScene.Record().GeometryCalls, c => c.Batch.Material.Name.StartsWith("sky"));
        SceneSky.Material = sky;
        var calls = RenderTestScene.Record().GeometryCalls.ToList();

        var skyCalls = calls.Where(c => c.Batch.Material.Name.StartsWith("sky")).ToList();
        var drawn = Assert.Single(skyCalls);
        // Drawn first by the world camera, without depth, over the whole view.
        Assert.Same(drawn, calls.First());
        Assert.False(drawn.Batch.Material.DepthTest);
        Assert.Same(texture, drawn.Batch.Material.MainTexture);
        var xs = drawn.Vertices.Select(v => v.Position.X).ToList();
        var ys = drawn.Vertices.Select(v => v.Position.Y).ToList();
        // The corners are rounded to absorb float error before being compared with the 1280x720
        // view.
        Assert.Equal((0f, 1280f, 0f, 720f), (MathF.Round(xs.Min()), MathF.Round(xs.Max()), MathF.Round(ys.Min()), MathF.Round(ys.Max())));
        SceneSky.Material = null;
        Assert.DoesNotContain(RenderTestScene.Record().GeometryCalls, c => c.Batch.Material.Name.StartsWith("sky"));
    }
}
