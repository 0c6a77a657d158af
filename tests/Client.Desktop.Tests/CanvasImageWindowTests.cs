/*
 * Draws five graphics on one canvas, reads a screenshot back and compares single pixels with the
 * expected colours. Place puts each graphic at a known spot, so the test can pick a point inside
 * it or in a gap between two. The default UI material is static state: the test loads it before
 * placing anything, and End clears it.
 */
using Client.UI;
using Tavra.Canvas;

namespace Client.Desktop.Tests;

/// <summary>The game's canvas images drawn with the UI material in a real window: in colour, in grey
/// with the grey instance, a raw image's texture, a black untextured dimmer drawing black, and the
/// invisible graphic over them drawing nothing.</summary>
[Trait("Category", "Window")]
public sealed class CanvasImageWindowTests() : EngineWindow("images")
{
    private const int Width = 400, Height = 200;
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color32 Orange = new(230, 120, 20, 255);
    private static readonly Color32 Teal = new(20, 160, 150, 255);

    protected override void End() => CUITool.DEFAULT_MATERIAL = null;

    /// <summary>
    /// Builds the object inactive and activates it only after setUp has run, so the graphic first
    /// goes live with its sprite, material and size in place. The callback runs after the default
    /// layout and may override it, as the dimmer and the cover do.
    /// </summary>
    private static T Place<T>(CanvasRoot canvas, string name, float x, Action<T> setUp) where T : Component, new()
    {
        var obj = new SceneObject(name, active: false);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        // With anchors and pivot all at zero, the position is the offset of the lower left corner
        // from the canvas's: x = 25 covers 25 to 125 across and 50 to 150 up.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, 50);
        rect.SizeDelta = new Vector2(100, 100);
        var graphic = obj.Add<T>();
        setUp(graphic);
        obj.Active = true;
        return graphic;
    }

    [Fact]
    public void Images_draw_in_colour_in_grey_when_asked_black_as_black_and_the_invisible_graphic_draws_nothing()
    {
        using var window = new WindowHost(Width, Height, "canvas images");
        var background = new SceneObject("background").Add<Camera>();
        background.ClearColor = Background;
        CUITool.DEFAULT_MATERIAL = BuiltinResources.Load<Material>(CUITool.DefaultMaterialPath);
        var canvas = new SceneObject("CanvasMain").Add<CanvasRoot>();
        var sheet = Texture2D.Solid(8, 8, Orange, "sheet");
        var sprite = new Sprite(sheet, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), name: "shot-1");

        var coloured = Place<CImage>(canvas, "coloured", 25, i => i.Sprite = sprite);
        var grey = Place<CImage>(canvas, "grey", 150, i =>
        {
            i.Sprite = sprite;
            i.Material = GreyUIMaterial.GreyInstance!;
        });
        var dimmer = Place<CImage>(canvas, "dimmer", 0, i =>
        {
            i.RectTransform.AnchoredPosition = Vector2.Zero;
            i.RectTransform.SizeDelta = new Vector2(Width, 40);
            i.Color = new Color(0, 0, 0, 1);
        });
        var raw = Place<CRawImage>(canvas, "raw", 275, r => r.Texture = Texture2D.Solid(4, 4, Teal, "teal"));
        // Over everything, so the pixels below show it draws nothing.
        Place<CGraphic>(canvas, "cover", 0, g =>
        {
            g.RectTransform.AnchoredPosition = Vector2.Zero;
            g.RectTransform.SizeDelta = new Vector2(Width, Height);
        });
        // Neither image was given a material, so both must report the shared default.
        Assert.Same(CUITool.DEFAULT_MATERIAL, coloured.Material);
        Assert.Same(CUITool.DEFAULT_MATERIAL, raw.Material);

        string path = Path.Combine(folder, "images.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);
        // A non-empty variable names a path that receives a copy of the shot, overwriting what is
        // there.
        if (Environment.GetEnvironmentVariable("TAVRA_IMAGES_SHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);

        // Screenshot rows count from the top; the canvas's from the bottom.
        void Expect(string what, int x, int y, Color color) =>
            Assert.True(shot.IsNear(x, Height - 1 - y, color, 10), $"{what} at ({x}, {y}): {shot.At(x, Height - 1 - y)}, expected {(Color32)color}");
        // Each point is the middle of a 100-unit square, here 25 + 50 across and 50 + 50 up.
        Expect("coloured image", 75, 100, Orange);
        // For the orange this is 68.77 + 70.44 + 2.28 = 141.49, rounded to 141 in all three
        // channels.
        byte luminance = (byte)MathF.Round(0.299f * Orange.R + 0.587f * Orange.G + 0.114f * Orange.B);
        Expect("greyed image", 200, 100, new Color32(luminance, luminance, luminance, 255));
        Expect("raw image", 325, 100, Teal);
        // x = 137 falls in the gap between the coloured image, ending at 125, and the grey one,
        // starting at 150.
        Expect("background between", 137, 100, Background);
        Expect("background above", 75, 175, Background);
        Expect("black dimmer", 137, 20, new Color(0, 0, 0));
        Assert.Same(CUITool.DEFAULT_MATERIAL, dimmer.Material);
        Assert.NotSame(grey.Material, coloured.Material);
    }
}
