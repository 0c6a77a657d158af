namespace Tavra.Raylib.Tests;

/// <summary>Lines and particles in the window: a repeating texture tiles along a line, a clamped one stretches its edge.</summary>
[Trait("Category", "Window")]
public sealed class LineWindowTests() : EngineWindow("lines")
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);

    private static LineRenderer Line(TextureWrapMode wrap, float y)
    {
        // Red on the left half, green on the right; u grows a unit a pixel, scaled to one repeat every 40 pixels.
        var texture = new Texture2D(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]) { Filter = TextureFilter.Point, WrapMode = wrap };
        var material = new Material(BuiltinShaders.UiDefault) { MainTexture = texture };
        material.SetTextureScale("MainTexture", new Vector2(1 / 40f, 1));
        var line = new SceneObject("line " + wrap).Add<LineRenderer>();
        line.SharedMaterial = material;
        line.TextureMode = LineTextureMode.Tile;
        line.StartWidth = line.EndWidth = 10;
        line.Positions = [new Vector3(20, y, 0), new Vector3(300, y, 0)];
        return line;
    }

    [Fact]
    public void A_repeating_texture_tiles_along_a_line_and_a_clamped_one_keeps_its_last_texel()
    {
        using var window = new WindowHost(320, 200, "lines");
        WindowTests.PixelCamera(320, 200).ClearColor = Color.Black;
        Line(TextureWrapMode.Repeat, 150);
        Line(TextureWrapMode.Clamp, 50);

        string path = Path.Combine(folder, "shot.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);

        // 50 pixels along (x 70) is a quarter into the second repeat: red when repeating, the right edge's green when clamped.
        Assert.True(shot.IsNear(30, 199 - 150, Red), "the first repeat starts red: " + shot.At(30, 49));
        Assert.True(shot.IsNear(70, 199 - 150, Red), "repeating: " + shot.At(70, 49));
        Assert.True(shot.IsNear(70, 199 - 50, Green), "clamped: " + shot.At(70, 149));
    }
}
