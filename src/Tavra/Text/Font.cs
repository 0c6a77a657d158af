using SkiaSharp;

namespace Tavra;

/// <summary>
/// A font the engine measures and rasterises itself, headless as in the window: advances, line metrics
/// and kerning, and glyph atlases made on demand (plain and signed-distance-field, one a size class). It
/// reads TrueType and OpenType files and collections (.ttc, <see cref="FaceIndex"/> picks the face) from
/// a file or from bytes, or it is a fixed glyph table over an atlas texture (a bitmap font). A font that
/// cannot be read is warned about once and measures and draws as <see cref="System"/>.
/// </summary>
public sealed class Font
{
    private const float MeasureSize = 64;

    private static readonly string[] SystemFontFiles =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] LatinFontFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
    };

    private static Font? systemFont;
    private static Font? latinFont;

    // Typefaces read from bytes, by content: the same font data (a font bundle opened again after a
    // restart) shares one native typeface instead of leaving a copy of its data behind each time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ulong Hash, int Length, int Face), SKTypeface> SharedTypefaces = new();

    /// <summary>Native typefaces made from font bytes so far.</summary>
    internal static int SharedTypefaceCount => SharedTypefaces.Count;

    private readonly object gate = new();
    private readonly byte[]? bytes;
    private readonly Dictionary<int, GlyphInfo> glyphs = new();
    private readonly Dictionary<long, float> kerning = new();
    private readonly List<GlyphAtlas> atlases = [];
    private readonly BitmapTable? bitmap;
    private bool opened;
    private SKTypeface? typeface;
    private SKFont? measureFont;
    private FontLineMetrics unitMetrics;

    /// <summary>A font read from a file when first used (null: the system font).</summary>
    public Font(string name, string? filePath, int faceIndex = 0)
    {
        Name = name;
        FilePath = filePath;
        FaceIndex = faceIndex;
    }

    private Font(string name, byte[] data, int faceIndex)
    {
        Name = name;
        bytes = data;
        FaceIndex = faceIndex;
    }

    private Font(string name, BitmapTable table)
    {
        Name = name;
        bitmap = table;
        opened = true;
    }

    public static Font FromFile(string path, int faceIndex = 0) => new(Path.GetFileNameWithoutExtension(path), path, faceIndex);

    /// <summary>A font from the bytes of a font file or collection (bundles hand fonts over this way); the array is kept.</summary>
    public static Font FromBytes(byte[] data, string name, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Font(name, data, faceIndex);
    }

    /// <summary>
    /// A bitmap font: a fixed glyph table over an atlas texture, drawn at <paramref name="size"/> pixels as
    /// made and scaled for other sizes. It never grows; missing characters draw nothing.
    /// </summary>
    public static Font FromGlyphTable(string name, Texture2D atlas, float size, FontLineMetrics lineMetrics, IEnumerable<BitmapGlyph> table,
        IReadOnlyDictionary<(int Left, int Right), float>? kerningPairs = null)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(size), "a bitmap font's size must be positive");
        var map = new Dictionary<int, BitmapGlyph>();
        foreach (var g in table) map[g.Codepoint] = g;
        return new Font(name, new BitmapTable(atlas, size, lineMetrics, map, kerningPairs));
    }

    public string Name { get; }

    /// <summary>The file of the glyphs; null for a font from bytes, a bitmap font, or the system font's stand-in.</summary>
    public string? FilePath { get; }

    /// <summary>The face of a collection this font uses.</summary>
    public int FaceIndex { get; }

    public bool IsBitmap => bitmap is not null;

    /// <summary>The system font: one with CJK glyphs when the machine has it (Latin too), else DejaVu Sans.</summary>
    public static Font System => systemFont ??= new Font("system", SystemFontFiles.FirstOrDefault(File.Exists));

    /// <summary>A Latin font (DejaVu Sans where installed), else the system font's file.</summary>
    public static Font Latin => latinFont ??= new Font("latin", LatinFontFiles.FirstOrDefault(File.Exists));

    /// <summary>True when the font's glyphs could be read (false means it stands in with the system font).</summary>
    public bool IsReadable
    {
        get
        {
            lock (gate) return Open();
        }
    }

    public FontLineMetrics GetLineMetrics(float size)
    {
        if (bitmap is { } b)
        {
            float s = size / b.Size;
            return new FontLineMetrics(b.Lines.Ascent * s, b.Lines.Descent * s, b.Lines.LineHeight * s);
        }
        lock (gate)
        {
            if (!Open()) return StandIn(this).GetLineMetrics(size);
            return new FontLineMetrics(unitMetrics.Ascent * size, unitMetrics.Descent * size, unitMetrics.LineHeight * size);
        }
    }

    public float LineHeight(float size) => GetLineMetrics(size).LineHeight;

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => GetGlyph(codepoint, MeasureSize).Present;

    /// <summary>The glyph's advance and ink box at <paramref name="size"/> pixels.</summary>
    public GlyphMetrics GetGlyph(int codepoint, float size)
    {
        if (bitmap is { } b)
        {
            if (!b.Glyphs.TryGetValue(codepoint, out var g)) return new GlyphMetrics(codepoint, 0, default, false);
            float s = size / b.Size;
            return new GlyphMetrics(codepoint, g.Advance * s, new Rect(g.Offset.X * s, g.Offset.Y * s, g.PixelRect.Width * s, g.PixelRect.Height * s), true);
        }
        lock (gate)
        {
            if (!Open()) return StandIn(this).GetGlyph(codepoint, size);
            var info = Info(codepoint);
            float s = size / MeasureSize;
            var r = info.Bounds;
            return new GlyphMetrics(codepoint, info.Advance * s, new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s), info.Id != 0);
        }
    }

    public float GetAdvance(int codepoint, float size) => GetGlyph(codepoint, size).Advance;

    /// <summary>The kerning between two characters at <paramref name="size"/> pixels (added to the left one's advance).</summary>
    public float GetKerning(int left, int right, float size)
    {
        if (bitmap is { } b)
            return b.Kerning is not null && b.Kerning.TryGetValue((left, right), out float k) ? k * size / b.Size : 0;
        lock (gate)
        {
            if (!Open()) return StandIn(this).GetKerning(left, right, size);
            if (!typeface!.HasGetKerningPairAdjustments) return 0;
            long key = ((long)left << 32) | (uint)right;
            if (!kerning.TryGetValue(key, out float perPixel))
            {
                Span<ushort> pair = [Info(left).Id, Info(right).Id];
                Span<int> adjust = [0];
                perPixel = pair[0] == 0 || pair[1] == 0 ? 0
                    : typeface.GetKerningPairAdjustments(pair, adjust) ? adjust[0] / (float)typeface.UnitsPerEm : 0;
                kerning[key] = perPixel;
            }
            return perPixel * size;
        }
    }

    /// <summary>The width of one line of text at <paramref name="size"/> pixels, kerning included.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        int previous = -1;
        int i = 0;
        while (i < text.Length)
        {
            global::System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (previous >= 0) width += GetKerning(previous, rune.Value, size);
            width += GetAdvance(rune.Value, size);
            previous = rune.Value;
        }
        return width;
    }

    /// <summary>
    /// The glyph atlas of the size class of <paramref name="size"/>: plain atlases come in raster sizes
    /// from 12 to 128 pixels (the next at or above the size), distance-field ones in 48 and 96. Made on
    /// first use; a bitmap font has one atlas, its own texture.
    /// </summary>
    public GlyphAtlas GetAtlas(float size, bool distanceField = false)
    {
        lock (gate)
        {
            if (bitmap is null && !Open()) return StandIn(this).GetAtlas(size, distanceField);
            int raster = bitmap is not null ? (int)MathF.Ceiling(bitmap.Size) : GlyphAtlas.RasterSizeFor(size, distanceField);
            bool sdf = bitmap is null && distanceField;
            foreach (var a in atlases)
                if (a.RasterSize == raster && a.DistanceField == sdf) return a;
            var atlas = bitmap is not null ? GlyphAtlas.ForBitmapFont(this, bitmap.Texture, bitmap.Size, bitmap.Glyphs) : new GlyphAtlas(this, raster, sdf);
            atlases.Add(atlas);
            return atlas;
        }
    }

    public override string ToString() => "font " + Name;

    /// <summary>Rasterises one glyph as 8-bit coverage at <paramref name="pixelSize"/>, with <paramref name="pad"/> empty pixels around it.</summary>
    internal bool Rasterize(int codepoint, int pixelSize, int pad, out byte[] coverage, out int width, out int height, out Rect plane, out float advance)
    {
        lock (gate)
        {
            coverage = [];
            width = height = 0;
            plane = default;
            advance = 0;
            if (!Open()) return false;
            var info = Info(codepoint);
            advance = info.Advance * pixelSize / MeasureSize;
            if (info.Id == 0) return false;
            using var font = NewSkFont(pixelSize);
            using var path = font.GetGlyphPath(info.Id);
            if (path is null || path.IsEmpty) return true;
            SKRect b = path.Bounds;
            int left = (int)MathF.Floor(b.Left) - pad, top = (int)MathF.Floor(b.Top) - pad;
            width = (int)MathF.Ceiling(b.Right) + pad - left;
            height = (int)MathF.Ceiling(b.Bottom) + pad - top;
            using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
            bmp.Erase(SKColors.Transparent);
            using (var canvas = new SKCanvas(bmp))
            using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
            {
                canvas.Translate(-left, -top);
                canvas.DrawPath(path, paint);
            }
            coverage = new byte[width * height];
            var span = bmp.GetPixelSpan();
            int rowBytes = bmp.RowBytes;
            for (int y = 0; y < height; y++) span.Slice(y * rowBytes, width).CopyTo(coverage.AsSpan(y * width, width));
            // Skia's y runs down from the baseline; the plane's runs up.
            plane = new Rect(left, -(top + height), width, height);
            return true;
        }
    }

    private readonly record struct GlyphInfo(ushort Id, float Advance, Rect Bounds);

    private GlyphInfo Info(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var info)) return info;
        ushort id = codepoint is >= 0 and <= 0x10FFFF ? measureFont!.GetGlyph(codepoint) : (ushort)0;
        Span<ushort> ids = [id];
        Span<float> widths = [0];
        Span<SKRect> bounds = [default];
        measureFont!.GetGlyphWidths(ids, widths, bounds, null);
        SKRect b = bounds[0];
        // A character the font lacks measures nothing (its stand-in box is not drawn either).
        info = id == 0 ? new GlyphInfo(0, 0, default) : new GlyphInfo(id, widths[0], new Rect(b.Left, -b.Bottom, b.Width, b.Height));
        glyphs[codepoint] = info;
        return info;
    }

    private SKFont NewSkFont(float size) => new(typeface, size)
    {
        LinearMetrics = true,
        Subpixel = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    /// <summary>Opens the typeface once; false (warned once) when it cannot be read.</summary>
    private bool Open()
    {
        if (opened) return typeface is not null || bitmap is not null;
        opened = true;
        string what = FilePath ?? Name;
        try
        {
            if (bytes is not null)
            {
                var key = (BitConverter.ToUInt64(global::System.Security.Cryptography.SHA256.HashData(bytes)), bytes.Length, FaceIndex);
                if (!SharedTypefaces.TryGetValue(key, out typeface))
                {
                    using var data = SKData.CreateCopy(bytes);
                    typeface = SKFontManager.Default.CreateTypeface(data, FaceIndex);
                    if (typeface is not null) typeface = SharedTypefaces.GetOrAdd(key, typeface);
                }
            }
            else if (FilePath is not null)
            {
                if (!File.Exists(FilePath)) throw new FileNotFoundException("no such file");
                typeface = SKFontManager.Default.CreateTypeface(FilePath, FaceIndex);
            }
            if (typeface is null)
            {
                if (FilePath is null && bytes is null && ReferenceEquals(this, systemFont))
                    EngineLog.Warning("no system font is installed (fonts-wqy-microhei or fonts-dejavu-core); text is not drawn");
                else
                    EngineLog.Warning("font " + what + " could not be read (not a font file this reader knows); the system font is used");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning("font " + what + " could not be read (" + e.Message + "); the system font is used");
            typeface = null;
            return false;
        }
        measureFont = NewSkFont(MeasureSize);
        measureFont.GetFontMetrics(out SKFontMetrics m);
        float ascent = -m.Ascent / MeasureSize, descent = m.Descent / MeasureSize;
        float line = (m.Descent - m.Ascent + m.Leading) / MeasureSize;
        unitMetrics = new FontLineMetrics(ascent, descent, line);
        return true;
    }

    /// <summary>What an unreadable font measures and draws as: the system font, or an empty one when that is unreadable too.</summary>
    private static Font StandIn(Font unreadable) =>
        ReferenceEquals(unreadable, System) ? Empty : System;

    private static Font? empty;

    /// <summary>A font with no glyphs (every character measures zero), the last stand-in.</summary>
    private static Font Empty => empty ??= FromGlyphTable("empty", Texture2D.White, 16, new FontLineMetrics(12, 4, 16), []);

    internal sealed record BitmapTable(Texture2D Texture, float Size, FontLineMetrics Lines, Dictionary<int, BitmapGlyph> Glyphs,
        IReadOnlyDictionary<(int Left, int Right), float>? Kerning);
}
