namespace Tavra.Raylib.Tests;

[Trait("Category", "Window")]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-window-").FullName;

    public WindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_window_draws_cameras_quads_textures_and_text_where_the_scene_puts_them()
    {
        using var window = new WindowHost(320, 200, "window test");
        var camera = new SceneObject("camera").Add<Camera>();
        camera.ClearColor = new Color(0, 0, 1);

        // Engine screen space starts at the lower left: this quad covers the lower-left corner.
        var red = new SceneObject("red").Add<QuadRenderer>();
        red.Pivot = Vector2.Zero;
        red.Size = new Vector2(100, 50);
        red.Color = new Color(1, 0, 0);

        // A 2x1 texture, green then white, stretched over the upper-right corner.
        var texture = new Texture2D(2, 1, new byte[] { 0, 255, 0, 255, 255, 255, 255, 255 });
        var textured = new SceneObject("textured").Add<QuadRenderer>();
        textured.Pivot = Vector2.One;
        textured.Transform.Position = new Vector3(320, 200, 0);
        textured.Size = new Vector2(100, 50);
        textured.Texture = texture;

        var text = new SceneObject("text").Add<TextRenderer>();
        text.Transform.Position = new Vector3(160, 100, 0);
        text.Text = "Hello 世界";
        text.FontSize = 40;
        text.Size = new Vector2(320, 60);

        string path = Path.Combine(folder, "shot.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);

        Assert.Equal((320, 200), (shot.Width, shot.Height));
        Assert.True(shot.IsNear(10, 190, new Color(1, 0, 0)), "red quad at the lower left: " + shot.At(10, 190));
        Assert.True(shot.IsNear(300, 190, new Color(0, 0, 1)), "background at the lower right: " + shot.At(300, 190));
        Assert.True(shot.IsNear(230, 10, new Color(0, 1, 0), 40), "texture's first texel at the left of its quad: " + shot.At(230, 10));
        Assert.True(shot.IsNear(315, 10, new Color(1, 1, 1), 40), "texture's second texel at the right: " + shot.At(315, 10));
        int bright = 0;
        for (int x = 0; x < 320; x++)
        for (int y = 80; y < 120; y++)
            if (shot.At(x, y).R > 200 && shot.At(x, y).B > 200 && shot.At(x, y).G > 200) bright++;
        Assert.True(bright > 100, $"the text left {bright} white pixels in its band");

        // A changed texture is uploaded again.
        texture.Pixels[0] = 255; texture.Pixels[1] = 0;
        texture.MarkChanged();
        window.RunFrame(path);
        Assert.True(new Screenshot(path).IsNear(230, 10, new Color(1, 0, 0), 40));
    }

    [Fact]
    public void A_font_file_that_cannot_be_read_is_tried_once_and_the_built_in_font_stands_in()
    {
        using var window = new WindowHost(64, 64, "font test");
        var log = new StringWriter();
        EngineLog.Output = log;
        var missing = new Font("missing", Path.Combine(folder, "missing.ttf"));
        using var fonts = new FontCache();

        for (int frame = 0; frame < 3; frame++)
            Assert.Equal(Raylib_cs.Raylib.GetFontDefault().Texture.Id, fonts.Get(missing, "abc " + frame).Texture.Id);

        Assert.Single(log.ToString().Split('\n'), line => line.Contains("could not be read"));
    }
}
