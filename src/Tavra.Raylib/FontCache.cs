using RlFont = Raylib_cs.Font;

namespace Tavra.Raylib;

/// <summary>
/// Rasterised fonts. A font is loaded with the glyphs of printable ASCII and of every text drawn so far;
/// a text with a character not yet rasterised reloads the font with it, so CJK texts need no full atlas.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int BaseSize = 48;

    private sealed class Entry
    {
        public RlFont Gpu;
        public readonly HashSet<int> Codepoints = new();
        public bool Loaded;
        /// <summary>The font's bytes; null when the file could not be read, so the built-in font stands in.</summary>
        public byte[]? File;
    }

    private readonly Dictionary<Font, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public RlFont Get(Font font, string text)
    {
        if (font.FilePath is null) return Raylib_cs.Raylib.GetFontDefault();
        if (!entries.TryGetValue(font, out Entry? entry))
        {
            // Read once: a file that cannot be read is not tried (and warned about) again every frame.
            entry = new Entry { File = TryRead(font.FilePath) };
            for (int c = 32; c < 127; c++) entry.Codepoints.Add(c);
            entries[font] = entry;
        }
        if (entry.File is null) return Raylib_cs.Raylib.GetFontDefault();
        bool grown = false;
        foreach (System.Text.Rune rune in text.EnumerateRunes())
            if (rune.Value >= 32 && entry.Codepoints.Add(rune.Value)) grown = true;
        if (!entry.Loaded || grown)
        {
            if (entry.Loaded) Raylib_cs.Raylib.UnloadFont(entry.Gpu);
            int[] codepoints = entry.Codepoints.ToArray();
            entry.Gpu = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", entry.File, BaseSize, codepoints, codepoints.Length);
            Raylib_cs.Raylib.SetTextureFilter(entry.Gpu.Texture, Raylib_cs.TextureFilter.Bilinear);
            entry.Loaded = true;
        }
        return entry.Gpu;
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return FontFile.ReadSingleFont(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Warning("font " + path + " could not be read (" + e.Message + "); the built-in font is used");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
            if (entry.Loaded) Raylib_cs.Raylib.UnloadFont(entry.Gpu);
        entries.Clear();
    }
}
