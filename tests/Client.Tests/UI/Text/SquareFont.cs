using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>A fixed-advance font for layout tests: every code point is a square glyph one font size wide,
/// standing on the baseline from a fifth of the size below it; lines are one font size apart.</summary>
internal sealed class SquareFont : ICanvasFont
{
    public string Name => "square";
    public float Ascent(int size) => size * 0.8f;
    public float Descent(int size) => size * 0.2f;
    public float LineHeight(int size) => size;
    public void RequestCharacters(string text, int size) { }

    public bool TryGetGlyph(int codePoint, int size, out CanvasGlyph glyph)
    {
        glyph = new CanvasGlyph(size, new Rect(0, -0.2f * size, size, size), new Rect(0, 0, 1, 1), null);
        return true;
    }

    public float Kerning(int left, int right, int size) => 0;
    public Texture2D? AtlasFor(int size) => null;
#pragma warning disable CS0067 // the atlas never changes
    public event Action? AtlasRebuilt;
#pragma warning restore CS0067
}
