namespace Tavra.Canvas;

/// <summary>
/// A small screen of canvas controls for demos and window tests: a sliced panel, a button with a
/// label, a CJK text and a slider half filled, laid out from the lower left of a 400x320 area (half of
/// an 800-pixel window, beside the widget toolkit's demo).
/// </summary>
public static class CanvasDemo
{
    public static readonly Color PanelBorder = new(0.5f, 0f, 0f);
    public static readonly Color PanelFill = new(1f, 0.94f, 0.63f);
    public static readonly Color ButtonColor = new(0.16f, 0.35f, 0.86f);
    public static readonly Color TrackColor = new(0.3f, 0.3f, 0.3f);
    public static readonly Color FillColor = new(0f, 0.8f, 0f);

    /// <summary>Where the parts lie, in canvas units from the canvas's lower left.</summary>
    public static readonly Vector2 AreaSize = new(400, 320);
    public static readonly Rect PanelArea = new(20, 20, 180, 120);
    public static readonly Rect ButtonArea = new(220, 200, 160, 60);
    public static readonly Rect CjkArea = new(20, 200, 190, 60);
    public static readonly Rect SliderArea = new(220, 60, 160, 20);

    /// <summary>The parts of the built screen.</summary>
    public sealed record Screen(CanvasRoot Canvas, CanvasImage Panel, CanvasButton Button, CanvasText Label, CanvasText CjkText, CanvasSlider Slider);

    /// <summary>
    /// Builds the screen on <paramref name="canvas"/>, or on a new overlay canvas with a hit tester (and
    /// an event system when there is none) when it is null, moved by <paramref name="offset"/> canvas
    /// units from the canvas's lower left.
    /// </summary>
    public static Screen Build(CanvasRoot? canvas = null, Vector2 offset = default)
    {
        if (canvas is null)
        {
            canvas = new SceneObject("Canvas Demo").Add<CanvasRoot>();
            canvas.Owner.Add<CanvasHitTester>();
            if (CanvasEventSystem.Current is null) new SceneObject("Canvas Events").Add<CanvasEventSystem>();
        }
        var area = new SceneObject("Canvas Demo Area").Add<RectTransform>();
        area.SetParent(canvas.Transform, false);
        area.AnchorMin = area.AnchorMax = area.Pivot = Vector2.Zero;
        area.SizeDelta = AreaSize;
        area.LocalScale = Vector3.One;
        area.AnchoredPosition = offset;
        Transform root = area;
        Sprite frame = FrameSprite();
        Sprite white = Sprite.Whole(SolidTexture(Color.White));

        var panel = Place<CanvasImage>(root, "Panel", PanelArea);
        panel.Sprite = frame;
        panel.Kind = ImageKind.Sliced;

        var buttonImage = Place<CanvasImage>(root, "Button", ButtonArea);
        buttonImage.Sprite = white;
        buttonImage.Color = ButtonColor;
        var button = buttonImage.Owner.Add<CanvasButton>();
        var label = Place<CanvasText>(buttonImage.Transform, "Label", new Rect(0, 0, ButtonArea.Width, ButtonArea.Height));
        label.Font = EngineFont.Of(Font.Latin);
        label.FontSize = 28;
        label.Placement = TextPlacement.MiddleCenter;
        label.Text = "OK";
        label.HitTarget = false;

        var cjk = Place<CanvasText>(root, "Title", CjkArea);
        cjk.Font = EngineFont.Of(Font.System);
        cjk.FontSize = 40;
        cjk.Placement = TextPlacement.MiddleLeft;
        cjk.Text = "中文界面";
        cjk.HitTarget = false;

        var track = Place<CanvasImage>(root, "Slider", SliderArea);
        track.Sprite = white;
        track.Color = TrackColor;
        var slider = track.Owner.Add<CanvasSlider>();
        var fill = Place<CanvasImage>(track.Transform, "Fill", new Rect(0, 0, SliderArea.Width, SliderArea.Height));
        fill.Sprite = white;
        fill.Color = FillColor;
        fill.HitTarget = false;
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.5f;
        return new Screen(canvas, panel, button, label, cjk, slider);
    }

    /// <summary>A 16-pixel frame: a 6-pixel border of <see cref="PanelBorder"/> round <see cref="PanelFill"/>, sliced at its border.</summary>
    public static Sprite FrameSprite()
    {
        const int size = 16, border = 6;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool edge = x < border || y < border || x >= size - border || y >= size - border;
            Fill(pixels, (y * size + x) * 4, edge ? PanelBorder : PanelFill);
        }
        var texture = new Texture2D(size, size, pixels, "demo frame") { Filter = TextureFilter.Point };
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, new Vector4(border, border, border, border), "frame");
    }

    private static Texture2D SolidTexture(Color c)
    {
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4) Fill(pixels, i, c);
        return new Texture2D(4, 4, pixels, "demo white");
    }

    private static void Fill(byte[] pixels, int i, Color c)
    {
        Color32 b = ColorBytes.From(c);
        pixels[i] = b.R;
        pixels[i + 1] = b.G;
        pixels[i + 2] = b.B;
        pixels[i + 3] = b.A;
    }

    // A child placed by its lower-left corner and size, measured from the parent's lower left.
    private static T Place<T>(Transform parent, string name, Rect area) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = area.Size;
        rect.AnchoredPosition = area.Position;
        rect.LocalScale = Vector3.One;
        return obj.Add<T>();
    }
}
