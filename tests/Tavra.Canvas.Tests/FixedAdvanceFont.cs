namespace Tavra.Canvas.Tests;

/// <summary>
/// A font for layout tests: every glyph is a square of the size, advancing by the size (half the size
/// for Latin letters and digits when <see cref="NarrowLatin"/> is set), ascent 0.8 and descent 0.2 of
/// the size, single lines one size apart. Glyph uvs tell the code point: u is the code point / 65536.
/// </summary>
public sealed class FixedAdvanceFont : ICanvasFont
{
    public Texture2D Atlas { get; } = new(8, 8, new byte[8 * 8 * 4]) { Name = "test atlas" };

    public bool NarrowLatin { get; init; }

    /// <summary>Code points the font has no glyph for.</summary>
    public HashSet<int> Missing { get; } = new();

    public List<(string Text, int Size)> Requests { get; } = new();

    public string Name => "fixed";

    public float Ascent(int size) => 0.8f * size;
    public float Descent(int size) => 0.2f * size;
    public float LineHeight(int size) => size;

    public void RequestCharacters(string text, int size) => Requests.Add((text, size));

    public bool TryGetGlyph(int codePoint, int size, out CanvasGlyph glyph)
    {
        if (Missing.Contains(codePoint)) { glyph = default; return false; }
        float advance = NarrowLatin && codePoint < 128 ? size / 2f : size;
        glyph = new CanvasGlyph(advance, new Rect(0, -0.2f * size, advance, size), new Rect(codePoint / 65536f, 0, 1 / 65536f, 1), Atlas);
        return true;
    }

    public float Kerning(int left, int right, int size) => 0;

    public Texture2D? AtlasFor(int size) => Atlas;

    public event Action? AtlasRebuilt;

    public void RaiseRebuilt() => AtlasRebuilt?.Invoke();
}
