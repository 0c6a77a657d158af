namespace Tavra.Widgets;

/// <summary>How a label's lines sit across its width; automatic follows the pivot's column.</summary>
public enum LabelAlignment
{
    Automatic,
    Left,
    Center,
    Right,
    Justified,
}

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum LabelOverflow
{
    /// <summary>The text is drawn smaller until it fits.</summary>
    ShrinkContent,
    /// <summary>Lines below the rectangle are left out.</summary>
    ClampContent,
    /// <summary>The rectangle grows to the text (lines break only at line breaks).</summary>
    ResizeFreely,
    /// <summary>The rectangle keeps its width and grows to the text's height.</summary>
    ResizeHeight,
}
