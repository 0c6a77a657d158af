namespace Tavra;

/// <summary>
/// A font as the engine describes it: a name and the file its glyphs come from. The backend rasterises
/// the glyphs a text needs; headless, only the description exists.
/// </summary>
public sealed class Font
{
    private static readonly string[] SystemFontFiles =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private static Font? systemFont;

    public Font(string name, string? filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>The TrueType file of the glyphs; null means the backend's own built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>The system font: a font with CJK glyphs when the machine has one, else the backend's own.</summary>
    public static Font System => systemFont ??= new Font("system", SystemFontFiles.FirstOrDefault(File.Exists));
}
