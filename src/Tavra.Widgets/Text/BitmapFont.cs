namespace Tavra.Widgets;

/// <summary>
/// A font drawn from pictures: each glyph a rectangle of one sprite of an atlas (the font sheet), in
/// pixels from that sprite's top-left corner. Bitmap fonts travel in the atlases that carry them.
/// </summary>
public class BitmapFont : Component, IGlyphFont
{
    private readonly Dictionary<int, (Rect Pixels, float Advance, float OffsetX, float OffsetY)> glyphs = new();
    private readonly Dictionary<(int, int), float> kerning = new();

    public string FontName { get; set; } = "";
    string IGlyphFont.Name => FontName;

    public int FontSize { get; set; } = 20;
    int IGlyphFont.Size => FontSize;

    public float LineHeightPixels { get; set; } = 20;
    float IGlyphFont.LineHeight => LineHeightPixels;

    /// <summary>The atlas that holds the font sheet.</summary>
    public WidgetAtlas? Atlas { get; set; }

    /// <summary>The font sheet's picture in the atlas.</summary>
    public string SheetSprite { get; set; } = "";

    public Texture2D? Texture => Atlas?.Texture;

    public void AddGlyph(int codePoint, Rect pixels, float advance, float offsetX = 0, float offsetY = 0) =>
        glyphs[codePoint] = (pixels, advance, offsetX, offsetY);

    public void AddKerning(int left, int right, float amount) => kerning[(left, right)] = amount;

    public bool TryGetGlyph(int codePoint, out WidgetGlyph glyph)
    {
        glyph = default;
        if (!glyphs.TryGetValue(codePoint, out var g)) return false;
        AtlasSprite? sheet = Atlas?.Find(SheetSprite);
        Rect uv = default;
        if (sheet is not null && Texture is { } tex)
        {
            // Glyph rectangles count from the sheet's top-left corner, texture coordinates from the bottom left.
            float x = sheet.X + g.Pixels.X, y = sheet.Y + g.Pixels.Y;
            uv = Rect.FromMinMax(x / tex.Width, 1 - (y + g.Pixels.Height) / tex.Height, (x + g.Pixels.Width) / tex.Width, 1 - y / tex.Height);
        }
        glyph = new WidgetGlyph(g.Advance, g.OffsetX, g.OffsetY, g.Pixels.Width, g.Pixels.Height, uv);
        return true;
    }

    public float Kerning(int left, int right) => kerning.GetValueOrDefault((left, right));
}
