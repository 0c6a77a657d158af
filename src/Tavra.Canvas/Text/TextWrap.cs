namespace Tavra.Canvas;

/// <summary>What a line longer than the rectangle does.</summary>
public enum TextWrap
{
    /// <summary>Breaks onto a new line (at a space, or between CJK characters, else mid-word).</summary>
    Wrap,

    /// <summary>Runs on past the edge.</summary>
    Overflow,
}
