namespace Tavra.Widgets;

/// <summary>
/// Lets the client take part in a label's layout: place things of its own at the pen (pictures standing
/// in a text), break lines, and move glyphs. Each method does nothing unless overridden.
/// </summary>
public interface ILabelLayoutHook
{
    /// <summary>Before the first character, with the pen at the start of the first line.</summary>
    void BeginLayout(LabelLayout layout) { }

    /// <summary>
    /// At the character at <paramref name="index"/> of the text being laid out (markup already taken
    /// out), before it is placed. Returns how many characters the hook took for itself (they get no
    /// glyph; the hook may have moved the pen or broken the line); 0 lets the layout place it.
    /// </summary>
    int AtCharacter(LabelLayout layout, string text, int index) => 0;

    /// <summary>The pen for the glyph of the character at <paramref name="index"/>; by default where the layout put it.</summary>
    Vector2 PenForGlyph(LabelLayout layout, int index, Vector2 pen) => pen;

    /// <summary>After the last character, before the lines are aligned.</summary>
    void EndLayout(LabelLayout layout) { }
}
