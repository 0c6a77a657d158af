namespace Tavra.Widgets;

/// <summary>
/// A screen of the toolkit's controls, built in code: a title, a button on a sliced sprite, a sliced
/// frame, a CJK text in the system font, a slider with a filled foreground, a toggle and a scrolling
/// list, on a region of the screen. Developers look at it to see the toolkit draw; the window tests
/// check its pixels. Its pictures come from a small atlas made in code.
/// </summary>
public sealed class WidgetDemo
{
    /// <summary>Colours the window test looks for.</summary>
    public static readonly Color ButtonColor = new(0.15f, 0.45f, 0.9f);
    public static readonly Color FrameBorderColor = new(0.9f, 0.2f, 0.2f);
    public static readonly Color FrameInsideColor = new(0.95f, 0.85f, 0.3f);
    public static readonly Color SliderFillColor = new(0.2f, 0.8f, 0.3f);
    public static readonly Color SliderTrackColor = new(0.35f, 0.35f, 0.35f);

    public const string CjkText = "你好，世界";

    public WidgetScreenRoot Root { get; private init; } = null!;
    public WidgetSprite Button { get; private init; } = null!;
    public WidgetSprite Frame { get; private init; } = null!;
    public WidgetLabel CjkLabel { get; private init; } = null!;
    public WidgetSlider Slider { get; private init; } = null!;
    public WidgetSprite SliderFill { get; private init; } = null!;
    public WidgetToggle Toggle { get; private init; } = null!;
    public WidgetScrollView List { get; private init; } = null!;

    /// <summary>
    /// Builds the screen under a new UI root whose camera draws only <paramref name="region"/> (a
    /// normalised viewport) and clears it to <paramref name="background"/>. Widget units are pixels
    /// for a screen of <paramref name="screenHeight"/> pixels.
    /// </summary>
    public static WidgetDemo Build(Rect region, int screenHeight, Color background)
    {
        WidgetScreenRoot root = WidgetScreenRoot.Create("Widget Demo");
        root.ManualHeight = (int)MathF.Round(screenHeight * region.Height);
        var camera = root.Owner.Transform.FindChild("Camera")!.Owner.Get<Camera>()!;
        camera.Viewport = region;
        camera.ClearMode = CameraClearMode.Color;
        camera.ClearColor = background;
        WidgetAtlas atlas = MakeAtlas();
        IGlyphFont font = DynamicFont.System;

        var panel = Child("panel", root.Transform, 0, 0).Add<WidgetPanel>();

        var title = Label("title", panel.Transform, font, "Widget toolkit", 28, 0, 190);

        var button = Sprite("button", panel.Transform, atlas, "button", SpriteKind.Sliced, 0, 120, 200, 56, ButtonColor);
        button.Owner.Add<BoxCollider>();
        button.AutoResizeCollider = true;
        button.ResizeCollider();
        button.Owner.Add<WidgetButton>();
        Label("button text", button.Transform, font, "OK", 24, 0, 0).Depth = 2;

        var frame = Sprite("frame", panel.Transform, atlas, "frame", SpriteKind.Sliced, 0, 30, 300, 70, Color.White);

        var cjk = Label("cjk", panel.Transform, font, CjkText, 36, 0, -50);

        var track = Sprite("slider", panel.Transform, atlas, "white", SpriteKind.Simple, 0, -120, 300, 24, SliderTrackColor);
        track.Owner.Add<BoxCollider>();
        track.AutoResizeCollider = true;
        track.ResizeCollider();
        var fill = Sprite("fill", track.Transform, atlas, "white", SpriteKind.Filled, 0, 0, 300, 24, SliderFillColor);
        fill.Depth = 1;
        var slider = track.Owner.Add<WidgetSlider>();
        slider.Background = track;
        slider.Foreground = fill;
        slider.SetValue(0.6f, false);

        var toggleBox = Sprite("toggle", panel.Transform, atlas, "frame", SpriteKind.Sliced, -120, -180, 36, 36, Color.White);
        toggleBox.Owner.Add<BoxCollider>();
        toggleBox.AutoResizeCollider = true;
        toggleBox.ResizeCollider();
        var check = Sprite("check", toggleBox.Transform, atlas, "white", SpriteKind.Simple, 0, 0, 16, 16, SliderFillColor);
        check.Depth = 1;
        var toggle = toggleBox.Owner.Add<WidgetToggle>();
        toggle.CheckMark = check;
        toggle.Value = true;
        Label("toggle text", panel.Transform, font, "Sound", 22, -50, -180);

        WidgetScrollView list = ScrollingList(root.Transform, atlas, font);
        _ = title;
        return new WidgetDemo
        {
            Root = root, Button = button, Frame = frame, CjkLabel = cjk, Slider = slider, SliderFill = fill, Toggle = toggle, List = list,
        };
    }

    private static WidgetScrollView ScrollingList(Transform parent, WidgetAtlas atlas, IGlyphFont font)
    {
        var listObj = Child("list", parent, 120, -180);
        var listPanel = listObj.Add<WidgetPanel>();
        listPanel.Depth = 1;
        listPanel.Clipping = PanelClipping.Clip;
        listPanel.ClipRegion = new Rect(-60, -30, 120, 60);
        var view = listObj.Add<WidgetScrollView>();
        view.Movement = ScrollMovement.Vertical;
        var grid = Child("rows", listObj.Transform, 0, 15).Add<WidgetGrid>();
        grid.CellHeight = 30;
        grid.MaxPerLine = 1;
        for (int i = 0; i < 6; i++)
        {
            var row = Sprite("row " + i, grid.Transform, atlas, "white", SpriteKind.Simple, 0, 0, 120, 28, i % 2 == 0 ? new Color(0.3f, 0.3f, 0.5f) : new Color(0.25f, 0.25f, 0.4f));
            row.Owner.Add<BoxCollider>();
            row.AutoResizeCollider = true;
            row.ResizeCollider();
            row.Owner.Add<ScrollDragForwarder>();
            Label("row text", row.Transform, font, "Item " + (i + 1), 18, 0, 0).Depth = 1;
        }
        grid.Reposition();
        return view;
    }

    /// <summary>Grey border of the button's picture, around a white inside.</summary>
    public static readonly Color ButtonBorderColor = new(0.6f, 0.6f, 0.6f);

    /// <summary>
    /// A 48 x 16 atlas: "white" (a plain square), "frame" (a 16-pixel square with a 4-pixel red border
    /// around yellow) and "button" (white inside a 4-pixel grey border).
    /// </summary>
    private static WidgetAtlas MakeAtlas()
    {
        const int w = 48, h = 16;
        var pixels = new byte[w * h * 4];
        void Put(int x, int y, Color c)
        {
            int i = (y * w + x) * 4;
            Color32 c32 = c;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c32.R, c32.G, c32.B, c32.A);
        }
        for (int y = 0; y < h; y++)
        for (int x = 0; x < 16; x++)
        {
            Put(x, y, Color.White);
            bool border = x < 4 || x >= 12 || y < 4 || y >= 12;
            Put(16 + x, y, border ? FrameBorderColor : FrameInsideColor);
            Put(32 + x, y, border ? ButtonBorderColor : Color.White);
        }
        var atlas = new SceneObject("demo atlas").Add<WidgetAtlas>();
        // Point sampling keeps the borders of sliced pictures crisp.
        atlas.Texture = new Texture2D(w, h, pixels, "demo atlas") { Filter = TextureFilter.Point };
        atlas.Sprites.Add(new AtlasSprite { Name = "white", X = 2, Y = 2, Width = 12, Height = 12 });
        atlas.Sprites.Add(new AtlasSprite { Name = "frame", X = 16, Y = 0, Width = 16, Height = 16, BorderLeft = 4, BorderRight = 4, BorderTop = 4, BorderBottom = 4 });
        atlas.Sprites.Add(new AtlasSprite { Name = "button", X = 32, Y = 0, Width = 16, Height = 16, BorderLeft = 4, BorderRight = 4, BorderTop = 4, BorderBottom = 4 });
        return atlas;
    }

    private static SceneObject Child(string name, Transform parent, float x, float y)
    {
        var obj = new SceneObject(name) { Layer = parent.Owner.Layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    private static WidgetSprite Sprite(string name, Transform parent, WidgetAtlas atlas, string sprite, SpriteKind kind, float x, float y, int w, int h, Color color)
    {
        var s = Child(name, parent, x, y).Add<WidgetSprite>();
        s.Atlas = atlas;
        s.SpriteName = sprite;
        s.Kind = kind;
        s.Width = w;
        s.Height = h;
        s.Color = color;
        return s;
    }

    private static WidgetLabel Label(string name, Transform parent, IGlyphFont font, string text, int size, float x, float y)
    {
        var label = Child(name, parent, x, y).Add<WidgetLabel>();
        label.Font = font;
        label.FontSize = size;
        label.Overflow = LabelOverflow.ResizeFreely;
        label.Text = text;
        label.Depth = 3;
        return label;
    }
}
