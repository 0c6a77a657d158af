namespace Tavra;

/// <summary>
/// The glyphs of one font at one raster size packed into a texture, added as texts ask for them. White
/// texels with the coverage in alpha (plain), or a signed distance field in alpha (0.5 on the outline,
/// rising inside; <see cref="Spread"/> pixels either side). When the texture is full it grows (to at most
/// 4096 square): every glyph's texture coordinates change, so <see cref="Generation"/> moves on and
/// <see cref="Rebuilt"/> is raised, and the texts built from the atlas rebuild their quads.
/// </summary>
public sealed class GlyphAtlas
{
    private const int StartSize = 256;
    private const int MaxSize = 4096;
    private const int Gap = 1;

    private static readonly int[] PlainSizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private static readonly int[] FieldSizes = [48, 96];

    private readonly Dictionary<int, Entry> entries = new();
    private readonly bool fixedTable;
    private int shelfX, shelfY, shelfHeight;
    private bool fullWarned;

    private readonly record struct Entry(int X, int Top, int Width, int Height, Rect Plane, float Advance);

    internal GlyphAtlas(Font font, int rasterSize, bool distanceField)
    {
        Font = font;
        RasterSize = rasterSize;
        DistanceField = distanceField;
        Spread = distanceField ? Math.Max(4, rasterSize / 8) : 0;
        Texture = new Texture2D(StartSize, StartSize, font.Name + (distanceField ? " sdf " : " ") + rasterSize) { Filter = TextureFilter.Bilinear };
        shelfX = shelfY = Gap;
    }

    private GlyphAtlas(Font font, Texture2D texture, float size, Dictionary<int, BitmapGlyph> table)
    {
        Font = font;
        RasterSize = (int)MathF.Ceiling(size);
        Texture = texture;
        fixedTable = true;
        foreach (var (cp, g) in table)
        {
            var r = g.PixelRect;
            int top = texture.Height - (int)(r.Y + r.Height);
            entries[cp] = new Entry((int)r.X, top, (int)r.Width, (int)r.Height,
                new Rect(g.Offset.X * RasterSize / size, g.Offset.Y * RasterSize / size, r.Width * RasterSize / size, r.Height * RasterSize / size),
                g.Advance * RasterSize / size);
        }
    }

    internal static GlyphAtlas ForBitmapFont(Font font, Texture2D texture, float size, Dictionary<int, BitmapGlyph> table) =>
        new(font, texture, size, table);

    public Font Font { get; }

    /// <summary>The pixel size glyphs are rasterised at; a text of size s scales them by s / RasterSize.</summary>
    public int RasterSize { get; }

    public bool DistanceField { get; }

    /// <summary>How far, in raster pixels, the distance field reaches either side of an outline.</summary>
    public int Spread { get; }

    public Texture2D Texture { get; }

    public int GlyphCount => entries.Count;

    /// <summary>Grows each time the texture grows and the glyphs' coordinates change.</summary>
    public int Generation { get; private set; }

    /// <summary>Raised after the texture grew: quads built before hold stale coordinates.</summary>
    public event Action<GlyphAtlas>? Rebuilt;

    /// <summary>The raster size of the class holding <paramref name="size"/>.</summary>
    public static int RasterSizeFor(float size, bool distanceField)
    {
        var sizes = distanceField ? FieldSizes : PlainSizes;
        foreach (int s in sizes)
            if (size <= s) return s;
        return sizes[^1];
    }

    /// <summary>Adds every glyph of <paramref name="text"/> not yet in the atlas (at most one growth for all).</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        int i = 0;
        while (i < text.Length)
        {
            global::System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (rune.Value >= 32 && !entries.ContainsKey(rune.Value)) Add(rune.Value);
        }
    }

    /// <summary>The glyph in the atlas, rasterised and added first when missing; false when the font has none.</summary>
    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if (!entries.TryGetValue(codepoint, out var e))
        {
            if (fixedTable || !Add(codepoint))
            {
                glyph = default;
                return false;
            }
            e = entries[codepoint];
        }
        float w = Texture.Width, h = Texture.Height;
        var uv = new Rect(e.X / w, 1 - (e.Top + e.Height) / h, e.Width / w, e.Height / h);
        glyph = new AtlasGlyph(codepoint, uv, e.Plane, e.Advance);
        return true;
    }

    private bool Add(int codepoint)
    {
        int pad = DistanceField ? Spread : 1;
        if (!Font.Rasterize(codepoint, RasterSize, pad, out byte[] coverage, out int width, out int height, out Rect plane, out float advance))
            return false;
        if (width == 0 || height == 0)
        {
            entries[codepoint] = new Entry(0, 0, 0, 0, default, advance);
            return true;
        }
        if (!Place(width, height, out int x, out int top))
        {
            if (!fullWarned) EngineLog.Warning($"glyph atlas {Texture.Name} is full at {Texture.Width}x{Texture.Height}; further glyphs are not drawn");
            fullWarned = true;
            return false;
        }
        byte[] alpha = DistanceField ? DistanceFieldMaker.FromCoverage(coverage, width, height, Spread) : coverage;
        var pixels = Texture.Pixels;
        int stride = Texture.Width * 4;
        for (int row = 0; row < height; row++)
        {
            int o = (top + row) * stride + x * 4;
            for (int col = 0; col < width; col++, o += 4)
            {
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = alpha[row * width + col];
            }
        }
        Texture.MarkChanged();
        entries[codepoint] = new Entry(x, top, width, height, plane, advance);
        return true;
    }

    /// <summary>Finds room on the shelves, growing the texture when none is left.</summary>
    private bool Place(int width, int height, out int x, out int top)
    {
        while (true)
        {
            if (shelfX + width + Gap > Texture.Width)
            {
                shelfY += shelfHeight + Gap;
                shelfX = Gap;
                shelfHeight = 0;
            }
            if (width + 2 * Gap <= Texture.Width && shelfY + height + Gap <= Texture.Height)
            {
                x = shelfX;
                top = shelfY;
                shelfX += width + Gap;
                shelfHeight = Math.Max(shelfHeight, height);
                return true;
            }
            if (!Grow())
            {
                x = top = 0;
                return false;
            }
        }
    }

    /// <summary>Doubles the texture (height first, then width), keeping every texel where it was from the top left.</summary>
    private bool Grow()
    {
        int w = Texture.Width, h = Texture.Height;
        int nw = w, nh = h;
        if (h <= w && h < MaxSize) nh = h * 2;
        else if (w < MaxSize) nw = w * 2;
        else return false;
        var grown = new byte[nw * nh * 4];
        var old = Texture.Pixels;
        for (int row = 0; row < h; row++) Buffer.BlockCopy(old, row * w * 4, grown, row * nw * 4, w * 4);
        Texture.SetPixels(nw, nh, grown);
        Generation++;
        try
        {
            Rebuilt?.Invoke(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        return true;
    }
}
