/*
 * Checks the basic path from scene to screenshot: a coloured quad, a textured quad and text, each
 * placed in its own area of a blue window, and then a texture changed after it has been drawn.
 * PixelCamera is shared with the other window tests, which rely on its mapping of one unit to one
 * pixel with the origin at the lower left. Here y is flipped by hand: screenshot row 190 is engine
 * y 9.
 */
namespace Tavra.Raylib.Tests;

[Trait("Category", "Window")]
public sealed class WindowTests() : EngineWindow("window")
{
    /// <summary>An orthographic camera mapping a world unit to a pixel of a <paramref name="width"/> x <paramref name="height"/> target.</summary>
    internal static Camera PixelCamera(int width, int height, float depth = 0)
    {
        var camera = new SceneObject("camera " + depth).Add<Camera>();
        camera.Orthographic = true;
        // The size is half the visible height: 100 for a height of 200. With the camera at the
        // middle of the target, world (0, 0) falls on the lower-left corner. The visible width
        // follows from the target's shape, so width must match it.
        camera.OrthographicSize = height / 2f;
        camera.NearClip = 0.1f;
        camera.Depth = depth;
        // Ten units back along z, so that objects at z 0 are in front of the near plane.
        camera.Transform.Position = new Vector3(width / 2f, height / 2f, -10);
        return camera;
    }

    [Fact]
    public void The_window_draws_cameras_quads_textures_and_text_where_the_scene_puts_them()
    {
        using var window = new WindowHost(320, 200, "window test");
        PixelCamera(320, 200).ClearColor = new Color(0, 0, 1);

        // Engine screen space starts at the lower left: this quad covers the lower-left corner.
        var red = new SceneObject("red").Add<QuadRenderer>();
        red.Pivot = Vector2.Zero;
        red.Size = new Vector2(100, 50);
        red.Color = new Color(1, 0, 0);

        // A 2x1 texture, green then white, stretched over the upper-right corner.
        var texture = new Texture2D(2, 1, new byte[] { 0, 255, 0, 255, 255, 255, 255, 255 });
        var textured = new SceneObject("textured").Add<QuadRenderer>();
        // The pivot is the quad's upper-right corner, so it covers x 220..320 and y 150..200, or
        // rows 0 to 49.
        textured.Pivot = Vector2.One;
        textured.Transform.Position = new Vector3(320, 200, 0);
        textured.Size = new Vector2(100, 50);
        textured.Texture = texture;

        var text = new SceneObject("text").Add<TextRenderer>();
        text.Transform.Position = new Vector3(160, 100, 0);
        text.Text = "Hello 世界";
        text.FontSize = 40;
        text.Size = new Vector2(320, 60);

        var shot = Shoot(window);

        Assert.Equal((320, 200), (shot.Width, shot.Height));
        Assert.True(shot.IsNear(10, 190, new Color(1, 0, 0)), "red quad at the lower left: " + shot.At(10, 190));
        Assert.True(shot.IsNear(300, 190, new Color(0, 0, 1)), "background at the lower right: " + shot.At(300, 190));
        // 10 pixels into a quad 100 wide, well within the half that the first texel fills; x 315
        // is as deep in the second.
        Assert.True(shot.IsNear(230, 10, new Color(0, 1, 0), 40), "texture's first texel at the left of its quad: " + shot.At(230, 10));
        Assert.True(shot.IsNear(315, 10, new Color(1, 1, 1), 40), "texture's second texel at the right: " + shot.At(315, 10));
        // Rows 80 to 119, which neither the red quad nor the texture with its white texel reaches,
        // so white here comes from the text.
        Assert.True(shot.CountNear(0, 80, 320, 40, new Color(1, 1, 1), 55) > 100, "the text leaves white pixels in its band");

        // A changed texture is uploaded again.
        texture.Pixels[0] = 255; texture.Pixels[1] = 0;
        // The bytes are written straight into the array, turning the first texel from green to
        // red; this call tells the texture that they changed.
        texture.MarkChanged();
        Assert.True(Shoot(window).IsNear(230, 10, new Color(1, 0, 0), 40));
    }
}
