/*
 * Draws either a selection highlight or a caret, never both, for the focused input. The text is
 * asked to build first, then its cached layout supplies the character and line positions, with the
 * input's anchor and caret used as indexes into the layout's characters. Both colors are scaled by
 * the element group's alpha at this object.
 */
namespace Tavra.Canvas;

/// <summary>Draws the caret and the selection of a <see cref="CanvasTextInput"/> over its text, from the text's layout.</summary>
public sealed class InputCaretGraphic : CanvasGraphic
{
    internal CanvasTextInput? Input { get; set; }

    public InputCaretGraphic() => HitTarget = false;

    protected override void BuildMesh(VertexBuilder builder)
    {
        if (Input is not { IsFocused: true, TextDisplay: { } text } input) return;
        text.EnsureBuilt();
        GlyphLayout layout = text.CachedLayout;
        if (layout.Characters.Count == 0 || layout.Lines.Count == 0) return;
        // The text's local space and ours agree when the caret object fills the text's rectangle at its pivot.
        int from = Math.Min(input.SelectionAnchor, input.CaretPosition), to = Math.Max(input.SelectionAnchor, input.CaretPosition);
        if (from != to)
        {
            Color32 selection = ColorBytes.From(input.SelectionColor * new Color(1, 1, 1, ElementGroup.AlphaAt(Transform)));
            // The end is exclusive and the order of the two ends does not matter: anchor 5 and
            // caret 2 highlight characters 2, 3 and 4, one quad each.
            for (int i = from; i < to && i < layout.Characters.Count; i++)
            {
                TextCharInfo c = layout.Characters[i];
                if (!c.Visible || c.Advance <= 0) continue;
                TextLineInfo line = layout.Lines[c.Line];
                builder.AddQuad(Rect.FromMinMax(c.Cursor.X, line.Top - line.Height, c.Cursor.X + c.Advance, line.Top), default, selection);
            }
            return;
        }
        if (!input.CaretVisible) return;
        // Keeps the index in range: with 4 layout characters, caret position 4 reads entry 3.
        int at = Math.Min(input.CaretPosition, layout.Characters.Count - 1);
        TextCharInfo caret = layout.Characters[at];
        TextLineInfo caretLine = layout.Lines[Math.Min(caret.Line, layout.Lines.Count - 1)];
        float width = input.CaretWidth;
        builder.AddQuad(Rect.FromMinMax(caret.Cursor.X, caretLine.Top - caretLine.Height, caret.Cursor.X + width, caretLine.Top), default,
            ColorBytes.From(input.CaretColor * new Color(1, 1, 1, ElementGroup.AlphaAt(Transform))));
    }
}
