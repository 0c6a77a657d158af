/*
 * Checks what the composer makes of a scene with canvases: which camera passes come out, in what
 * order, and which batches each one holds. Each test builds graphics, steps a frame and then
 * composes, and reads passes and batches back from the resulting RenderFrame without opening a
 * window. Batches are compared by shader and texture name, by scissor and by draw count.
 */
namespace Tavra.Canvas.Tests;

public sealed class DrawingTests : CanvasTestBase
{
    /// <summary>
    /// Builds a single 2 by 2 quad centred on the origin, which is enough to give the world camera
    /// one batch.
    /// </summary>
    private static Mesh Cube()
    {
        var mesh = new Mesh("quad");
        mesh.AddQuad(new Rect(-1, -1, 2, 2), new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255));
        mesh.Apply();
        return mesh;
    }

    [Fact]
    public void An_overlay_canvas_draws_after_the_3d_camera_and_camera_canvases_draw_in_their_cameras_pass_by_sorting_order()
    {
        var world = new SceneObject("world camera").Add<Camera>();
        world.Transform.Position = new Vector3(0, 0, -10);
        var cube = new SceneObject("cube").Add<MeshRenderer>();
        cube.Mesh = Cube();
        cube.SharedMaterial = new Material(BuiltinShaders.UnlitColor);

        var overlayImage = Add<CanvasImage>(Canvas.Transform, "overlay image", new Vector2(100, 100));

        var uiCamera = new SceneObject("ui camera").Add<Camera>();
        uiCamera.Depth = 1;
        uiCamera.ClearMode = CameraClearMode.DepthOnly;
        uiCamera.Orthographic = true;
        // The two masks split the scene: this camera sees only the UI layer and the world camera
        // everything else, so neither pass picks up the other's batches.
        uiCamera.CullingMask = 1 << Layers.UI;
        world.CullingMask = ~(1 << Layers.UI);
        var high = new SceneObject("high").Add<CanvasRoot>();
        high.Mode = CanvasMode.ScreenCamera;
        high.Camera = uiCamera;
        // The canvas with the higher order is created first, so creation order alone would give
        // the wrong result below.
        high.SortingOrder = 2;
        high.Owner.Layer = Layers.UI;
        var highImage = Add<CanvasImage>(high.Transform, "high image", new Vector2(50, 50));
        var low = new SceneObject("low").Add<CanvasRoot>();
        low.Mode = CanvasMode.ScreenCamera;
        low.Camera = uiCamera;
        low.Owner.Layer = Layers.UI;
        var lowImage = Add<CanvasImage>(low.Transform, "low image", new Vector2(50, 50));
        lowImage.Color = new Color(1, 0, 0);
        var lowText = Add<CanvasText>(low.Transform, "low text", new Vector2(200, 50));
        lowText.Font = Font;
        lowText.Text = "Hi";

        Frame();
        RenderFrame frame = new RenderComposer().Compose();
        var passes = frame.Passes.ToArray();
        Assert.Equal(new[] { "world camera", "ui camera", "Canvas Overlay" }, passes.Select(p => p.Camera.Owner.Name));
        Assert.Equal(CameraClearMode.Nothing, passes[2].ClearMode);

        // Plain images have no texture, so they are described by the shader name alone; text adds
        // the name of its font atlas.
        string Describe(DrawBatch b) => b.Shader.Name + (b.Texture is null ? "" : " " + b.Texture.Name);
        Assert.Equal(new[] { BuiltinShaders.UnlitColor }, frame.BatchesOf(passes[0]).ToArray().Select(Describe));
        // The low canvas (order 0) first: its image, then its text; then the high canvas's image.
        Assert.Equal(new[] { BuiltinShaders.UiDefault, BuiltinShaders.TextAtlas + " test atlas", BuiltinShaders.UiDefault },
            frame.BatchesOf(passes[1]).ToArray().Select(Describe));
        var overlay = frame.BatchesOf(passes[2]).ToArray();
        Assert.Single(overlay);
        // The overlay camera sees the screen's pixels: the image's corners land on its screen rectangle.
        var v = frame.Vertices.Slice(overlay[0].VertexStart, overlay[0].VertexCount).ToArray();
        Vector3 screen = passes[2].Camera.WorldToScreen(v[0].Position);
        // The 100 by 100 image is centred on (400, 300), so its first vertex, the upper-left
        // corner, is at (350, 350) with y counting up.
        Assert.Equal(new Vector2(350, 350), new Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void Graphics_of_one_material_and_texture_merge_and_a_rect_clip_scissors_its_children()
    {
        var a = Add<CanvasImage>(Canvas.Transform, "a", new Vector2(100, 100));
        var b = Add<CanvasImage>(Canvas.Transform, "b", new Vector2(100, 100), new Vector2(50, 0));
        var view = Add<CanvasImage>(Canvas.Transform, "view", new Vector2(200, 100));
        view.Owner.Add<RectClip>();
        // The child is 400 wide in a 200-wide view, so it reaches past both sides and needs the
        // clip.
        var inside = Add<CanvasImage>(view.Transform, "inside", new Vector2(400, 50));
        Frame();
        RenderFrame frame = new RenderComposer().Compose();
        var batches = frame.BatchesOf(frame.Passes[^1]).ToArray();
        // a and b merge; the viewport and its clipped child are a batch of their own with the viewport's scissor.
        Assert.Equal(2, batches.Length);
        Assert.Equal((2, 2), (batches[0].DrawCount, batches[1].DrawCount));
        Assert.True(batches[1].HasScissor);
        // The scissor is the view's screen rectangle: 400 - 200 / 2 = 300 and 300 - 100 / 2 = 250,
        // with its own width and height.
        Assert.Equal((300, 250, 200, 100), (batches[1].Scissor.X, batches[1].Scissor.Y, batches[1].Scissor.Width, batches[1].Scissor.Height));

        // Nothing changed: no graphic builds again.
        int version = a.MeshVersion;
        // Runs a whole second frame and composes again, because a rebuild in either step would
        // raise the version.
        Frame();
        new RenderComposer().Compose();
        Assert.Equal(version, a.MeshVersion);
    }
}
