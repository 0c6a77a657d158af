namespace Tavra.Canvas;

/// <summary>What lines below the bottom of the rectangle do.</summary>
public enum TextCutoff
{
    /// <summary>Lines that do not fit are left out (their characters are not visible).</summary>
    Truncate,

    /// <summary>Lines run on below the rectangle.</summary>
    Overflow,
}
