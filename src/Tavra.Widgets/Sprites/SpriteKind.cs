namespace Tavra.Widgets;

/// <summary>How a sprite fills its widget.</summary>
public enum SpriteKind
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Borders kept, middle stretched (nine pieces).</summary>
    Sliced,
    /// <summary>Only a part shown, by <see cref="WidgetSprite.FillAmount"/> along <see cref="WidgetSprite.FillDirection"/>.</summary>
    Filled,
}

/// <summary>Which way a filled sprite fills.</summary>
public enum SpriteFill
{
    /// <summary>From the left (from the right when inverted).</summary>
    Horizontal,
    /// <summary>From the bottom (from the top when inverted).</summary>
    Vertical,
    /// <summary>Clockwise from twelve o'clock (counter-clockwise when inverted).</summary>
    Radial360,
}
